using ZelkEngine;
using ZelkUtils.Data.IO.Common;

namespace ZelkUtils.Data.IO;

/// <summary>
/// What earlier runs left behind and nothing will read: save copies too large to be read, damaged key-value
/// stores set aside that are as large, unfinished downloads, and the probe links older versions made.
/// Run at start-up, while no other process of the product writes in its folders.
/// </summary>
public static class Leftovers
{
    /// <summary>Removes them from the data and temporary folders (top level only); returns how many went.</summary>
    public static int Remove()
    {
        int removed = 0;
        var persistent = AppFolders.PersistentData;
        removed += RemoveWhere(persistent, "*" + AndroidSaveFileIO.Extension, f => f.Length > AbstractSaveFileIO<Crypto>.MaxCopyBytes);
        removed += RemoveWhere(persistent, KeyValueStore.FileName + ".bad", f => f.Length > KeyValueStore.MaxFileBytes);
        removed += RemoveWhere(persistent, "*" + CurlHelper.PartSuffix, _ => true);
        var temporary = AppFolders.Temporary;
        removed += RemoveWhere(temporary, "probe-*", _ => true);
        removed += RemoveWhere(temporary, "*" + CurlHelper.PartSuffix, _ => true);
        return removed;
    }

    private static int RemoveWhere(string folder, string pattern, Func<FileInfo, bool> leftover)
    {
        int removed = 0;
        IEnumerable<FileInfo> files;
        try
        {
            files = new DirectoryInfo(folder).EnumerateFiles(pattern).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in files)
        {
            try
            {
                // A link is judged and removed as itself, never by what it points to.
                if (file.LinkTarget is null && !leftover(file)) continue;
                file.Delete();
                removed++;
                ZelkEngine.Console.Log("Removed the leftover " + file.FullName + ".");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ZelkEngine.Console.LogWarning("Could not remove the leftover " + file.FullName + ": " + e.Message);
            }
        }
        return removed;
    }
}
