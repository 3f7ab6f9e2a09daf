using System.Security.Cryptography;
using System.Text;

namespace ZelkUtils.Common.Logging.Online;

/// <summary>Encrypts and signs the collector's uploads with the product's key, IV and signing secret.</summary>
public sealed class OnlineLoggerCrypto
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] _key;
    private readonly byte[] _iv;

    /// <param name="key">Base64 of a 32-character ASCII text.</param>
    /// <param name="iv">Base64 of a 16-character ASCII text.</param>
    public OnlineLoggerCrypto(string key, string iv)
    {
        this.key = key ?? throw new ArgumentNullException(nameof(key));
        this.iv = iv ?? throw new ArgumentNullException(nameof(iv));
        _key = AsciiBytes(Base64Decode(key), 32, nameof(key));
        _iv = AsciiBytes(Base64Decode(iv), 16, nameof(iv));
    }

    public string key { get; }

    public string iv { get; }

    /// <summary>Base64 of AES-256-CBC (PKCS #7) over the UTF-8 bytes of <paramref name="text"/>.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2208", Justification = "The collector's callers know the refused argument as originalString.")]
    public string EncryptPayload(string? text)
    {
        if (string.IsNullOrEmpty(text))
            throw new ArgumentNullException("originalString", "The string which needs to be encrypted can not be null.");
        using var aes = Aes.Create();
        aes.Key = _key;
        return Convert.ToBase64String(aes.EncryptCbc(s_utf8.GetBytes(text), _iv, PaddingMode.PKCS7));
    }

    /// <summary>Lower-case hex HMAC-SHA-256 of <paramref name="text"/>, keyed with the decoded <paramref name="secret"/>.</summary>
    public string SignPayload(string text, string secret)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(secret);
        return Convert.ToHexStringLower(HMACSHA256.HashData(s_utf8.GetBytes(Base64Decode(secret)), s_utf8.GetBytes(text)));
    }

    /// <summary>The UTF-8 text behind a Base64 text.</summary>
    public string Base64Decode(string text) => s_utf8.GetString(Convert.FromBase64String(text));

    /// <summary>The upload body: the escaped payload, a semicolon, and the signature of the unescaped payload.</summary>
    public string BuildBody(string json, string secret)
    {
        var payload = EncryptPayload(json);
        return Uri.EscapeDataString(payload) + ";" + SignPayload(payload, secret);
    }

    private static byte[] AsciiBytes(string text, int length, string name)
    {
        if (text.Length != length || text.Any(c => c > 127))
            throw new ArgumentException($"The online logger's {name} must decode to {length} ASCII characters.", name);
        return Encoding.ASCII.GetBytes(text);
    }
}
