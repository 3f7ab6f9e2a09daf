/*
 * Checks how a camera maps between world units and screen pixels when its viewport covers part of
 * the screen. The constructor starts the Fixture and Dispose ends it. A test sets the screen size
 * first, then makes the camera, and compares the camera's own conversions or the view recorded at
 * the device. The view is 10 units high, so a 1080 pixel viewport has 108 pixels per unit.
 */
using System.Numerics;
using ZelkEngine;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly Fixture _f = new();

    public CameraTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private void ScreenSize(int w, int h)
    {
        Screen.SetResolution(w, h, false);
        // The new size is read back after a frame; the check stops a test from going on with the
        // old one.
        _f.Frames();
        Assert.Equal((w, h), (Screen.Width, Screen.Height));
    }

    // The 16:9 view letterboxed on a wider and on a narrower screen.
    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f, 240f, 0f, 1920f, 1080f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f, 0f, 96f, 1024f, 576f)]
    public void Letterboxed_viewport_maps_world_and_screen_both_ways(int sw, int sh, float vx, float vy, float vw, float vh,
        float px, float py, float pw, float ph)
    {
        ScreenSize(sw, sh);
        var cam = MakeCamera(rect: new Rect(vx, vy, vw, vh));
        cam.Transform.Position = new Vector3(1, 2, -10);

        Near(new Rect(px, py, pw, ph), cam.PixelRect);
        Near(16f / 9f, cam.Aspect);
        Near(ph / 10f, cam.PixelsPerUnit);

        // The viewport's corners are the corners of the 17.78 x 10 view around the camera.
        var bottomLeft = cam.ScreenToWorldPoint(new Vector3(px, py, 10));
        // Half the view is 5 units high and 5 · 16 / 9 = 80 / 9 ≈ 8.89 wide, measured from the
        // camera at (1, 2).
        Near(1 - 80f / 9f, bottomLeft.X);
        Near(2 - 5f, bottomLeft.Y);
        // Screen z is the distance ahead of the camera: -10 + 10 = 0.
        Near(0f, bottomLeft.Z);
        var topRight = cam.ScreenToWorldPoint(new Vector3(px + pw, py + ph, 0));
        Near(1 + 80f / 9f, topRight.X);
        Near(2 + 5f, topRight.Y);

        var centre = cam.WorldToScreenPoint(new Vector3(1, 2, 0));
        Near(px + pw / 2, centre.X);
        Near(py + ph / 2, centre.Y);

        var world = new Vector3(-3.25f, 4.5f, 0);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world) with { Z = 10 });
        Near(world.X, back.X);
        Near(world.Y, back.Y);
    }

    [Fact]
    public void The_view_handed_to_the_device_is_the_pixel_viewport_and_the_world_it_sees()
    {
        ScreenSize(2400, 1080);
        var cam = MakeCamera(rect: new Rect(0.1f, 0, 0.8f, 1));
        var rec = Record(_f);

        _f.Frames();

        var view = Assert.Single(rec.Views);
        Near(new Rect(240, 0, 1920, 1080), view.PixelRect);
        Near(new Rect(-80f / 9f, -5, 160f / 9f, 10), view.WorldRect);
        Assert.Equal(cam.BackgroundColor, view.ClearColor);
        // The view's top right corner must land on the viewport's right edge, 240 + 1920 = 2160.
        var p = view.WorldToPixel(new Vector2(80f / 9f, 5));
        Near(2160, p.X);
        Near(1080, p.Y);
    }

    [Fact]
    public void World_to_screen_rect_of_a_renderer_lands_inside_the_letterbox()
    {
        ScreenSize(2400, 1080);
        var cam = MakeCamera(rect: new Rect(0.1f, 0, 0.8f, 1));
        var r = MakeSpriteRenderer("one unit", position: new Vector3(1, 0, 0));

        var screen = cam.WorldToScreenRect(r.Bounds);

        // The viewport's centre is at x = 240 + 960 = 1200. The unit sprite spans world x 0.5 to
        // 1.5, so it starts at 1200 + 54 = 1254, and at y = 540 - 54 = 486.
        Near(new Rect(240 + 960 + 0.5f * 108, 540 - 54, 108, 108), screen);
    }
}
