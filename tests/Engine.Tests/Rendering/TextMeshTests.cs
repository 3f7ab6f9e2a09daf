/*
 * Checks how TextMesh lays out its lines, what bounds follow from font, anchor and transform, and
 * what reaches the device when it is drawn. Expected values are computed from the same font's own
 * metrics, so the tests hold for whichever default font is installed. Make builds texts with one
 * fixed size, and CapturingDevice keeps the text calls of a frame for the last test.
 */
using System.Numerics;
using ZelkEngine;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public sealed class TextMeshTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly Font _font;

    public TextMeshTests()
    {
        _f.Start();
        // Fails at once with a clear message when no font is installed, instead of in each check
        // further down.
        _font = Font.Default ?? throw new InvalidOperationException("These tests need a system font (./test installs one).");
    }

    public void Dispose() => _f.Dispose();

    private TextMesh Make(string text, TextAnchor anchor, Vector3 position = default)
    {
        var o = new SceneObject("text");
        o.Transform.Position = position;
        var t = o.AddComponent<TextMesh>();
        t.Font = _font;
        t.Text = text;
        // Together with the character size below this fixes the scale of 0.025 units per pixel
        // that the tests multiply by; change them only together.
        t.FontSize = 40;
        t.CharacterSize = 0.25f;
        t.Anchor = anchor;
        return t;
    }

    // Column 0/1/2 = left/centre/right, row 0/1/2 = upper/middle/lower of the block at the position.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 2)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void Bounds_come_from_the_font_metrics_and_the_anchor(TextAnchor anchor, int column, int row)
    {
        var t = Make("Ziua bună, ștrengarule!", anchor, new Vector3(2, 3, 0));
        // 40 px at 0.25 units per 10 px: one pixel is 0.025 units.
        float w = _font.MeasureWidth("Ziua bună, ștrengarule!", 40) * 0.025f;
        float h = (_font.Ascent(40) + _font.Descent(40)) * 0.025f;

        Assert.True(t.TryGetWorldBounds(out var b));

        Near(w, b.Width);
        Near(h, b.Height);
        // Each column moves the block left by half its width: MiddleRight is column 2, so the left
        // edge is 2 - w and the right edge sits on the position.
        Near(2 - column * w / 2, b.XMin);
        // Row 0 hangs the block below the position, at 3 - h; each further row lifts it by h / 2,
        // until row 2 stands on it.
        Near(3 - h + row * h / 2, b.YMin);
        // Guards against a font that measures next to nothing, for which the comparisons above
        // would prove little.
        Assert.True(w > 1 && h > 0.5f, $"{w} x {h}");
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void Lines_stack_by_line_height_and_line_up_by_alignment(TextAlignment alignment)
    {
        var t = Make("Mere\nși pere mari", TextAnchor.UpperLeft);
        t.LineSpacing = 1.5f;
        t.Alignment = alignment;
        float unit = 0.025f;
        float wide = _font.MeasureWidth("și pere mari", 40) * unit, narrow = _font.MeasureWidth("Mere", 40) * unit;
        // Line spacing multiplies the font's own line height, not the font size.
        float step = _font.LineHeight(40) * 1.5f * unit;

        var lines = t.Lines;

        Assert.Equal(2, lines.Count);
        // Origins lie on the baseline, so the first is one ascent below the top of the block; y
        // goes down from line to line.
        Near(-_font.Ascent(40) * unit, lines[0].Origin.Y);
        Near(lines[0].Origin.Y - step, lines[1].Origin.Y);
        Near(0, lines[1].Origin.X);
        // The widest line fills the block and starts at 0, so only the narrow one shifts: by half
        // the difference when centred and by all of it when right-aligned.
        float expectedX = alignment switch { TextAlignment.Center => (wide - narrow) / 2, TextAlignment.Right => wide - narrow, _ => 0 };
        Near(expectedX, lines[0].Origin.X);
        Near(narrow, lines[0].Width);
        // Two lines take one step plus a single ascent and descent; spacing isn't added after the
        // last line.
        Near(step + (_font.Ascent(40) + _font.Descent(40)) * unit, t.LocalBounds.Height);
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_apply_to_the_bounds()
    {
        var t = Make("Abc", TextAnchor.LowerLeft);
        var local = t.LocalBounds;
        t.Transform.LocalScale = new Vector3(2, 2, 1);
        t.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        Assert.True(t.TryGetWorldBounds(out var b));
        // With a lower-left anchor the block starts at the origin. The quarter turn sends (x, y)
        // to (-y, x), so the doubled height becomes the extent to the left and the doubled width
        // the extent upwards.
        Near(new Rect(-2 * local.Height, 0, 2 * local.Height, 2 * local.Width), b);
    }

    [Fact]
    public void Changing_the_text_relayouts_and_empty_text_has_no_bounds()
    {
        var t = Make("a", TextAnchor.UpperLeft);
        var one = t.LocalBounds.Width;
        t.Text = "aaaa";
        // The width must have been measured again after the change; a layout kept from "a" would
        // still be as wide as one letter.
        Assert.True(t.LocalBounds.Width > 3 * one);
        t.Text = "";
        Assert.False(t.TryGetWorldBounds(out _));
    }

    [Fact]
    public void The_draw_call_carries_the_laid_out_lines_font_and_size()
    {
        MakeCamera();
        var t = Make("Țară\nșoim", TextAnchor.MiddleCenter);
        var rec = new CapturingDevice();
        // The device has to be swapped before the frame runs, or the call would go to the
        // fixture's own.
        _f.World.GetSystem<RenderSystem>()!.Device = rec;

        _f.Frames();

        var call = Assert.Single(rec.Texts);
        Assert.Same(_font, call.Font);
        Assert.Equal(40, call.FontSize);
        // Compared exactly, as 40 and 0.25 give this value: 0.25 / 10 = 0.025.
        Assert.Equal(0.025f, call.UnitsPerPixel);
        Assert.Equal(["Țară", "șoim"], call.Lines.Select(l => l.Text));
        Assert.Equal(t.Transform.WorldMatrix, call.World);
    }

    /// <summary>
    /// Keeps only text calls; the other members are empty because the interface requires them and
    /// the test doesn't look at them.
    /// </summary>
    private sealed class CapturingDevice : IRenderDevice
    {
        public List<TextDrawCall> Texts { get; } = new();

        public void BeginFrame(int screenWidth, int screenHeight) { }
        public void BeginView(in RenderView view) { }
        public void DrawSprite(in SpriteDrawCall draw) { }
        public void DrawLine(in LineDrawCall draw) { }
        public void DrawText(in TextDrawCall draw) => Texts.Add(draw);
        public void EndView() { }
        public void EndFrame() { }
    }
}
