/*
 * Exercises the tween engine through its extension methods on transforms, renderers and interface
 * graphics, and through the static `Tweens` controls. Each test gets a started fixture and a fresh
 * object from `Setup`, creates tweens, and advances time with `Frames`, where sixty frames are one
 * second at normal time scale. Expected values are therefore plain fractions of the duration, and
 * most tests set a linear ease to keep them so. Exact equality is used where a tween must land on
 * its end, and a tolerance where a frame samples the middle.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Hands ownership of the fixture to the caller, which is why the tests follow it with `using
    /// var _ = f`. The fixture has to be started before the object is created.
    /// </summary>
    private static (Fixture F, Transform T) Setup(Vector3? start = null)
    {
        var f = new Fixture();
        f.Start();
        var obj = new SceneObject("Mover");
        obj.Transform.Position = start ?? Vector3.Zero;
        return (f, obj.Transform);
    }

    [Fact]
    public void A_move_runs_its_duration_and_completes_once()
    {
        var (f, t) = Setup();
        using var _ = f;
        int completed = 0, started = 0, killed = 0;
        // `OnKill` reports any end of the tween, so a normal completion raises both it and
        // `OnComplete`.
        var tween = t.MoveTo(new Vector3(4, 2, 0), 1f).SetEase(Ease.Linear)
            .OnStart(() => started++).OnComplete(() => completed++).OnKill(() => killed++);

        f.Frames(30);
        Assert.Equal(new Vector3(2, 1, 0), t.Position);
        Assert.True(tween.IsPlaying);
        Assert.Equal((1, 0), (started, completed));

        f.Frames(30);
        Assert.Equal(new Vector3(4, 2, 0), t.Position);
        Assert.Equal((1, 1, 1), (started, completed, killed));
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);

        // More frames after the end must neither repeat the callback nor leave the tween
        // registered in the system.
        f.Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenSystem.Get().ActiveCount);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_has_passed()
    {
        var (f, t) = Setup();
        using var _ = f;
        bool started = false;
        // The delay lasts 30 frames, and `OnStart` fires when it is over, not when the tween is
        // created.
        t.MoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        f.Frames(15);
        Assert.False(started);
        Assert.Equal(0f, t.Position.X);
        t.Position = new Vector3(6, 0, 0); // moved during the delay: the tween starts from here
        f.Frames(15);
        Assert.True(started);
        f.Frames(30);
        // The start was captured as 6, so halfway to 10 is 6 + 4 × 0.5 = 8. A start captured at
        // creation would give 5.
        Assert.Equal(8f, t.Position.X, 3);
        f.Frames(30);
        Assert.Equal(10f, t.Position.X);
    }

    /// <summary>
    /// The step callback runs between loops and not after the last one, so three loops give two
    /// steps. Restart ends at the end value, Yoyo ends at the start after an even count, and
    /// Incremental adds the distance each time, here 3 × 1.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1f, 2)]
    [InlineData(2, LoopType.Yoyo, 0f, 1)]
    [InlineData(3, LoopType.Yoyo, 1f, 2)]
    [InlineData(3, LoopType.Incremental, 3f, 2)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float expectedEnd, int expectedSteps)
    {
        var (f, t) = Setup();
        using var _ = f;
        int steps = 0;
        bool done = false;
        t.MoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++).OnComplete(() => done = true);

        // One loop takes 30 frames. With three loops the tween is still running after frame 89 and
        // done on frame 90, so no frame is lost or gained where loops meet.
        f.Frames(30 * loops - 1);
        Assert.False(done);
        f.Frames(1);
        Assert.True(done);
        Assert.Equal(expectedEnd, t.Position.X, 4);
        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void A_yoyo_goes_back_over_the_same_values()
    {
        var (f, t) = Setup();
        using var _ = f;
        // A count of -1 repeats without end. After 90 frames the tween has gone 0 to 2 and half
        // the way back, which is 1.
        t.MoveX(2f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        f.Frames(90);
        Assert.Equal(1f, t.Position.X, 3);
        f.Frames(30);
        Assert.Equal(0f, t.Position.X, 3);
        f.Frames(600);
        Assert.True(Tweens.IsTweening(t));
    }

    /// <summary>
    /// After 15 of 60 frames X is a quarter of 4, which is 1. A plain kill leaves it there without
    /// a completion, while a completing kill first jumps to 4 and raises `OnComplete`. Both raise
    /// `OnKill` once.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0)]
    [InlineData(true, 4f, 1)]
    public void Kill_leaves_the_value_or_completes_it(bool complete, float expectedX, int expectedCompletions)
    {
        var (f, t) = Setup();
        using var _ = f;
        int completions = 0, kills = 0;
        var tween = t.MoveX(4f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        f.Frames(15);
        tween.Kill(complete);
        f.Frames(60);
        Assert.Equal(expectedX, t.Position.X, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Complete_before_the_start_jumps_to_the_end_of_the_last_loop()
    {
        var (f, t) = Setup();
        using var _ = f;
        bool started = false;
        var tween = t.MoveY(5f, 1f).SetLoops(2, LoopType.Yoyo).SetDelay(3f).OnStart(() => started = true);
        // Completing skips the remaining delay but still raises `OnStart`. Two yoyo loops finish
        // where they began, so Y is 0 and not 5.
        tween.Complete();
        Assert.True(started);
        Assert.Equal(0f, t.Position.Y);
        Assert.True(tween.IsComplete);

        var second = t.MoveY(5f, 1f).SetLoops(3, LoopType.Restart);
        f.Frames(5);
        second.Complete();
        Assert.Equal(5f, t.Position.Y);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_until_played()
    {
        var (f, t) = Setup();
        using var _ = f;
        var tween = t.MoveX(1f, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        f.Frames(120);
        Assert.Equal(0.5f, t.Position.X, 4);
        tween.Play();
        // Thirty frames ran before the pause, so exactly thirty remain. The 120 paused frames
        // count for nothing.
        f.Frames(29);
        Assert.True(tween.IsActive);
        f.Frames(1);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, t.Position.X);

        // `Paused` holds a new tween from its creation, so it stays active and unmoved for longer
        // than its whole delay-free run.
        var prepared = t.MoveX(3f, 1f).Paused();
        f.Frames(60);
        Assert.Equal(1f, t.Position.X);
        Assert.True(prepared.IsActive);
    }

    [Fact]
    public void Kill_by_target_touches_only_that_target_and_an_object_stands_for_its_components()
    {
        var (f, a) = Setup();
        using var _ = f;
        var b = new SceneObject("B").Transform;
        var sprite = b.SceneObject.AddComponent<SpriteRenderer>();
        var ta = a.MoveX(1f, 1f);
        var tb = b.MoveX(1f, 1f);
        var fade = sprite.FadeTo(0f, 1f);
        var byId = a.ScaleTo(2f, 1f).SetId("grow");

        // Targets are matched exactly: the sprite's fade belongs to the renderer, so killing by
        // transform leaves it running. Passing the scene object then reaches tweens on its
        // components.
        Assert.Equal(1, Tweens.Kill(b));
        Assert.False(tb.IsActive);
        Assert.True(fade.IsActive && ta.IsActive);
        Assert.Equal(1, Tweens.Kill(b.SceneObject));
        Assert.False(fade.IsActive);
        Assert.Equal(1, Tweens.KillById("grow"));
        Assert.False(byId.IsActive);
        Assert.True(ta.IsActive);

        // The scale tween on the same transform was killed by its id, so one tween is left to
        // pause and not two.
        Assert.Equal(1, Tweens.Pause(a.SceneObject));
        Assert.False(ta.IsPlaying);
        Assert.Equal(1, Tweens.Play(a.SceneObject));
        Assert.True(ta.IsPlaying);
    }

    [Fact]
    public void A_tween_ends_with_its_target_without_completing()
    {
        var (f, t) = Setup();
        using var _ = f;
        var child = new SceneObject("Child", t);
        var sprite = child.AddComponent<SpriteRenderer>();
        int completions = 0, kills = 0;
        var move = t.MoveX(5f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        var fade = sprite.FadeTo(0f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        f.Frames(10);

        // Destroying the parent takes the child with it, so the child's fade has to end too. Both
        // tweens raise `OnKill` without `OnComplete`, and neither may touch its destroyed target
        // in later frames.
        EngineObject.Destroy(t.SceneObject);
        f.Frames(1);
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal((0, 2), (completions, kills));
        f.Frames(60);
        Assert.Equal(0, TweenSystem.Get().ActiveCount);
        Assert.DoesNotContain(f.Logs, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_snapping_shake_stays_on_whole_numbers_and_returns_home()
    {
        var (f, t) = Setup(new Vector3(2, 3, 0));
        using var _ = f;
        // Seeding before the shake is created makes its random directions repeatable from run to
        // run.
        PlatformRandom.InitState(7);
        var shake = t.ShakePosition(1f, strength: 2f, vibrato: 10, randomness: 90f, snapping: true, fadeOut: true);
        bool moved = false;
        // Checks 59 of the 60 frames, since the last one puts the object back home.
        for (int i = 0; i < 59; i++)
        {
            f.Frames(1);
            var p = t.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.Equal(0f, p.Z);
            // Two units on both axes give a distance of 2 × √2, about 2.83, and the extra 0.5
            // leaves some slack.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(2, 3)), 0f, 2f * MathF.Sqrt(2f) + 0.5f);
            // Without this flag, a shake that never left its start would pass all the checks in
            // the loop.
            moved |= p != new Vector3(2, 3, 0);
        }
        f.Frames(1);
        Assert.True(moved);
        Assert.False(shake.IsActive);
        Assert.Equal(new Vector3(2, 3, 0), t.LocalPosition);
    }

    [Fact]
    public void A_shake_without_snapping_moves_off_the_grid_and_ends_home()
    {
        var (f, t) = Setup(new Vector3(1, 1, 0));
        using var _ = f;
        t.ShakePosition(0.5f, 0.5f, 10, 90f, snapping: false, fadeOut: true);
        var seen = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            seen.Add(t.LocalPosition);
        }
        // Home lies on whole numbers, so a fractional X shows that an offset was applied without
        // rounding.
        Assert.Contains(seen, p => MathF.Round(p.X) != p.X);
        Assert.Equal(new Vector3(1, 1, 0), seen[^1]);
    }

    [Fact]
    public void A_linear_path_passes_each_way_point_in_proportion_to_the_distance()
    {
        var (f, t) = Setup();
        using var _ = f;
        // From the origin the segments measure 1, 1 and 2, four units in four seconds, so 60
        // frames cover one unit. No ease is set, and the expected points show that a path advances
        // evenly by default.
        t.PathTo([new(1, 0, 0), new(1, 1, 0), new(3, 1, 0)], 4f);
        f.Frames(60);
        AssertNear(new Vector3(1, 0, 0), t.Position);
        f.Frames(60);
        AssertNear(new Vector3(1, 1, 0), t.Position);
        f.Frames(60);
        AssertNear(new Vector3(2, 1, 0), t.Position);
        f.Frames(60);
        Assert.Equal(new Vector3(3, 1, 0), t.Position);
    }

    [Fact]
    public void A_smooth_path_goes_through_its_way_points()
    {
        var (f, t) = Setup();
        using var _ = f;
        var points = new Vector3[] { new(2, 2, 0), new(4, 0, 0), new(6, 2, 0) };
        t.PathTo(points, 2f, PathType.CatmullRom);
        // A frame seldom falls exactly on a way point, so the test keeps the smallest distance
        // seen to each one and accepts anything below 0.1. Starting from `float.MaxValue` lets the
        // first sample replace it.
        var closest = new float[points.Length];
        Array.Fill(closest, float.MaxValue);
        for (int i = 0; i < 120; i++)
        {
            f.Frames(1);
            for (int k = 0; k < points.Length; k++) closest[k] = Math.Min(closest[k], Vector3.Distance(points[k], t.Position));
        }
        Assert.All(closest, d => Assert.True(d < 0.1f, $"passed {d} away"));
        Assert.Equal(points[^1], t.Position);
    }

    [Fact]
    public void A_jump_arcs_to_its_height_and_lands_on_the_end()
    {
        var (f, t) = Setup();
        using var _ = f;
        // The arguments are end, height, number of jumps and duration. A single jump peaks
        // halfway, at X 2 and Y 1.5.
        var jump = t.JumpTo(new Vector3(4, 0, 0), 1.5f, 1, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        AssertNear(new Vector3(2, 1.5f, 0), t.Position);
        f.Frames(30);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        Assert.False(jump.IsActive);

        // With two jumps the halfway point is the landing between them, so Y is back at 0.
        t.JumpTo(new Vector3(4, 0, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        AssertNear(new Vector3(4, 0, 0), t.Position);
    }

    [Fact]
    public void A_punch_swings_and_settles_where_it_began()
    {
        var (f, t) = Setup();
        using var _ = f;
        t.LocalScale = new Vector3(2, 2, 1);
        // The punch is an offset around the current scale of 2, so a peak above 2.3 proves most of
        // the 0.5 was applied, and the last frame must restore 2 exactly.
        t.PunchScale(new Vector3(0.5f, 0.5f, 0), 0.5f);
        float max = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            max = Math.Max(max, t.LocalScale.X);
        }
        Assert.True(max > 2.3f, $"peak {max}");
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
    }

    /// <summary>
    /// A one-second tween at half speed needs 120 frames, and at double speed 30. With
    /// `SetUpdate(true)` it ignores the scale and needs 60. Each row gives the last frame on which
    /// the tween is still active.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 119)]
    [InlineData(0.5f, true, 59)]
    [InlineData(2f, false, 29)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(float timeScale, bool unscaled, int framesBeforeEnd)
    {
        var (f, t) = Setup();
        using var _ = f;
        Time.TimeScale = timeScale;
        var tween = t.MoveX(1f, 1f).SetUpdate(unscaled);
        f.Frames(framesBeforeEnd);
        Assert.True(tween.IsActive);
        f.Frames(1);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_relative_turns_the_whole_way()
    {
        var (f, t) = Setup();
        using var _ = f;
        t.EulerAngles = new Vector3(0, 0, -10);
        t.RotateTo(Vector3.Zero, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        // Turning from -10 to 0 the short way passes -5. The long way round would be at 175 by
        // now.
        Assert.Equal(-5f, Signed(t.EulerAngles.Z), 2);
        f.Frames(30);
        Assert.Equal(0f, Signed(t.EulerAngles.Z), 2);

        // As an absolute target 360 equals the current rotation and nothing would turn. A relative
        // turn covers the full circle, so it is at 180 halfway.
        t.RotateTo(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear).SetRelative();
        f.Frames(30);
        // Rounding can put the angle just to either side of 180, where `Signed` flips from 180 to
        // about -180, so the sign is dropped.
        Assert.Equal(180f, Math.Abs(Signed(t.EulerAngles.Z)), 1);
    }

    [Fact]
    public void Colours_and_fades_of_renderers_and_texts()
    {
        var (f, t) = Setup();
        using var _ = f;
        var sprite = t.SceneObject.AddComponent<SpriteRenderer>();
        var text = new SceneObject("Text").AddComponent<TextMesh>();
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        sprite.ColorTo(new Color(1, 0, 0, 1), 1f).SetEase(Ease.Linear);
        text.FadeTo(0f, 1f).SetEase(Ease.Linear);
        line.ColorTo(Color.Black, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        Assert.Equal(0.5f, sprite.Color.G, 3);
        Assert.Equal(0.5f, text.Color.A, 3);
        // A line has two colours. Checking the end colour here and the start colour below shows
        // that `ColorTo` drives both.
        Assert.Equal(0.5f, line.EndColor.R, 3);
        f.Frames(30);
        Assert.Equal(new Color(1, 0, 0, 1), sprite.Color);
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(Color.Black, line.StartColor);
    }

    [Fact]
    public void Colours_and_fades_of_user_interface_graphics()
    {
        var (f, t) = Setup();
        using var _ = f;
        t.SceneObject.AddComponent<RectTransform>();
        var image = t.SceneObject.AddComponent<Image>();
        image.FadeTo(0.2f, 0.5f).SetEase(Ease.Linear);
        f.Frames(30);
        Assert.Equal(0.2f, image.Color.A, 4);
        image.ColorTo(Color.Red, 0.5f).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.Equal(0.5f, image.Color.G, 3);
        // `ColorTo` includes alpha and starts from the faded 0.2, so halfway to red's alpha of 1
        // is 0.6.
        Assert.Equal(0.6f, image.Color.A, 3);
    }

    [Fact]
    public void Free_values_and_relative_ends()
    {
        var (f, t) = Setup(new Vector3(1, 1, 0));
        using var _ = f;
        float value = 10f;
        // The getter supplies the start value and the setter receives each new one, so any
        // variable can be animated without a target object.
        Tween.To(() => value, v => value = v, 20f, 0.5f).SetEase(Ease.Linear);
        t.MoveTo(new Vector3(2, 0, 0), 0.5f).SetRelative();
        f.Frames(30);
        Assert.Equal(20f, value);
        // The relative end is added to the start: (1, 1) + (2, 0) = (3, 1).
        Assert.Equal(new Vector3(3, 1, 0), t.Position);
    }

    [Fact]
    public void A_tween_started_by_a_completion_waits_for_the_next_frame()
    {
        var (f, t) = Setup();
        using var _ = f;
        Tween? second = null;
        t.MoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => second = t.MoveX(2f, 0.5f).SetEase(Ease.Linear));
        f.Frames(30);
        Assert.NotNull(second);
        // The second tween was created during this frame's update but has not advanced in it.
        // Fifteen frames later it is exactly halfway, at 1.5, where one extra step would give
        // about 1.53.
        Assert.Equal(1f, t.Position.X);
        f.Frames(15);
        Assert.Equal(1.5f, t.Position.X, 3);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var (f, t) = Setup();
        using var _ = f;
        // The callback throws on about the sixth frame, while the other tween still has most of
        // its run ahead, so that one must keep being updated to reach its end.
        t.MoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        var other = t.MoveY(1f, 0.5f);
        f.Frames(30);
        Assert.Contains(f.Logs, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
        Assert.Equal(1f, t.Position.Y);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void Bad_loop_counts_are_refused()
    {
        var (f, t) = Setup();
        using var _ = f;
        // The count is checked in the `SetLoops` call itself. Of the negative counts, -1 is
        // accepted as endless, and -2 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveX(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MoveX(1f, 1f).SetLoops(-2));
    }

    /// <summary>
    /// Turns a wrapped angle into one around zero: 355 becomes -5, while exactly 180 stays 180.
    /// This lets a test compare small negative turns directly.
    /// </summary>
    private static float Signed(float degrees)
    {
        var a = EulerMath.Wrap(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>
    /// Compares by distance, for points sampled along a curve or path where exact equality of
    /// floats would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
