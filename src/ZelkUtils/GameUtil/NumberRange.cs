using System.Globalization;

namespace ZelkUtils.GameUtil;

/// <summary>
/// A range of whole numbers. Ranges set in a scene fill the fields directly and may have equal
/// bounds; the constructors refuse them.
/// </summary>
public class NumberRange
{
    public enum ComparisonMethod
    {
        /// <summary>min ≤ nr &lt; max</summary>
        EQ_MIN_ONLY = 0,

        /// <summary>min &lt; nr ≤ max</summary>
        EQ_MAX_ONLY = 1,

        /// <summary>min &lt; nr &lt; max</summary>
        EQ_NONE = 2,

        /// <summary>min ≤ nr ≤ max</summary>
        EQ = 3,
    }

    public int nrMin;
    public int nrMax = 1;
    public string _name = "unnamed";

    public NumberRange() : this(0, 1, "unnamed")
    {
    }

    public NumberRange(int min, int max) : this(min, max, "unnamed")
    {
    }

    public NumberRange(int min, int max, string name)
    {
        if (min == max) throw new ArgumentException("Minimum and maximum cannot be equal!");
        nrMin = min;
        nrMax = max;
        _name = name;
    }

    public int min => nrMin;

    public int max => nrMax;

    public string name
    {
        get => _name;
        set => _name = value;
    }

    public bool verify(int nr, ComparisonMethod m) => m switch
    {
        ComparisonMethod.EQ_MIN_ONLY => nrMin <= nr && nr < nrMax,
        ComparisonMethod.EQ_MAX_ONLY => nrMin < nr && nr <= nrMax,
        ComparisonMethod.EQ_NONE => nrMin < nr && nr < nrMax,
        ComparisonMethod.EQ => nrMin <= nr && nr <= nrMax,
        _ => throw new ArgumentException("Bad comparison method!"),
    };

    /// <summary>Every whole number from the smaller bound to the larger, ascending.</summary>
    public int[] getArray()
    {
        int low = Math.Min(nrMin, nrMax);
        int high = Math.Max(nrMin, nrMax);
        var values = new int[(long)high - low + 1];
        for (int i = 0; i < values.Length; i++) values[i] = low + i;
        return values;
    }

    public override string ToString() =>
        "[" + nrMin.ToString(CultureInfo.InvariantCulture) + "-" + nrMax.ToString(CultureInfo.InvariantCulture) + "]";
}
