using ZelkEngine;
using ZelkUtils.Data.IO.Common;

namespace ZelkUtils.Data.IO;

/// <summary>The private-folder layer: the file <c>&lt;persistent data folder&gt;/&lt;fileName&gt;.sav</c>. The folder name is not used.</summary>
public sealed class AndroidSaveFileIO : AbstractSaveFileIO<Crypto>, ISaveFileIO
{
    public const string Extension = ".sav";

    public event ISaveFileIO.FileWriteHandler? FileWriteCompelte;

    /// <summary>Where the copy of <paramref name="fileName"/> lives.</summary>
    public static string PathOf(string fileName) => Path.Combine(AppFolders.PersistentData, fileName + Extension);

    public string ReadFile(string folderName, string fileName, bool encrypted)
    {
        var text = ReadCopyFile(PathOf(fileName));
        return encrypted ? DecryptStored(text, "Could not parse data") : text;
    }

    public void WriteFile(string folderName, string fileName, string data, bool encrypted)
    {
        if (encrypted) data = crypto.Encrypt(data);
        bool success;
        try
        {
            // Replaced through a temporary file, so a crash mid-write leaves the old copy whole.
            AtomicFile.WriteAllText(PathOf(fileName), data);
            success = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            success = false;
        }
        FileWriteCompelte?.Invoke(success);
    }

    public bool SaveFileExists(string folderName, string fileName)
    {
        try
        {
            return File.Exists(PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }
}
