/*
 * Tests coroutines and delayed invocations on a component: when each kind of wait resumes, what
 * stops a routine, and whether timed calls keep to their schedule. A test starts routines or
 * invocations on an empty Host component, then advances by frames or seconds and checks what has
 * run. Starting a routine runs it to its first yield at once, and later steps happen inside
 * frames. Expected frame numbers rest on a frame of 1/60 s.
 */
using System.Collections;
using ZelkEngine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Returns a fixture that is already started, with a host in its scene. The caller owns the
    /// fixture and must dispose it.
    /// </summary>
    private static (Fixture f, Host h) Make()
    {
        var f = new Fixture();
        f.Start();
        return (f, new SceneObject("H").AddComponent<Host>());
    }

    [Fact]
    public void Each_wait_kind_resumes_at_the_right_moment()
    {
        var (f, h) = Make();
        // Deconstruction cannot declare a using variable, so this second variable exists to
        // dispose the fixture when the test ends.
        using var _ = f;
        var log = new List<string>();
        bool flag = false;
        var task = new TaskCompletionSource();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }
        IEnumerator Body()
        {
            log.Add($"start@{Time.FrameCount}");
            yield return null;
            log.Add($"frame@{Time.FrameCount}");
            yield return new WaitSeconds(0.5f);
            log.Add($"seconds@{Time.FrameCount}");
            yield return new WaitForEndOfFrame();
            log.Add($"eof@{Time.FrameCount}:{f.World.Phase}");
            yield return new WaitUntil(() => flag);
            log.Add("until");
            yield return Inner();
            log.Add("after-inner");
            yield return task.Task;
            log.Add("task");
        }
        f.Frames(1); // frame 1
        h.StartRoutine(Body());
        // No frame has run since StartRoutine, so the entry shows that the body ran to its first
        // yield inside that call.
        Assert.Equal(["start@1"], log);
        f.Frames(1); // frame 2
        Assert.Equal("frame@2", log[^1]);
        f.Frames(29); // up to frame 31: 0.5 s after frame 2 is reached at frame 32
        Assert.Equal("frame@2", log[^1]);
        f.Frames(1);
        // Both entries carry frame 32: the timed wait ends during the frame, and the end-of-frame
        // wait then resumes later in the same one.
        Assert.Equal("eof@32:EndOfFrame", log[^1]);
        Assert.Equal("seconds@32", log[^2]);
        f.Frames(3);
        Assert.Equal("eof@32:EndOfFrame", log[^1]);
        flag = true;
        f.Frames(1);
        // The nested enumerator takes its first step in the frame where the condition is met,
        // without waiting for another.
        Assert.Equal(["until", "inner"], log[^2..]);
        f.Frames(1);
        // When the inner enumerator ends, the outer body continues in the same frame, so nesting
        // costs no extra frame.
        Assert.Equal(["inner-done", "after-inner"], log[^2..]);
        task.SetResult();
        f.Frames(1);
        Assert.Equal("task", log[^1]);
    }

    [Fact]
    public void Routines_end_with_their_object_and_nested_routines_are_awaited()
    {
        var (f, h) = Make();
        using var _ = f;
        int ticks = 0;
        // Never ends by itself, so only the destruction of its object can stop the counting.
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        IEnumerator Short() { yield return new WaitSeconds(0.1f); }
        bool resumed = false;
        // Yielding the handle from StartRoutine waits for that routine to end. Short needs about 6
        // frames, well within the 10 run below.
        IEnumerator Outer() { yield return h.StartRoutine(Short()); resumed = true; }
        var t = h.StartRoutine(Ticker());
        h.StartRoutine(Outer());
        f.Frames(10);
        Assert.True(resumed);
        EngineObject.Destroy(h.SceneObject);
        // Destruction happens at the end of this frame, and the ticker may still step in it, so
        // the count is read afterwards.
        f.Frames(1);
        var before = ticks;
        f.Frames(5);
        Assert.Equal(before, ticks);
        Assert.False(t.IsRunning);
    }

    [Fact]
    public void Invoke_and_invoke_repeating_run_on_time_and_cancel()
    {
        var (f, h) = Make();
        using var _ = f;
        int once = 0, rep = 0;
        h.Invoke(() => once++, 0.25f);
        h.InvokeRepeating(() => rep++, 0.1f, 0.1f);
        f.Host.RunSeconds(0.2);
        Assert.Equal(0, once);
        f.Host.RunSeconds(0.1);
        Assert.Equal(1, once);
        // Calls are due at 0.1, 0.2 and 0.3 s. The last falls right on the edge of the time run,
        // so either count is accepted.
        Assert.InRange(rep, 2, 3);
        // The single call has already been used up, so the repeating one is what is still pending.
        Assert.True(h.IsInvoking());
        h.CancelInvoke();
        var at = rep;
        f.Host.RunSeconds(0.5);
        Assert.Equal(at, rep);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void Invoke_by_unknown_method_name_is_a_console_error()
    {
        var (f, h) = Make();
        using var _ = f;
        h.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(f.Logs, e => e.Kind == LogKind.Error && e.Text.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Scaled_waits_follow_time_scale_real_time_waits_do_not()
    {
        var (f, h) = Make();
        using var _ = f;
        bool scaled = false, real = false;
        IEnumerator S() { yield return new WaitSeconds(0.5f); scaled = true; }
        IEnumerator R() { yield return new WaitSecondsRealtime(0.5f); real = true; }
        // Scaled time now stands still, so running 0.6 s brings the first wait no nearer its 0.5
        // s, while the real-time wait completes.
        Time.TimeScale = 0f;
        h.StartRoutine(S());
        h.StartRoutine(R());
        f.Host.RunSeconds(0.6);
        Assert.True(real);
        Assert.False(scaled);
    }
}

public class RoutineSelfDestroyTests
{
    private sealed class Host : Component { }

    [Fact]
    public void A_routine_that_destroys_its_object_at_once_and_ends_leaves_the_frame_loop_intact()
    {
        using var f = new Fixture();
        f.Start();
        var h = new SceneObject("H").AddComponent<Host>();
        System.Collections.IEnumerator Body()
        {
            yield return null;
            // Destroys the host while the frame loop is stepping this very routine, which then
            // runs off its end. The loop must cope with both in one step.
            EngineObject.DestroyImmediate(h.SceneObject);
        }
        var r = h.StartRoutine(Body());
        f.Frames(2);
        Assert.False(r.IsRunning);
        Assert.False(h.IsAlive());
        Assert.DoesNotContain(f.Logs, e => e.Kind == LogKind.Exception);
    }
}

public class InvokeScheduleTests
{
    private sealed class Host : Component { }

    [Fact]
    public void Repeating_invocations_keep_to_their_schedule_without_drifting()
    {
        using var f = new Fixture();
        f.Start();
        var h = new SceneObject("H").AddComponent<Host>();
        int calls = 0;
        // 0.21 s is 12.6 frames of 1/60 s, so each call lands up to a frame late.
        h.InvokeRepeating(() => calls++, 0.21f, 0.21f);
        f.Host.RunSeconds(15.01);
        // 15.01 / 0.21 is 71.5, so 71 calls are due. Timing each call from the frame where the
        // last one landed would stretch the interval to 13 frames, about 0.217 s, and give only
        // 69.
        Assert.Equal(71, calls);
    }
}
