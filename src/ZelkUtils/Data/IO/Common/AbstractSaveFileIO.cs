using ZelkEngine;

namespace ZelkUtils.Data.IO.Common;

/// <summary>Base of the storage layers: each has a cipher of its own and reads copies that were encrypted once or twice.</summary>
public abstract class AbstractSaveFileIO<T> where T : ICrypto, new()
{
    protected readonly T crypto = new();

    /// <summary>True when <paramref name="contents"/> parses as JSON.</summary>
    public bool TryVerify(string contents) => JNode.TryParse(contents, out _);

    /// <summary>
    /// Decrypts a stored copy once and, when that does not give JSON, a second time: a retried write may
    /// have encrypted the text twice. Neither giving JSON raises <paramref name="failureText"/>.
    /// </summary>
    protected string DecryptStored(string stored, string failureText)
    {
        var once = crypto.Decrypt(stored);
        if (TryVerify(once)) return once;
        string twice;
        try
        {
            twice = crypto.Decrypt(once);
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            throw new InvalidDataException(failureText, e);
        }
        return TryVerify(twice) ? twice : throw new InvalidDataException(failureText);
    }
}
