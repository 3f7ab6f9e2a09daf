using System.Collections;
using ZelkUtils.GameUtil.RandomizerRules;

namespace ZelkUtils.GameUtil;

/// <summary>
/// Draws whole numbers from an inclusive range (most often the indices of an array of candidates),
/// skipping the values its rule blocks.
/// </summary>
public class Randomizer
{
    // Rejection sampling gives up after this many blocked draws and picks among the free values
    // directly, so a rule that blocks the whole range raises an error instead of spinning forever.
    private const int MaxRejectedDraws = 256;

    public IRandomizerRule<int> randomRule;
    public bool autoReset;
    private readonly int min;
    private readonly int max;

    public Randomizer(int min, int max, bool autoReset) : this(min, max, new DefaultRandomRule(min, max), autoReset)
    {
    }

    public Randomizer(Array array, bool autoReset) : this(0, LastIndex(array), autoReset)
    {
    }

    public Randomizer(IList array, bool autoReset) : this(0, LastIndex(array), autoReset)
    {
    }

    public Randomizer(NumberRange minMax, bool autoReset) : this(minMax.nrMin, minMax.nrMax, autoReset)
    {
    }

    public Randomizer(int min, int max, IRandomizerRule<int> rules, bool autoReset)
    {
        ArgumentNullException.ThrowIfNull(rules);
        this.min = min;
        this.max = max;
        randomRule = rules;
        this.autoReset = autoReset;
    }

    public Randomizer(Array array, IRandomizerRule<int> rules, bool autoReset) : this(0, LastIndex(array), rules, autoReset)
    {
    }

    public Randomizer(IList array, IRandomizerRule<int> rules, bool autoReset) : this(0, LastIndex(array), rules, autoReset)
    {
    }

    public Randomizer(NumberRange minMax, IRandomizerRule<int> rules, bool autoReset) : this(minMax.nrMin, minMax.nrMax, rules, autoReset)
    {
    }

    public int Min => min;

    public int Max => max;

    /// <summary>A randomizer whose rule, of type <typeparamref name="T"/>, is built with the randomizer's bounds.</summary>
    public static Randomizer CreateRandomizer<T>(NumberRange minMax, bool autoReset) where T : IRandomizerRule<int> =>
        CreateRandomizer<T>(minMax.nrMin, minMax.nrMax, autoReset);

    public static Randomizer CreateRandomizer<T>(int min, int max, bool autoReset) where T : IRandomizerRule<int> =>
        new(min, max, CreateRule<T>(min, max), autoReset);

    public static Randomizer CreateRandomizer<T>(Array array, bool autoReset) where T : IRandomizerRule<int> =>
        CreateRandomizer<T>(0, LastIndex(array), autoReset);

    public static Randomizer CreateRandomizer<T>(IList array, bool autoReset) where T : IRandomizerRule<int> =>
        CreateRandomizer<T>(0, LastIndex(array), autoReset);

    /// <summary>With <paramref name="doNotUseRules"/>, a plain uniform draw that records nothing; otherwise a draw under <see cref="randomRule"/>.</summary>
    public int getRandom(bool doNotUseRules = false)
    {
        if (!doNotUseRules) return getRandom(randomRule);
        EnsureNotEmpty();
        return RandomDraw.Inclusive(min, max);
    }

    /// <summary>A value that <paramref name="rule"/> does not block, recorded in it.</summary>
    public int getRandom(IRandomizerRule<int> rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        EnsureNotEmpty();
        if (!randomRule.hasNumbersLeft())
        {
            if (!autoReset) throw new InvalidOperationException("No more numbers left, should use randomRule.Reset maybe?");
            randomRule.Reset();
            ZelkEngine.Console.Log("No more numbers left, auto reseting!");
        }
        int value = Draw(rule);
        rule.addBlock(value);
        return value;
    }

    private int Draw(IRandomizerRule<int> rule)
    {
        for (int i = 0; i < MaxRejectedDraws; i++)
        {
            int value = RandomDraw.Inclusive(min, max);
            if (!rule.IsBlocked(value)) return value;
        }
        // Still uniform over the free values: the draws so far were all rejected.
        var free = new List<int>();
        for (long v = min; v <= max; v++)
            if (!rule.IsBlocked((int)v)) free.Add((int)v);
        if (free.Count == 0)
            throw new InvalidOperationException($"Every value of [{min}, {max}] is blocked by the rule, nothing can be drawn.");
        return free[RandomDraw.Inclusive(0, free.Count - 1)];
    }

    private void EnsureNotEmpty()
    {
        if (max < min) throw new InvalidOperationException($"Cannot draw from the empty range [{min}, {max}].");
    }

    private static int LastIndex(ICollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return collection.Count - 1;
    }

    private static T CreateRule<T>(int min, int max) where T : IRandomizerRule<int>
    {
        try
        {
            return (T)Activator.CreateInstance(typeof(T), min, max)!;
        }
        catch (MissingMethodException)
        {
            throw new ArgumentException($"The rule type {typeof(T).Name} has no constructor (int min, int max).");
        }
    }
}
