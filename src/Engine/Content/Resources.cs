using System.Text;

namespace ZelkEngine;

/// <summary>A text resource: its name (the file name without extension), its bytes and its text.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 (a byte-order mark is skipped).</summary>
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes.AsSpan());

    public override string ToString() => Name;
}

/// <summary>Shipped resources, loaded by path without extension from the Resources folder of the content.</summary>
public static class Resources
{
    /// <summary>Extensions a text resource may have, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".txt", ".bytes", ".xml", ".csv"];

    public static string Root => Path.Combine(AppFolders.ContentRoot, "Resources");

    /// <summary>The text resource at <paramref name="path"/> ("/"-separated, without extension); null (and a console error) when missing.</summary>
    public static TextAsset? LoadText(string path)
    {
        var file = FindFile(path, TextExtensions, reportErrors: true);
        if (file is null) return null;
        try
        {
            return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.LogError($"Could not read the resource \"{path}\" ({file}): {e.Message}");
            return null;
        }
    }

    /// <summary>Whether a text resource exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => FindFile(path, TextExtensions, reportErrors: false) is not null;

    /// <summary>The file of a resource with one of the extensions, or null; paths leaving the folder are refused.</summary>
    internal static string? FindFile(string path, IReadOnlyList<string> extensions, bool reportErrors)
    {
        var basePath = ContainedPath(Root, path, "resource");
        if (basePath is null) return null;
        if (basePath == Path.GetFullPath(Root))
        {
            // Otherwise the extension would be appended to the folder's own name.
            if (reportErrors) Console.LogError($"The resource path \"{path}\" names no resource.");
            return null;
        }
        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate)) return candidate;
        }
        if (reportErrors) Console.LogError($"Resource not found: \"{path}\" (looked in {Root})");
        return null;
    }

    /// <summary>
    /// <paramref name="relative"/> ("/"-separated) inside <paramref name="root"/>, or null with a console error
    /// for rooted paths and paths that climb out with "..".
    /// </summary>
    internal static string? ContainedPath(string root, string relative, string what)
    {
        ArgumentNullException.ThrowIfNull(relative);
        var parts = relative.Split('/', '\\');
        if (Path.IsPathRooted(relative) || relative.Contains(':') || parts.Contains(".."))
        {
            Console.LogError($"The {what} path \"{relative}\" must stay inside {root}.");
            return null;
        }
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine([fullRoot, .. parts.Where(p => p.Length > 0 && p != ".")]));
        var prefix = Path.EndsInDirectorySeparator(fullRoot) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (full != fullRoot && !full.StartsWith(prefix, StringComparison.Ordinal))
        {
            Console.LogError($"The {what} path \"{relative}\" must stay inside {root}.");
            return null;
        }
        return full;
    }
}

/// <summary>The read-only streaming-assets folder shipped beside the executable.</summary>
public static class StreamingAssets
{
    /// <summary>The full path of <paramref name="relative"/> inside the folder; null (and a console error) for paths that leave it.</summary>
    public static string? PathOf(string relative) => Resources.ContainedPath(AppFolders.StreamingAssets, relative, "streaming-assets");
}
