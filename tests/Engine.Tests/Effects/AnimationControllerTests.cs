/*
 * Checks how AnimationController starts, switches, pauses and restarts named states, which are
 * built either from a tween or from a routine. Time advances only through Fixture.Frames, a 60th
 * of a second per frame, so positions and tick counts can be worked out exactly.
 */
using System.Collections;
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Effects;

public class AnimationControllerTests
{
    [Fact]
    public void The_default_state_plays_when_enabled_and_disabling_pauses_it()
    {
        using var f = new Fixture();
        f.Start();
        var o = new SceneObject("Bird");
        AnimationController anim;
        // Enabling waits until the scope closes; otherwise the component would start before the
        // state and DefaultState are set.
        using (ConstructionScope.Begin())
        {
            anim = o.AddComponent<AnimationController>();
            anim.AddState("fly", () => o.Transform.MoveX(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo));
            anim.DefaultState = "fly";
        }
        Assert.Equal("fly", anim.CurrentStateName);
        // Thirty frames are half of the one-second linear move, hence 0.5. The disabled frames add
        // nothing, and thirty more reach 1.
        f.Frames(30);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        anim.Enabled = false;
        f.Frames(30);
        Assert.Equal(0.5f, o.Transform.Position.X, 3);
        anim.Enabled = true;
        f.Frames(30);
        Assert.Equal(1f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void Play_switches_states_and_routine_states_restart_when_enabled_again()
    {
        using var f = new Fixture();
        f.Start();
        var o = new SceneObject("Face");
        var anim = o.AddComponent<AnimationController>();
        int ticks = 0;
        IEnumerator Blink()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        anim.AddState("blink", Blink);
        anim.AddState("grow", () => o.Transform.ScaleTo(2f, 0.5f));
        Assert.Equal("", anim.CurrentStateName);

        anim.Play("blink");
        f.Frames(5);
        // Play runs the routine to its first yield at once, and five frames add five ticks: 1 + 5
        // = 6.
        Assert.Equal(6, ticks);
        anim.Enabled = false;
        f.Frames(5);
        Assert.Equal(6, ticks);
        anim.Enabled = true;
        // Enabling starts the routine afresh and ticks immediately, before a frame runs.
        Assert.Equal(7, ticks);

        anim.Play("grow");
        Assert.Equal("grow", anim.CurrentStateName);
        f.Frames(30);
        // Switching to "grow" ended the blink routine, so the count stays at 7.
        Assert.Equal(7, ticks);
        Assert.Equal(new Vector3(2, 2, 2), o.Transform.LocalScale);

        // An unknown name only warns; the current state stays.
        anim.Play("missing");
        Assert.Equal("grow", anim.CurrentStateName);
        Assert.Contains(f.Logs, e => e.Kind == LogKind.Warning && e.Text.Contains("\"missing\""));
    }
}
