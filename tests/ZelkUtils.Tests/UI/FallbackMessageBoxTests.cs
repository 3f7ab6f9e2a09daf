/*
 * Checks the dialog that FallbackMessageBox builds for itself: its width formulas, its refusal of
 * bad arguments, its objects and sorting, its layout and its answers. The constructor gives the
 * tests a started world, three sorting layers and a 1280×720 screen. A test then creates a box,
 * shows it and runs a frame before it measures anything. Clicks are fed through the world's input
 * queue instead of calling the callbacks, so they depend on that layout. Sorting layers are
 * static, so Dispose puts them back.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Visual.UI;
using static ZelkUtils.Visual.UI.FallbackMessageBox;

namespace ZelkUtils.Tests.UI;

public sealed class FallbackMessageBoxTests : IDisposable
{
    private readonly Fixture _f = new();

    public FallbackMessageBoxTests()
    {
        _f.Start();
        // The dialog's canvas is later expected on "UI", the last layer of this list.
        SortingLayers.Define("background0", "Default", "UI");
        Screen.SetResolution(1280, 720, false);
        _f.Frames();
    }

    public void Dispose()
    {
        // The definition is static and would outlive this test, so only the default layer is left
        // for those that follow.
        SortingLayers.Define(SortingLayers.DefaultName);
        _f.Dispose();
    }

    /// <summary>
    /// The expected values fit a row of 836 units with gaps of 8: three buttons get (836 − 16) / 3
    /// = 273.33 and four get (836 − 24) / 4 = 203. Two would get (836 − 8) / 2 = 414, which is cut
    /// to 360.
    /// </summary>
    [Theory]
    [InlineData(1, 360f)]
    [InlineData(2, 360f)]
    [InlineData(3, 273.3333f)]
    [InlineData(4, 203f)]
    public void The_width_limit_shares_the_dialog_among_the_buttons_up_to_360(int count, float limit) =>
        Assert.Equal(limit, ButtonWidthLimit(count), 0.001f);

    /// <summary>
    /// Worked through: 4 characters give 4 × 9 + 28 = 64, raised to the minimum of 90; 10 give 118,
    /// used as it is; 40 give 388, cut to 360 beside one other button and to 203 in a row of four.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 90f)]
    [InlineData(10, 2, 118f)]
    [InlineData(40, 2, 360f)]
    [InlineData(40, 4, 203f)]
    public void A_button_prefers_nine_pixels_a_character_plus_28_within_its_limits(int length, int count, float width) =>
        Assert.Equal(width, PreferredButtonWidth(new string('x', length), count), 0.001f);

    [Fact]
    public void Bad_calls_fail_before_anything_is_built()
    {
        var e = Assert.Throws<ArgumentException>(() => new ButtonOption(""));
        Assert.Equal("label", e.ParamName);
        // StartsWith, because ArgumentException appends the parameter's name to its Message.
        Assert.StartsWith("A button label is required.", e.Message);
        Assert.Throws<ArgumentException>(() => new ButtonOption(null!));

        var box = Create();
        e = Assert.Throws<ArgumentException>(() => box.Show("m", Array.Empty<ButtonOption>()));
        Assert.Equal("buttons", e.ParamName);
        Assert.StartsWith("Provide at least one button.", e.Message);
        // The cast keeps this null a button option; a bare null could also be read as the check
        // box text that another overload takes in third place.
        e = Assert.Throws<ArgumentException>(() => box.Show("m", new ButtonOption("Da"), (ButtonOption)null!));
        Assert.StartsWith("Button options cannot be null.", e.Message);
        // After two refused calls the box has neither children nor a canvas, so the arguments are
        // checked before building begins, and the same box can still be shown below.
        Assert.Equal(0, box.Transform.ChildCount);
        Assert.Null(box.GetComponent<Canvas>());

        box.Show("m", new ButtonOption("OK"));
        var again = Assert.Throws<InvalidOperationException>(() => box.Show("m", new ButtonOption("OK")));
        Assert.Equal("This FallbackMessageBox has already been shown.", again.Message);
    }

    [Fact]
    public void Showing_builds_the_dialog_on_top_of_everything_with_its_own_event_system()
    {
        var box = Create();
        Assert.Equal("FallbackMessageBox", box.SceneObject.Name);
        box.Show("Un mesaj", new ButtonOption("Da"), new ButtonOption("Nu"));
        _f.Frames();
        var canvas = box.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        Assert.True(canvas.OverrideSorting);
        // 32767 is the largest signed 16-bit number, so no sorting order of that size can lie
        // above it.
        Assert.Equal(32767, canvas.SortingOrder);
        Assert.Equal("UI", canvas.SortingLayerName);
        var scaler = box.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1024, 720), scaler.ReferenceResolution);
        // Matching 0 lets the width alone set the scale: 1280 / 1024 = 1.25, the divisor used for
        // the dialog's size below.
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Assert.NotNull(SceneObject.Find("FallbackMessageBoxEventSystem")?.GetComponent<StandaloneInputModule>());
        // Show was called without a check box text, so the toggle must not be built at all.
        Assert.Null(SceneObject.Find("FallbackMessageBox/Overlay/Dialog/Toggle"));
        foreach (var path in new[] { "Overlay", "Overlay/Dialog/MessageViewport/MessageContent/Message", "Overlay/Dialog/Buttons/Button/Label" })
            Assert.NotNull(box.Transform.Find(path));
        var message = box.Transform.Find("Overlay/Dialog/MessageViewport/MessageContent/Message")!.SceneObject.GetComponent<Label>()!;
        Assert.Equal(("Un mesaj", 22f, false), (message.Text, message.FontSize, message.RichText));

        // 1280×720: scale 1.25, the dialog takes 90% × 82% of the safe area in reference pixels.
        var dialog = box.dialogRect!;
        Assert.Equal(new Vector2(0.5f, 0.5f), dialog.AnchorMin);
        // 1280 × 0.9 / 1.25 = 921.6 units wide and 720 × 0.82 / 1.25 = 472.32 units high.
        Assert.Equal(1280 * 0.9f / 1.25f, dialog.SizeDelta.X, 0.01f);
        Assert.Equal(720 * 0.82f / 1.25f, dialog.SizeDelta.Y, 0.01f);
        Assert.True(dialog.TryGetScreenRect(out var onScreen));
        Assert.Equal(new Vector2(640, 360), onScreen.Center);

        // A wide, low screen: the height would fall under 240 reference pixels.
        Screen.SetResolution(4000, 1000, false);
        _f.Frames(2);
        // The scale is now 4000 / 1024 = 3.90625. The width stays at 4000 × 0.9 / 3.90625 = 921.6,
        // while the height would be 1000 × 0.82 / 3.90625 = 209.92 and is raised to 240.
        Assert.Equal(921.6f, dialog.SizeDelta.X, 0.01f);
        Assert.Equal(240f, dialog.SizeDelta.Y);
    }

    [Fact]
    public void Buttons_sit_at_the_right_with_their_preferred_widths()
    {
        var box = Create();
        box.Show("m", [new ButtonOption("Nu"), new ButtonOption(new string('a', 40))]);
        _f.Frames();
        var buttons = box.Transform.Find("Overlay/Dialog/Buttons")!;
        var first = buttons.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        var second = buttons.GetChild(1).SceneObject.GetComponent<RectTransform>()!;
        // Two characters would want 2 × 9 + 28 = 46, so the minimum of 90 applies; forty reach the
        // limit of 360.
        Assert.Equal(90, first.CanvasRect.Width, 0.01f);
        Assert.Equal(360, second.CanvasRect.Width, 0.01f);
        Assert.Equal(40, second.CanvasRect.Height, 0.01f);
        Assert.Equal(8, second.CanvasRect.XMin - first.CanvasRect.XMax, 0.01f);
        var dialog = box.dialogRect!.CanvasRect;
        // The last button ends 32 units inside the dialog's right edge and stands 28 above its
        // lower edge, so a row with spare width leaves the space on the left.
        Assert.Equal(dialog.XMax - 32, second.CanvasRect.XMax, 0.01f);
        Assert.Equal(dialog.YMin + 28, second.CanvasRect.YMin, 0.01f);
    }

    [Fact]
    public void A_ticked_check_box_reaches_the_pressed_button_s_callback_and_the_box_closes()
    {
        var box = Create();
        // Nullable, to tell a callback that never ran from one that answered false; calls shows
        // that it ran only once.
        bool? answer = null;
        int calls = 0;
        box.Show("Mesaj", new ButtonOption("OK", ticked => { answer = ticked; calls++; }), "Nu mai afișa acest mesaj!");
        _f.Frames();
        // The checkmark exists from the start and is merely inactive, which is why it can be found
        // before the box is ticked.
        var check = box.Transform.Find("Overlay/Dialog/Toggle/Checkbox/Checkmark")!.SceneObject;
        Assert.False(check.ActiveSelf);
        Assert.False(box.IsToggleOn);

        Click(box.Transform.Find("Overlay/Dialog/Toggle/Checkbox")!.SceneObject.GetComponent<RectTransform>()!);
        Assert.True(box.IsToggleOn);
        Assert.True(check.ActiveSelf);
        var stroke = box.Transform.Find("Overlay/Dialog/Toggle/Checkbox/Checkmark/CheckLongStroke")!;
        Assert.Equal(-38f, stroke.LocalEulerAngles.Z, 0.01f);

        Click(box.Transform.Find("Overlay/Dialog/Buttons/Button")!.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(true, answer);
        Assert.Equal(1, calls);
        Assert.True(box.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_unticked_box_answers_false_and_a_long_message_scrolls_inside_its_mask()
    {
        var box = Create();
        bool? answer = null;
        // 120 repetitions make the text several times higher than the viewport, so there is
        // something to scroll.
        var longText = string.Join(' ', Enumerable.Repeat("Un mesaj foarte lung care nu încape în fereastră.", 120));
        box.Show(longText, new ButtonOption("Închide", t => answer = t));
        _f.Frames();
        var viewport = box.Transform.Find("Overlay/Dialog/MessageViewport")!.SceneObject.GetComponent<RectTransform>()!;
        var content = box.Transform.Find("Overlay/Dialog/MessageViewport/MessageContent")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(content.CanvasRect.Height > viewport.CanvasRect.Height * 3);
        // The text starts at its top. A normalized position of 0 is the lower end, where the
        // bottom edges of text and viewport meet.
        Assert.Equal(viewport.CanvasRect.YMax, content.CanvasRect.YMax, 0.01f);
        var scroll = viewport.SceneObject.GetComponent<ScrollRect>()!;
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(viewport.CanvasRect.YMin, content.CanvasRect.YMin, 0.01f);

        Click(box.Transform.Find("Overlay/Dialog/Buttons/Button")!.SceneObject.GetComponent<RectTransform>()!);
        Assert.Equal(false, answer);
    }

    /// <summary>
    /// Presses and releases the left button at the centre of the target. The move is queued first
    /// so that the press lands there, and press and release fall into separate frames so that both
    /// states are seen. The target needs a screen rectangle, hence at least one frame after Show.
    /// </summary>
    private void Click(RectTransform target)
    {
        Assert.True(target.TryGetScreenRect(out var r));
        _f.World.Input.QueuePointerMove(r.Center);
        _f.World.Input.QueueButton(0, true);
        _f.Frames();
        _f.World.Input.QueueButton(0, false);
        _f.Frames();
    }
}
