using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// One pass of drawing: the world rectangle <see cref="WorldRect"/> shown in the screen rectangle
/// <see cref="PixelRect"/> (pixels, origin bottom-left), cleared first when <see cref="ClearColor"/> is set.
/// </summary>
public readonly record struct RenderView(Rect PixelRect, Rect WorldRect, Color? ClearColor)
{
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => WorldRect.Height <= 0 ? 0f : PixelRect.Height / WorldRect.Height;

    /// <summary>A world point in screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToPixel(Vector2 world) => new(
        PixelRect.X + (world.X - WorldRect.X) / WorldRect.Width * PixelRect.Width,
        PixelRect.Y + (world.Y - WorldRect.Y) / WorldRect.Height * PixelRect.Height);

    /// <summary>A view whose world units are the screen's pixels (for overlays), without clearing.</summary>
    public static RenderView ScreenPixels(int width, int height) => new(new Rect(0, 0, width, height), new Rect(0, 0, width, height), null);
}

/// <summary>The four corners of a drawn quad in world space, named after the texture corner they show.</summary>
public readonly record struct Quad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft);

/// <summary>A sprite drawn with a transform's world matrix.</summary>
public readonly struct SpriteDrawCall(Sprite sprite, Matrix4x4 world, Color color, bool flipX, bool flipY, Material material, float detailScale = 1f)
{
    public Sprite Sprite { get; } = sprite;
    public Matrix4x4 World { get; } = world;
    public Color Color { get; } = color;
    public bool FlipX { get; } = flipX;
    public bool FlipY { get; } = flipY;
    public Material Material { get; } = material;

    /// <summary>
    /// How fine the art must be relative to its drawn size: the stretched parts of a sliced image pass
    /// less than 1, so art is not rasterised at the size of its stretched middle.
    /// </summary>
    public float DetailScale { get; } = detailScale;

    /// <summary>Where the corners of the sprite's texture rectangle land in the world; flips mirror about the pivot.</summary>
    public Quad Corners => SpriteGeometry.Corners(Sprite, World, FlipX, FlipY);
}

/// <summary>A strip of line segments through world points, its width and colour going from start to end.</summary>
public readonly struct LineDrawCall(ReadOnlyMemory<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor, bool loop, Material material)
{
    public ReadOnlyMemory<Vector3> Points { get; } = points;
    public float StartWidth { get; } = startWidth;
    public float EndWidth { get; } = endWidth;
    public Color StartColor { get; } = startColor;
    public Color EndColor { get; } = endColor;

    /// <summary>The last point joins the first.</summary>
    public bool Loop { get; } = loop;

    public Material Material { get; } = material;
}

/// <summary>One line of laid-out text: its left end on the baseline and its width, in the text's local units.</summary>
public readonly record struct TextLine(string Text, Vector2 Origin, float Width);

/// <summary>
/// Laid-out text: lines in local units (x right, y up) placed by <see cref="World"/>. The font's size is
/// <see cref="FontSize"/> pixels of em height, and one such pixel is <see cref="UnitsPerPixel"/> local units.
/// </summary>
public readonly struct TextDrawCall(Font font, float fontSize, float unitsPerPixel, IReadOnlyList<TextLine> lines, Matrix4x4 world, Color color, Material material)
{
    public Font Font { get; } = font;
    public float FontSize { get; } = fontSize;
    public float UnitsPerPixel { get; } = unitsPerPixel;
    public IReadOnlyList<TextLine> Lines { get; } = lines;
    public Matrix4x4 World { get; } = world;
    public Color Color { get; } = color;
    public Material Material { get; } = material;
}

/// <summary>
/// What a backend draws with. A frame is BeginFrame (the whole screen black), then for each view
/// BeginView, draw calls in order, EndView, and at last EndFrame.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Starts a frame on a screen of the given size in pixels, cleared to black.</summary>
    void BeginFrame(int screenWidth, int screenHeight);

    /// <summary>
    /// Starts a frame; <paramref name="clear"/> is false when its first view covers the whole screen and clears it
    /// itself, so the screen is cleared once a frame.
    /// </summary>
    void BeginFrame(int screenWidth, int screenHeight, bool clear) => BeginFrame(screenWidth, screenHeight);

    /// <summary>Draws into the view's screen rectangle only, clearing it to its colour if it has one.</summary>
    void BeginView(in RenderView view);

    void DrawSprite(in SpriteDrawCall draw);

    void DrawLine(in LineDrawCall draw);

    void DrawText(in TextDrawCall draw);

    /// <summary>
    /// Limits the view's following draw calls to a screen rectangle (pixels, origin bottom-left), within the
    /// view's own; null lifts the limit. The limit ends with the view. Devices that draw nothing may ignore it.
    /// </summary>
    void SetClip(Rect? screenRect) { }

    /// <summary>
    /// Makes the texture ready to be drawn with one texture pixel over <paramref name="screenScale"/> screen pixels,
    /// ahead of the frame that first shows it (SVG art is rasterised now); devices that upload nothing ignore it.
    /// </summary>
    void Prepare(Texture2D texture, float screenScale) { }

    /// <summary>Pictures the device is still making ready (rasterising) and has not shown yet.</summary>
    int PendingArt => 0;

    void EndView();

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>
    /// Whether the device would draw the last frame's calls differently now (art that was being rasterised
    /// has arrived, a capture needs a frame), so an unchanged frame must still be drawn.
    /// </summary>
    bool NeedsRedraw => PendingArt > 0;

    /// <summary>
    /// Whether the device keeps the pixels of the last frame it drew, so that a frame may be drawn only in the
    /// places where it differs (<see cref="SetFrameRegion"/>).
    /// </summary>
    bool KeepsFrame => false;

    /// <summary>
    /// Limits what the frame draws from now on, clears included, to a screen rectangle (pixels, origin bottom-left),
    /// within each view's rectangle and clip; null lifts the limit. Only devices that keep their frame are given one.
    /// </summary>
    void SetFrameRegion(Rect? region) { }

    /// <summary>
    /// Whether the next frame is drawn where the device keeps it (the default) or straight to the screen: a frame that
    /// changed all over is not followed by one drawn in part, and copying it would cost a screen's drawing more. A frame
    /// drawn straight leaves no kept frame (<see cref="KeepsFrame"/> is false until one is drawn whole again).
    /// </summary>
    void KeepFrame(bool keep) { }

    /// <summary>
    /// In place of a frame that would look like the last one: the screen keeps showing the last frame,
    /// and the device still does what a presented frame does besides drawing (the window's events are read).
    /// </summary>
    void PresentUnchanged() { }
}

/// <summary>Shared quad arithmetic for renderers, bounds and devices.</summary>
public static class SpriteGeometry
{
    public static Quad Corners(Sprite sprite, in Matrix4x4 world, bool flipX, bool flipY)
    {
        var b = sprite.Bounds;
        float x0 = flipX ? -b.XMin : b.XMin, x1 = flipX ? -b.XMax : b.XMax;
        float y0 = flipY ? -b.YMin : b.YMin, y1 = flipY ? -b.YMax : b.YMax;
        return new Quad(Apply(world, x0, y0), Apply(world, x1, y0), Apply(world, x1, y1), Apply(world, x0, y1));
    }

    /// <summary>The axis-aligned rectangle around a local rectangle placed by a matrix.</summary>
    public static Rect WorldRect(Rect local, in Matrix4x4 world)
    {
        var a = Apply(world, local.XMin, local.YMin);
        var b = Apply(world, local.XMax, local.YMin);
        var c = Apply(world, local.XMax, local.YMax);
        var d = Apply(world, local.XMin, local.YMax);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    public static Rect BoundsOf(in Quad q) => Rect.FromMinMax(
        Vector2.Min(Vector2.Min(q.BottomLeft, q.BottomRight), Vector2.Min(q.TopRight, q.TopLeft)),
        Vector2.Max(Vector2.Max(q.BottomLeft, q.BottomRight), Vector2.Max(q.TopRight, q.TopLeft)));

    public static Vector2 Apply(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
