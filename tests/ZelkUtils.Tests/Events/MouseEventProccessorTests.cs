/*
 * Checks which mouse events the pointer event processor sends, to which object and in which order,
 * as pointer input changes from frame to frame. A typical test builds a PointerRig, places named
 * buttons, sets a position and a press or release, then runs one frame; Frame returns what that
 * frame sent as "name:EVENT" strings. With hover: false the rig yields no ENTER, OVER, EXIT or
 * PRESSED, which leaves DOWN, UP and the clicks to compare. The processor is reached through its
 * Instance and lives only as long as its scene, so switches set on it end with that scene.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.Android;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Events;

public class MouseEventProccessorTests
{
    /// <summary>
    /// Button events go out before hover events within a frame, so with hover on, the first contact
    /// adds ENTER after CLICK. PRESSED belongs to the later frames of a held button, and here no
    /// such frame comes.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A:DOWN", "A:UP", "A:CLICK" })]
    [InlineData(true, new[] { "A:DOWN", "A:UP", "A:CLICK", "A:ENTER" })]
    public void A_press_and_release_in_one_frame_gives_down_up_click_and_no_pressed(bool hover, string[] expected)
    {
        using var rig = new PointerRig(hover);
        rig.Button("A", 0);
        rig.MoveTo(0.5f, 0.5f);
        rig.Press();
        rig.Release();
        Assert.Equal(expected, rig.Frame());
    }

    [Fact]
    public void A_press_held_across_a_scene_change_is_no_click_in_the_new_scene()
    {
        using var rig = new PointerRig(hover: false);
        rig.F.World.Scenes.Register("Next", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
        });
        rig.Button("Back", 0);
        rig.MoveTo(0);
        rig.Press();
        Assert.Equal(["Back:DOWN"], rig.Frame());

        rig.F.World.Scenes.Load("Next");
        rig.Frame();
        // The new scene's own back button lies under the finger.
        rig.Button("Back", 0);
        // This frame runs with the button still held over the new Back, so the hold is seen in the
        // new scene before the release comes. A release whose DOWN went to the old scene must give
        // neither UP nor CLICK.
        rig.Frame();
        rig.Release();
        Assert.Empty(rig.Frame());

        // A full press and release on the same button shows that the empty result above came from
        // the old press and not from a button that cannot be hit.
        rig.Press();
        rig.Release();
        Assert.Equal(["Back:DOWN", "Back:UP", "Back:CLICK"], rig.Frame());
    }

    [Fact]
    public void A_press_made_while_events_were_off_is_no_click_when_they_come_back()
    {
        using var rig = new PointerRig(hover: false);
        rig.Button("A", 0);
        rig.MoveTo(0);
        MouseEventProccessor.Instance.captureEvents = false;
        rig.Press();
        rig.Frame();
        // Capture returns in the middle of the hold. The press itself was never taken in, so the
        // release below has nothing to end and even UP is missing.
        MouseEventProccessor.Instance.captureEvents = true;
        rig.Frame();
        rig.Release();
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void Without_hover_capture_holding_and_moving_produce_nothing()
    {
        using var rig = new PointerRig(hover: false);
        rig.Button("A", 0);
        rig.Button("B", 4);
        rig.MoveTo(0);
        rig.Press();
        Assert.Equal(["A:DOWN"], rig.Frame());
        Assert.Empty(rig.Frame());
        rig.MoveTo(4);
        Assert.Empty(rig.Frame());
        // UP and CLICK go to the button under the pointer at release. The press began on A, yet B
        // gets the click and A hears nothing more.
        rig.Release();
        Assert.Equal(["B:UP", "B:CLICK"], rig.Frame());
    }

    [Fact]
    public void A_drag_from_A_to_B_follows_the_frame_order()
    {
        using var rig = new PointerRig();
        rig.Button("A", 0);
        rig.Button("B", 4);

        rig.MoveTo(0);
        rig.Press();
        // The first frame of a hold sends DOWN and the later ones PRESSED; in the same way hover
        // starts with ENTER and goes on as OVER.
        Assert.Equal(["A:DOWN", "A:ENTER"], rig.Frame());
        Assert.Equal(["A:PRESSED", "A:OVER"], rig.Frame());
        Assert.Equal(["A:PRESSED", "A:OVER"], rig.Frame());
        rig.MoveTo(4);
        // The held button's event goes first and already names the new target. Then the old target
        // gets EXIT before the new one gets ENTER, so the two are not entered at the same time.
        Assert.Equal(["B:PRESSED", "A:EXIT", "B:ENTER"], rig.Frame());
        rig.Release();
        Assert.Equal(["B:UP", "B:CLICK", "B:OVER"], rig.Frame());
        rig.MoveTo(10);
        Assert.Equal(["B:EXIT"], rig.Frame());
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void Clicks_at_0_0_3_0_45_and_0_6_seconds_give_click_double_double_click()
    {
        using var rig = new PointerRig(hover: false);
        // The fourth click comes only 0.15 s after the third and is still a plain CLICK, so the
        // window does not restart with each click. The results fit a window opened by the first
        // click: 0.3 s and 0.45 s fall inside it, 0.6 s falls outside and starts over.
        rig.Button("A", 0).hasDoubleClick = true;
        rig.MoveTo(0);
        var seen = new List<string>();
        // 60 frames a second: the clicks come 18, 9 and 9 frames apart.
        foreach (var gap in new[] { 0, 18, 9, 9 })
        {
            // The frame that delivers the click is the last one of the gap, so a gap of 18 is 17
            // idle frames and then the click's own frame.
            if (gap > 0) rig.F.Frames(gap - 1);
            rig.Press();
            rig.Release();
            seen.AddRange(rig.Frame().Where(e => e.Contains("CLICK")));
        }
        Assert.Equal(["A:CLICK", "A:DOUBLE_CLICK", "A:DOUBLE_CLICK", "A:CLICK"], seen);
    }

    [Fact]
    public void Without_double_click_every_click_is_a_click()
    {
        using var rig = new PointerRig(hover: false);
        rig.Button("A", 0);
        rig.MoveTo(0);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Press();
            rig.Release();
            seen.AddRange(rig.Frame().Where(e => e.Contains("CLICK")));
        }
        Assert.Equal(["A:CLICK", "A:CLICK", "A:CLICK"], seen);
    }

    /// <summary>
    /// Ranks compare as numbers, so Layer10 beats Layer2, and the order counts only between equal
    /// ranks. Default ranks below Layer0 even with order 100, and the text around the digits has no
    /// say: background8 beats foreground7.
    /// </summary>
    [Theory]
    [InlineData("Layer2", 0, "Layer10", 0, "B")]
    [InlineData("Layer10", 0, "Layer2", 0, "A")]
    [InlineData("Layer3", 5, "Layer3", 1, "A")]
    [InlineData("Layer3", 1, "Layer3", 5, "B")]
    [InlineData("Default", 100, "Layer0", 0, "B")]
    [InlineData("L3x5", 0, "Layer4", 0, "B")]
    [InlineData("foreground7", 0, "background8", 0, "B")]
    public void Overlapping_buttons_go_to_the_higher_layer_rank_then_the_higher_order(string layerA, int orderA, string layerB, int orderB, string winner)
    {
        using var rig = new PointerRig(hover: false);
        rig.Button("A", 0, 0, layerA, orderA);
        rig.Button("B", 1, 0, layerB, orderB);
        // A sits at 0 and B at 1, and 0.5 lies inside both colliders, so the processor has to
        // choose one of them.
        rig.MoveTo(0.5f);
        rig.Press();
        Assert.Equal([winner + ":DOWN"], rig.Frame());
    }

    /// <summary>
    /// Despite the method's name, the first run of digits counts, not the last: L3x5 gives 3, and
    /// Layer12 gives the whole 12. Default has no digits but is accepted and gives -1, below every
    /// numbered layer.
    /// </summary>
    [Theory]
    [InlineData("Default", -1)]
    [InlineData("Layer12", 12)]
    [InlineData("L3x5", 3)]
    [InlineData("foreground0", 0)]
    [InlineData("7", 7)]
    public void A_sorting_layer_ranks_by_its_first_digits(string name, int rank) =>
        Assert.Equal(rank, MouseEventProccessor.getIntFromEnd(name));

    [Fact]
    public void A_layer_without_digits_is_an_error_and_that_frame_sends_nothing()
    {
        using var rig = new PointerRig(hover: false);
        rig.Button("A", 0, 0, "UI");
        rig.Button("B", 1, 0, "Layer1");
        var ex = Assert.Throws<FormatException>(() => MouseEventProccessor.getIntFromEnd("UI"));
        Assert.Equal("Wrong sortingLayerName format: UI", ex.Message);

        // Both buttons lie under the pointer here, so their layers must be ranked and the name
        // "UI" throws. The engine logs the exception instead of passing it to the test, and the
        // whole frame loses its events, B's included.
        rig.MoveTo(0.5f);
        rig.Press();
        Assert.Empty(rig.Frame());
        Assert.Contains(rig.F.Logs, e => e.Kind == LogKind.Exception && e.Text.Contains("Wrong sortingLayerName format: UI"));
        // Away from the overlap nothing is compared and the events flow again.
        rig.Release();
        rig.MoveTo(1.9f);
        Assert.Equal(["B:UP", "B:CLICK"], rig.Frame());
        // The one entry is from the overlap frame; the exception thrown by the direct call above
        // was caught by the assert and never reached the log.
        Assert.Single(rig.F.Logs, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_non_interactive_collider_drawn_above_does_not_block_the_button()
    {
        using var rig = new PointerRig(hover: false);
        rig.Button("A", 0, 0, "Layer1");
        var cover = SceneObject.Create("cover", Vector3.Zero);
        cover.AddComponent<BoxCollider2D>().Size = new Vector2(10, 10);
        // Layer9 would win over Layer1 if it took part, but the cover has no mouse event
        // component, so it is left out of the ranking.
        cover.AddComponent<SpriteRenderer>().SortingLayerName = "Layer9";
        rig.MoveTo(0);
        rig.Press();
        Assert.Equal(["A:DOWN"], rig.Frame());
    }

    [Fact]
    public void An_interactive_object_on_an_inactive_parent_is_not_hit()
    {
        using var rig = new PointerRig(hover: false);
        var parent = new SceneObject("parent");
        var a = rig.Button("A", 0);
        a.Transform.SetParent(parent.Transform);
        // Only the parent is switched off. The button's own active flag is untouched, so the hit
        // test has to respect the state inherited from the parent.
        parent.SetActive(false);
        rig.MoveTo(0);
        rig.Press();
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void With_capture_off_no_handler_runs_not_even_through_a_direct_dispatch()
    {
        using var rig = new PointerRig();
        var a = rig.Button("A", 0);
        MouseEventProccessor.Instance.captureEvents = false;
        rig.MoveTo(0);
        rig.Press();
        rig.Release();
        Assert.Empty(rig.Frame());
        // The dispatch method checks captureEvents itself, so calling it directly does not get
        // round the switch. The same call below delivers CLICK once capture is on.
        a.dispatchMouse(MouseEventType.CLICK);
        Assert.Empty(rig.Events);
        Assert.Contains("Setting captureEvents to: False", rig.F.Texts(LogKind.Log));

        MouseEventProccessor.Instance.captureEvents = true;
        Assert.Contains("Setting captureEvents to: True", rig.F.Texts(LogKind.Log));
        a.dispatchMouse(MouseEventType.CLICK);
        Assert.Equal(["A:CLICK"], rig.Events);
    }

    [Fact]
    public void Two_components_on_one_object_both_get_events_each_filtered_but_only_the_first_keeps_hover_state()
    {
        using var rig = new PointerRig();
        var first = rig.Button("A", 0);
        var second = first.SceneObject.AddComponent<MouseEventSystem>();
        second.MouseEvent += (target, type) => rig.Events.Add("second:" + type);

        rig.MoveTo(0);
        Assert.Equal(["A:ENTER", "second:ENTER"], rig.Frame());
        Assert.True(first.entered);
        Assert.False(second.entered);

        // The filter is asked about each component, not each object, and true lets the event
        // through. Setting a filter logs a warning because it stays in force until it is cleared;
        // setting null logs none, which the count taken below proves.
        MouseEventProccessor.Instance.MouseEventFilter = c => c != second;
        Assert.Contains("Adding mouse event filter, make sure to un-set this when done!", rig.F.Texts(LogKind.Warning));
        Assert.Equal(["A:OVER"], rig.Frame());
        int warnings = rig.F.Texts(LogKind.Warning).Count();
        MouseEventProccessor.Instance.MouseEventFilter = null;
        Assert.Equal(warnings, rig.F.Texts(LogKind.Warning).Count());
        // The second component gets OVER although its own entered flag was never set: the hover
        // state is read from the first component and the event then goes to both.
        Assert.Equal(["A:OVER", "second:OVER"], rig.Frame());

        // The EXIT after leaving goes straight to the remembered component only.
        rig.MoveTo(10);
        Assert.Equal(["A:EXIT"], rig.Frame());
        Assert.False(first.entered);
    }

    [Fact]
    public void A_component_without_collider_warns_and_the_other_variants_pick_their_targets()
    {
        using var rig = new PointerRig();
        var bare = new SceneObject("bare").AddComponent<MouseEventSystem>();
        Assert.Contains("2D Collider not found(bare)!", rig.F.Texts(LogKind.Warning));
        Assert.Same(bare.SceneObject, bare.actualTarget);

        // Each variant hands its handlers a typed target found on its own object: the
        // SpriteRenderer here, the ObjectSequence and the number display further down. Without a
        // renderer the target is null.
        var sprite = rig.Button<SpriteMouseEvent>("S", 0, 0, "Layer1");
        Assert.Same(sprite.GetComponent<SpriteRenderer>(), sprite.actualTarget);
        Assert.NotNull(sprite.spriteCollider);
        SpriteRenderer? got = null;
        sprite.MouseEvent += (target, type) => got = target;
        rig.MoveTo(0);
        rig.Frame();
        Assert.Same(sprite.actualTarget, got);

        var noSprite = new SceneObject("plain").AddComponent<SpriteMouseEvent>();
        Assert.Null(noSprite.actualTarget);

        var sequenceObject = new SceneObject("sequence");
        var sequence = sequenceObject.AddComponent<ObjectSequence>();
        Assert.Same(sequence, sequenceObject.AddComponent<SequenceMouseEvent>().actualTarget);
        var displayObject = new SceneObject("display");
        var display = displayObject.AddComponent<ObjectSequenceNumberDisplay>();
        Assert.Same(display, displayObject.AddComponent<NumberDisplayMouseEvent>().actualTarget);
    }

    [Fact]
    public void Destroying_the_object_in_its_own_handler_ends_its_events_without_an_exit()
    {
        using var rig = new PointerRig();
        var a = rig.Button("A", 0);
        a.MouseEvent += (target, type) =>
        {
            // Destroying the target in the middle of the dispatch must end the frame's work for
            // it. A surviving A would also have received OVER after CLICK, and EXIT once the
            // pointer moved to B.
            if (type == MouseEventType.CLICK) EngineObject.DestroyImmediate(target);
        };
        rig.Button("B", 4);
        rig.MoveTo(0);
        Assert.Equal(["A:ENTER"], rig.Frame());
        rig.Press();
        rig.Release();
        Assert.Equal(["A:DOWN", "A:UP", "A:CLICK"], rig.Frame());
        Assert.False(a.canProces);
        rig.MoveTo(4);
        Assert.Equal(["B:ENTER"], rig.Frame());
        Assert.DoesNotContain(rig.F.Logs, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void The_processor_lives_on_its_own_object_and_a_new_scene_gets_a_fresh_one()
    {
        using var rig = new PointerRig();
        var first = MouseEventProccessor.Instance;
        Assert.Equal("MOUSE_EVENT_PROCCESSOR", first.SceneObject.Name);
        first.captureEvents = false;
        rig.F.World.Scenes.Load("Empty");
        // The load takes effect when a frame runs; only then is the old processor destroyed and
        // does Instance give a new one. The new one starts from the defaults, so the false set
        // above does not carry over.
        rig.F.Frames();
        Assert.True(first.IsDestroyed);
        var second = MouseEventProccessor.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.captureEvents);
        Assert.False(second.captureMouseMouveEvents);
    }

    [Fact]
    public void NoCollider_switches_off_the_objects_colliders_so_it_is_never_hit()
    {
        using var rig = new PointerRig(hover: false);
        var a = rig.Button("A", 0);
        // Buttons are hit through their collider, so disabling it is enough to take the object out
        // of the pointer's reach while it stays active.
        a.SceneObject.AddComponent<NoCollider>();
        Assert.False(a.GetComponent<BoxCollider2D>()!.Enabled);
        rig.MoveTo(0);
        rig.Press();
        Assert.Empty(rig.Frame());
    }

    [Fact]
    public void Touch_states_map_to_button_zero()
    {
        // A touch that begins counts as both down and pressed, as a mouse button does in its first
        // frame. A canceled touch counts as a release, so a press cannot stay stuck when the
        // system takes the touch away.
        var began = MouseState.CreateFromTouch(new Touch(0, new Vector2(3, 4), Vector2.Zero, TouchPhase.Began));
        Assert.True(began is { Button0Down: true, Button0Pressed: true, Button0Up: false, IsTouch: true });
        Assert.Equal(new Vector3(3, 4, 0), began.Position);
        var ended = MouseState.CreateFromTouch(new Touch(0, Vector2.Zero, Vector2.Zero, TouchPhase.Canceled));
        Assert.True(ended is { Button0Up: true, Button0Pressed: false, Button1Down: false });
    }
}
