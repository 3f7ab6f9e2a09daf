/*
 * Checks what is drawn and in which order, by recording the calls that reach the render device. A
 * test builds cameras, sprites or overlays, attaches the recorder, runs frames and compares the
 * names in the call list. The sorting layers are static state that outlives a test: the
 * constructor defines three of them, and Dispose puts back a list with just the default one.
 */
using System.Numerics;
using ZelkEngine;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public sealed class DrawOrderTests : IDisposable
{
    private readonly Fixture _f = new();

    public DrawOrderTests()
    {
        SortingLayers.Define("background0", "Default", "foreground0");
        _f.Start();
    }

    public void Dispose()
    {
        SortingLayers.Define(SortingLayers.DefaultName);
        _f.Dispose();
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_in_layer_then_creation()
    {
        MakeCamera();
        // The orders are chosen to clash with the layers: -5 in the last layer and 100 in the
        // first show that the layer decides before the order does.
        MakeSpriteRenderer("fg", "foreground0", -5);
        MakeSpriteRenderer("d-late-order", "Default", 3);
        MakeSpriteRenderer("d-first", "Default", 0);
        MakeSpriteRenderer("bg", "background0", 100);
        MakeSpriteRenderer("d-second", "Default", 0);
        var rec = Record(_f);

        _f.Frames();

        Assert.Equal(["bg", "d-first", "d-second", "d-late-order", "fg"], rec.Drawn);
    }

    [Fact]
    public void Changing_layer_or_order_reorders_the_next_frame()
    {
        MakeCamera();
        var a = MakeSpriteRenderer("a");
        MakeSpriteRenderer("b");
        var rec = Record(_f);
        _f.Frames();
        Assert.Equal(["a", "b"], rec.Drawn);

        // The recorder keeps adding to its list, so it is emptied to leave just the next frame's
        // calls.
        rec.Calls.Clear();
        a.SortingOrder = 1;
        _f.Frames();
        Assert.Equal(["b", "a"], rec.Drawn);

        rec.Calls.Clear();
        a.SortingOrder = 0;
        a.SortingLayerName = "background0";
        // The layer list is turned round after a was assigned, so background0 is now last. A layer
        // position kept from the earlier list would draw a first.
        SortingLayers.Define("foreground0", "Default", "background0");
        _f.Frames();
        Assert.Equal(["b", "a"], rec.Drawn);
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_unseen_renderers_are_not_drawn()
    {
        MakeCamera();
        MakeSpriteRenderer("shown");
        MakeSpriteRenderer("disabled").Enabled = false;
        MakeSpriteRenderer("inactive").SceneObject.SetActive(false);
        EngineObject.Destroy(MakeSpriteRenderer("destroyed").SceneObject);
        MakeSpriteRenderer("far away", position: new Vector3(50, 0, 0));
        new SceneObject("no sprite").AddComponent<SpriteRenderer>();
        // One frame runs before recording so that the deferred Destroy has taken effect.
        _f.Frames();
        var rec = Record(_f);

        _f.Frames();

        Assert.Equal(["shown"], rec.Drawn);
    }

    [Fact]
    public void Cameras_draw_in_ascending_depth_each_with_its_own_view()
    {
        // The camera with the higher depth is created first, so creation order alone would give
        // the wrong result.
        var top = MakeCamera(depth: 5, rect: new Rect(0.5f, 0, 0.5f, 1));
        top.ClearFlags = CameraClearFlags.Nothing;
        var bottom = MakeCamera(depth: -1);
        bottom.BackgroundColor = Color.Red;
        MakeSpriteRenderer("s");
        var rec = Record(_f);

        _f.Frames();

        Assert.Equal(["frame 1920x1080", "view", "s", "/view", "view", "s", "/view", "/frame"], rec.Calls);
        Assert.Equal(new Rect(0, 0, 1920, 1080), rec.Views[0].PixelRect);
        Assert.Equal(Color.Red, rec.Views[0].ClearColor);
        Assert.Equal(new Rect(960, 0, 960, 1080), rec.Views[1].PixelRect);
        // CameraClearFlags.Nothing reaches the device as a null clear colour instead of the
        // background colour.
        Assert.Null(rec.Views[1].ClearColor);
    }

    [Fact]
    public void Without_a_camera_the_frame_is_only_the_black_screen()
    {
        MakeSpriteRenderer("s");
        var rec = Record(_f);

        _f.Frames();

        Assert.Equal(["frame 1920x1080", "/frame"], rec.Calls);
    }

    [Fact]
    public void Overlays_come_after_the_cameras_in_screen_pixels_by_their_order()
    {
        MakeCamera();
        MakeSpriteRenderer("world");
        var system = _f.World.GetSystem<RenderSystem>()!;
        system.AddOverlay(new Overlay("second", 2));
        system.AddOverlay(new Overlay("first", 1));
        // Order 0 would put this overlay first if its visibility were ignored.
        system.AddOverlay(new Overlay("hidden", 0) { IsVisible = false });
        var rec = Record(_f);

        _f.Frames();

        Assert.Equal(["world", "text:first", "text:second"], rec.Drawn);
        Assert.Equal(RenderView.ScreenPixels(1920, 1080), rec.Views[^1]);
    }

    [Fact]
    public void Unknown_sorting_layer_draws_in_Default_and_warns_once_per_name()
    {
        Assert.Equal(SortingLayers.IndexOf("Default"), SortingLayers.IndexOf("nope"));
        // The check above has already warned about this name, so the repeat must stay silent; the
        // next name is new and warns again.
        SortingLayers.IndexOf("nope");
        SortingLayers.IndexOf("other");
        var warnings = _f.Logs.Where(e => e.Kind == LogKind.Warning).Select(e => e.Text).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("\"nope\"", warnings[0]);
        Assert.Contains("\"other\"", warnings[1]);
    }

    /// <summary>
    /// When Default is left out it is put in front; when it is given, its place is kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "Default", "a", "b" })]
    [InlineData(new[] { "a", "Default", "b" }, new[] { "a", "Default", "b" })]
    public void Define_keeps_Default_in_the_list(string[] names, string[] expected)
    {
        SortingLayers.Define(names);
        Assert.Equal(expected, SortingLayers.Names);
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a", "")]
    public void Define_rejects_duplicate_and_empty_names(string first, string second) =>
        Assert.Throws<ArgumentException>(() => SortingLayers.Define(first, second));

    private sealed class Overlay(string name, int order) : IScreenOverlay
    {
        public int SortingOrder => order;

        public bool IsVisible { get; init; } = true;

        /// <summary>
        /// The name is drawn as the text line, which is how the recorder can list it as text:first
        /// or text:second.
        /// </summary>
        public void Draw(IRenderDevice device, in RenderView view) =>
            device.DrawText(new TextDrawCall(null!, 10, 1, [new TextLine(name, Vector2.Zero, 1)], Matrix4x4.Identity, Color.White, Material.DefaultSprite));
    }
}
