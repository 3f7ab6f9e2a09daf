/*
 * Checks which draw calls and clears the render system leaves out because an opaque picture or a
 * later camera covers them. Each test sets up cameras and pictures, steps one frame and reads what
 * ClearDevice wrote down: the sprite names in drawing order, whether the frame was cleared, and
 * each view's clear colour. Picture makes textures with real pixels, since their alpha decides
 * what counts as opaque.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Rendering;

/// <summary>A drawn frame clears once and leaves out pictures that would not show.</summary>
public sealed class HiddenPictureTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly ClearDevice _device = new();

    public HiddenPictureTests()
    {
        _f.Start();
        _f.World.GetSystem<RenderSystem>()!.Device = _device;
    }

    public void Dispose() => _f.Dispose();

    private sealed class ClearDevice : IRenderDevice
    {
        public List<string> Drawn { get; } = new();
        public List<bool> Clears { get; } = new();
        public List<Color?> ViewClears { get; } = new();
        /// <summary>
        /// A caller that does not say counts as clearing, so such a frame is recorded as true.
        /// </summary>
        public void BeginFrame(int screenWidth, int screenHeight) => BeginFrame(screenWidth, screenHeight, true);
        public void BeginFrame(int screenWidth, int screenHeight, bool clear)
        {
            // Only the names start afresh with each frame. Clears and ViewClears keep growing, so
            // comparing them with a single entry also checks that just one frame or view was
            // begun.
            Drawn.Clear();
            Clears.Add(clear);
        }
        /// <summary>
        /// A null entry means the view was begun without a clear.
        /// </summary>
        public void BeginView(in RenderView view) => ViewClears.Add(view.ClearColor);
        public void DrawSprite(in SpriteDrawCall draw) => Drawn.Add(draw.Sprite.Name);
        public void DrawLine(in LineDrawCall draw) { }
        public void DrawText(in TextDrawCall draw) { }
        public void EndView() { }
        public void EndFrame() { }
    }

    /// <summary>A 20×10-unit picture (2000×1000 px at 100 px a unit) of one colour, opaque or not.</summary>
    private static SpriteRenderer Picture(string name, byte alpha, int order, Vector3 at = default, float scale = 1f)
    {
        var pixels = new byte[4 * 4];
        // Four bytes a pixel: only red and alpha are set, green and blue stay 0.
        for (int i = 0; i < 4; i++) (pixels[4 * i], pixels[4 * i + 3]) = (200, alpha);
        var texture = Texture2D.FromPixels(2, 2, pixels, name);
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        // 2 pixels at 0.1 pixels a unit make 20 units a side before scaling, and the middle pivot
        // puts the centre at the object's position.
        r.Sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f), 0.1f);
        r.Sprite.Name = name;
        r.SortingOrder = order;
        r.Transform.Position = at;
        r.Transform.LocalScale = new Vector3(scale, scale, 1);
        return r;
    }

    /// <summary>
    /// The first value only words the failure message. Alpha 254 is the nearest case to opaque, so
    /// it shows that nothing short of 255 hides a picture.
    /// </summary>
    public static TheoryData<string, byte, float, float, string[]> Covers => new()
    {
        // cover's alpha, its tint's alpha, its rotation: what is drawn
        { "an opaque picture over the whole view hides what is under it", 255, 1f, 0f, ["cover", "above"] },
        { "a see-through picture hides nothing", 254, 1f, 0f, ["under", "cover", "above"] },
        { "an opaque picture tinted see-through hides nothing", 255, 0.5f, 0f, ["under", "cover", "above"] },
        { "a turned picture is not taken as a rectangle", 255, 1f, 30f, ["under", "cover", "above"] },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Pictures_under_an_opaque_one_are_left_out(string why, byte alpha, float tint, float turn, string[] drawn)
    {
        RenderKit.MakeCamera();
        // 20 units at scale 0.3 are 6, so it spans -2 to 4 both ways, well within the cover's -10
        // to 10. Only the cover's alpha, tint and turn can then decide whether it is drawn.
        Picture("under", 128, 0, new Vector3(1, 1, 0), 0.3f);
        var cover = Picture("cover", alpha, 1);
        cover.Color = new Color(1, 1, 1, tint);
        cover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180);
        Picture("above", 128, 2, new Vector3(1, 1, 0), 0.3f);
        _f.Frames();
        Assert.True(drawn.SequenceEqual(_device.Drawn), $"{why}: drew {string.Join(", ", _device.Drawn)}");
    }

    [Fact]
    public void A_picture_only_partly_covered_is_drawn()
    {
        RenderKit.MakeCamera();
        // This one spans x from 6 to 12 and the cover, at half scale, from -5 to 5. The cover does
        // not contain it, so both must be drawn.
        Picture("under", 128, 0, new Vector3(9, 0, 0), 0.3f);
        Picture("cover", 255, 1, scale: 0.5f);
        _f.Frames();
        Assert.Equal(["under", "cover"], _device.Drawn);
    }

    [Fact]
    public void A_camera_that_clears_hides_the_camera_drawn_before_it_and_the_frame_is_cleared_once()
    {
        RenderKit.MakeCamera(depth: 0);
        RenderKit.MakeCamera(depth: 1);
        Picture("back", 128, 0, scale: 0.2f);
        Picture("front", 128, 1, new Vector3(2, 0, 0), 0.2f);
        _f.Frames();
        // Both cameras see both pictures; the second clears the whole screen over the first's.
        Assert.Equal(["back", "front"], _device.Drawn);
        // The first camera's clear covers the whole screen too, so the frame does not clear it first.
        Assert.Equal([false], _device.Clears);
    }

    [Theory]
    [InlineData(255, false)]
    [InlineData(200, true)]
    public void A_view_painted_over_by_an_opaque_picture_is_not_cleared(byte alpha, bool cleared)
    {
        RenderKit.MakeCamera();
        Picture("background", alpha, 0);
        _f.Frames();
        Assert.Equal(["background"], _device.Drawn);
        // Single also checks that there was one view. With alpha 255 its colour must be null, with
        // 200 the background shows through and the clear has to stay.
        Assert.Equal(cleared, Assert.Single(_device.ViewClears) is not null);
        // The camera clears the screen, or the picture paints it: the frame itself never needs to.
        Assert.Equal([false], _device.Clears);
    }
}
