/*
 * Tests Randomizer together with the rules that decide which values it may hand out. A draw picks
 * a value the rule does not block and then records it there, so the rule carries the state from
 * one draw to the next. DefaultRandomRule hands out each value once and then runs dry, while
 * SemiRandom blocks only the last value. The cases cover exhaustion and reset, draws that bypass
 * the rule, the ways of construction, and ranges in which nothing can be drawn.
 */
using System.Collections;
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.GameUtil.RandomizerRules;

namespace ZelkUtils.Tests.GameUtil;

public sealed class RandomizerTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Counts what the randomizer asks of it; blocks nothing.</summary>
    private sealed class CountingRule : IRandomizerRule<int>
    {
        /// <summary>
        /// Every member of the rule raises this, queries as well as changes, so a count of zero
        /// proves that the rule was left alone.
        /// </summary>
        public int Calls;

        public bool IsBlocked(int arg) { Calls++; return false; }
        public void addBlock(int arg) => Calls++;
        public void removeBlock(int arg) => Calls++;
        public int getLastBlock() { Calls++; return 0; }
        public bool hasNumbersLeft() { Calls++; return true; }
        public int getNumbersLeft() { Calls++; return 1; }
        public void Reset() => Calls++;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_auto_reset_each_cycle_is_a_permutation_and_the_restart_is_logged(int seed)
    {
        PlatformRandom.InitState(seed);
        var r = new Randomizer(0, 2, true);

        var first = Enumerable.Range(0, 3).Select(_ => r.getRandom()).ToList();
        // Using up the three values logs nothing by itself. The reset happens on the fourth draw,
        // when a value is asked for and none is left.
        Assert.DoesNotContain("No more numbers left, auto reseting!", _f.Texts(LogKind.Log));
        var second = Enumerable.Range(0, 3).Select(_ => r.getRandom()).ToList();

        Assert.Equal([0, 1, 2], first.Order());
        Assert.Equal([0, 1, 2], second.Order());
        Assert.Single(_f.Texts(LogKind.Log), t => t == "No more numbers left, auto reseting!");
    }

    [Fact]
    public void Without_auto_reset_the_fourth_draw_raises_and_the_rule_stays_exhausted()
    {
        var r = new Randomizer(0, 2, false);
        for (int i = 0; i < 3; i++) r.getRandom();

        var e = Assert.Throws<InvalidOperationException>(() => r.getRandom());
        Assert.Equal("No more numbers left, should use randomRule.Reset maybe?", e.Message);
        // A failed draw does not free anything: the same error returns until the rule is reset by
        // hand.
        Assert.Throws<InvalidOperationException>(() => r.getRandom());

        r.randomRule.Reset();
        Assert.InRange(r.getRandom(), 0, 2);
    }

    [Fact]
    public void Drawing_without_rules_neither_consults_nor_changes_the_rule()
    {
        var rule = new CountingRule();
        var r = new Randomizer(3, 7, rule, false);
        // Passing true skips the rule, so values may repeat and the draws never run out.
        var values = Enumerable.Range(0, 200).Select(_ => r.getRandom(true)).ToList();

        Assert.Equal(0, rule.Calls);
        Assert.All(values, v => Assert.InRange(v, 3, 7));
        // With uniform draws, the chance that 200 of them miss one of the five values is about 2
        // in 10^19, so no seed is needed.
        Assert.Equal(5, values.Distinct().Count());

        // The plain draw uses up the only value. A draw without rules still returns it, and the
        // count left stays at 0 rather than going below.
        var exhausted = new Randomizer(0, 0, false);
        exhausted.getRandom();
        Assert.Equal(0, exhausted.getRandom(true));
        Assert.Equal(0, ((DefaultRandomRule)exhausted.randomRule).nrLeft);
    }

    [Fact]
    public void A_rule_given_to_the_draw_is_the_one_consulted_and_recorded()
    {
        var own = new DefaultRandomRule(0, 1);
        var other = new SemiRandom(0, 1);
        var r = new Randomizer(0, 1, own, false);

        // With two values and the last one blocked, each draw is forced to the other value. The
        // inequalities below would not be certain if the randomizer's own rule were consulted.
        int a = r.getRandom(other);
        int b = r.getRandom(other);
        int c = r.getRandom(other);

        Assert.NotEqual(a, b);
        Assert.NotEqual(b, c);
        Assert.Equal(c, other.getLastBlock());
        Assert.Empty(own.asked);
    }

    [Fact]
    public void Semi_random_over_two_values_alternates_and_never_repeats_over_a_wider_range()
    {
        var pair = Randomizer.CreateRandomizer<SemiRandom>(1, 2, false);
        var draws = Enumerable.Range(0, 50).Select(_ => pair.getRandom()).ToList();
        for (int i = 1; i < draws.Count; i++) Assert.NotEqual(draws[i - 1], draws[i]);

        var wide = Randomizer.CreateRandomizer<SemiRandom>(0, 5, false);
        var many = Enumerable.Range(0, 2000).Select(_ => wide.getRandom()).ToList();
        for (int i = 1; i < many.Count; i++) Assert.NotEqual(many[i - 1], many[i]);
        Assert.Equal(6, many.Distinct().Count());
        // This rule does not run dry by counting: after 2000 draws it still reports int.MaxValue
        // values left.
        Assert.True(wide.randomRule.hasNumbersLeft());
        Assert.Equal(int.MaxValue, wide.randomRule.getNumbersLeft());
    }

    /// <summary>
    /// Guards the state before any draw: if the last value began as 0, the lower bound would be
    /// blocked at first under every seed. Up to 200 seeds are tried, since a single first draw of 0
    /// is enough.
    /// </summary>
    [Fact]
    public void Semi_random_first_draw_may_be_the_lower_bound()
    {
        bool sawZero = false;
        for (int seed = 0; seed < 200 && !sawZero; seed++)
        {
            PlatformRandom.InitState(seed);
            sawZero = Randomizer.CreateRandomizer<SemiRandom>(0, 5, false).getRandom() == 0;
        }
        Assert.True(sawZero);
    }

    /// <summary>
    /// Both ways to lift a block are covered: removing the value itself, and resetting the rule.
    /// </summary>
    [Fact]
    public void Semi_random_reset_and_remove_unblock_the_last_value()
    {
        var rule = new SemiRandom(4, 9);
        rule.addBlock(6);
        Assert.True(rule.IsBlocked(6));
        Assert.Equal(6, rule.getLastBlock());
        rule.removeBlock(6);
        Assert.False(rule.IsBlocked(6));
        rule.addBlock(7);
        rule.Reset();
        Assert.False(rule.IsBlocked(7));
        Assert.Equal(3, rule.asked);
    }

    [Fact]
    public void Default_rule_counts_blocks_once_and_gives_values_back()
    {
        var rule = new DefaultRandomRule(10, 13);
        Assert.Equal(4, rule.getNumbersLeft());
        rule.addBlock(11);
        // Blocking 11 twice must cost only one value. The range 10 to 13 holds four, and 11 and 13
        // leave two.
        rule.addBlock(11);
        rule.addBlock(13);
        Assert.Equal(2, rule.getNumbersLeft());
        Assert.Equal(13, rule.getLastBlock());
        Assert.Equal([11, 13], rule.asked);

        // Unblocking takes back a value that was not the last one blocked, and the count rises
        // from 2 to 3.
        rule.removeBlock(11);
        Assert.False(rule.IsBlocked(11));
        Assert.Equal(3, rule.getNumbersLeft());

        rule.Reset();
        Assert.Empty(rule.asked);
        Assert.Equal(4, rule.getNumbersLeft());
        Assert.True(rule.hasNumbersLeft());
    }

    /// <summary>
    /// Each row holds a function rather than a finished randomizer, so construction happens inside
    /// the test. An array or list gives the index range 0 to length - 1, so four strings mean 0 to
    /// 3, and the contents play no part.
    /// </summary>
    public static TheoryData<string, Func<Randomizer>, int, int, Type> Constructions() => new()
    {
        { "min max", () => new Randomizer(2, 9, true), 2, 9, typeof(DefaultRandomRule) },
        { "array", () => new Randomizer(new string[4], true), 0, 3, typeof(DefaultRandomRule) },
        { "list", () => new Randomizer(new List<int> { 1, 2 }, true), 0, 1, typeof(DefaultRandomRule) },
        { "range", () => new Randomizer(new NumberRange(5, 8), true), 5, 8, typeof(DefaultRandomRule) },
        { "min max rule", () => new Randomizer(-3, 3, new SemiRandom(-3, 3), false), -3, 3, typeof(SemiRandom) },
        { "array rule", () => new Randomizer(new int[6], new SemiRandom(0, 5), false), 0, 5, typeof(SemiRandom) },
        { "list rule", () => new Randomizer((IList)new ArrayList { 1, 2, 3 }, new SemiRandom(0, 2), false), 0, 2, typeof(SemiRandom) },
        { "range rule", () => new Randomizer(new NumberRange(1, 4), new SemiRandom(1, 4), false), 1, 4, typeof(SemiRandom) },
        { "factory range", () => Randomizer.CreateRandomizer<SemiRandom>(new NumberRange(7, 11), false), 7, 11, typeof(SemiRandom) },
        { "factory min max", () => Randomizer.CreateRandomizer<DefaultRandomRule>(0, 4, true), 0, 4, typeof(DefaultRandomRule) },
        { "factory array", () => Randomizer.CreateRandomizer<SemiRandom>(new char[3], false), 0, 2, typeof(SemiRandom) },
        { "factory list", () => Randomizer.CreateRandomizer<DefaultRandomRule>(new List<string> { "a", "b" }, true), 0, 1, typeof(DefaultRandomRule) },
    };

    [Theory]
    [MemberData(nameof(Constructions))]
    public void Every_construction_draws_from_its_range_with_its_rule(string form, Func<Randomizer> make, int min, int max, Type ruleType)
    {
        var r = make();
        Assert.True((min, max) == (r.Min, r.Max), form);
        Assert.IsType(ruleType, r.randomRule);
        // One draw for each value in the range. Under the default rule that yields every value
        // once and leaves it exhausted, even with auto reset on, because the reset waits for the
        // next draw.
        var draws = Enumerable.Range(0, max - min + 1).Select(_ => r.getRandom()).ToList();
        Assert.All(draws, v => Assert.InRange(v, min, max));
        if (ruleType == typeof(DefaultRandomRule))
        {
            Assert.Equal(max - min + 1, draws.Distinct().Count());
            Assert.False(r.randomRule.hasNumbersLeft());
        }
    }

    [Fact]
    public void The_factory_builds_its_rule_over_the_randomizer_bounds()
    {
        var r = Randomizer.CreateRandomizer<DefaultRandomRule>(new int[5], false);
        // Five elements give the bounds 0 to 4, so the rule must start with five values.
        Assert.Equal(5, r.randomRule.getNumbersLeft());
        Assert.Equal(4, Assert.IsType<SemiRandom>(Randomizer.CreateRandomizer<SemiRandom>(4, 8, false).randomRule).min);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_range_raises_instead_of_looping(bool autoReset)
    {
        // An empty array gives the bounds 0 and -1. The range is checked in draws with and without
        // rules, and auto reset does not help because there is nothing to reset to.
        var r = new Randomizer(Array.Empty<int>(), autoReset);
        var e = Assert.Throws<InvalidOperationException>(() => r.getRandom());
        Assert.Equal("Cannot draw from the empty range [0, -1].", e.Message);
        Assert.Throws<InvalidOperationException>(() => r.getRandom(true));
    }

    [Fact]
    public void A_rule_that_blocks_every_value_raises_instead_of_looping()
    {
        // The first draw blocks the only value. SemiRandom still claims to have numbers left, so
        // the exhaustion check does not apply and a separate error has to end the search.
        var single = Randomizer.CreateRandomizer<SemiRandom>(3, 3, false);
        Assert.Equal(3, single.getRandom());
        var e = Assert.Throws<InvalidOperationException>(() => single.getRandom());
        Assert.Equal("Every value of [3, 3] is blocked by the rule, nothing can be drawn.", e.Message);
    }

    [Fact]
    public void A_nearly_blocked_range_still_finds_its_free_value()
    {
        var rule = new DefaultRandomRule(0, 9999);
        // Leaves one free value in 10,000. Blind retries would hit it once in 10,000 attempts on
        // average, so a small retry limit alone would fail here.
        for (int v = 0; v < 10000; v++)
            if (v != 4321) rule.addBlock(v);
        var r = new Randomizer(0, 9999, rule, false);
        Assert.Equal(4321, r.getRandom());
    }

    [Fact]
    public void The_same_seed_repeats_the_same_draws()
    {
        // Seeds inside the function, so both runs start from the same state. Sixty draws from 21
        // values also pass through two automatic resets.
        static List<int> Run()
        {
            PlatformRandom.InitState(77);
            var r = new Randomizer(0, 20, true);
            return Enumerable.Range(0, 60).Select(_ => r.getRandom()).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_rule_type_without_a_bounds_constructor_is_refused()
    {
        // CountingRule has only its parameterless constructor, while the factory needs one that
        // takes the bounds. The message must name the type.
        var e = Assert.Throws<ArgumentException>(() => Randomizer.CreateRandomizer<CountingRule>(0, 3, false));
        Assert.Contains("CountingRule", e.Message);
    }
}
