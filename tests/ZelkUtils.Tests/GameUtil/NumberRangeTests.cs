/*
 * Pins down how NumberRange compares a number with its bounds, lists its values and rejects bad
 * input. The constructor refuses equal bounds, while setting nrMin and nrMax directly allows a
 * range of one value, and both routes are exercised.
 */
using ZelkUtils.GameUtil;
using static ZelkUtils.GameUtil.NumberRange.ComparisonMethod;

namespace ZelkUtils.Tests.GameUtil;

public sealed class NumberRangeTests
{
    /// <summary>
    /// The method decides which bound belongs to the range: under EQ_MIN_ONLY 0 passes and 5 fails,
    /// under EQ_MAX_ONLY the reverse. EQ takes both ends and EQ_NONE neither.
    /// </summary>
    [Theory]
    [InlineData(5, NumberRange.ComparisonMethod.EQ_MIN_ONLY, false)]
    [InlineData(0, NumberRange.ComparisonMethod.EQ_MIN_ONLY, true)]
    [InlineData(5, NumberRange.ComparisonMethod.EQ_MAX_ONLY, true)]
    [InlineData(0, NumberRange.ComparisonMethod.EQ_MAX_ONLY, false)]
    [InlineData(0, NumberRange.ComparisonMethod.EQ_NONE, false)]
    [InlineData(5, NumberRange.ComparisonMethod.EQ_NONE, false)]
    [InlineData(3, NumberRange.ComparisonMethod.EQ_NONE, true)]
    [InlineData(5, NumberRange.ComparisonMethod.EQ, true)]
    [InlineData(0, NumberRange.ComparisonMethod.EQ, true)]
    [InlineData(6, NumberRange.ComparisonMethod.EQ, false)]
    [InlineData(-1, NumberRange.ComparisonMethod.EQ, false)]
    public void Verify_on_zero_to_five(int nr, NumberRange.ComparisonMethod method, bool expected) =>
        Assert.Equal(expected, new NumberRange(0, 5).verify(nr, method));

    [Fact]
    public void Equal_bounds_and_unknown_methods_raise()
    {
        Assert.Equal("Minimum and maximum cannot be equal!", Assert.Throws<ArgumentException>(() => new NumberRange(3, 3)).Message);
        // The cast yields a value with no enum member, which must raise rather than return false.
        Assert.Equal("Bad comparison method!", Assert.Throws<ArgumentException>(() => new NumberRange(0, 5).verify(1, (NumberRange.ComparisonMethod)9)).Message);
    }

    [Fact]
    public void Defaults_text_and_values()
    {
        var d = new NumberRange();
        Assert.Equal((0, 1, "unnamed"), (d.min, d.max, d.name));
        var named = new NumberRange(2, 4, "terms") { name = "renamed" };
        Assert.Equal("renamed", named._name);
        Assert.Equal("[2-4]", named.ToString());
        Assert.Equal([2, 3, 4], named.getArray());
        // Reversed bounds still list upwards, from the smaller to the larger: 2 and -1 give four
        // values.
        Assert.Equal([-1, 0, 1, 2], new NumberRange(2, -1).getArray());
        // Set in a scene, the bounds may be equal.
        Assert.Equal([7], new NumberRange { nrMin = 7, nrMax = 7 }.getArray());
        Assert.True(new NumberRange { nrMin = 7, nrMax = 7 }.verify(7, EQ));
    }
}
