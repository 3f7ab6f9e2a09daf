using System.Security.Cryptography;
using System.Text;
using ZelkEngine;
using ZelkUtils.Data.IO.Common;

namespace ZelkUtils.Data;

/// <summary>
/// DES-CBC with PKCS #7 padding, the 8-byte key doubling as the initialisation vector, stored as standard
/// Base64. The key is a product setting, handed in once at start-up through <see cref="SetKey"/>.
/// </summary>
/// <remarks>
/// This keeps a child's progress from being read or changed by accident (a file opened in an editor shows
/// nothing to change); it does not keep it from anyone who wants to: the key ships with the product and DES
/// is long broken. Stored files rely on this format, so it stays.
/// </remarks>
public sealed class Crypto : ICrypto
{
    public const int KeyLength = 8;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly byte[] s_byteOrderMark = [0xEF, 0xBB, 0xBF];
    private static volatile byte[]? s_key;
    private static readonly bool s_registered = ProcessState.Register(typeof(Crypto), () => s_key = null);

    /// <summary>Whether a key has been handed in.</summary>
    public static bool HasKey => s_key is not null;

    /// <summary>Sets the cipher key of every save file: exactly 8 ASCII characters.</summary>
    public static void SetKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length != KeyLength || key.Any(c => c > 127))
            throw new ArgumentException("The save-file key must be 8 ASCII characters.", nameof(key));
        s_key = Encoding.ASCII.GetBytes(key);
    }

    public string Encrypt(string originalString)
    {
        if (string.IsNullOrEmpty(originalString))
            throw new ArgumentNullException(nameof(originalString), "The string which needs to be encrypted can not be null.");
        using var des = CreateCipher(out var iv);
        return Convert.ToBase64String(des.EncryptCbc(s_utf8.GetBytes(originalString), iv, PaddingMode.PKCS7));
    }

    public string Decrypt(string encryptedString)
    {
        if (string.IsNullOrEmpty(encryptedString))
            throw new ArgumentNullException(nameof(encryptedString), "The string which needs to be decrypted can not be null.");
        var cipher = Convert.FromBase64String(encryptedString);
        using var des = CreateCipher(out var iv);
        var plain = des.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        // A leading byte-order mark is skipped, as a reader of other tools' files would.
        var start = plain.AsSpan().StartsWith(s_byteOrderMark) ? s_byteOrderMark.Length : 0;
        return s_utf8.GetString(plain, start, plain.Length - start);
    }

    private static DES CreateCipher(out byte[] iv)
    {
        var key = s_key ?? throw new InvalidOperationException("The save-file key has not been set.");
        var des = DES.Create();
        des.Key = key;
        iv = key;
        return des;
    }
}
