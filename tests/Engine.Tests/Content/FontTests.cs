/*
 * Checks the reading of TrueType files, the measuring of text and the search for a default font,
 * mostly with small fonts that FontBuilder makes. Unless a test changes it, the built font has
 * 1000 units per em, a missing glyph 0 of width 500, and glyphs 1 to 3 for A, B and ș with widths
 * 600, 700 and 700, and it kerns A before B by -50. Font, FontLocator and AppFolders hold static
 * state, so it is reset around each test. Tests that must not depend on the machine point
 * MatchTool at a file that does not exist, while those marked FontconfigFact compare the locator
 * with what fontconfig itself answers.
 */
using Engine.Tests.Data;
using ZelkEngine;

namespace Engine.Tests.Content;

public sealed class FontTests : IDisposable
{
    private readonly Fixture _fixture = new();
    private readonly TempFolder _temp = new();
    /// <summary>
    /// Read while the test object is built, before a test can change the static folder, so that
    /// Dispose can put it back.
    /// </summary>
    private readonly string _contentRoot = AppFolders.ContentRoot;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one and clears fonts and
    /// lookups cached by an earlier test.
    /// </summary>
    public FontTests()
    {
        Font.ResetForTests();
        FontLocator.ClearCache();
        FontLocator.MatchTool = "fc-match";
    }

    /// <summary>
    /// The static state is put back before the temp folder goes, so no cached font or folder
    /// setting is left that points at deleted files.
    /// </summary>
    public void Dispose()
    {
        Font.ResetForTests();
        FontLocator.ClearCache();
        FontLocator.MatchTool = "fc-match";
        AppFolders.ContentRoot = _contentRoot;
        _temp.Dispose();
        _fixture.Dispose();
    }

    /// <summary>
    /// The name may hold folders, which are made when needed. Writing the same name twice in one
    /// test replaces the first font.
    /// </summary>
    private string WriteFont(FontBuilder builder, string name = "test.ttf")
    {
        var path = _temp.File(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, builder.Build());
        return path;
    }

    /// <summary>
    /// Nothing creates this file, so the lookup tool cannot start and the locator acts as on a
    /// machine without fontconfig.
    /// </summary>
    private string MissingTool => _temp.File("no-such-fc-match");

    [Fact]
    public void Reader_takes_metrics_advances_and_kerning_from_the_tables()
    {
        var font = TrueTypeFile.Parse(new FontBuilder().Build());
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.Equal((800, -200, 100), (font.Ascender, font.Descender, font.LineGap));
        Assert.Equal(4, font.GlyphCount);
        Assert.Equal("Test Sans", font.FamilyName);
        // C is not in the character map and gives 0, the index of the missing glyph, rather than
        // an error.
        Assert.Equal([1, 2, 3, 0], new[] { font.GlyphIndex('A'), font.GlyphIndex('B'), font.GlyphIndex('ș'), font.GlyphIndex('C') });
        // The last glyph has no metric of its own and shares the last advance.
        Assert.Equal([500, 600, 700, 700], Enumerable.Range(0, 4).Select(font.AdvanceWidth));
        // Kerning belongs to an ordered pair of glyph indexes: A then B has it, B then A does not.
        Assert.Equal(-50, font.Kerning(1, 2));
        Assert.Equal(0, font.Kerning(2, 1));
    }

    /// <summary>
    /// The cases are format 4 alone, format 12 alone, both together, and a format 4 font inside a
    /// collection.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void Character_maps_of_format_4_and_12_and_collections_are_read(bool format4, bool format12, bool collection)
    {
        var builder = new FontBuilder { Format4 = format4, Format12 = format12, Collection = collection };
        // U+1F600 lies above U+FFFF and does not fit the 16-bit codes of format 4, so only a font
        // with a format 12 map can have it. The expected value below is therefore the format12
        // flag itself.
        if (format12) builder.Map[0x1F600] = 2;
        var font = TrueTypeFile.Parse(builder.Build());
        Assert.True(font.HasGlyph('A') && font.HasGlyph('B') && font.HasGlyph('ș'));
        Assert.Equal(3, font.GlyphIndex('ș'));
        Assert.Equal(format12, font.HasGlyph(0x1F600));
        Assert.False(font.HasGlyph('Z'));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Garbage_and_truncated_files_raise_a_font_format_error(byte[] data)
    {
        // Assert.Throws accepts this exact type only, so an index or end-of-stream error that
        // escapes the parser fails the test.
        Assert.Throws<FontFormatException>(() => TrueTypeFile.Parse(data));
    }

    [Fact]
    public void A_font_without_a_unicode_map_is_refused()
    {
        var error = Assert.Throws<FontFormatException>(() => TrueTypeFile.Parse(new FontBuilder { Format4 = false }.Build()));
        Assert.Contains("character map", error.Message);
    }

    /// <summary>
    /// A width is the sum of font units times size over units per em. In the case with line breaks
    /// BB is the widest line, 700 + 700 = 1400 units, which at size 100 gives 140. If \r counted as
    /// a missing letter, the line would be 1900 units and give 190.
    /// </summary>
    [Theory]
    [InlineData("AB", 1000f, 1250f)] // 600 + 700 - 50 kerning
    [InlineData("BA", 1000f, 1300f)] // no kerning in this order
    [InlineData("AB", 10f, 12.5f)]
    [InlineData("ZA", 1000f, 1100f)] // a missing letter advances by the missing glyph
    [InlineData("A\nBB\r\nA", 100f, 140f)] // widest line
    [InlineData("", 20f, 0f)]
    public void Width_sums_advances_and_kerning_at_the_size(string text, float size, float expected)
    {
        var font = Font.FromFile(WriteFont(new FontBuilder()))!;
        Assert.Equal(expected, font.MeasureWidth(text, size), 3);
    }

    [Fact]
    public void Vertical_metrics_scale_with_the_size()
    {
        // Twice the units per em with unchanged tables halves every scaled result, so a size
        // divided by a fixed 1000 would be caught here.
        var font = Font.FromFile(WriteFont(new FontBuilder { UnitsPerEm = 2000 }))!;
        // 800 / 2000 * 10 = 4.
        Assert.Equal(4f, font.Ascent(10), 4);
        // The descent is given as a positive distance, although the file stores -200: 200 / 2000 *
        // 10 = 1.
        Assert.Equal(1f, font.Descent(10), 4);
        // The line height is ascent, descent and line gap together: (800 + 200 + 100) / 2000 * 10
        // = 5.5.
        Assert.Equal(5.5f, font.LineHeight(10), 4);
        Assert.Equal(0.35f, font.AdvanceOf('ș', 1), 4);
        Assert.Equal(-0.025f, font.KerningOf('A', 'B', 1), 4);
        Assert.Equal("Test Sans", font.Name);
    }

    [Fact]
    public void Resource_names_of_the_original_assets_and_unknown_names_mean_the_default_font()
    {
        var path = WriteFont(new FontBuilder());
        // With no family names and an existing file, the default does not depend on the fonts
        // installed on the machine.
        Font.ConfigureDefault([], path);
        var standard = Font.Load(Font.DefaultResourceName);
        Assert.NotNull(standard);
        Assert.Equal(Path.GetFullPath(path), standard.FilePath);
        // The same instance is wanted, not an equal one: the default name, another asset name and
        // an unknown path all end at the one default font.
        Assert.Same(standard, Font.Default);
        Assert.Same(standard, Font.Load("Fonts & Materials/Other SDF"));
        Assert.Same(standard, Font.Load("no/such/font"));
    }

    [Fact]
    public void A_font_file_under_resources_is_loaded_by_its_path()
    {
        AppFolders.ContentRoot = _temp.Path;
        // Font.Load is given only "Fonts/Round", so the Resources folder and the extension have to
        // be added by the lookup.
        WriteFont(new FontBuilder { Family = "Resource Font" }, "Resources/Fonts/Round.ttf");
        // A default is configured as well, so that a failed lookup would return it and be caught
        // by the name and by NotSame.
        Font.ConfigureDefault([], WriteFont(new FontBuilder()));
        var font = Font.Load("Fonts/Round");
        Assert.NotNull(font);
        Assert.Equal("Resource Font", font.Name);
        Assert.NotSame(Font.Default, font);
    }

    [Fact]
    public void A_missing_font_file_is_a_console_error_naming_it_and_gives_null()
    {
        var missing = _temp.File("gone.ttf");
        Assert.Null(Font.FromFile(missing));
        Assert.Contains(_fixture.Logs, e => e.Kind == LogKind.Error && e.Text.Contains(missing));
    }

    [Fact]
    public void Without_any_font_the_default_is_null_and_the_reasons_are_logged()
    {
        // Each source of a font is closed in turn: the lookup tool, the shipped fonts under the
        // content root, and the configured file.
        FontLocator.MatchTool = MissingTool;
        AppFolders.ContentRoot = _temp.File("no-content");
        var missing = _temp.File("configured.ttf");
        Font.ConfigureDefault(["Liberation Sans"], missing);
        Assert.Null(Font.Default);
        Assert.Null(Font.Load(Font.DefaultResourceName));
        // The missing configured file is only a warning, since the search goes on to the family
        // names. Finding nothing at all is the error.
        Assert.Contains(_fixture.Logs, e => e.Kind == LogKind.Warning && e.Text.Contains(missing));
        // The font was asked for twice above, through Default and through Load, yet the error may
        // appear only once.
        Assert.Single(_fixture.Logs, e => e.Kind == LogKind.Error && e.Text.Contains("Liberation Sans"));
    }

    [Fact]
    public void Required_codepoints_cover_ascii_and_both_forms_of_the_romanian_letters()
    {
        var set = Font.RequiredCodepoints.ToHashSet();
        // The set drops duplicates, so equal counts prove that the list has none.
        Assert.Equal(Font.RequiredCodepoints.Count, set.Count);
        // 95 codes from 32 on are the printable ASCII characters, 32 to 126.
        Assert.All(Enumerable.Range(32, 95), c => Assert.Contains(c, set));
        // ș and ț are wanted with the comma below and also with the cedilla, which are separate
        // code points.
        Assert.All("ăâîșțĂÂÎȘȚşţŞŢ„”", c => Assert.Contains(c, set));
        Assert.DoesNotContain(31, set);
    }

    [Fact]
    public void Locator_prefers_an_existing_explicit_path_and_returns_null_without_fontconfig()
    {
        FontLocator.MatchTool = MissingTool;
        AppFolders.ContentRoot = _temp.File("no-content");
        var path = WriteFont(new FontBuilder());
        // An existing explicit path is returned as given, before the family names are tried.
        Assert.Equal(path, FontLocator.Find(["Liberation Sans"], path));
        // An explicit path without a file is passed over instead of returned, and then no other
        // source is left.
        Assert.Null(FontLocator.Find(["Liberation Sans"], _temp.File("missing.ttf")));
        Assert.Null(FontLocator.Find(["Liberation Sans"], null));
    }

    /// <summary>A font with every Romanian letter, as the shipped faces must be.</summary>
    private static FontBuilder RomanianFont()
    {
        // There is one advance more than there are letters, because glyph 0 is the missing glyph.
        var builder = new FontBuilder { Advances = [.. Enumerable.Repeat((ushort)500, FontLocator.RomanianLetters.Count + 1)], FullMetrics = 1, Kerning = [] };
        // Letters are numbered from glyph 1. A letter mapped to 0 would count as missing, and the
        // font would then fail the coverage test.
        builder.Map = FontLocator.RomanianLetters.Select((c, i) => (c, i + 1)).ToDictionary(p => p.c, p => p.Item2);
        return builder;
    }

    [Theory]
    [InlineData(null, "Shipped-Regular.ttf")]
    [InlineData("bold", "Shipped-Bold.ttf")]
    public void Without_fontconfig_the_shipped_face_of_the_style_that_has_the_romanian_letters_is_used(string? style, string expected)
    {
        FontLocator.MatchTool = MissingTool;
        AppFolders.ContentRoot = _temp.File("content");
        var folder = Path.Combine(AppFolders.ContentRoot, FontLocator.ShippedFolder);
        // This font sorts before the others by name but has only ș of the Romanian letters, so a
        // search that took the first regular face would return the wrong file.
        WriteFont(new FontBuilder(), Path.Combine("content", FontLocator.ShippedFolder, "Another-Regular.ttf"));
        WriteFont(RomanianFont(), Path.Combine("content", FontLocator.ShippedFolder, "Shipped-Regular.ttf"));
        WriteFont(RomanianFont(), Path.Combine("content", FontLocator.ShippedFolder, "Shipped-Bold.ttf"));
        // A text file lies among the fonts, and the search must get past it without failing.
        File.WriteAllText(Path.Combine(folder, "LICENSE-Shipped.txt"), "licence");

        Assert.Equal(Path.Combine(folder, expected), FontLocator.Find(["Liberation Sans"], null, style));
    }

    [Fact]
    public void The_product_ships_a_font_with_the_romanian_letters_in_both_styles()
    {
        FontLocator.MatchTool = MissingTool;
        // The fonts are read from the source tree and not from the build output, so this test has
        // to run somewhere below the repository root.
        AppFolders.ContentRoot = Path.Combine(RepositoryRoot(), "src", "App", "Content");
        foreach (var style in new[] { null, "bold" })
        {
            // The unknown family and the missing tool leave only the shipped fonts to be found.
            var file = FontLocator.Find(["No Such Family"], null, style);
            Assert.NotNull(file);
            Assert.All(FontLocator.RomanianLetters, c => Assert.True(TrueTypeFile.Load(file).HasGlyph(c)));
        }
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one that holds Zelk.slnx. Above
    /// the drive root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zelk.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The first value may list several names with commas between them. Each is compared whole and
    /// without regard to case, so "DejaVu" does not match "DejaVu Sans".
    /// </summary>
    [Theory]
    [InlineData("DejaVu Sans", "DejaVu Sans", true)]
    [InlineData("DejaVu Sans,DejaVu Sans Condensed", "dejavu sans condensed", true)]
    [InlineData("DejaVu Sans", "DejaVu Serif", false)]
    [InlineData("DejaVu Sans", "DejaVu", false)]
    public void Matched_family_lists_are_compared_name_by_name(string matched, string asked, bool expected)
    {
        Assert.Equal(expected, FontLocator.NamesFamily(matched, asked));
    }

    [FontconfigFact]
    public void Locator_skips_a_family_fontconfig_only_substitutes_in_favour_of_a_later_real_one()
    {
        // A generic family whose font differs from the substitute for an unknown name shows which one won.
        var substitute = FontconfigFactAttribute.Match("%{file}", "Zz No Such Family");
        // When no generic family differs from the substitute, sans-serif is taken anyway, so First
        // always finds an element.
        var generic = new[] { "serif", "monospace", "sans-serif" }.First(g => FontconfigFactAttribute.Match("%{file}", g) != substitute || g == "sans-serif");
        // Fontconfig may answer with several names for one family, and the first is enough to ask
        // for it again.
        var installed = FontconfigFactAttribute.Match("%{family}", generic).Split(',')[0];
        var file = FontconfigFactAttribute.Match("%{file}", installed);
        Assert.Equal(file, FontLocator.Find(["Zz No Such Family", installed], null));
    }

    [FontconfigFact]
    public void Locator_accepts_a_substitute_only_when_it_has_the_romanian_letters()
    {
        var found = FontLocator.Find(["Zz No Such Family"], null);
        var substitute = FontconfigFactAttribute.Match("%{file}", "Zz No Such Family");
        // The expected result depends on the machine, so the test works it out by opening the
        // substitute font. One missing letter is enough to turn the answer into null.
        var covers = FontLocator.RomanianLetters.All(TrueTypeFile.Load(substitute).HasGlyph);
        Assert.Equal(covers ? substitute : null, found);
    }

    [FontconfigFact]
    public void A_real_font_found_through_fontconfig_has_the_romanian_letters_and_sensible_metrics()
    {
        Font.ConfigureDefault(["Liberation Sans", "DejaVu Sans", "Noto Sans", "sans-serif"], null);
        var font = Font.Default;
        Assert.NotNull(font);
        Assert.All(FontLocator.RomanianLetters, c => Assert.True(font.HasGlyph(c), $"{font} lacks U+{c:X4}"));
        // The installed font is not known in advance, so the checks use wide ranges and relations
        // between measures instead of exact numbers.
        Assert.InRange(font.MeasureWidth("ș", 20), 1f, 20f);
        Assert.True(font.MeasureWidth("Școală", 20) > font.MeasureWidth("Școal", 20));
        Assert.InRange(font.Ascent(100), 50f, 120f);
        Assert.InRange(font.Descent(100), 5f, 50f);
        Assert.True(font.LineHeight(100) >= font.Ascent(100) + font.Descent(100));
        // AVAV holds the pairs AV, VA and AV. Two separate AV widths lack only the VA pair in the
        // middle, so its kerning is added once.
        Assert.Equal(font.MeasureWidth("AVAV", 40), 2 * font.MeasureWidth("AV", 40) + font.KerningOf('V', 'A', 40), 3);
    }
}
