/*
 * Drives the interface controls the way a player would, with queued mouse, touch, wheel, key and
 * text input on a 960 by 540 canvas. The constructor starts a fixture and makes the canvas, and
 * `Dispose` ends the fixture, so no test shares state with another. Builders such as `MakeButton`,
 * `MakeInput` and `MakeScroll` assemble a control from elements, and the pointer helpers of
 * `UiKit` queue an event and run a frame. Input only takes effect when a frame runs, so each test
 * queues first, steps the fixture, and then checks values, callbacks or recorded events.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this setup runs once per test.
    /// The fixture must be started before the canvas is made.
    /// </summary>
    public ControlTests()
    {
        _f.Start();
        _canvas = MakeCanvas(_f, 960, 540);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The image gives the pointer something to hit and the button a graphic to tint. Without a
    /// parent the button goes directly on the shared canvas.
    /// </summary>
    private Button MakeButton(string name, Vector2 position, Vector2 size, Component? parent = null)
    {
        var rt = Element(parent ?? _canvas, name, position, size);
        rt.With<Image>();
        return rt.With<Button>();
    }

    /// <summary>Records the pointer events a component receives.</summary>
    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Kept in order of arrival, so comparing the whole list also catches events that are
        /// doubled or out of sequence.
        /// </summary>
        public List<string> Events { get; } = new();
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void An_event_system_is_created_for_a_scene_with_a_canvas()
    {
        // Nothing exists until the first frame, when the canvas causes the event system and its
        // input module to be created.
        Assert.Null(EventSystem.Current);
        _f.Frames();
        Assert.NotNull(EventSystem.Current);
        Assert.Equal("EventSystem", EventSystem.Current!.SceneObject.Name);
        Assert.NotNull(EventSystem.Current.GetComponent<StandaloneInputModule>());
    }

    [Fact]
    public void A_button_clicks_on_press_and_release_over_it_and_not_when_released_elsewhere_or_not_interactable()
    {
        var button = MakeButton("ok", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var center = CenterOf(button.RectTransform);
        Click(_f, center);
        Assert.Equal(1, clicks);

        // The press lands on the button but the release is in the canvas corner, so the pair is
        // not a click.
        Press(_f, center);
        Release(_f, new Vector2(5, 5));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Click(_f, center);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        // The selection state is checked at once, while the tint gets ten frames to reach the
        // disabled colour.
        _f.Frames(10);
        Assert.Equal(button.Colors.DisabledColor, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_tap_clicks_a_button_like_the_mouse()
    {
        var button = MakeButton("tap", Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var center = CenterOf(button.RectTransform);
        // The touch begins and ends in separate frames, so the claim on the pointer can be checked
        // while the finger is still down.
        _f.World.Input.QueueTouch(0, center, TouchPhase.Began);
        _f.Frames();
        Assert.True(EventSystem.IsPointerOverUI());
        _f.World.Input.QueueTouch(0, center, TouchPhase.Ended);
        _f.Frames();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_events_go_to_the_topmost_element_and_bubble_to_a_parent_handler()
    {
        var back = Element(_canvas, "back", Vector2.Zero, new Vector2(400, 400));
        back.With<Image>();
        // Only the back element has a recorder. The front image is hit first but handles nothing,
        // so the events reach the recorder by bubbling up.
        var backRec = back.With<Recorder>();
        var front = Element(back, "front", Vector2.Zero, new Vector2(100, 100));
        front.With<Image>();
        var frontLabel = Element(front, "label", Vector2.Zero, new Vector2(100, 100)).With<Label>(l => l.RaycastTarget = false);
        _f.Frames();
        MoveTo(_f, new Vector2(20, 20));
        MoveTo(_f, CenterOf(front));
        // Starting outside and moving straight onto the child gives the parent a single "enter".
        Assert.Equal(["enter"], backRec.Events);
        Click(_f, CenterOf(front));
        Assert.Equal(["enter", "down", "up", "click"], backRec.Events);
        Assert.Same(front.GetComponent<Image>(), EventSystem.Current!.LastRaycast[0].Graphic);
        // The label lies over the front image, but with `RaycastTarget` off it is left out of the
        // hits altogether instead of blocking them.
        Assert.DoesNotContain(EventSystem.Current.LastRaycast, h => h.Graphic == frontLabel);
        MoveTo(_f, new Vector2(5, 5));
        Assert.Equal("exit", backRec.Events[^1]);
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_takes_the_pointer()
    {
        var other = new SceneObject("Top");
        other.AddComponent<RectTransform>();
        var top = other.AddComponent<Canvas>();
        // Both buttons cover the centre of the screen, at (480, 270), so sorting order alone
        // decides which gets the click. Lowering it to -5 later must take effect on the next click
        // without rebuilding anything.
        top.SortingOrder = 5;
        var under = MakeButton("under", Vector2.Zero, new Vector2(200, 200));
        var over = MakeButton("over", Vector2.Zero, new Vector2(200, 200), top);
        int u = 0, o = 0;
        under.OnClick.AddListener(() => u++);
        over.OnClick.AddListener(() => o++);
        Click(_f, new Vector2(480, 270));
        Assert.Equal((0, 1), (u, o));
        top.SortingOrder = -5;
        Click(_f, new Vector2(480, 270));
        Assert.Equal((1, 1), (u, o));
    }

    /// <summary>A scene component that reads the UI's claim on the pointer during its update.</summary>
    private sealed class ScenePointer : Component
    {
        public List<bool> OverUI { get; } = new();
        public List<bool> Consumed { get; } = new();

        /// <summary>
        /// Sampled once per frame during the scene's update, so a stale answer from the frame
        /// before would show up in the lists.
        /// </summary>
        protected internal override void Update()
        {
            OverUI.Add(EventSystem.IsPointerOverUI());
            Consumed.Add(EventSystem.PointerConsumedByUI);
        }
    }

    [Fact]
    public void The_scene_sees_that_the_ui_took_the_pointer_before_its_own_update()
    {
        var button = MakeButton("b", Vector2.Zero, new Vector2(100, 100));
        var scene = new SceneObject("scene").AddComponent<ScenePointer>();
        _f.Frames();
        MoveTo(_f, new Vector2(10, 10));
        Press(_f, CenterOf(button.RectTransform));
        MoveTo(_f, new Vector2(10, 10));
        Release(_f, new Vector2(10, 10));
        MoveTo(_f, new Vector2(12, 12));
        // The five pointer calls above run one frame each and so give the last five samples. The
        // pointer is over the button only in the second, the press.
        Assert.Equal([false, true, false, false, false], scene.OverUI.TakeLast(5));
        // A press that began on the UI keeps the pointer until its release.
        Assert.Equal([false, true, true, true, false], scene.Consumed.TakeLast(5));
    }

    [Fact]
    public void A_slider_follows_the_pointer_at_once_clamps_and_rounds_to_whole_numbers()
    {
        var root = Element(_canvas, "slider", Vector2.Zero, new Vector2(400, 40));
        // The image on the root makes the whole bar a target for the pointer.
        root.With<Image>();
        var area = Element(root, "Fill Area", Vector2.Zero, Vector2.Zero);
        area.Stretch();
        var fill = Element(area, "Fill", Vector2.Zero, Vector2.Zero);
        fill.With<Image>();
        var slider = root.With<Slider>(s =>
        {
            s.FillRect = fill;
            s.MinValue = 0;
            s.MaxValue = 10;
        });
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var r = root.CanvasRect;
        float scale = _canvas.ScaleFactor;
        // Turns a fraction of the slider's width into a screen position. `CanvasRect` is in canvas
        // units, so it is multiplied by the scale factor. Fractions above 1 lie beyond the right
        // end.
        Vector2 At(float t) => new((r.XMin + r.Width * t) * scale, r.Center.Y * scale);

        // The press alone moves the value, without a drag: 0.25 of the range 0 to 10 is 2.5.
        Press(_f, At(0.25f));
        Assert.Equal(2.5f, slider.Value, 3);
        MoveTo(_f, At(0.3f));
        Assert.Equal(3f, slider.Value, 3);
        // The pointer has left the slider in both directions, yet the drag goes on and the value
        // stops at the maximum.
        MoveTo(_f, At(1.5f) with { Y = 500 });
        Assert.Equal(10f, slider.Value);
        Release(_f, At(1.5f));
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);

        slider.WholeNumbers = true;
        // 0.44 of the range is 4.4, which rounds to 4. The fill follows the rounded value, so its
        // anchor is at 0.4 and not 0.44.
        Press(_f, At(0.44f));
        Release(_f, At(0.44f));
        Assert.Equal(4f, slider.Value);
        // Four entries mean one notification per change: neither the releases nor switching on
        // `WholeNumbers` at 10 adds another.
        Assert.Equal([2.5f, 3f, 10f, 4f], values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(0.4f, fill.AnchorMax.X, 3);
        slider.Value = -3;
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// The label does not take raycasts, so a click on the text lands on the image of the field
    /// itself. The label is made first because the field needs it as its `TextComponent`.
    /// </summary>
    private InputField MakeInput(InputField.ContentKind type = InputField.ContentKind.Standard)
    {
        var rt = Element(_canvas, "input", Vector2.Zero, new Vector2(300, 60));
        rt.With<Image>();
        var text = Element(rt, "Text", Vector2.Zero, Vector2.Zero);
        text.Stretch();
        var label = text.With<Label>(l =>
        {
            l.Font = RequireFont();
            l.FontSize = 24;
            l.RaycastTarget = false;
        });
        return rt.With<InputField>(i =>
        {
            i.TextComponent = label;
            i.ContentType = type;
        });
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_ends_the_edit_on_return()
    {
        var input = MakeInput();
        var ended = new List<string>();
        input.OnEndEdit.AddListener(ended.Add);
        // Text that arrives without focus is dropped and not kept for later, as the next typed
        // word shows.
        _f.World.Input.QueueText("ignored");
        _f.Frames();
        Assert.Equal("", input.Text);

        Click(_f, CenterOf(input.RectTransform));
        Assert.True(input.IsFocused);
        _f.World.Input.QueueText("Ană");
        _f.Frames();
        Assert.Equal("Ană", input.Text);
        Assert.Equal("Ană", input.TextComponent!.Text);
        Assert.Equal(3, input.CaretPosition);

        // The caret moves from 3 to 2, so Backspace removes the "n" before it and leaves the caret
        // at 1. Delete then removes the "ă" after it.
        Key(KeyCode.LeftArrow);
        Key(KeyCode.Backspace);
        Assert.Equal("Aă", input.Text);
        Key(KeyCode.Delete);
        Assert.Equal("A", input.Text);
        _f.World.Input.QueueText("ș");
        _f.Frames();
        Assert.Equal("Aș", input.Text);

        Key(KeyCode.Return);
        Assert.False(input.IsFocused);
        // Return reports the final text once and gives up focus, so the "x" that follows has no
        // effect.
        Assert.Equal(["Aș"], ended);
        _f.World.Input.QueueText("x");
        _f.Frames();
        Assert.Equal("Aș", input.Text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_digits_only_fields_drop_other_characters()
    {
        var input = MakeInput(InputField.ContentKind.Pin);
        input.CharacterLimit = 3;
        var ended = new List<string>();
        input.OnEndEdit.AddListener(ended.Add);
        Click(_f, CenterOf(input.RectTransform));
        // Letters and the dash are dropped before the limit is applied: the digits are 5, 6, 7 and
        // 8, and the first three are kept. Counting raw characters would leave only "56".
        _f.World.Input.QueueText("5a6-78");
        _f.Frames();
        Assert.Equal("567", input.Text);
        // A press on empty canvas clears the selection, and losing it ends the edit just as Return
        // does.
        Click(_f, new Vector2(5, 5));
        Assert.False(input.IsFocused);
        Assert.Null(EventSystem.Current!.CurrentSelectedObject);
        Assert.Equal(["567"], ended);
    }

    /// <summary>
    /// Press and release get a frame each, so the field sees one complete key stroke per call.
    /// </summary>
    private void Key(KeyCode key)
    {
        _f.World.Input.QueueKey(key, true);
        _f.Frames();
        _f.World.Input.QueueKey(key, false);
        _f.Frames();
    }

    /// <summary>
    /// The content hangs from the top edge of a view 200 high and stretches to its width. Its pivot
    /// is at the top too, so `AnchoredPosition.Y` is the distance scrolled down, with a largest
    /// value of the content height less 200. The closing frame lets the layout settle before a test
    /// reads it.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content, RectTransform Viewport) MakeScroll(float contentHeight)
    {
        var root = Element(_canvas, "scroll", Vector2.Zero, new Vector2(300, 200));
        var viewport = Element(root, "Viewport", Vector2.Zero, Vector2.Zero);
        viewport.Stretch();
        viewport.With<Image>();
        // The mask needs the image for its shape, and this setting keeps that image from being
        // drawn.
        viewport.With<Mask>(m => m.ShowMaskGraphic = false);
        var content = Element(viewport, "Content", Vector2.Zero, new Vector2(0, contentHeight), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        var scroll = root.With<ScrollRect>(s =>
        {
            s.Content = content;
            s.Viewport = viewport;
            s.Horizontal = false;
        });
        _f.Frames();
        return (scroll, content, viewport);
    }

    [Fact]
    public void A_clamped_scroll_view_moves_by_drag_and_wheel_but_never_past_the_ends()
    {
        var (scroll, content, viewport) = MakeScroll(1000);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        float scale = _canvas.ScaleFactor;
        var c = CenterOf(viewport);

        Press(_f, c);
        // Pointer positions are in screen pixels and content positions in canvas units, hence the
        // scale. The drag is made in two steps, and the content must follow the full 150 units
        // from the press point.
        MoveTo(_f, c + new Vector2(0, 30 * scale));
        MoveTo(_f, c + new Vector2(0, 150 * scale));
        Release(_f, c + new Vector2(0, 150 * scale));
        Assert.Equal(150, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, content.AnchoredPosition.X);

        Press(_f, c);
        MoveTo(_f, c + new Vector2(0, 5000));
        Release(_f, c + new Vector2(0, 5000));
        // The limit is 1000 - 200 = 800, where the normalized position is 0. It is 1 at the top.
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        // The pointer is still far outside after the drag, so the wheel does nothing. Once it is
        // moved back over the view, the same step scrolls up by `ScrollSensitivity`.
        _f.World.Input.QueueScroll(new Vector2(0, 1));
        _f.Frames();
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        _f.World.Input.QueuePointerMove(c);
        _f.World.Input.QueueScroll(new Vector2(0, 1));
        _f.Frames();
        Assert.Equal(800 - scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        _f.World.Input.QueueScroll(new Vector2(0, 100));
        _f.Frames();
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_top_and_unrestricted_content_goes_anywhere()
    {
        var (scroll, content, _) = MakeScroll(100);
        // Content 100 high in a view of 200 leaves no distance to scroll, so the request for 50 is
        // held at 0. Unrestricted movement skips that limit.
        scroll.MoveTo(new Vector2(0, 50));
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        scroll.MovementType = ScrollRect.ScrollMovement.Unrestricted;
        scroll.MoveTo(new Vector2(0, 5000));
        Assert.Equal(5000, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_mask_hides_hits_outside_it_even_where_its_children_reach()
    {
        var (_, content, viewport) = MakeScroll(1000);
        var item = Element(content, "item", Vector2.Zero, new Vector2(300, 900), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        var rec = item.With<Image>().SceneObject.AddComponent<Recorder>();
        _f.Frames();
        Assert.True(viewport.TryGetScreenRect(out var view));
        Assert.True(item.TryGetScreenRect(out var itemRect));
        // Confirms that the item reaches more than 50 below the view. Otherwise the click 20 below
        // it could miss the item for reasons unrelated to the mask.
        Assert.True(itemRect.YMin < view.YMin - 50);
        Click(_f, new Vector2(view.Center.X, view.YMin - 20));
        Assert.Empty(rec.Events);
        Click(_f, new Vector2(view.Center.X, view.YMin + 20));
        Assert.Contains("click", rec.Events);
    }

    [Fact]
    public void Toggles_flip_on_click_show_their_mark_and_a_group_keeps_one_on()
    {
        // The mark ignores raycasts so that it does not come between the pointer and the toggle's
        // image. A null group makes a toggle that switches on its own.
        Toggle Make(string name, float x, ToggleGroup? group)
        {
            var rt = Element(_canvas, name, new Vector2(x, 0), new Vector2(40, 40));
            rt.With<Image>();
            var mark = Element(rt, "Checkmark", Vector2.Zero, new Vector2(30, 30)).With<Image>(i => i.RaycastTarget = false);
            var t = rt.With<Toggle>(t => t.Graphic = mark);
            t.Group = group;
            return t;
        }
        var single = Make("single", -200, null);
        var changes = new List<bool>();
        single.OnValueChanged.AddListener(changes.Add);
        // The first frame brings the mark in line with the toggle's initial off state.
        _f.Frames();
        Assert.False(single.Graphic!.SceneObject.ActiveSelf);
        Click(_f, CenterOf(single.RectTransform));
        Assert.True(single.IsOn);
        Assert.True(single.Graphic.SceneObject.ActiveSelf);
        Click(_f, CenterOf(single.RectTransform));
        Assert.Equal([true, false], changes);
        Assert.False(single.Graphic.SceneObject.ActiveSelf);

        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        var a = Make("a", 0, group);
        var b = Make("b", 100, group);
        a.IsOn = true;
        // Switching `b` on turns `a` off through the group. Switching `b` off is then refused,
        // because no toggle would be left on, until `AllowSwitchOff` is set.
        b.IsOn = true;
        Assert.False(a.IsOn);
        b.IsOn = false;
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }
}
