/*
 * Keeps each entry in a file named after its normalised key. Every access first normalises and
 * checks the name, then builds the path from it, so a malformed name throws before the disk is
 * touched. File errors are logged instead of thrown: a failed write returns normally, and a failed
 * read gives the caller's default.
 */
using System.Text;
using System.Text.RegularExpressions;
using ZelkEngine;

/// <summary>Small text entries, one file each in the persistent data folder, stored as the Base64 of their UTF-8 bytes.</summary>
public static partial class AndroidSecondaryStorage
{
    /// <summary>
    /// Dots and directory separators are excluded, so a key remains a single file name inside the
    /// storage folder. The plus rejects an empty key, including one that was only blanks.
    /// </summary>
    [GeneratedRegex("^[a-zA-Z0-9_-]+$")]
    private static partial Regex KeyPattern();

    public static string GetStoragePath() => AppFolders.PersistentData;

    public static void SetKey(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var path = PathOf(Normalize(name));
        try
        {
            AtomicFile.WriteAllText(path, Convert.ToBase64String(Encoding.UTF8.GetBytes(value)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller gets no sign of the failure apart from this log entry.
            ZelkEngine.Console.LogError("Failed to write file " + path + ": " + e.Message);
        }
    }

    public static string GetKey(string name, string defaultValue)
    {
        var path = PathOf(Normalize(name));
        if (!File.Exists(path)) return defaultValue;
        try
        {
            // An entry stored as an empty string comes back as an empty string, not as the
            // default.
            return Encoding.UTF8.GetString(Convert.FromBase64String(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZelkEngine.Console.LogError("Failed to read file " + path + ": " + e.Message);
        }
        catch (FormatException e)
        {
            ZelkEngine.Console.LogError("Failed to decode Base64 content from " + path + ": " + e.Message);
        }
        return defaultValue;
    }

    /// <summary>
    /// Checks only for the file, so this can be true for an entry whose content GetKey cannot
    /// decode.
    /// </summary>
    public static bool Exists(string name) => File.Exists(PathOf(Normalize(name, quoted: name)));

    private static string Normalize(string name) => Normalize(name, quoted: null);

    /// <summary>Trims, turns spaces into underscores and checks the result; the error quotes <paramref name="quoted"/> or the normalised name.</summary>
    private static string Normalize(string name, string? quoted)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Different names can meet in one entry: " my key " and "my_key" both use the file my_key.
        var normalised = name.Trim().Replace(' ', '_');
        if (!KeyPattern().IsMatch(normalised))
            throw new FormatException("The key name '" + (quoted ?? normalised) + "' contains non-alphanumeric characters. It must only contain A-Z, a-z, 0-9.");
        return normalised;
    }

    private static string PathOf(string normalised) => Path.Combine(GetStoragePath(), normalised);
}
