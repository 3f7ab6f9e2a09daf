using System.Text;
using System.Text.RegularExpressions;

namespace ZelkEngine;

/// <summary>
/// Replaces files whole: the new content goes to a temporary file in the same folder, is flushed to the disk,
/// and is then renamed over the target, so that a crash mid-write never leaves a truncated file behind.
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>A new name, beside <paramref name="target"/>, for the temporary file that replaces it: ".name.&lt;32 hex digits&gt;.tmp".</summary>
    public static string TemporaryPathFor(string target) =>
        Path.Combine(Path.GetDirectoryName(target) ?? "", $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");

    /// <summary>Whether <paramref name="fileName"/> is a name <see cref="TemporaryPathFor"/> gives.</summary>
    public static bool IsTemporaryName(string fileName) => TemporaryName().IsMatch(fileName);

    /// <summary>
    /// Deletes the temporary files that writers killed mid-write left in <paramref name="folder"/> (top level only);
    /// call it only while no other process writes there. Returns how many went; one that cannot be deleted stays.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, ".*.tmp").Where(f => IsTemporaryName(Path.GetFileName(f))).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var file in files)
            if (TryDelete(file)) removed++;
        return removed;
    }

    [GeneratedRegex("^\\..+\\.[0-9a-f]{32}\\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex TemporaryName();

    /// <summary>Writes <paramref name="text"/> (UTF-8 without byte-order mark unless told otherwise), creating the folder if needed.</summary>
    public static void WriteAllText(string path, string text, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        Replace(path, stream =>
        {
            using var writer = new StreamWriter(stream, encoding ?? s_utf8, bufferSize: 16 * 1024, leaveOpen: true);
            writer.Write(text);
        });
    }

    /// <summary>Writes <paramref name="bytes"/>, creating the folder if needed.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Replace(path, stream => stream.Write(bytes));
    }

    private static void Replace(string path, Action<FileStream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(target) ?? throw new ArgumentException($"\"{path}\" names no file.", nameof(path));
        Directory.CreateDirectory(folder);
        var temporary = TemporaryPathFor(target);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // A temporary that cannot be deleted matters less than what the caller is doing; the next start tries again.
    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
