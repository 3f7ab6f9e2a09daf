namespace ZelkEngine;

/// <summary>
/// A text font: its file and the metrics layout needs. Sizes are the pixel height of the em square;
/// results are in the same units.
/// </summary>
public sealed class Font
{
    /// <summary>The resource name scenes use for the product's default font.</summary>
    public const string DefaultResourceName = "Fonts & Materials/LiberationSans SDF";

    /// <summary>Families tried when the product has not configured any.</summary>
    public static readonly IReadOnlyList<string> FallbackFamilies = ["Liberation Sans", "DejaVu Sans", "Noto Sans", "FreeSans", "Arial"];

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Font?> s_byPath = new(StringComparer.Ordinal);
    private static IReadOnlyList<string> s_families = FallbackFamilies;
    private static string? s_explicitPath;
    private static bool s_defaultResolved;
    private static Font? s_default;
    private static bool s_boldResolved;
    private static Font? s_bold;
    private static readonly bool s_registered = ProcessState.Register(typeof(Font), ResetForTests);

    private readonly TrueTypeFile _file;
    private readonly float _unitsPerEm;

    private Font(string path, TrueTypeFile file)
    {
        FilePath = path;
        _file = file;
        _unitsPerEm = file.UnitsPerEm;
        Name = file.FamilyName ?? Path.GetFileNameWithoutExtension(path);
    }

    /// <summary>The family name (or the file name when the font has no name table).</summary>
    public string Name { get; }

    /// <summary>Full path of the font file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The characters the desktop renderer rasterises: printable ASCII, the Romanian letters in both
    /// comma and cedilla forms, and the typographic symbols Romanian texts use.
    /// </summary>
    public static IReadOnlyList<int> RequiredCodepoints { get; } = BuildRequiredCodepoints();

    /// <summary>The product's default font, found from the configured preferences on first use; null when none was found.</summary>
    public static Font? Default
    {
        get
        {
            lock (s_lock)
            {
                if (!s_defaultResolved)
                {
                    s_default = ResolveDefault();
                    s_defaultResolved = true;
                }
                return s_default;
            }
        }
    }

    /// <summary>The bold face of the default font's family; the default font itself when the family has none.</summary>
    public static Font? DefaultBold
    {
        get
        {
            lock (s_lock)
            {
                if (!s_boldResolved)
                {
                    var path = s_explicitPath is null ? FontLocator.Find(s_families, null, "bold") : null;
                    s_bold = path is null ? null : FromFile(path);
                    s_boldResolved = true;
                }
                return s_bold ?? Default;
            }
        }
    }

    /// <summary>Sets the default font's family preferences and optional file path (from the product settings).</summary>
    public static void ConfigureDefault(IReadOnlyList<string> families, string? explicitPath)
    {
        ArgumentNullException.ThrowIfNull(families);
        lock (s_lock)
        {
            s_families = families.ToArray();
            s_explicitPath = string.IsNullOrWhiteSpace(explicitPath) ? null : explicitPath;
            s_defaultResolved = false;
            s_default = null;
            s_boldResolved = false;
            s_bold = null;
        }
    }

    /// <summary>
    /// A font by resource name: a .ttf or .otf file under the Resources folder, otherwise the default font
    /// (the names of the original signed-distance-field assets, ending in " SDF", always mean the default font).
    /// </summary>
    public static Font? Load(string resourceName)
    {
        ArgumentNullException.ThrowIfNull(resourceName);
        if (resourceName == DefaultResourceName || resourceName.EndsWith(" SDF", StringComparison.Ordinal)) return Default;
        var file = Resources.FindFile(resourceName, [".ttf", ".otf"], reportErrors: false);
        return file is null ? Default : FromFile(file);
    }

    /// <summary>A font from a file; a missing or unreadable file is a console error and gives null.</summary>
    public static Font? FromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        lock (s_lock)
        {
            if (s_byPath.TryGetValue(full, out var known)) return known;
        }
        Font? font = null;
        if (!File.Exists(full)) Console.LogError($"Font file not found: {full}");
        else
        {
            try
            {
                font = new Font(full, TrueTypeFile.Load(full));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FontFormatException)
            {
                Console.LogError($"Could not read the font {full}: {e.Message}");
            }
        }
        lock (s_lock) s_byPath[full] = font;
        return font;
    }

    public bool HasGlyph(int codepoint) => _file.HasGlyph(codepoint);

    /// <summary>Height of the font above the baseline.</summary>
    public float Ascent(float size) => _file.Ascender * size / _unitsPerEm;

    /// <summary>Depth of the font below the baseline, as a positive distance.</summary>
    public float Descent(float size) => -_file.Descender * size / _unitsPerEm;

    /// <summary>Distance from one baseline to the next.</summary>
    public float LineHeight(float size) => (_file.Ascender - _file.Descender + _file.LineGap) * size / _unitsPerEm;

    /// <summary>Horizontal advance of one character (the missing glyph's for characters the font lacks).</summary>
    public float AdvanceOf(int codepoint, float size) => _file.AdvanceWidth(_file.GlyphIndex(codepoint)) * size / _unitsPerEm;

    /// <summary>Kerning adjustment between two neighbouring characters.</summary>
    public float KerningOf(int left, int right, float size) =>
        _file.Kerning(_file.GlyphIndex(left), _file.GlyphIndex(right)) * size / _unitsPerEm;

    /// <summary>Width of the text (advances and kerning); for several lines, the widest line.</summary>
    public float MeasureWidth(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        long widest = 0, line = 0;
        int previous = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                previous = -1;
                continue;
            }
            if (rune.Value == '\r') continue;
            var glyph = _file.GlyphIndex(rune.Value);
            if (previous >= 0) line += _file.Kerning(previous, glyph);
            line += _file.AdvanceWidth(glyph);
            previous = glyph;
        }
        return Math.Max(widest, line) * size / _unitsPerEm;
    }

    public override string ToString() => $"{Name} ({FilePath})";

    /// <summary>Forgets loaded fonts and the default's configuration.</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_byPath.Clear();
            s_families = FallbackFamilies;
            s_explicitPath = null;
            s_defaultResolved = false;
            s_default = null;
            s_boldResolved = false;
            s_bold = null;
        }
    }

    private static Font? ResolveDefault()
    {
        if (s_explicitPath is not null && !File.Exists(s_explicitPath))
            Console.LogWarning($"Font file not found: {Path.GetFullPath(s_explicitPath)}; looking for the font families instead.");
        var path = FontLocator.Find(s_families, s_explicitPath);
        if (path is null)
        {
            Console.LogError($"No font found for the families {string.Join(", ", s_families)}; text is drawn without a font.");
            return null;
        }
        return FromFile(path);
    }

    private static int[] BuildRequiredCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        foreach (var c in FontLocator.RomanianLetters) set.Add(c);
        // No-break space, guillemets, degree, copyright, registered, multiplication and division signs,
        // Romanian quotation marks, apostrophes, dashes, ellipsis, bullet, euro.
        foreach (var c in "\u00A0«»°©®×÷„”“‘’–—…•€") set.Add(c);
        return set.ToArray();
    }
}
