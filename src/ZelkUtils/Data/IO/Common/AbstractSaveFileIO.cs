using ZelkEngine;

namespace ZelkUtils.Data.IO.Common;

/// <summary>Base of the storage layers: each has a cipher of its own and reads copies that were encrypted once or twice.</summary>
public abstract class AbstractSaveFileIO<T> where T : ICrypto, new()
{
    /// <summary>Largest stored copy that is read: real ones are well under a kilobyte, and a huge one is damage, not settings.</summary>
    public const int MaxCopyBytes = 1 << 20;

    protected readonly T crypto = new();

    /// <summary>The whole text of a stored copy; one above <see cref="MaxCopyBytes"/> is refused before it is read.</summary>
    protected static string ReadCopyFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxCopyBytes) throw TooLarge(stream.Length);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>True when <paramref name="contents"/> parses as JSON.</summary>
    public bool TryVerify(string contents) => JNode.TryParse(contents, out _);

    /// <summary>
    /// Decrypts a stored copy once and, when that does not give JSON, a second time: a retried write may
    /// have encrypted the text twice. Neither giving JSON raises <paramref name="failureText"/>.
    /// </summary>
    protected string DecryptStored(string stored, string failureText)
    {
        if (stored.Length > MaxCopyBytes) throw TooLarge(stored.Length);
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

    private static InvalidDataException TooLarge(long length) =>
        new($"The stored copy holds {length} bytes, more than the {MaxCopyBytes} a save file may have.");
}
