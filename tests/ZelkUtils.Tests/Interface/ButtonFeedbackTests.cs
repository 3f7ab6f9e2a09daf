/*
 * Drives ButtonFeedback with pointer moves, presses and releases and checks the look, size, colour
 * and sounds that follow. The constructor puts a click effect and a spoken name into the shared
 * SoundManager, Button builds a picture button with or without a NameSayer, and Playing lists what
 * sounds at that moment. A step is a change on the rig, one frame, then the assertions. The canvas
 * test goes around the rig and calls the pointer handlers itself.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Sound;
using ZelkUtils.Tests.Events;

namespace ZelkUtils.Tests.Interface;

/// <summary>A picture button with pointer events, its look, its click and its spoken name.</summary>
public sealed class ButtonFeedbackTests : IDisposable
{
    /// <summary>
    /// Hover is off in the rig, so the first test can see that mouse move capture is on because of
    /// the button.
    /// </summary>
    private readonly PointerRig _rig = new(hover: false);
    private readonly SoundManager _sounds;

    public ButtonFeedbackTests()
    {
        _sounds = SoundManager.getInstance();
        // The tests look sounds up by these names: "click" for the press, and "inapoi" as the
        // voice given to a NameSayer.
        _sounds.addSound(new AudioClip("click", 100, 1, 1000), SoundManager.SFX);
        _sounds.addSound(new AudioClip("inapoi", 1000, 1, 1000), SoundManager.VOICE);
    }

    public void Dispose() => _rig.Dispose();

    private (ButtonFeedback Feedback, SpriteRenderer Picture) Button(string name, float x, string? voice)
    {
        var events = _rig.Button(name, x, layer: "Default");
        var picture = events.GetComponent<SpriteRenderer>()!;
        // Unequal channels show that a press multiplies the colour: red 1 becomes
        // PressedBrightness itself and green 0.5 becomes half of it.
        picture.Color = new Color(1f, 0.5f, 0.2f);
        var feedback = events.AddComponent<ButtonFeedback>();
        // A null voice builds a button without a sayer; a name, even an unknown one, builds one
        // with it.
        if (voice is not null)
        {
            feedback.sayer = events.AddComponent<NameSayer>();
            feedback.sayer.voice = voice;
        }
        // The voice is set before this frame, so the sayer already has its name when it starts.
        _rig.Frame();
        return (feedback, picture);
    }

    private string[] Playing() => _sounds.getAudibleSounds().Where(s => s.isPlaying).Select(s => s.Name!).ToArray();

    [Fact]
    public void Hover_grows_the_button_and_says_its_name_a_press_shrinks_and_darkens_it_in_its_own_frame_with_the_click_and_leaving_restores_it()
    {
        var (feedback, picture) = Button("Back", 0, "inapoi");
        // Hover events are what the look follows, whatever the scene had asked for.
        Assert.True(MouseEventProccessor.Instance.captureMouseMouveEvents);

        // The button stands at x = 0, so MoveTo(0) is on it and MoveTo(6) is off it.
        _rig.MoveTo(0);
        _rig.Frame();
        Assert.Equal(ButtonLook.Hover, feedback.Look);
        Assert.Equal(ButtonFeedback.HoverScale, feedback.Transform.LocalScale.X, 3);
        // The whole list is compared: hovering plays the name and no click.
        Assert.Equal(["inapoi"], Playing());

        _rig.Press();
        _rig.Frame();
        Assert.Equal(ButtonLook.Pressed, feedback.Look);
        Assert.Equal(ButtonFeedback.PressedScale, feedback.Transform.LocalScale.X, 3);
        Assert.Equal(ButtonFeedback.PressedBrightness, picture.Color.R, 3);
        Assert.Equal(0.5f * ButtonFeedback.PressedBrightness, picture.Color.G, 3);
        Assert.Contains("click", Playing());

        _rig.Release();
        _rig.Frame();
        Assert.Equal(ButtonLook.Hover, feedback.Look);

        _rig.MoveTo(6);
        _rig.Frame();
        Assert.Equal(ButtonLook.Normal, feedback.Look);
        Assert.Equal(Vector3.One, feedback.Transform.LocalScale);
        Assert.Equal(new Color(1f, 0.5f, 0.2f), picture.Color);
        // Leaving the button also cuts its name short.
        Assert.DoesNotContain("inapoi", Playing());
    }

    [Fact]
    public void A_touch_that_lands_without_hovering_says_the_name_on_its_press()
    {
        var (_, _) = Button("Back", 0, "inapoi");
        // The pointer arrives and presses in one frame, as a finger does.
        _rig.MoveTo(0);
        _rig.Press();
        _rig.Frame();

        var playing = Playing();
        Assert.Contains("click", playing);
        // Entering and pressing fall in the same frame and both can ask for the name, yet it must
        // sound only once.
        Assert.Single(playing, n => n == "inapoi");
    }

    [Fact]
    public void A_button_a_tween_is_moving_keeps_its_size_and_only_darkens()
    {
        var (feedback, picture) = Button("Pulsing", 0, null);
        // Ten seconds from 1 to 1.5 is so slow that one frame adds under a thousandth at an even
        // pace and 60 frames a second. A scale between 1 and 1.1 therefore means that the tween
        // still owns the size.
        feedback.Transform.ScaleTo(1.5f, 10f);
        _rig.MoveTo(0);
        _rig.Press();
        _rig.Frame();
        var scale = feedback.Transform.LocalScale.X;

        Assert.Equal(ButtonLook.Pressed, feedback.Look);
        Assert.InRange(scale, 1f, 1.1f);
        Assert.Equal(ButtonFeedback.PressedBrightness, picture.Color.R, 3);
    }

    [Fact]
    public void A_voice_missing_from_the_layer_and_the_files_warns_once_at_start_and_leaves_the_button_silent()
    {
        Button("Mystery", 0, "no_such_voice");
        _rig.MoveTo(0);
        _rig.Frame();
        _rig.MoveTo(6);
        _rig.Frame();
        _rig.MoveTo(0);
        _rig.Frame();

        // The pointer enters twice, so a single warning shows that it is not repeated with each
        // hover.
        Assert.Single(_rig.F.Texts(LogKind.Warning), t => t.Contains("no_such_voice", StringComparison.Ordinal));
        Assert.DoesNotContain(_rig.F.Texts(LogKind.Error), t => t.Contains("no_such_voice", StringComparison.Ordinal));
        Assert.Empty(Playing());
    }

    [Fact]
    public void A_canvas_button_is_tinted_at_once_when_pressed_and_sized_by_the_feedback()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Ok", canvas.Transform);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
        var image = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var feedback = o.AddComponent<ButtonFeedback>();
        _rig.Frame();

        // No frame runs between these calls and the assertions, so size and tint must change
        // inside the handlers.
        feedback.OnPointerEnter(new PointerEventData());
        Assert.Equal(ButtonFeedback.HoverScale, o.Transform.LocalScale.X, 3);
        // Both components sit on the same object and both are told of the press, the button first.
        button.OnPointerDown(new PointerEventData());
        feedback.OnPointerDown(new PointerEventData());

        Assert.Equal(ButtonFeedback.PressedScale, o.Transform.LocalScale.X, 3);
        Assert.Equal(ButtonFeedback.PressedBrightness, image.Tint.R, 3);
        Assert.Contains("click", Playing());
    }
}
