/*
 * Counts the frames RenderSystem really draws while the fixture runs a known number of them, and
 * checks that the count fits what changed. xUnit makes a new instance of the class for each test,
 * so every test starts from its own world with the counter untouched by the others. Most tests
 * build a scene, run a few frames so that its first drawing is over, make a change and then
 * measure with DrawnOver. The theory over Changes passes a name to Apply, which alters one thing
 * in the scene from BuildStill. Frames run before the measurement matter: without them the scene's
 * first frame would be counted as the change's.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Tests.UI;
using Engine.Tests.Video;
using ZelkEngine;
using ZelkEngine.UI;

namespace Engine.Tests.Rendering;

/// <summary>A frame that would look like the last one is not drawn; each kind of change draws the frames it needs.</summary>
public sealed class UnchangedFrameTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly RenderSystem _render;

    public UnchangedFrameTests()
    {
        _f.Start();
        // The system is taken from the started world; the tests then read its counters and
        // switches directly.
        _render = _f.World.GetSystem<RenderSystem>()!;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Frames drawn while <paramref name="frames"/> frames run.</summary>
    private int DrawnOver(int frames)
    {
        // The counter keeps running for the whole test, so the difference leaves out what was
        // drawn earlier.
        int before = _render.FramesDrawn;
        _f.Frames(frames);
        return _render.FramesDrawn - before;
    }

    /// <summary>
    /// The handles Apply needs to reach into the scene. Pixels is the texture under the "painted"
    /// sprite, while Sprite is the separate "picture" object.
    /// </summary>
    private sealed class Still
    {
        public required Camera Camera;
        public required SpriteRenderer Sprite;
        public required Texture2D Pixels;
        public required TextMesh Text;
        public required LineRenderer Line;
    }

    private static Still BuildStill()
    {
        var cam = RenderKit.MakeCamera();
        var sprite = RenderKit.MakeSpriteRenderer("picture");
        var pixels = new Texture2D(2, 2, "pixels");
        var painted = new SceneObject("painted").AddComponent<SpriteRenderer>();
        // The sprite's rectangle covers the whole 2 × 2 texture, so new pixels in it change the
        // picture.
        painted.Sprite = Sprite.Create(pixels, new Rect(0, 0, 2, 2), new Vector2(0.5f), 1f);
        var text = new SceneObject("text").AddComponent<TextMesh>();
        text.Text = "Bună";
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        return new Still { Camera = cam, Sprite = sprite, Pixels = pixels, Text = text, Line = line };
    }

    /// <summary>
    /// Each name needs a case in Apply; one without it throws there and fails its test.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "tint", "material", "pixels", "text", "camera move", "camera colour", "line point", "disable", "deactivate", "new object",
    };

    private static void Apply(string change, Still s)
    {
        switch (change)
        {
            case "move": s.Sprite.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "tint": s.Sprite.Color = new Color(1, 0, 0); break;
            case "material": s.Sprite.Material.SetFloat(ZelkEngine.Shader.EffectAmountProperty, 1f); break;
            // Sixteen bytes are four for each of the 2 × 2 pixels.
            case "pixels": s.Pixels.SetPixels(Enumerable.Repeat((byte)200, 16).ToArray()); break;
            case "text": s.Text.Text = "Bună ziua"; break;
            case "camera move": s.Camera.Transform.Position += new Vector3(0, 1, 0); break;
            case "camera colour": s.Camera.BackgroundColor = new Color(1, 1, 0); break;
            // The line's own array is changed in place: the frame must still see it.
            case "line point": s.Line.SetPosition(1, new Vector3(2, 1, 0)); break;
            case "disable": s.Text.Enabled = false; break;
            case "deactivate": s.Sprite.SceneObject.SetActive(false); break;
            case "new object": RenderKit.MakeSpriteRenderer("another", position: new Vector3(1, 1, 0)); break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Fact]
    public void A_scene_at_rest_draws_its_first_frame_and_then_none()
    {
        BuildStill();
        Assert.Equal(1, DrawnOver(1));
        Assert.Equal(0, DrawnOver(120));
        Assert.False(_render.LastFrameDrawn);
        // At 60 frames a second the 120 idle frames last two seconds, so the first frame has left
        // the last second's count.
        Assert.Equal(0, _render.FramesDrawnLastSecond);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void One_change_draws_exactly_one_frame(string change)
    {
        var still = BuildStill();
        // The first frame is drawn here and is not counted below.
        _f.Frames(3);
        Apply(change, still);
        // Ten frames, not one, so that a change that keeps causing drawing fails as surely as one
        // that is missed.
        Assert.Equal(1, DrawnOver(10));
    }

    [Fact]
    public void A_change_undone_before_the_frame_is_drawn_draws_nothing()
    {
        var still = BuildStill();
        _f.Frames(3);
        var at = still.Sprite.Transform.Position;
        // The setters run, but the values end where they began, and the text is set to what it
        // already was. Zero frames therefore means that the outcome counts, not the fact that a
        // property was written.
        still.Sprite.Transform.Position = at + Vector3.One;
        still.Sprite.Transform.Position = at;
        still.Text.Text = "Bună";
        Assert.Equal(0, DrawnOver(10));
    }

    [Fact]
    public void Redraw_always_draws_every_frame_and_a_request_draws_one()
    {
        BuildStill();
        _f.Frames(3);
        _render.RequestRedraw();
        // One drawn frame out of ten shows that the request is used up by the frame that answers
        // it.
        Assert.Equal(1, DrawnOver(10));
        _render.RedrawAlways = true;
        Assert.Equal(90, DrawnOver(90));
        // Ninety frames are a second and a half, so a count of 60 shows that it covers one second
        // and not the whole run.
        Assert.Equal(60, _render.FramesDrawnLastSecond);
    }

    [Fact]
    public void A_tween_draws_one_frame_for_each_frame_it_moves_and_none_after()
    {
        var still = BuildStill();
        _f.Frames(3);
        still.Sprite.Transform.MoveTo(new Vector3(3, 0, 0), 0.5f);
        // Forty frames leave room for the whole tween and some rest after it, which must add
        // nothing.
        int during = DrawnOver(40);
        // Half a second at 60 frames a second: 30 steps, the last landing on the end.
        Assert.InRange(during, 30, 31);
        Assert.Equal(0, DrawnOver(60));
    }

    [Fact]
    public void A_device_still_rasterising_art_has_the_frame_drawn_again_until_it_is_done()
    {
        var device = new PendingDevice { Pending = 1 };
        // The device is in place before the scene exists, so it sees the first frame too and its
        // own counts can be compared exactly.
        _render.Device = device;
        BuildStill();
        Assert.Equal(5, DrawnOver(5));
        // The frame that finds the art done is the one that draws it; after it nothing is pending.
        device.Pending = 0;
        Assert.Equal(0, DrawnOver(5));
        // Ten frames ran in all: five went through BeginFrame and the other five through
        // PresentUnchanged, so an undrawn frame still reaches the device, by the other call.
        Assert.Equal(5, device.Frames);
        Assert.Equal(5, device.Unchanged);
    }

    /// <summary>
    /// Draws nothing and only counts. The test changes Pending between runs, and PendingArt passes
    /// the new value on at the next read.
    /// </summary>
    private sealed class PendingDevice : IRenderDevice
    {
        public int Pending, Frames, Unchanged;
        public int PendingArt => Pending;
        public void BeginFrame(int screenWidth, int screenHeight) => Frames++;
        public void BeginView(in RenderView view) { }
        public void DrawSprite(in SpriteDrawCall draw) { }
        public void DrawLine(in LineDrawCall draw) { }
        public void DrawText(in TextDrawCall draw) { }
        public void EndView() { }
        public void EndFrame() { }
        public void PresentUnchanged() => Unchanged++;
    }

    [Fact]
    public void A_looping_particle_draws_every_frame()
    {
        RenderKit.MakeCamera();
        var o = new SceneObject("Snow");
        using (ConstructionScope.Begin())
        {
            var ps = o.AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            ps.StartSpeed = 1f;
        }
        // At 30 particles a second and 60 frames a second one comes every second frame, so about
        // five have been emitted before counting starts.
        _f.Frames(10);
        Assert.Equal(60, DrawnOver(60));
    }

    [Fact]
    public void A_scene_change_draws_the_new_scene_once()
    {
        _f.World.Scenes.Register("A", _ => { RenderKit.MakeCamera(); RenderKit.MakeSpriteRenderer("a"); });
        _f.World.Scenes.Register("B", _ => { RenderKit.MakeCamera(); RenderKit.MakeSpriteRenderer("b", position: new Vector3(2, 0, 0)); });
        _f.World.Scenes.Load("A");
        // Scene A is drawn and at rest before B is loaded, so the one frame counted below is B's.
        _f.Frames(5);
        _f.World.Scenes.Load("B");
        Assert.Equal(1, DrawnOver(10));
        Assert.Equal("B", _f.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_pointer_over_a_button_draws_its_highlight_fade_and_a_pointer_over_nothing_draws_none()
    {
        var canvas = UiKit.MakeCanvas(_f);
        RenderKit.MakeCamera();
        var button = UiKit.Element(canvas, "Button", Vector2.Zero, new Vector2(300, 200)).With<Image>();
        var b = button.SceneObject.AddComponent<Button>();
        b.TargetGraphic = button;
        // The pointer first rests away from the button, so whatever the new canvas and button need
        // is drawn before counting.
        UiKit.MoveTo(_f, new Vector2(50, 50));
        _f.Frames(10);

        UiKit.MoveTo(_f, new Vector2(100, 100));
        // The pointer moved but is still off the button: movement alone must not draw.
        Assert.Equal(0, DrawnOver(20));

        // Read before the pointer reaches the button, so the frame the fade starts on is included.
        int before = _render.FramesDrawn;
        UiKit.MoveTo(_f, UiKit.CenterOf(button.RectTransform));
        _f.Frames(30);
        // The tint fades for a tenth of a second: six frames (give or take the frame it starts on).
        Assert.InRange(_render.FramesDrawn - before, 6, 7);
    }

    [Fact]
    public void A_movie_draws_at_its_own_frame_rate_not_the_hosts()
    {
        RenderKit.MakeCamera();
        var o = new SceneObject("Screen");
        var player = o.AddComponent<VideoPlayer>();
        o.AddComponent<VideoSurface>().Size = new Vector2(8, 4.5f);
        player.Open(Movies.Silent, VideoPathKind.AbsolutePathOrUrl, autoStart: false);
        // Opening takes real time, not a set number of frames, so the loop waits by the clock.
        // After 20 seconds it gives up and the assertion below fails instead of the test hanging.
        var deadline = Stopwatch.StartNew();
        while (!player.IsReady && deadline.Elapsed < TimeSpan.FromSeconds(20)) _f.Frames();
        Assert.True(player.IsReady);
        _f.Frames(5);

        player.Play();
        int frames = 0;
        int drawn = _render.FramesDrawn;
        // The limit of 600 frames ends the loop if the movie never stops playing; the range check
        // on frames then fails.
        while (player.IsPlaying && frames < 600)
        {
            _f.Frames();
            frames++;
        }
        drawn = _render.FramesDrawn - drawn;
        // Two seconds at ten pictures a second; the host ran about 120 frames meanwhile.
        Assert.InRange(frames, 110, 140);
        // Two seconds at 10 pictures a second make 20, so 18 to 23 drawn frames pass, far from the
        // host's 120 or so.
        Assert.InRange(drawn, (int)(Movies.Seconds * Movies.Fps) - 2, (int)(Movies.Seconds * Movies.Fps) + 3);
    }
}
