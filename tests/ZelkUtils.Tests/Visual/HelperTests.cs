/*
 * Tests the small helpers for geometry, timing, tween callbacks, transforms, components and
 * standalone routines. The pure calculations are checked by value alone, while the scene helpers
 * act on objects created in a started Fixture. The routine tests feed the iterators Count and
 * Fails to StandaloneRoutineHelper and run frames to step them. AliveProbe records in LateUpdate
 * whether the runner still exists, which tells immediate from delayed destruction within one
 * frame.
 */
using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Visual;

public sealed class HelperTests : IDisposable
{
    private readonly Fixture _f = new();

    public HelperTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Angles are wrapped by whole turns, so -750 + 3 * 360 = 330. The row with -1e-6 guards a
    /// rounding case: adding 360 in float gives exactly 360, which lies outside the range and must
    /// become 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(720f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-750f, 330f)]
    [InlineData(-1e-6f, 0f)]
    public void Normal_rotation_is_in_zero_to_360(float angle, float expected)
    {
        var r = Geom.normalRotation(angle);
        Assert.Equal(expected, r, 3);
        Assert.InRange(r, 0f, 359.9999f);
    }

    [Fact]
    public void Midpoint()
    {
        Assert.Equal(new Vector3(1, 2, 3), Geom.getMidPont(new Vector3(0, 0, 0), new Vector3(2, 4, 6)));
    }

    [Fact]
    public void Time_at_the_same_speed_over_another_distance()
    {
        // 10 units in 2 s is a speed of 5, so 15 units take 3 s and the 3-4-5 distance below takes
        // 1 s.
        var calc = new TimeCalculator(10f, 2f);
        Assert.Equal(3f, calc.calcTime(15f), 5);
        Assert.Equal(1f, calc.calcTime(new Vector3(0, 0, 0), new Vector3(3, 4, 0)), 5);
        var fromPoints = new TimeCalculator(new Vector3(0, 0, 0), new Vector3(0, 10, 0), 2f);
        Assert.Equal(10f, fromPoints.Distance);
        Assert.Equal(2f, fromPoints.Time);
    }

    /// <summary>
    /// Zero distance and zero time are refused with the same message, since neither gives a usable
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(10f, 0f)]
    public void Time_calculator_refuses_zero(float distance, float time)
    {
        var e = Assert.Throws<ArgumentException>(() => new TimeCalculator(distance, time));
        Assert.Equal(TimeCalculator.ZeroError, e.Message);
    }

    [Fact]
    public void Tween_callbacks_reach_their_subscribers()
    {
        var helper = new SceneObject("Helper").AddComponent<TweenCallbackHelper>();
        // With no subscribers yet, these three calls must pass without throwing, and they leave no
        // trace in the lists filled below.
        helper.dispatchWithObject(null);
        helper.dispatchWithString("nobody listens");
        helper.dispatchWithCurrent();

        var objects = new List<SceneObject>();
        var strings = new List<string>();
        var targets = new List<TweenCallbackHelper>();
        helper.TweenEventObject += objects.Add;
        helper.TweenEventString += strings.Add;
        helper.TweenEventTarget += targets.Add;
        var other = new SceneObject("Other");

        helper.dispatchWithObject(null);
        helper.dispatchWithObject(other);
        helper.dispatchWithString("done");
        helper.dispatchWithCurrent();

        // A null argument is replaced by the helper's own object, hence the first entry.
        Assert.Equal([helper.SceneObject, other], objects);
        Assert.Equal(["done"], strings);
        Assert.Equal([helper], targets);
    }

    /// <summary>
    /// Expected angles run counter-clockwise from the x axis within 0 to 360, so the direction (1,
    /// -1) gives 315 and not -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(1f, 0f, 0f)]
    public void Look_at_in_2D_points_the_x_axis_at_the_target(float x, float y, float expectedZ)
    {
        var o = SceneObject.Create("Arrow", new Vector3(1, 1, 0));
        var point = new Vector3(1 + x, 1 + y, 0);

        Assert.Equal(expectedZ, o.Transform.GetLookRotaion2D(point).Z, 3);
        // Asking for the rotation must not turn the object; only LookAt2D below does.
        Assert.Equal(Vector3.Zero, o.Transform.EulerAngles);

        var target = SceneObject.Create("Target", point);
        o.Transform.LookAt2D(target.Transform);
        Assert.Equal(expectedZ, o.Transform.get2DRotation(), 3);
        var right = o.Transform.Right;
        // Comparing the right vector with the unit direction proves the real orientation,
        // independently of the angle getter.
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X, right.X, 3);
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).Y, right.Y, 3);
    }

    [Fact]
    public void Rotation_and_position_setters_touch_one_value()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.EulerAngles = new Vector3(0, 0, 30);
        var o = new SceneObject("Child", parent.Transform);
        o.Transform.LocalEulerAngles = new Vector3(10, 20, 0);

        o.Transform.setLocal2DRotation(15);
        // Only local z changes; x and y survive and the parent's 30 degrees are not mixed in.
        Assert.Equal(new Vector3(10, 20, 15), o.Transform.LocalEulerAngles);

        var plain = SceneObject.Create("Plain", new Vector3(1, 2, 3));
        plain.Transform.set2DRotation(45);
        Assert.Equal(45f, plain.Transform.get2DRotation(), 3);
        plain.Transform.setX(7);
        plain.Transform.setY(-4);
        Assert.Equal(new Vector3(7, -4, 3), plain.Transform.Position);

        var child = new SceneObject("Rotated", parent.Transform);
        child.Transform.set2DRotation(90);
        Assert.Equal(90f, child.Transform.get2DRotation(), 3);
        // A world angle of 90 under a parent turned by 30 leaves 60 locally.
        Assert.Equal(60f, child.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Children_as_objects_in_order()
    {
        var parent = new SceneObject("Parent");
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", parent.Transform);
        // Moving b to the front makes sibling order differ from creation order, so the two can't
        // be confused.
        b.Transform.SetAsFirstSibling();
        Assert.Equal([b, a], parent.Transform.GetChildrenAsObjects());
    }

    [Fact]
    public void Get_or_add_component_adds_only_when_missing()
    {
        var o = new SceneObject("O");
        var added = o.GetOrAddComponent<TweenCallbackHelper>();
        Assert.Same(added, o.GetOrAddComponent<TweenCallbackHelper>());
        Assert.Single(o.GetComponents<TweenCallbackHelper>());
    }

    [Theory]
    [InlineData(StandaloneRoutineHelper.DestroyMode.IMMIDIATE)]
    [InlineData(StandaloneRoutineHelper.DestroyMode.DELAYED)]
    [InlineData(StandaloneRoutineHelper.DestroyMode.NONE)]
    public void Standalone_routine_steps_once_a_frame_then_disposes_by_mode(StandaloneRoutineHelper.DestroyMode mode)
    {
        var steps = new List<int>();
        var probe = new SceneObject("Probe").AddComponent<AliveProbe>();
        StandaloneRoutineHelper.StartRoutine(Count(steps, 3), "Runner", mode, persistTroughSceneLoad: false);
        var runner = SceneObject.Find("Runner")!;
        probe.Watch = runner;
        // The first step runs inside StartRoutine, before a frame has passed.
        Assert.Equal([0], steps);

        // Two frames take steps 1 and 2; the third finds the iterator finished and triggers the
        // clean-up.
        _f.Frames(3);

        // Yielded waits (one second each) are not waited for: one step per frame.
        Assert.Equal([0, 1, 2], steps);
        // In the last frame IMMIDIATE has removed the runner before LateUpdate, DELAYED removes it
        // after LateUpdate but before the frame is over, and NONE keeps it.
        var expectedDuringLastFrame = mode != StandaloneRoutineHelper.DestroyMode.IMMIDIATE;
        Assert.Equal(expectedDuringLastFrame, probe.AliveAtLateUpdate);
        Assert.Equal(mode == StandaloneRoutineHelper.DestroyMode.NONE, runner.IsAlive());
        _f.Frames(2);
        Assert.Equal(mode == StandaloneRoutineHelper.DestroyMode.NONE, runner.IsAlive());
    }

    [Fact]
    public void Standalone_routine_error_is_passed_on_after_the_clean_up()
    {
        var target = new SceneObject("Target");
        StandaloneRoutineHelper.StartRoutine(Fails(), target, StandaloneRoutineHelper.DestroyMode.IMMIDIATE, false);
        // Starting the routine only reaches the first yield, so the exception comes from the step
        // in this frame. The target must be gone and the error still logged.
        _f.Frames();
        Assert.False(target.IsAlive());
        Assert.Contains("InvalidOperationException: step failed", _f.Texts(LogKind.Exception));
    }

    [Fact]
    public void Standalone_routine_can_survive_scene_loads()
    {
        var steps = new List<int>();
        StandaloneRoutineHelper.StartRoutine(Count(steps, 5), "Persistent", StandaloneRoutineHelper.DestroyMode.DELAYED, persistTroughSceneLoad: true);
        // Step 0 ran before the load; the five frames then give steps 1 to 4 and the clean-up, so
        // the runner must have outlived the scene.
        _f.World.Scenes.Load("Empty");
        _f.Frames(5);
        Assert.Equal([0, 1, 2, 3, 4], steps);
        Assert.Null(SceneObject.Find("Persistent"));
    }

    /// <summary>
    /// Needs n + 1 advances: one for each step and a last one to leave the loop.
    /// </summary>
    private static IEnumerator Count(List<int> steps, int n)
    {
        for (int i = 0; i < n; i++)
        {
            steps.Add(i);
            yield return new WaitSeconds(1f);
        }
    }

    private static IEnumerator Fails()
    {
        yield return null;
        throw new InvalidOperationException("step failed");
    }

    private sealed class AliveProbe : Component
    {
        public SceneObject? Watch;
        public bool AliveAtLateUpdate;

        /// <summary>
        /// Overwritten each frame, so after a run it holds the answer from the last frame's
        /// LateUpdate.
        /// </summary>
        protected internal override void LateUpdate() => AliveAtLateUpdate = Watch.IsAlive();
    }
}
