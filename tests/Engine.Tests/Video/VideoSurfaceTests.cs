/*
 * Checks what a VideoSurface draws at each stage of its player's life: before a picture arrives,
 * with one of another shape, with one of its own shape, and after closing. One scene object holds
 * both components, and the recorder collects the sprites drawn while the fixture steps frames. Its
 * list keeps growing, so it is cleared before each frame whose sprites are counted.
 */
using System.Diagnostics;
using System.Numerics;
using ZelkEngine;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Video;

public sealed class VideoSurfaceTests : IDisposable
{
    private readonly Fixture _f = new();

    public VideoSurfaceTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_surface_is_black_until_a_picture_arrives_then_shows_it_fitted(bool widePixels)
    {
        MakeCamera();
        var o = new SceneObject("Screen");
        var player = o.AddComponent<VideoPlayer>();
        var surface = o.AddComponent<VideoSurface>();
        surface.Size = new Vector2(8, 8);
        var rec = Record(_f);

        _f.Frames();
        var black = Assert.Single(rec.Sprites);
        Assert.Same(Texture2D.BlackTexture, black.Sprite.Texture);
        Assert.Equal(new Rect(-4, -4, 8, 8), SpriteGeometry.BoundsOf(black.Corners));
        Assert.Same(player, surface.Player);

        player.Open(widePixels ? Movies.WidePixels : Movies.Tone, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        // Decoding runs in real time, so the wait is bounded by a real clock; if no picture comes,
        // the asserts below fail instead of the test hanging.
        var deadline = Stopwatch.StartNew();
        while (player.FramesShown == 0 && deadline.Elapsed < TimeSpan.FromSeconds(20)) _f.Frames();
        rec.Sprites.Clear();
        _f.Frames();

        Assert.Equal(widePixels ? (80, 2.0) : (160, 1.0), (player.Texture!.Width, player.Info!.PixelAspect));
        // The black rectangle is drawn first and the picture over it, so the uncovered black forms
        // the bars.
        Assert.Equal(2, rec.Sprites.Count);
        var picture = rec.Sprites[1];
        Assert.Same(player.Texture, picture.Sprite.Texture);
        // 160×90 (or 80×90 of pixels twice as wide) fitted into 8×8 keeps its shape: 8 wide, 4.5 high, centred.
        var r = SpriteGeometry.BoundsOf(picture.Corners);
        Near(-4, r.XMin);
        Near(8, r.Width);
        Near(-2.25f, r.YMin);
        Near(4.5f, r.Height);

        // A picture of the rectangle's own shape covers it: no bars are drawn.
        surface.Size = new Vector2(16, 9);
        rec.Sprites.Clear();
        _f.Frames();
        Assert.Same(player.Texture, Assert.Single(rec.Sprites).Sprite.Texture);

        player.Close();
        rec.Sprites.Clear();
        _f.Frames();
        Assert.Same(Texture2D.BlackTexture, Assert.Single(rec.Sprites).Sprite.Texture);
    }
}
