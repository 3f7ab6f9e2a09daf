/*
 * Tests text from markup to drawing: how tags split into styled runs, how alignment names divide
 * into two directions, and how a label breaks, places, sizes and draws its lines. The parsing
 * tests call static functions and need no world. The label tests start a fixture, build labels on
 * a canvas and read back Lines and their Pieces. Expected widths and heights come from the same
 * font the label uses, so they are not tied to one font's numbers. Several tests change a label
 * after reading it, which also checks that the layout follows the change.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Writes the runs as one string to compare: text, then its flags in brackets, with runs parted
    /// by a bar. Bold, italic, colour, size and link come in that order, so bold italic text reads
    /// "both[bi]" and unstyled text has no brackets.
    /// </summary>
    private static string Describe(IEnumerable<TextRun> runs) => string.Join('|', runs.Select(r =>
    {
        var s = r.Style;
        var flags = (s.Bold ? "b" : "") + (s.Italic ? "i" : "") + (s.Color is { } c ? "c" + string.Concat(c.ToBytes().R.ToString("x2"), c.ToBytes().G.ToString("x2"), c.ToBytes().B.ToString("x2")) : "")
            + (s.Size is { } z ? "s" + z : "") + (s.Link is { } l ? "l:" + l : "");
        return flags.Length == 0 ? r.Text : $"{r.Text}[{flags}]";
    }));

    /// <summary>
    /// The base size given to the parser is 20, so 50% gives 10 and +4 gives 24. A tag that is
    /// unknown, malformed, has a bad value or closes nothing stays in the text as written, while a
    /// known tag left open holds to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> c", "a |bold[b]| c")]
    [InlineData("<b><i>both</i></b>", "both[bi]")]
    [InlineData("<color=#ff8000>portocaliu</color>!", "portocaliu[cff8000]|!")]
    [InlineData("<color=red>roșu</color>", "roșu[cff0000]")]
    [InlineData("<color=\"#00ff00\">verde</color>", "verde[c00ff00]")]
    [InlineData("<size=40>mare</size>", "mare[s40]")]
    [InlineData("<size=50%>mic</size>", "mic[s10]")]
    [InlineData("<size=+4>plus</size>", "plus[s24]")]
    [InlineData("<link=\"support\">pagina</link> de ajutor", "pagina[l:support]| de ajutor")]
    [InlineData("<u>sub</u>", "<u>sub</u>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("unclosed <b", "unclosed <b")]
    [InlineData("<b>open to the end", "open to the end[b]")]
    public void Known_tags_style_runs_and_anything_else_stays_text(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text, 20)));

    /// <summary>
    /// The underline tag is not one the parser knows, so it stays while bold and italic go.
    /// </summary>
    [Fact]
    public void Stripping_keeps_unknown_tags() => Assert.Equal("Apasă <u>aici</u> acum", RichText.StripTags("<b>Apasă</b> <u>aici</u> <i>acum</i>"));

    /// <summary>
    /// A name may give one direction only: "Center" and "Justified" then stand in the vertical
    /// middle, and "Capline" is centred across.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", HorizontalTextAlignment.Left, VerticalTextAlignment.Top)]
    [InlineData("Center", HorizontalTextAlignment.Center, VerticalTextAlignment.Middle)]
    [InlineData("BottomRight", HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom)]
    [InlineData("Justified", HorizontalTextAlignment.Justified, VerticalTextAlignment.Middle)]
    [InlineData("TopFlush", HorizontalTextAlignment.Flush, VerticalTextAlignment.Top)]
    [InlineData("BaselineGeoAligned", HorizontalTextAlignment.Geometry, VerticalTextAlignment.Baseline)]
    [InlineData("MidlineRight", HorizontalTextAlignment.Right, VerticalTextAlignment.Midline)]
    [InlineData("Capline", HorizontalTextAlignment.Center, VerticalTextAlignment.Capline)]
    public void Alignment_names_parse_into_their_parts(string name, HorizontalTextAlignment h, VerticalTextAlignment v)
    {
        Assert.True(Enum.TryParse<TextAlignmentOptions>(name, out var a));
        Assert.Equal(h, a.Horizontal());
        Assert.Equal(v, a.Vertical());
    }
}

public sealed class LabelTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly Font _font;
    /// <summary>
    /// Null until Make or a test sets it; the labels Make builds in one test share it.
    /// </summary>
    private Canvas _canvas = null!;

    public LabelTests()
    {
        _f.Start();
        _font = RequireFont();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a label of the given size in the middle of the canvas. The setup action runs last, so
    /// it can override the font, size and text set before it.
    /// </summary>
    private Label Make(string text, float w, float h, float size = 20, Action<Label>? setup = null)
    {
        _canvas ??= MakeCanvas(_f);
        var label = Element(_canvas, "label", Vector2.Zero, new Vector2(w, h)).With<Label>(l =>
        {
            l.Font = _font;
            l.FontSize = size;
            l.Text = text;
            setup?.Invoke(l);
        });
        return label;
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_within_the_width_and_keeps_every_word()
    {
        const string text = "Vă rugăm să reporniți aplicația pentru a descărca animațiile și fișierele noi.";
        var label = Make(text, 220, 400);
        var lines = label.Lines;
        // At least three lines are required, so the checks below have real breaks to look at.
        Assert.True(lines.Count >= 3);
        // The extra hundredth allows for rounding when widths are added up.
        Assert.All(lines, l => Assert.True(l.Width <= 220.01f, $"'{l.Text}' is {l.Width} wide"));
        // Comparing the whole word sequence catches a word that is lost, doubled, split or out of
        // order.
        Assert.Equal(text.Split(' '), lines.SelectMany(l => l.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.All(lines, l => Assert.False(l.Text.StartsWith(' ') || l.Text.EndsWith(' ')));
        // Baselines go down by the font's line height.
        Assert.Equal(_font.LineHeight(20), lines[0].Baseline - lines[1].Baseline, 3);
    }

    [Fact]
    public void Without_wrapping_a_line_runs_on_and_explicit_breaks_still_break()
    {
        var label = Make("unu doi trei patru cinci șase\nșapte", 50, 400, setup: l => l.EnableWordWrapping = false);
        Assert.Equal(2, label.Lines.Count);
        // The rectangle is only 50 wide, yet the line keeps its full measured width. The preferred
        // width is that of this line, the longer of the two.
        Assert.Equal(_font.MeasureWidth("unu doi trei patru cinci șase", 20), label.Lines[0].Width, 3);
        Assert.Equal(label.Lines[0].Width, label.PreferredWidth, 3);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_broken_between_characters()
    {
        var label = Make("Supercalifragilistic", 60, 400);
        Assert.True(label.Lines.Count > 1);
        Assert.All(label.Lines, l => Assert.True(l.Width <= 60.01f));
        // Joining the lines gives the word back exactly, so a break adds no hyphen and drops no
        // character.
        Assert.Equal("Supercalifragilistic", string.Concat(label.Lines.Select(l => l.Text)));
    }

    /// <summary>
    /// The two fractions say how much of the free space lies left of the text and below it. Heights
    /// grow upwards, so the top has fy = 1 and the bottom 0.
    /// </summary>
    [Theory]
    [InlineData(TextAlignmentOptions.TopLeft, 0f, 1f)]
    [InlineData(TextAlignmentOptions.Center, 0.5f, 0.5f)]
    [InlineData(TextAlignmentOptions.BottomRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAlignmentOptions alignment, float fx, float fy)
    {
        var label = Make("Bună", 300, 200, setup: l => l.Alignment = alignment);
        var line = label.Lines[0];
        var rect = label.RectTransform.Rect;
        float width = _font.MeasureWidth("Bună", 20), height = _font.Ascent(20) + _font.Descent(20);
        Assert.Equal(rect.XMin + (rect.Width - width) * fx, line.Pieces[0].X, 3);
        float top = line.Baseline + line.Ascent;
        // With a text 24 high in the 200 high rectangle, 176 are free: the top of the text is 200
        // above the bottom edge for fy = 1, 112 for 0.5 and 24 for 0.
        Assert.Equal(rect.YMin + height + (rect.Height - height) * fy, top, 3);
    }

    [Fact]
    public void Flush_alignment_stretches_every_line_to_the_width()
    {
        var label = Make("unu doi trei patru cinci șase șapte opt nouă zece", 200, 400, setup: l => l.Alignment = TextAlignmentOptions.TopFlush);
        // Flush text is stretched at its gaps, so a line of a single word is left out. The last
        // line is checked like the others.
        foreach (var line in label.Lines.Where(l => l.Pieces.Any(p => p.IsSpace)))
        {
            var last = line.Pieces[^1];
            Assert.Equal(label.RectTransform.Rect.XMax, last.X + last.Width, 2);
        }
    }

    [Fact]
    public void Truncation_drops_the_lines_that_do_not_fit_and_ellipsis_marks_the_cut()
    {
        string text = string.Join(' ', Enumerable.Repeat("cuvânt", 40));
        float lineHeight = _font.LineHeight(20);
        // Two line heights and one unit more: room for two lines but not for a third.
        var truncated = Make(text, 200, lineHeight * 2 + 1, setup: l => l.OverflowMode = TextOverflowModes.Truncate);
        Assert.Equal(2, truncated.Lines.Count);
        var ellipsis = Make(text, 200, lineHeight * 2 + 1, setup: l => l.OverflowMode = TextOverflowModes.Ellipsis);
        Assert.EndsWith("…", ellipsis.Lines[^1].Text);
        // The mark has to fit in the width too, so words give way to it where needed.
        Assert.True(ellipsis.Lines[^1].Width <= 200.01f);
        // The overflow mode is left at its default here, which keeps the lines that run past the
        // rectangle.
        var overflow = Make(text, 200, lineHeight * 2 + 1);
        Assert.True(overflow.Lines.Count > 5);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_reports_it()
    {
        var label = Make("Felicitări pentru răspuns", 600, 100, setup: l =>
        {
            l.EnableAutoSizing = true;
            l.FontSizeMin = 10;
            l.FontSizeMax = 200;
            l.EnableWordWrapping = false;
        });
        float used = label.FontSizeUsed;
        // The upper bound is below FontSizeMax, so it was the rectangle that limited the size and
        // not the setting.
        Assert.InRange(used, 10, 199);
        Assert.True(_font.MeasureWidth("Felicitări pentru răspuns", used) <= 600);
        // One size more must break the width or the height, which proves that no larger whole step
        // was passed over.
        Assert.True(_font.MeasureWidth("Felicitări pentru răspuns", used + 1) > 600 || _font.Ascent(used + 1) + _font.Descent(used + 1) > 100);
        Assert.Equal(used, label.Lines[0].Pieces[0].Size);

        label.Text = "Da";
        Assert.True(label.FontSizeUsed > used);
        label.RectTransform.SizeDelta = new Vector2(5, 5);
        // Nothing fits in 5 × 5, and the size stops at FontSizeMin instead of shrinking further.
        Assert.Equal(10, label.FontSizeUsed);
    }

    [Fact]
    public void Rich_sizes_make_their_line_taller_and_rich_text_off_draws_the_tags()
    {
        var label = Make("mic <size=40>MARE</size>", 600, 200);
        // The tallest run sets the ascent of the whole line, although the label's own size is 20.
        Assert.Equal(_font.Ascent(40), label.Lines[0].Ascent, 3);
        Assert.Equal(2, label.Lines[0].Pieces.Count);
        label.RichText = false;
        // The same label is laid out again with its tags as plain characters.
        Assert.Equal("mic <size=40>MARE</size>", label.Lines[0].Text);
    }

    [Fact]
    public void A_link_is_found_under_the_pointer_and_nowhere_else()
    {
        var label = Make("Vizitați <link=\"site\">pagina noastră</link> sau <link=\"help\">ajutorul</link>.", 800, 60,
            setup: l => l.Alignment = TextAlignmentOptions.Left);
        Assert.Equal(["site", "help"], label.LinkIds);
        Assert.True(label.RectTransform.TryGetScreenMatrix(out var m));
        var line = label.Lines[0];
        // Turns a place in a piece into a screen point: a share of the way along it and two units
        // above the baseline, through the label's matrix.
        Vector2 Screen(TextSegment s, float along) => SpriteGeometry.Apply(m, s.X + s.Width * along, line.Baseline + 2);
        // A link's text may be split into several pieces; the first one is enough to point at.
        var site = line.Pieces.First(p => p.Style.Link == "site");
        var help = line.Pieces.First(p => p.Style.Link == "help");
        Assert.Equal("site", label.GetLinkAt(Screen(site, 0.5f)));
        Assert.Equal("help", label.GetLinkAt(Screen(help, 0.1f)));
        // The first piece is the plain text ahead of the first link.
        Assert.Null(label.GetLinkAt(Screen(line.Pieces[0], 0.5f)));
        // Same place across as the link but 20 units above the line's top, so the height has to be
        // tested as well as the width.
        Assert.Null(label.GetLinkAt(SpriteGeometry.Apply(m, site.X + site.Width / 2, line.Baseline + line.Ascent + 20)));
    }

    [Fact]
    public void Drawing_culls_lines_outside_the_mask_and_draws_bold_and_outlines_as_extra_passes()
    {
        var device = new NullRenderDevice();
        _f.World.GetSystem<RenderSystem>()!.Device = device;
        _canvas = MakeCanvas(_f);
        var view = Element(_canvas, "view", Vector2.Zero, new Vector2(400, 100));
        view.With<Image>();
        // The image only gives the mask its shape; hidden, it adds no draw call to the exact
        // counts below.
        view.With<Mask>(m => m.ShowMaskGraphic = false);
        var label = Element(view, "label", Vector2.Zero, new Vector2(400, 100)).With<Label>(l =>
        {
            l.Font = _font;
            l.FontSize = 20;
            l.Text = string.Join('\n', Enumerable.Range(1, 200).Select(i => "rândul " + i));
            l.Alignment = TextAlignmentOptions.TopLeft;
        });
        _f.Frames();
        // With a line height of 24, 100 units show at most 6 lines (5 rounded up, and one cut at
        // an edge), so up to 7 calls pass out of 200 lines.
        int visibleLines = (int)MathF.Ceiling(100 / _font.LineHeight(20)) + 1;
        Assert.InRange(device.DrawCallsLastFrame, 2, visibleLines + 1);
        // No clip may be left on the device after the frame, or it would cut what is drawn next.
        Assert.Null(device.Clip);
        Assert.True(device.ClipCount >= 2);

        label.Text = "<b>gros</b>";
        _f.Frames();
        // One bold line takes two draw calls.
        Assert.Equal(2, device.DrawCallsLastFrame);
        label.OutlineWidth = 2;
        _f.Frames();
        // The outline adds eight calls to the two of the bold text.
        Assert.Equal(2 + 8, device.DrawCallsLastFrame);
    }
}
