/*
 * Checks how ZELKCam letterboxes its camera to 16:9, registers itself as the instance, refits
 * after a resolution change and reports the pointer. xUnit builds a new object for each test case,
 * so the fixture starts in the constructor and is disposed afterwards. Most tests get their
 * component from MakeCamera, then call it directly or advance frames through the fixture.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.Tests.Visual;

public sealed class ZELKCamTests : IDisposable
{
    private readonly Fixture _f = new();

    public ZELKCamTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private static ZELKCam MakeCamera()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Must come before ZELKCam, which looks for its camera on creation and otherwise warns and
        // leaves attachedCamera null.
        o.AddComponent<Camera>();
        return o.AddComponent<ZELKCam>();
    }

    /// <summary>
    /// Bars go on the longer side: 2400x1080 needs 1080 * 16 / 9 = 1920 pixels of width, so w =
    /// 1920 / 2400 = 0.8 and x = (1 - 0.8) / 2 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f)]
    public void Viewport_keeps_sixteen_by_nine(int width, int height, float x, float y, float w, float h)
    {
        var cam = MakeCamera();
        cam.updateAspect(width, height);
        var r = cam.attachedCamera!.Rect;
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(w, r.Width, 4);
        Assert.Equal(h, r.Height, 4);
    }

    [Fact]
    public void Takes_the_camera_becomes_instance_and_fits_at_creation()
    {
        var cam = MakeCamera();
        Assert.Same(cam, ZELKCam.Instance);
        Assert.Same(cam.GetComponent<Camera>(), cam.attachedCamera);
        // A full rect relies on the fixture's starting screen being 16:9.
        Assert.Equal(new Rect(0, 0, 1, 1), cam.attachedCamera!.Rect);
    }

    [Fact]
    public void Refits_to_a_new_screen_size_within_a_second()
    {
        var cam = MakeCamera();
        Screen.SetResolution(1024, 768, false);
        // After 30 frames the old rect must still stand, as refitting is periodic; by frame 65 it
        // must have happened.
        _f.Frames(30);
        Assert.Equal(1f, cam.attachedCamera!.Rect.Height, 4);
        _f.Frames(35);
        Assert.Equal(0.75f, cam.attachedCamera.Rect.Height, 4);
        Assert.Equal(0.125f, cam.attachedCamera.Rect.Y, 4);
    }

    [Fact]
    public void Pointer_position_is_in_screen_pixels()
    {
        var cam = MakeCamera();
        _f.World.Input.QueuePointerMove(new Vector2(300, 200));
        _f.Frames();
        Assert.Equal(new Vector3(300, 200, 0), cam.mousePosition);
        Assert.Equal(cam.mousePosition, cam.getMousePosition());
    }

    [Fact]
    public void Without_a_camera_it_warns_and_fitting_does_nothing()
    {
        var cam = new SceneObject("NoCamera").AddComponent<ZELKCam>();
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("Camera", StringComparison.Ordinal));
        // Must not throw despite the missing camera.
        cam.updateAspect(2400, 1080);
        Assert.Null(cam.attachedCamera);
    }
}
