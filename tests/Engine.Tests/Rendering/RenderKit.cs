/*
 * Gives the rendering tests their shared tools: factories for sprites, cameras and sprite
 * renderers, a device that logs the calls it gets, and comparisons with a tolerance. A test
 * usually starts a Fixture, calls Record to put the logging device into its render system, makes
 * objects, steps frames and then reads Calls, Views or Sprites.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Rendering;

/// <summary>Writes down every device call as a line of text.</summary>
public sealed class RecordingDevice : IRenderDevice
{
    /// <summary>
    /// Nothing here empties the lists, so they run on over frames. A test that wants one frame
    /// alone has to clear them first.
    /// </summary>
    public List<string> Calls { get; } = new();

    public List<RenderView> Views { get; } = new();

    public List<SpriteDrawCall> Sprites { get; } = new();

    public void BeginFrame(int screenWidth, int screenHeight) => Calls.Add($"frame {screenWidth}x{screenHeight}");

    public void BeginView(in RenderView view)
    {
        Views.Add(view);
        Calls.Add("view");
    }

    public void DrawSprite(in SpriteDrawCall draw)
    {
        Sprites.Add(draw);
        Calls.Add(draw.Sprite.Name);
    }

    public void DrawLine(in LineDrawCall draw) => Calls.Add("line");

    /// <summary>
    /// Lines are joined with a bar so that breaks can be read from the log: two lines "a" and "b"
    /// give "text:a|b".
    /// </summary>
    public void DrawText(in TextDrawCall draw) => Calls.Add("text:" + string.Join('|', draw.Lines.Select(l => l.Text)));

    public void EndView() => Calls.Add("/view");

    public void EndFrame() => Calls.Add("/frame");

    /// <summary>Only the sprite names, in drawing order.</summary>
    public IEnumerable<string> Drawn => Calls.Where(c => !c.StartsWith("frame") && !c.StartsWith('/') && c != "view");
}

public static class RenderKit
{
    public static Sprite MakeSprite(string name, int w = 100, int h = 100, float px = 0.5f, float py = 0.5f, float ppu = 100f)
    {
        // The texture has a size but no pixels, enough for layout and order. The defaults give 100
        // / 100 = 1 unit a side.
        var s = Sprite.Create(Texture2D.SizeOnly(w, h, name), new Rect(0, 0, w, h), new Vector2(px, py), ppu);
        s.Name = name;
        return s;
    }

    public static Camera MakeCamera(float depth = 0, Rect? rect = null)
    {
        var o = new SceneObject("Camera " + depth);
        // Set back along z so that objects left at z = 0 are in front of the camera.
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.Depth = depth;
        if (rect is { } r) cam.Rect = r;
        return cam;
    }

    public static SpriteRenderer MakeSpriteRenderer(string name, string layer = "Default", int order = 0, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        // The sprite takes the object's name, which is how a recorded draw is traced back to its
        // renderer.
        r.Sprite = MakeSprite(name);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    public static RecordingDevice Record(Fixture f)
    {
        var rec = new RecordingDevice();
        // The world has to have its render system by now, so start the fixture before calling
        // this.
        var render = f.World.GetSystem<RenderSystem>()!;
        render.Device = rec;
        // Tests read what each frame draws, including frames that look like the last.
        render.RedrawAlways = true;
        return rec;
    }

    /// <summary>
    /// The tolerance is absolute, and a difference equal to it passes. NaN fails, as comparisons
    /// with it are false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Rect expected, Rect actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
}
