/*
 * Checks `Easing.Evaluate` as a pure function of curve and progress: fixed end points for each
 * `Ease` value, hand-computed midpoints, and the overshoot of the back and elastic curves.
 */
using ZelkEngine;

namespace Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added `Ease` value is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped, even for curves whose values overshoot in between.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    /// <summary>
    /// The expected values follow from the formulas: OutQuad gives 1 - 0.5² = 0.75, and InExpo
    /// gives 2^-5 = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_points(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.InBack, 0.3f, true)]
    [InlineData(Ease.OutBack, 0.7f, false)]
    [InlineData(Ease.OutElastic, 0.1f, false)]
    public void Back_and_elastic_curves_leave_the_range(Ease ease, float t, bool below)
    {
        var v = Easing.Evaluate(ease, t);
        Assert.True(below ? v < 0f : v > 1f, $"{ease}({t}) = {v}");
    }
}
