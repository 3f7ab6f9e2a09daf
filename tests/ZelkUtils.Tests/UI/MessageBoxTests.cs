/*
 * Takes a MessageBox through its cycle: Activate shows it, a button press or the end of a
 * countdown gives an answer, and the box hides itself again. The constructor wires one box with
 * three buttons and a label and leaves it inactive. Open activates it and then subscribes
 * _answers, in that order because Activate drops earlier subscribers. The tests step frames, which
 * stand for time, and compare the collected answers.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.UI;

namespace ZelkUtils.Tests.UI;

public sealed class MessageBoxTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly MessageBox _box;
    private readonly List<MessageBoxButton> _answers = new();

    public MessageBoxTests()
    {
        _f.Start();
        var panel = new SceneObject("MessageBox");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>();
        using (ConstructionScope.Begin())
        {
            _box = panel.AddComponent<MessageBox>();
            _box.yesButton = MakeButton(panel, "Yes", -200);
            _box.noButton = MakeButton(panel, "No", 0);
            _box.okButton = MakeButton(panel, "OK", 200);
            var text = new SceneObject("Text", panel.Transform);
            text.AddComponent<RectTransform>();
            _box.textField = text.AddComponent<Label>();
        }
        // Switched off before the first frame, so each test begins with a closed box that Activate
        // itself has to show.
        panel.SetActive(false);
        _f.Frames();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The buttons are 150 wide and their centres 200 apart, which leaves gaps of 50, so a click on
    /// one centre cannot hit a neighbour.
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, float x)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(x, -300);
        rt.SizeDelta = new Vector2(150, 80);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// The subscription has to follow Activate; made before it, the handler would be dropped and
    /// _answers would stay empty.
    /// </summary>
    private void Open(MessageBoxType type, string message, int seconds)
    {
        _box.Activate(type, message, seconds);
        _box.MessageBoxButtonPressed += _answers.Add;
    }

    /// <summary>
    /// Counts 60 frames to the second, so 1.1 becomes 66 frames; rounding keeps a float error from
    /// costing a frame.
    /// </summary>
    private void Seconds(float s) => _f.Frames((int)MathF.Round(s * 60));

    private void Click(Button b)
    {
        Assert.True(b.RectTransform.TryGetScreenRect(out var r));
        _f.World.Input.QueuePointerMove(r.Center);
        _f.World.Input.QueueButton(0, true);
        _f.Frames();
        _f.World.Input.QueueButton(0, false);
        _f.Frames();
    }

    [Fact]
    public void A_timed_box_counts_down_in_its_text_and_answers_no_at_zero()
    {
        Open(MessageBoxType.YES_NO_TIMEOUT, "Pornesc filmul în %T% secunde.", 15);
        Assert.True(_box.SceneObject.ActiveSelf);
        // Mouse events are not captured while the box is open, and are again once it has answered.
        Assert.False(MouseEventProccessor.Instance.captureEvents);
        Assert.Equal("Pornesc filmul în 15 secunde.", _box.textField!.Text);
        Assert.True(_box.yesButton!.SceneObject.ActiveSelf);
        Assert.False(_box.okButton!.SceneObject.ActiveSelf);
        Seconds(1.1f);
        Assert.Equal("Pornesc filmul în 14 secunde.", _box.textField.Text);
        // Each step runs on the first frame at or after its second, so allow a frame of lateness per step.
        Seconds(13.4f);
        // 1.1 + 13.4 = 14.5 seconds have passed, so fourteen steps have run and 15 − 14 = 1 is
        // shown. The next second brings zero and the answer.
        Assert.Equal("Pornesc filmul în 1 secunde.", _box.textField.Text);
        Assert.Empty(_answers);
        Seconds(1f);
        Assert.Equal([MessageBoxButton.NO], _answers);
        Assert.True(MouseEventProccessor.Instance.captureEvents);
        Assert.False(_box.SceneObject.ActiveSelf);
        // Three idle seconds would reveal a countdown that ran on after closing and answered
        // twice.
        Seconds(3);
        Assert.Single(_answers);
    }

    [Fact]
    public void Pressing_yes_stops_the_countdown_and_answers_yes_one_frame_later()
    {
        Open(MessageBoxType.YES_NO_TIMEOUT, "%T%", 15);
        Seconds(2.5f);
        _box.dispatchPressed(MessageBoxButton.YES);
        // The press is only noted here; the answer goes out in the next frame, so a handler never
        // runs inside dispatchPressed.
        Assert.Empty(_answers);
        _f.Frames();
        Assert.Equal([MessageBoxButton.YES], _answers);
        // 2.5 seconds hold two steps, 15 to 13, and the press must leave the text there.
        Assert.Equal("13", _box.textField!.Text);
        Assert.False(_box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_subscriber_from_before_the_activation_is_dropped_and_an_ok_box_shows_only_ok()
    {
        var early = new List<MessageBoxButton>();
        _box.MessageBoxButtonPressed += early.Add;
        Open(MessageBoxType.OK, "Am înțeles!", 0);
        Assert.False(_box.yesButton!.SceneObject.ActiveSelf);
        Assert.False(_box.noButton!.SceneObject.ActiveSelf);
        Assert.True(_box.okButton!.SceneObject.ActiveSelf);
        Click(_box.okButton);
        // The answer comes a frame after the press, so one more frame is run after the click.
        _f.Frames();
        Assert.Empty(early);
        Assert.Equal([MessageBoxButton.OK], _answers);
        Assert.Equal("Am înțeles!", _box.textField!.Text);
    }

    [Fact]
    public void Closing_by_force_is_refused_with_a_warning()
    {
        Open(MessageBoxType.YES_NO, "Sigur?", 0);
        _box.closeMe();
        _f.Frames(5);
        Assert.True(_box.SceneObject.ActiveSelf);
        Assert.Contains("Messagebox cannot be force closed!", _f.Texts(LogKind.Warning));
        // The refused close must leave the box usable: it still takes a press and answers.
        Click(_box.noButton!);
        _f.Frames();
        Assert.Equal([MessageBoxButton.NO], _answers);
    }
}
