/*
 * Checks what UI images send to the render device and how masks and world-space canvases affect
 * drawing and clicks. The constructor starts the fixture, puts a recording device into its render
 * system and makes a canvas. Tests then place elements, call Frames() and compare the recorded
 * quads with rectangles worked out by hand. The layout must have run and been drawn before the
 * recorder has anything to show, so Frames() comes before the assertions and again after a size
 * change.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    /// <summary>Keeps the screen rectangle and the texture part of every sprite drawn.</summary>
    private sealed class QuadDevice : IRenderDevice
    {
        /// <summary>
        /// Runs parallel to Details: DrawSprite adds to both, so index i in one belongs to index i
        /// in the other.
        /// </summary>
        public List<(Rect Screen, Rect Source)> Quads { get; } = new();
        public List<float> Details { get; } = new();
        /// <summary>
        /// Not cleared by BeginFrame, unlike the two lists above, so it holds the clip changes of
        /// the test's whole run.
        /// </summary>
        public List<Rect?> Clips { get; } = new();

        public void BeginFrame(int screenWidth, int screenHeight)
        {
            Quads.Clear();
            Details.Clear();
        }
        public void BeginView(in RenderView view) { }
        public void DrawSprite(in SpriteDrawCall draw)
        {
            // The call carries four corners; their bounds give a rectangle that can be compared,
            // which loses nothing while the elements are unrotated.
            Quads.Add((SpriteGeometry.BoundsOf(draw.Corners), draw.Sprite.Rect));
            Details.Add(draw.DetailScale);
        }
        public void DrawLine(in LineDrawCall draw) { }
        public void DrawText(in TextDrawCall draw) { }
        public void SetClip(Rect? screenRect) => Clips.Add(screenRect);
        public void EndView() { }
        public void EndFrame() { }
    }

    private readonly Fixture _f = new();
    private readonly QuadDevice _device = new();
    private readonly Canvas _canvas;

    public ImageTests()
    {
        _f.Start();
        _f.World.GetSystem<RenderSystem>()!.Device = _device;
        _canvas = MakeCanvas(_f);
    }

    public void Dispose() => _f.Dispose();

    private static Sprite Art(int w, int h) => Sprite.Create(Texture2D.SizeOnly(w, h, "art"), new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f);

    /// <summary>
    /// Rounds to whole pixels so that small floating-point errors cannot break the string
    /// comparison.
    /// </summary>
    private static string Describe(Rect r) => $"{MathF.Round(r.X)},{MathF.Round(r.Y)},{MathF.Round(r.Width)},{MathF.Round(r.Height)}";

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var rt = Element(_canvas, "panel", Vector2.Zero, new Vector2(400, 200), anchor: Vector2.Zero, pivot: Vector2.Zero);
        rt.With<Image>(i =>
        {
            i.Sprite = Art(64, 64);
            i.Type = ImageType.Sliced;
            // The order is left, bottom, right, top, as the expected columns and rows show: the
            // right column starts at 400 − 30 = 370 and the top row at 200 − 16 = 184.
            i.Border = new Vector4(10, 20, 30, 16);
        });
        _f.Frames();
        Assert.Equal(9, _device.Quads.Count);
        // Bottom row first, left to right: columns 0–10–370–400, rows 0–20–184–200.
        Assert.Equal(["0,0,10,20", "10,0,360,20", "370,0,30,20", "0,20,10,164", "10,20,360,164", "370,20,30,164", "0,184,10,16", "10,184,360,16", "370,184,30,16"],
            _device.Quads.Select(q => Describe(q.Screen)));
        // Index 4 is the middle slice. Its source is what the borders leave of the 64×64 art: 64 −
        // 10 − 30 = 24 wide and 64 − 20 − 16 = 28 high.
        Assert.Equal("10,20,24,28", Describe(_device.Quads[4].Source));
        // Every slice asks for the art's detail at its unstretched size (1 screen pixel per art pixel here),
        // not at the size of the stretched middle.
        for (int i = 0; i < 9; i++)
        {
            var (screen, source) = _device.Quads[i];
            // Magnification times detail scale must be 1. The middle slice is enlarged 360 / 24 =
            // 15 times across, so its detail has to be 1/15, while a corner drawn 1:1 has 1.
            float shown = MathF.Max(screen.Width / source.Width, screen.Height / source.Height) * _device.Details[i];
            Assert.Equal(1f, shown, 3);
        }
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_and_can_leave_the_middle_empty()
    {
        var rt = Element(_canvas, "small", Vector2.Zero, new Vector2(20, 100), anchor: Vector2.Zero, pivot: Vector2.Zero);
        rt.With<Image>(i =>
        {
            i.Sprite = Art(64, 64);
            i.Type = ImageType.Sliced;
            // Side borders ask for 20 + 20 = 40 in a width of 20, so they are scaled by half. Top
            // and bottom need 20 of 100 and stay at 10.
            i.Border = new Vector4(20, 10, 20, 10);
            i.FillCenter = false;
        });
        _f.Frames();
        // Left and right borders halve to 10 each, which leaves no middle column at all.
        Assert.Equal(["0,0,10,10", "10,0,10,10", "0,10,10,80", "10,10,10,80", "0,90,10,10", "10,90,10,10"], _device.Quads.Select(q => Describe(q.Screen)));

        // Now the borders fit and leave a middle column 60 wide. Nine slices minus the unfilled
        // centre make eight, and the count is right because BeginFrame emptied the list.
        rt.SizeDelta = new Vector2(100, 100);
        _f.Frames();
        Assert.Equal(8, _device.Quads.Count);
    }

    [Fact]
    public void Plain_images_stretch_and_raw_images_show_their_part_of_the_texture()
    {
        Element(_canvas, "plain", new Vector2(10, 10), new Vector2(300, 50), anchor: Vector2.Zero, pivot: Vector2.Zero).With<Image>();
        Element(_canvas, "raw", new Vector2(0, 100), new Vector2(64, 64), anchor: Vector2.Zero, pivot: Vector2.Zero).With<RawImage>(r =>
        {
            r.Texture = Texture2D.SizeOnly(256, 128, "sheet");
            // Given in fractions of the texture: x 0.5 × 256 = 128, width 0.25 × 256 = 64, height
            // 0.5 × 128 = 64.
            r.UvRect = new Rect(0.5f, 0, 0.25f, 0.5f);
        });
        _f.Frames();
        Assert.Equal("10,10,300,50", Describe(_device.Quads[0].Screen));
        Assert.Equal("0,100,64,64", Describe(_device.Quads[1].Screen));
        Assert.Equal("128,0,64,64", Describe(_device.Quads[1].Source));
    }

    [Fact]
    public void A_hidden_mask_draws_nothing_itself_and_its_children_are_clipped_and_culled()
    {
        var view = Element(_canvas, "view", Vector2.Zero, new Vector2(200, 100), anchor: Vector2.Zero, pivot: Vector2.Zero);
        view.With<Image>();
        view.With<Mask>(m => m.ShowMaskGraphic = false);
        Element(view, "inside", Vector2.Zero, new Vector2(50, 50), anchor: Vector2.Zero, pivot: Vector2.Zero).With<Image>();
        // Lies wholly beyond the 200×100 view, so it must not reach the device at all; clipping
        // alone would still have recorded its quad.
        Element(view, "outside", new Vector2(500, 500), new Vector2(50, 50), anchor: Vector2.Zero, pivot: Vector2.Zero).With<Image>();
        _f.Frames();
        Assert.Equal(["0,0,50,50"], _device.Quads.Select(q => Describe(q.Screen)));
        // One clip to the mask's rectangle, then null to lift it, so that later drawing is not
        // cut.
        Assert.Equal([new Rect(0, 0, 200, 100), null], _device.Clips);
    }

    [Fact]
    public void A_world_space_canvas_draws_among_the_sprites_and_takes_clicks_through_the_camera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var o = new SceneObject("Sign");
        // 400×200 units at a scale of 0.01 make a sign 4×2 world units in size, centred on (2, 1).
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        o.Transform.Position = new Vector3(2, 1, 0);
        o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        // The test never adds this component; it has to come with the canvas.
        Assert.NotNull(o.GetComponent<WorldCanvasRenderer>());
        var button = Element(canvas, "button", Vector2.Zero, new Vector2(100, 100));
        button.With<Image>();
        int clicks = 0;
        button.With<Button>().OnClick.AddListener(() => clicks++);
        _f.Frames();
        var world = o.GetComponent<WorldCanvasRenderer>()!.Bounds;
        Assert.Equal(new Vector2(2, 1), world.Center);
        Assert.Equal(4, world.Width, 0.001f);
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(2, 1, 0));
        Click(_f, new Vector2(screen.X, screen.Y));
        Assert.Equal(1, clicks);
        // The button is 100 units, or 1 world unit, wide and spans x 1.5 to 2.5. A click at 2.8
        // still hits the sign, which reaches to 4, but misses the button, so the count stays at 1.
        var off = Camera.Main.WorldToScreenPoint(new Vector3(2.8f, 1, 0));
        Click(_f, new Vector2(off.X, off.Y));
        Assert.Equal(1, clicks);
    }
}
