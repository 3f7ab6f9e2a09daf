namespace ZelkUtils.Data.IO.Common;

/// <summary>One storage layer of the save files: stores the text of one file under a folder and a file name.</summary>
public interface ISaveFileIO
{
    /// <summary>Reports the end of a write.</summary>
    delegate void FileWriteHandler(bool success);

    event FileWriteHandler FileWriteCompelte;

    /// <summary>The plain text of the file; an error when it is missing or does not decrypt to JSON.</summary>
    string ReadFile(string folderName, string fileName, bool encrypted);

    /// <summary>Stores <paramref name="data"/>; a failed write is reported through <see cref="FileWriteCompelte"/>, never thrown.</summary>
    void WriteFile(string folderName, string fileName, string data, bool encrypted);

    bool SaveFileExists(string folderName, string fileName);
}
