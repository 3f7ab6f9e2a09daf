/*
 * Tests `TweenAnimation`, the component that builds a tween from settings stored on a scene
 * object. The tests bring it to life either by instantiating a `Template` or by filling it in
 * inside a `ConstructionScope`, then step the fixture frame by frame. Sixty frames make one
 * second, so 30 frames are half of a one-second tween.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;

namespace Engine.Tests.Tweening;

public class TweenAnimationTests
{
    /// <summary>
    /// The end value is relative, so the object travels two units down from wherever the template
    /// is placed.
    /// </summary>
    private static Template Crossing(bool autoPlay) => new("Crossing", () =>
    {
        var o = new SceneObject("Crossing");
        var anim = o.AddComponent<TweenAnimation>();
        anim.AnimationType = TweenAnimationType.Move;
        anim.EndValueV3 = new Vector3(0, -2, 0);
        anim.IsRelative = true;
        anim.Duration = 1f;
        anim.EaseType = Ease.Linear;
        anim.AutoPlay = autoPlay;
        return o;
    });

    [Fact]
    public void A_prepared_tween_starts_when_its_template_is_instantiated()
    {
        using var f = new Fixture();
        f.Start();
        var anim = Crossing(autoPlay: true).Instantiate<TweenAnimation>(new Vector3(3, 5, 0), Quaternion.Identity)!;
        int arrived = 0;
        anim.Completed += _ => arrived++;
        // The tween exists as soon as instantiation returns, before a frame has run.
        Assert.NotNull(anim.Tween);
        f.Frames(30);
        // From (3, 5) the relative end is (3, 3), so half the duration gives a Y of 4.
        Assert.Equal(new Vector3(3, 4, 0), anim.Transform.Position);
        f.Frames(30);
        Assert.Equal(new Vector3(3, 3, 0), anim.Transform.Position);
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void A_prepared_tween_without_auto_play_waits_to_be_played_and_can_be_paused_and_killed()
    {
        using var f = new Fixture();
        f.Start();
        var anim = Crossing(autoPlay: false).Instantiate<TweenAnimation>()!;
        f.Frames(60);
        Assert.Equal(Vector3.Zero, anim.Transform.Position);
        anim.DOPlay();
        f.Frames(30);
        anim.DOPause();
        f.Frames(30);
        Assert.Equal(-1f, anim.Transform.Position.Y, 3);
        anim.DOKill();
        // `Tween` still returns the killed tween, so its state can be read after `DOKill`.
        Assert.False(anim.Tween!.IsActive);
    }

    [Fact]
    public void A_prepared_fade_animates_a_user_interface_graphic()
    {
        using var f = new Fixture();
        f.Start();
        var o = new SceneObject("Hint");
        Image image;
        // The settings are assigned after `AddComponent`, and the scope lets them count before the
        // animation is built. `AutoPlay` is left alone here, and the fade still runs.
        using (ConstructionScope.Begin())
        {
            o.AddComponent<RectTransform>();
            image = o.AddComponent<Image>();
            var anim = o.AddComponent<TweenAnimation>();
            anim.AnimationType = TweenAnimationType.Fade;
            anim.EndValueFloat = 0f;
            anim.Duration = 0.5f;
            anim.EaseType = Ease.Linear;
        }
        f.Frames(15);
        Assert.Equal(0.5f, image.Color.A, 3);
    }

    [Fact]
    public void A_fade_without_anything_to_fade_warns()
    {
        using var f = new Fixture();
        f.Start();
        var o = new SceneObject("Empty");
        using (ConstructionScope.Begin())
        {
            o.AddComponent<TweenAnimation>().AnimationType = TweenAnimationType.Fade;
        }
        // No frame is run, so the warning must be logged by the time the scope closes.
        Assert.Contains(f.Logs, e => e.Kind == LogKind.Warning && e.Text.Contains("Nothing to animate with Fade"));
    }
}
