/*
 * Checks how an InterfaceController scales, highlights and sounds a row of buttons, and how a
 * NameSayer plays and stops the clip that carries its object's name. xUnit builds a new instance
 * of the class for each test, so every test gets its own Fixture, started in the constructor and
 * disposed afterwards. Time passes only when a test runs frames, which makes the animation checks
 * exact. Mouse events are either dispatched through a button's MouseEventSystem or handed straight
 * to the handler. The results are read from transforms, from the shared SoundManager and from the
 * logged texts.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Sound;
using ZelkUtils.Tests.Navigation;
using ZelkUtils.Tests.Sound;

namespace ZelkUtils.Tests.Panels;

/// <summary>
/// The buttons at index 0, 1 and 3 act as chapter buttons, while index 2, "settings", is the
/// contrast case that must not pop in, pulse or take the highlight.
/// </summary>
public sealed class InterfaceControllerTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly InterfaceController _controller;
    private readonly SceneObject _highlight = new("Highlight");
    private readonly SceneObject[] _buttons;

    public InterfaceControllerTests()
    {
        // Registered with an empty builder before the fixture starts, so that the loading test has
        // a scene to pass to LoadLevel.
        _f.World.Scenes.Register("Slow", _ => { });
        _f.Start();
        // The buttons stand at x = 0, 3, 6 and 9; the clickable button test relies on index 1
        // being at 3.
        _buttons = new[] { "cap1", "cap2", "settings", "cap3" }.Select((name, i) =>
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(i * 3, 0, 0);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<BoxCollider2D>();
            return o;
        }).ToArray();
        // All fields are filled inside the scope and the first frames run only after it closes, so
        // no frame sees a controller without its buttons, highlight or clip.
        using (ConstructionScope.Begin())
        {
            _controller = new SceneObject("Interface").AddComponent<InterfaceController>();
            _controller._clickableButtons = _buttons;
            _controller._mouseOverTarget = _highlight;
            _controller._mouseOverClip = SoundKit.Clip("over", 0.2);
            // With these values a pulse is expected at 2 s and the next at 2 + 3 = 5 s; the pulse
            // test picks its moments from them.
            _controller._focusTime = 2f;
            _controller._focusRepeatTime = 3f;
        }
        _f.Frames();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Turns seconds into frames at 60 per second, so 1.9 s is 114 frames. Rounding keeps a float
    /// product just below a whole number from losing a frame.
    /// </summary>
    private void Seconds(float s) => _f.Frames((int)MathF.Round(s * 60));

    /// <summary>
    /// Counts only sounds still playing, so the tests read it straight after the event, with no
    /// frames in between.
    /// </summary>
    private int OverSounds => SoundManager.getInstance().getAudibleSoundByName("over").Count(s => s.isPlaying);

    [Fact]
    public void Chapter_buttons_pop_in_one_after_another_and_others_keep_their_size()
    {
        // The highlight sits under the first button before any mouse event, which is the position
        // the later tests compare against.
        Assert.Same(_buttons[0].Transform, _highlight.Transform.Parent);
        Assert.Equal(Vector3.One, _buttons[2].Transform.LocalScale);
        Assert.Equal(0f, _buttons[0].Transform.LocalScale.X, 3);

        // After 0.7 s the first button has full size while the last is still growing; 0.2 s later
        // that one is done too. The difference proves the staggered start.
        Seconds(0.2f + 0.5f);
        Assert.Equal(1f, _buttons[0].Transform.LocalScale.X, 3);
        Assert.True(_buttons[3].Transform.LocalScale.X < 1f, "the third chapter button starts last");
        Seconds(0.2f);
        Assert.Equal(1f, _buttons[3].Transform.LocalScale.X, 3);
        Assert.True(MouseEventProccessor.Instance.captureMouseMouveEvents);
    }

    [Fact]
    public void The_attention_pulse_grows_chapter_buttons_after_the_focus_time_and_again_after_each_repeat()
    {
        // The third chapter button grows from 0.1 s into the pulse and starts settling at 0.2 s.
        var third = _buttons[3].Transform;
        // The pop-in is over by 0.9 s, so a size of 1 at 1.9 s shows that no pulse has begun
        // before the focus time of 2 s.
        Seconds(1.9f);
        Assert.Equal(1f, third.LocalScale.X, 3);
        // Now at 2.2 s, which is 0.2 s into the pulse, where the third chapter button is largest.
        Seconds(0.1f + 0.2f);
        Assert.True(third.LocalScale.X > 1.005f, "grown: " + third.LocalScale.X);
        Assert.Equal(1f, _buttons[2].Transform.LocalScale.X, 3);
        // At 3.2 s the button has settled, compared to two decimals only.
        Seconds(1f);
        Assert.Equal(1f, third.LocalScale.X, 2);
        // At 5.2 s, again 0.2 s into a pulse: 2 s of focus time plus 3 s of repeat time.
        Seconds(2f);
        Assert.True(third.LocalScale.X > 1.005f, "grown again: " + third.LocalScale.X);
    }

    [Fact]
    public void Entering_a_chapter_button_moves_the_highlight_under_it_and_plays_the_sound()
    {
        // Waits out the pop-in, so that the event meets buttons at rest.
        Seconds(1f);
        _buttons[3].GetComponent<MouseEventSystem>()!.dispatchMouse(MouseEventType.ENTER);

        Assert.Same(_buttons[3].Transform, _highlight.Transform.Parent);
        Assert.Equal(Vector3.Zero, _highlight.Transform.LocalPosition);
        Assert.Equal(1, OverSounds);

        // A button that is no chapter still plays the sound but leaves the highlight where it was.
        // The count is 2 because the first sound is still playing.
        _buttons[2].GetComponent<MouseEventSystem>()!.dispatchMouse(MouseEventType.ENTER);
        Assert.Same(_buttons[3].Transform, _highlight.Transform.Parent);
        Assert.Equal(2, OverSounds);
    }

    [Fact]
    public void A_chapter_button_entered_while_a_scene_loads_gets_no_highlight_and_no_sound()
    {
        Seconds(1f);
        var nav = Navigator.getInstance();
        nav.setLoadingScreenTemplate<TestLoadingScreen>(TestLoadingScreen.MakeTemplate(false));
        Assert.True(nav.LoadLevel("Slow"));
        Assert.True(Navigator.getInstance().isLoading);

        // Enters the second button because the highlight starts under the first: had the event
        // been handled, the highlight would have moved.
        _controller.HandleButton(_buttons[1], MouseEventType.ENTER);

        Assert.Same(_buttons[0].Transform, _highlight.Transform.Parent);
        Assert.Equal(0, OverSounds);
    }

    [Fact]
    public void Leaving_a_button_turns_it_back_upright()
    {
        Seconds(1f);
        // Starts from a tilt of 30 degrees, so reaching 0 within 0.3 s (18 frames) can only come
        // from the exit handling.
        _buttons[1].Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        _controller.HandleButton(_buttons[1], MouseEventType.EXIT);
        Seconds(0.3f);
        Assert.Equal(0f, _buttons[1].Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_clickable_button_reports_where_its_object_is_and_cannot_be_moved_through_it()
    {
        var holder = _buttons[1].AddComponent<InterfaceClickableButton>();
        // The assignment must have no effect: the getter still gives x = 3, the place set in the
        // constructor.
        holder.Position = new Vector3(50, 50, 0);
        Assert.Equal(new Vector3(3, 0, 0), holder.Position);
    }
}

public sealed class NameSayerTests : IDisposable
{
    private readonly Fixture _f = new();

    public NameSayerTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private static List<AudibleSound> Playing(string name) => SoundManager.getInstance().getAudibleSoundByName(name).Where(s => s.isPlaying).ToList();

    [Fact]
    public void It_sets_the_voice_volume_says_its_name_while_entered_and_stops_on_exit()
    {
        var manager = SoundManager.getInstance();
        // The clip has the same name as the scene object created below; that match is how the
        // sayer finds its sound.
        manager.addSound(SoundKit.Clip("Veverita", 2), SoundManager.VOICE);
        SaveDataManager.getInstance().voiceVolume = 0.4f;
        // Set to 1 first, so that the 0.4 read after the frames must have come from the stored
        // voice volume.
        manager.getLayerByName(SoundManager.VOICE)!.Volume = 1f;
        var sayer = new SceneObject("Veverita").AddComponent<NameSayer>();
        _f.Frames();
        Assert.Equal(0.4f, manager.getLayerByName(SoundManager.VOICE)!.Volume, 4);

        sayer.HandleMouseEvent(sayer.SceneObject, MouseEventType.ENTER);
        Assert.Single(Playing("Veverita"));
        Assert.NotNull(sayer.playingSound);

        // A click while the name is being spoken must neither start a second sound nor stop the
        // first.
        sayer.HandleMouseEvent(sayer.SceneObject, MouseEventType.CLICK);
        Assert.Single(Playing("Veverita"));

        sayer.HandleMouseEvent(sayer.SceneObject, MouseEventType.EXIT);
        Assert.Empty(Playing("Veverita"));
        Assert.Null(sayer.playingSound);
    }

    [Fact]
    public void An_object_without_a_recorded_name_stays_silent_with_one_warning_when_it_starts()
    {
        var sayer = new SceneObject("Necunoscut").AddComponent<NameSayer>();
        _f.Frames();

        sayer.HandleMouseEvent(sayer.SceneObject, MouseEventType.ENTER);
        sayer.HandleMouseEvent(sayer.SceneObject, MouseEventType.EXIT);

        Assert.Null(sayer.playingSound);
        // Enters a second time after the exit, so that the single warning below also proves that
        // repeated events add none.
        sayer.HandleMouseEvent(sayer.SceneObject, MouseEventType.ENTER);

        Assert.Empty(SoundManager.getInstance().getAudibleSounds());
        Assert.Single(_f.Texts(LogKind.Warning), t => t.Contains("Necunoscut"));
        Assert.DoesNotContain(_f.Texts(LogKind.Error), t => t.Contains("Necunoscut"));
    }
}
