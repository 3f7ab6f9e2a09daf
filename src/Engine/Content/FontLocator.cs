using System.ComponentModel;
using System.Diagnostics;

namespace ZelkEngine;

/// <summary>
/// Finds font files: an explicit path, fontconfig's match for a preference list of families, or else the font the
/// product ships in its content (for systems without fontconfig or without a font that has the Romanian letters).
/// </summary>
public static class FontLocator
{
    /// <summary>The Romanian letters every text font of the product must have, both comma and cedilla forms.</summary>
    public static readonly IReadOnlyList<int> RomanianLetters =
    [
        'ă', 'â', 'î', 'ș', 'ț', 'Ă', 'Â', 'Î', 'Ș', 'Ț',
        'ş', 'ţ', 'Ş', 'Ţ',
    ];

    private static readonly TimeSpan s_toolTimeout = TimeSpan.FromSeconds(10);
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, string?> s_cache = new(StringComparer.Ordinal);

    /// <summary>The folder of the shipped fonts, under the content.</summary>
    public const string ShippedFolder = "Fonts";

    /// <summary>The fontconfig matching tool (replaceable so that its absence can be tried).</summary>
    internal static string MatchTool { get; set; } = "fc-match";
    private static readonly bool s_registered = ProcessState.Register(typeof(FontLocator), () => MatchTool = "fc-match");

    /// <summary>
    /// The path of a TrueType/OpenType file: <paramref name="explicitPath"/> when that file exists; otherwise the
    /// first family whose fontconfig match really is that family; otherwise the first match (in preference order)
    /// that has every Romanian letter; otherwise the shipped font of that style; null when nothing is found.
    /// </summary>
    /// <param name="style">A fontconfig style of the family ("bold"), or null for its regular face.</param>
    public static string? Find(IReadOnlyList<string> families, string? explicitPath, string? style = null)
    {
        ArgumentNullException.ThrowIfNull(families);
        if (!string.IsNullOrEmpty(explicitPath) && File.Exists(explicitPath)) return Path.GetFullPath(explicitPath);

        var key = string.Join('\n', families) + "\n\n" + MatchTool + "\n" + style;
        lock (s_lock)
        {
            if (s_cache.TryGetValue(key, out var cached)) return cached;
        }
        var found = Search(families, style is null ? "" : ":" + style) ?? Shipped(style);
        lock (s_lock) s_cache[key] = found;
        return found;
    }

    /// <summary>Forgets the cached answers.</summary>
    internal static void ClearCache()
    {
        lock (s_lock) s_cache.Clear();
    }

    private static string? Search(IReadOnlyList<string> families, string style)
    {
        var substitutes = new List<string>();
        foreach (var family in families)
        {
            if (string.IsNullOrWhiteSpace(family)) continue;
            var file = Match(family + style, "%{file}");
            if (file is null || !IsFontFile(file)) continue;
            var matchedFamilies = Match(family + style, "%{family}");
            if (matchedFamilies is not null && NamesFamily(matchedFamilies, family)) return file;
            if (!substitutes.Contains(file)) substitutes.Add(file);
        }
        foreach (var file in substitutes)
            if (CoversRomanian(file)) return file;
        return null;
    }

    /// <summary>A shipped face whose file name ends in its style ("-Regular", "-Bold") and that has every Romanian letter.</summary>
    private static string? Shipped(string? style)
    {
        var folder = Path.Combine(AppFolders.ContentRoot, ShippedFolder);
        if (!Directory.Exists(folder)) return null;
        var suffix = "-" + (style ?? "regular");
        return Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal)
            .FirstOrDefault(f => IsFontFile(f) && Path.GetFileNameWithoutExtension(f).EndsWith(suffix, StringComparison.OrdinalIgnoreCase) && CoversRomanian(f));
    }

    /// <summary>fontconfig lists a font's family names separated by commas.</summary>
    internal static bool NamesFamily(string matchedFamilies, string family) =>
        matchedFamilies.Split(',').Any(n => string.Equals(n.Trim(), family.Trim(), StringComparison.OrdinalIgnoreCase));

    private static bool IsFontFile(string file)
    {
        var ext = Path.GetExtension(file);
        return File.Exists(file) && (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase));
    }

    private static bool CoversRomanian(string file)
    {
        try
        {
            var font = TrueTypeFile.Load(file);
            return RomanianLetters.All(font.HasGlyph);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FontFormatException)
        {
            return false;
        }
    }

    /// <summary>Runs the matching tool with an argument list (never through a shell); null when it cannot run.</summary>
    private static string? Match(string pattern, string format)
    {
        var psi = new ProcessStartInfo(MatchTool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add(format);
        psi.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(psi);
            if (process is null) return null;
            // Drained so that a chatty tool cannot block on a full pipe.
            _ = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(s_toolTimeout))
            {
                process.Kill();
                return null;
            }
            process.WaitForExit();
            var text = output.Result.Trim();
            return process.ExitCode == 0 && text.Length > 0 ? text : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
