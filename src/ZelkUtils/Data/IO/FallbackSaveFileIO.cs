/*
 * Keeps each save text as a string entry in KeyValueStore, so the same file name under two folders
 * means one shared entry. Reads throw on failure, while writes turn the caught failures into a
 * false result for listeners.
 */
using ZelkEngine;
using ZelkUtils.Data.IO.Common;

namespace ZelkUtils.Data.IO;

/// <summary>The key-value-store layer: the entry <c>fileName</c>, saved with the store at once. The folder name is not used.</summary>
public sealed class FallbackSaveFileIO : AbstractSaveFileIO<Crypto>, ISaveFileIO
{
    public event ISaveFileIO.FileWriteHandler? FileWriteCompelte;

    public string ReadFile(string folderName, string fileName, bool encrypted)
    {
        if (!KeyValueStore.HasKey(fileName)) throw new FileNotFoundException("Could not read SaveFile!");
        var text = KeyValueStore.GetString(fileName);
        // Unencrypted text skips the JSON check that DecryptStored makes.
        return encrypted ? DecryptStored(text, "Could not parse data") : text;
    }

    public void WriteFile(string folderName, string fileName, string data, bool encrypted)
    {
        bool success;
        try
        {
            // Encrypting inside the try reports an unset key (InvalidOperationException) or empty
            // data (ArgumentNullException) as a failed write, with the old entry untouched.
            if (encrypted) data = crypto.Encrypt(data);
            KeyValueStore.SetString(fileName, data);
            KeyValueStore.Save();
            success = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
            or InvalidOperationException or System.Security.Cryptography.CryptographicException)
        {
            success = false;
        }
        // Raised outside the try, so a listener's exception reaches the caller and is not counted
        // as a failed write.
        FileWriteCompelte?.Invoke(success);
    }

    public bool SaveFileExists(string folderName, string fileName)
    {
        try
        {
            return KeyValueStore.HasKey(fileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
