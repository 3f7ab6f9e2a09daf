/*
 * Pins down how InputState turns queued events into per-frame state. A test queues pointer,
 * button, key, text or touch events, calls TakeSnapshot and reads the result: edges such as
 * GetKeyDown hold for one snapshot, while levels such as GetKey last until the release. Each test
 * has its own InputState and needs no engine start.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void Button_down_and_up_last_one_snapshot_and_held_lasts_until_release()
    {
        var s = new InputState();
        s.QueuePointerMove(new Vector2(10, 20));
        s.QueueButton(0, true);
        s.TakeSnapshot();
        Assert.Equal(new Vector3(10, 20, 0), s.MousePosition);
        Assert.True(s.GetMouseButtonDown(0));
        Assert.True(s.GetMouseButton(0));
        Assert.True(s.GetKeyDown(KeyCode.Mouse0));
        s.TakeSnapshot();
        Assert.False(s.GetMouseButtonDown(0));
        Assert.True(s.GetMouseButton(0));
        s.QueueButton(0, false);
        s.TakeSnapshot();
        Assert.True(s.GetMouseButtonUp(0));
        Assert.False(s.GetMouseButton(0));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_reports_both_edges()
    {
        var s = new InputState();
        s.QueueKey(KeyCode.Escape, true);
        // Both events fall between two snapshots, so both edges must be reported, while the level
        // follows the last event and reads false.
        s.QueueKey(KeyCode.Escape, false);
        s.QueueText("ș");
        s.TakeSnapshot();
        Assert.True(s.GetKeyDown(KeyCode.Escape));
        Assert.True(s.GetKeyUp(KeyCode.Escape));
        Assert.False(s.GetKey(KeyCode.Escape));
        Assert.Equal("ș", s.InputString);
        s.TakeSnapshot();
        Assert.False(s.GetKeyDown(KeyCode.Escape));
        Assert.Equal("", s.InputString);
    }

    [Fact]
    public void Touches_move_stand_still_and_disappear_after_ending()
    {
        var s = new InputState();
        s.QueueTouch(1, new Vector2(5, 5), TouchPhase.Began);
        s.TakeSnapshot();
        Assert.Equal(TouchPhase.Began, Assert.Single(s.Touches).Phase);
        s.QueueTouch(1, new Vector2(8, 9), TouchPhase.Moved);
        s.TakeSnapshot();
        // The delta is measured from the previous snapshot's position: (8, 9) - (5, 5) = (3, 4).
        Assert.Equal(new Vector2(3, 4), s.Touches[0].DeltaPosition);
        // With no event queued for it, the touch stays listed but must change from Moved to
        // Stationary.
        s.TakeSnapshot();
        Assert.Equal(TouchPhase.Stationary, s.Touches[0].Phase);
        s.QueueTouch(1, new Vector2(8, 9), TouchPhase.Ended);
        s.TakeSnapshot();
        Assert.Equal(TouchPhase.Ended, s.Touches[0].Phase);
        // An ended touch is readable for one snapshot and dropped by the next.
        s.TakeSnapshot();
        Assert.Empty(s.Touches);
    }

    [Fact]
    public void Key_codes_follow_the_character_convention()
    {
        // The letters take their lower-case character codes: 'a' is 97 and 'z' is 122.
        Assert.Equal(97, (int)KeyCode.A);
        Assert.Equal(122, (int)KeyCode.Z);
        Assert.Equal(27, (int)KeyCode.Escape);
        Assert.Equal(13, (int)KeyCode.Return);
        Assert.Equal(273, (int)KeyCode.UpArrow);
    }
}
