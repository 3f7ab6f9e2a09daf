/*
 * Checks how anchors, pivot, position and size delta become rectangles in canvas units, and how
 * the canvas scale turns those into screen pixels. MakeCanvas gives a canvas for a chosen screen
 * size, with a scaler that works from 1920×1080. No test runs a frame: rectangles, scale and
 * canvas size are read straight after the properties are set and must already reflect them.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly Fixture _f = new();

    public RectTransformTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    // Canvas 1920×1080 (scale 1): anchors, pivot, anchored position and size delta give a rectangle in canvas units.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490, 200, 100)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 10, 20, 200, 100)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 1710, 960, 200, 100)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1920, 1080)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20, 20, 10, 1880, 1060)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 50, 0, 1030, 1920, 50)]
    [InlineData(0.25f, 0, 0.75f, 0.5f, 0, 0, 5, 5, 10, 0, 485, 5, 970, 540)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var canvas = MakeCanvas(_f);
        var rt = Element(canvas, "e", new Vector2(posX, posY), new Vector2(sizeX, sizeY), pivot: new Vector2(px, py));
        // Changing the anchors afterwards must leave position and size delta as given; the
        // rectangle moves instead. In the last case the anchors span 480 to 1440, so the width is
        // 960 + 10 = 970, and the pivot at the lower left puts x at 480 + 5 = 485.
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        var r = rt.CanvasRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void Children_are_placed_inside_their_parent_and_the_screen_rectangle_follows_the_scale()
    {
        // Half of 1920×1080, so the scale is 0.5: the canvas is still 1920×1080 units, and a
        // rectangle of 100,100,400,300 units covers 50,50,200,150 on screen.
        var canvas = MakeCanvas(_f, 960, 540);
        var panel = Element(canvas, "panel", new Vector2(100, 100), new Vector2(400, 300), anchor: Vector2.Zero, pivot: Vector2.Zero);
        var child = Element(panel, "child", Vector2.Zero, Vector2.Zero);
        child.Stretch();
        Assert.Equal(new Rect(100, 100, 400, 300), child.CanvasRect);
        Assert.True(child.TryGetScreenRect(out var screen));
        Assert.Equal(new Rect(50, 50, 200, 150), screen);
        Assert.Equal(BoundsKind.Rect, child.BoundsKind);
        Assert.True(child.ContainsScreenPoint(new Vector2(60, 60)));
        // The screen rectangle starts at x = 50, so 40 falls just left of it.
        Assert.False(child.ContainsScreenPoint(new Vector2(40, 60)));
    }

    [Fact]
    public void A_rotation_of_the_object_turns_the_rectangle_about_its_pivot()
    {
        var canvas = MakeCanvas(_f);
        var rt = Element(canvas, "bar", Vector2.Zero, new Vector2(100, 10));
        // A quarter turn swaps the sides of the bounds, so 100×10 becomes 10×100. The pivot is at
        // the centre here, which keeps the centre at 960.
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = rt.CanvasRect;
        Assert.Equal(10, r.Width, 2);
        Assert.Equal(100, r.Height, 2);
        Assert.Equal(960, r.Center.X, 2);
    }

    // Scale with screen size from 1920×1080: log-space blend of the width and height ratios.
    [Theory]
    [InlineData(1920, 1080, 0f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(1280, 1080, 0f, 0.6667f)]
    [InlineData(1280, 1080, 1f, 1f)]
    [InlineData(1280, 1080, 0.5f, 0.8165f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void The_canvas_scaler_blends_width_and_height(int w, int h, float match, float expected)
    {
        var canvas = MakeCanvas(_f, w, h);
        // For 1280×1080 the ratios are 2/3 and 1. A match of 0 takes the first, 1 the second, and
        // 0.5 gives √(2/3 × 1) = 0.8165, where a plain average would give 0.8333.
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 0.001f);
        // The tolerance is a whole unit because the expected factors are rounded to four decimals.
        Assert.Equal(w / expected, canvas.Size.X, 1f);
    }

    [Fact]
    public void Constant_pixel_size_uses_the_factor_and_a_canvas_without_scaler_is_one_to_one()
    {
        var canvas = MakeCanvas(_f, 1280, 720);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        Assert.Equal(2f, canvas.ScaleFactor);
        // Canvas size is screen size over factor: 1280 / 2 by 720 / 2.
        Assert.Equal(new Vector2(640, 360), canvas.Size);
        // A disabled scaler has to count as none, so the factor of 2 no longer applies.
        scaler.Enabled = false;
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void A_camera_canvas_covers_its_camera_s_letterboxed_viewport()
    {
        var canvas = MakeCanvas(_f, 1920, 1200);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        // Fractions of the screen: y starts at 0.05 × 1200 = 60 and the height is 0.9 × 1200 =
        // 1080. That leaves a 1920×1080 viewport, equal to the scaler's reference size, hence a
        // scale of 1.
        cam.Rect = new Rect(0, 0.05f, 1, 0.9f);
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var rt = Element(canvas, "full", Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        Assert.True(rt.TryGetScreenRect(out var r));
        Assert.Equal(60, r.Y, 2);
        Assert.Equal(1080, r.Height, 2);
        Assert.Equal(1f, canvas.ScaleFactor, 3);
    }
}
