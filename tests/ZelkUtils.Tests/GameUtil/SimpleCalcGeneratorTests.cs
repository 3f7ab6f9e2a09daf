/*
 * Exercises SimpleCalcGenerator, which draws random arithmetic exercises within given term and
 * result ranges, and its helper for numbers close to an answer. Generator creates the component
 * and applies a setup, the test calls Configure, and Generate then collects exercises and fails on
 * the first null. Configure must succeed before GenerateCalc gives anything; errors are logged,
 * not thrown, so the tests read them from the fixture. Trecere is the carry or borrow between
 * digits, reported by HasTrecere as one flag for each position, with the highest first.
 */
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.MathUtil;

namespace ZelkUtils.Tests.GameUtil;

public sealed class SimpleCalcGeneratorTests : IDisposable
{
    private readonly Fixture _f = new();

    /// <summary>
    /// A fixed seed makes the random draws repeatable from run to run. Tests that need another
    /// sequence seed again themselves.
    /// </summary>
    public SimpleCalcGeneratorTests()
    {
        _f.Start();
        PlatformRandom.InitState(12345);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the bounds through the initializer because the constructor of NumberRange throws on
    /// equal ones, and several tests need a range of one value such as R(0, 0).
    /// </summary>
    private static NumberRange R(int min, int max) => new() { nrMin = min, nrMax = max };

    /// <summary>
    /// Leaves Configure to the caller, so a test can inspect a failed configuration or configure
    /// again.
    /// </summary>
    private static SimpleCalcGenerator Generator(Action<SimpleCalcGenerator> setup)
    {
        var g = new SceneObject("Generator").AddComponent<SimpleCalcGenerator>();
        setup(g);
        return g;
    }

    /// <summary>
    /// Stops at the first null and shows the logged errors, since the generator reports its reason
    /// only there. With remember set, exercises already handed out are refused in later calls as
    /// well.
    /// </summary>
    private List<SimpleCalc> Generate(SimpleCalcGenerator g, int count, bool remember = false)
    {
        var list = new List<SimpleCalc>();
        for (int i = 0; i < count; i++)
        {
            var calc = g.GenerateCalc(remember);
            Assert.True(calc is not null, string.Join("\n", _f.Texts(LogKind.Error)));
            list.Add(calc!);
        }
        return list;
    }

    /// <summary>
    /// A row changes only what it needs from the defaults, where addition is on and trecere
    /// allowed. Flags that are absent and flags that are empty are different errors: null is
    /// undefined, while an empty array fails on length, 0 against the 3 digits of 100.
    /// </summary>
    public static TheoryData<string, Action<SimpleCalcGenerator>, string> BadConfigurations() => new()
    {
        { "no operations", g => g.useAddition = false, "Invalid configuration, no operations where selected!" },
        { "must without can", g => { g.canHaveTrecere = false; g.mustHaveTrecere = true; },
            "Invalid configuration, mustHaveTrecere means canHaveTrecere must be true." },
        { "special without can", g => { g.canHaveTrecere = false; g.specialTrecereCheck = true; },
            "Invalid configuration, canHaveTrecere must be true if specialTrecereCheckParams is true." },
        { "flags without special", g => { g.mustHaveTrecere = true; g.specialTrecereCheckParams = [false, true]; },
            "Invalid configuration, specialTrecereCheck must be true if specialTrecereCheckParams is defined." },
        { "flags without must", g => { g.specialTrecereCheck = true; g.specialTrecereCheckParams = [false, true]; },
            "Invalid configuration, witch specialTrecereCheck mustHaveTrecere must be true." },
        { "special without flags or must", g => g.specialTrecereCheck = true,
            "Invalid configuration, witch specialTrecereCheck mustHaveTrecere must be true." },
        { "special with absent flags", g => { g.specialTrecereCheck = true; g.mustHaveTrecere = true; },
            "Invalid configuration, specialTrecereCheckParams must be defined if specialTrecereCheck is true." },
        { "special with empty flags", g => { g.specialTrecereCheck = true; g.mustHaveTrecere = true; g.specialTrecereCheckParams = []; g.resultRange = R(0, 100); },
            "Invalid configuration, specialTrecereCheckParams length must match the maximum number of digits of a possible result. (0!=3)" },
        { "two flags for 100", g => { g.specialTrecereCheck = true; g.mustHaveTrecere = true; g.specialTrecereCheckParams = [false, true]; g.resultRange = R(0, 100); },
            "Invalid configuration, specialTrecereCheckParams length must match the maximum number of digits of a possible result. (2!=3)" },
        { "no flag set", g => { g.specialTrecereCheck = true; g.mustHaveTrecere = true; g.specialTrecereCheckParams = [false, false]; g.resultRange = R(0, 99); },
            "Invalid configuration: At least one element in specialTrecereCheckParams must be true!" },
    };

    [Theory]
    [MemberData(nameof(BadConfigurations))]
    public void Bad_configurations_log_their_error_and_stay_unconfigured(string name, Action<SimpleCalcGenerator> setup, string error)
    {
        var g = Generator(setup);
        g.Configure();

        Assert.False(g.configured, name);
        // Exactly one error is expected, so the checks stop at the first that fails. Several rows
        // break more than one rule and depend on that order.
        Assert.Equal([error], _f.Texts(LogKind.Error));

        // Generating without a valid configuration returns null and adds an error of its own,
        // which is why the last one is read.
        Assert.Null(g.GenerateCalc(false));
        Assert.Equal("Must call Configure before generating any calculations!", _f.Texts(LogKind.Error).Last());
    }

    [Fact]
    public void A_failed_reconfiguration_leaves_the_generator_unconfigured_and_generation_reports_it()
    {
        var g = Generator(g => { g.firstTermRange = R(1, 5); g.secondTermRange = R(1, 5); g.resultRange = R(0, 10); });
        g.Configure();
        Assert.True(g.configured);
        Assert.NotNull(g.GenerateCalc(false));
        // The first configuration worked, so the operations and ranges it set up are still around.
        // A failing second one must withdraw the configured state, or exercises would go on coming
        // from the old setup.
        g.useAddition = false;
        g.Configure();
        Assert.False(g.configured);
        Assert.Contains("Invalid configuration, no operations where selected!", _f.Texts(LogKind.Error));

        Assert.Null(g.GenerateCalc(false));
        Assert.Equal("Must call Configure before generating any calculations!", _f.Texts(LogKind.Error).Last());
    }

    /// <summary>
    /// The arguments run add, multiply, divide, subtract. The warning depends on multiply or divide
    /// being on, even beside addition.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, true, false, true)]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, false, true, false, true)]
    public void Multiplication_and_division_warn_that_trecere_is_not_checked(bool add, bool mul, bool div, bool sub, bool warns)
    {
        var g = Generator(g => { g.useAddition = add; g.useMultiplication = mul; g.useDivision = div; g.useSubstraction = sub; });
        g.Configure();
        Assert.True(g.configured);
        Assert.Equal(warns, _f.Texts(LogKind.Warning).Contains("Trecere check will not be performed for division and/or multiplication."));

        // The operations are listed in a fixed order, with subtraction second, whatever the order
        // of the arguments.
        var expected = new List<MathOperation>();
        if (add) expected.Add(MathOperation.ADDITION);
        if (sub) expected.Add(MathOperation.SUBTRACTION);
        if (mul) expected.Add(MathOperation.MULTIPLICATION);
        if (div) expected.Add(MathOperation.DIVISION);
        Assert.Equal(expected, g.operations);
        Assert.NotNull(g.opRandom);
    }

    [Fact]
    public void Without_trecere_only_carry_free_additions_come()
    {
        // The result range allows sums up to 18, so only the trecere check can keep them to 9.
        // That leaves 55 ordered pairs of digits, of which more than 20 must turn up.
        var g = Generator(g => { g.canHaveTrecere = false; g.firstTermRange = R(0, 9); g.secondTermRange = R(0, 9); g.resultRange = R(0, 18); });
        g.Configure();
        var all = Generate(g, 500);
        Assert.All(all, c =>
        {
            Assert.False(c.HasTrecere(out _), c.ToString());
            Assert.InRange(c.getResult(), 0, 9);
        });
        Assert.True(all.Select(c => c.ToString()).Distinct().Count() > 20);
    }

    [Fact]
    public void Special_trecere_carries_from_the_units_only()
    {
        var g = Generator(g =>
        {
            g.mustHaveTrecere = true;
            g.specialTrecereCheck = true;
            // One flag for each digit of the largest result, 100: hundreds, tens, units. Only the
            // units may and must carry, as in 47+5, where 7+5 is 12. A sum like 95+5 carries from
            // the tens too and is refused.
            g.specialTrecereCheckParams = [false, false, true];
            g.firstTermRange = R(10, 99);
            g.secondTermRange = R(1, 9);
            g.resultRange = R(0, 100);
        });
        g.Configure();
        Assert.True(g.configured);
        Assert.All(Generate(g, 500), c =>
        {
            Assert.True(c.HasTrecere(out var spots));
            // Two positions come back for three flags, because the terms have two digits. The
            // missing leading position counts as false.
            Assert.Equal([false, true], spots);
            Assert.True(c.FirstTerm % 10 + c.SecondTerm > 9, c.ToString());
        });
    }

    [Fact]
    public void More_trecere_positions_than_flags_is_an_error_and_nothing()
    {
        // The only exercise is 100-1=99. The largest result has two digits, so two flags pass
        // Configure, but the first term has three positions to check. The mismatch therefore shows
        // only during generation.
        var g = Generator(g =>
        {
            g.useAddition = false;
            g.useSubstraction = true;
            g.mustHaveTrecere = true;
            g.specialTrecereCheck = true;
            g.specialTrecereCheckParams = [false, true];
            g.firstTermRange = R(100, 100);
            g.secondTermRange = R(1, 1);
            g.resultRange = R(0, 99);
        });
        g.Configure();
        Assert.True(g.configured);

        Assert.Null(g.GenerateCalc(false));
        Assert.Equal(["Somethign went wrong, did trecere check for 3 but only 2 are defined in specialTrecereCheckParams"], _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Divisions_come_out_exact_and_zero_by_zero_is_possible()
    {
        var g = Generator(g => { g.useAddition = false; g.useDivision = true; g.firstTermRange = R(1, 10); g.secondTermRange = R(1, 10); g.resultRange = R(0, 10); });
        g.Configure();
        var all = Generate(g, 300);
        // The second range starts at 1, so the remainder can be taken without dividing by zero.
        Assert.All(all, c => Assert.Equal(0, c.FirstTerm % c.SecondTerm));
        Assert.Contains(all, c => c.ToString() == "8/2=4" || c.ToString() == "8/4=2");

        var withZero = Generator(g => { g.useAddition = false; g.useDivision = true; g.firstTermRange = R(0, 2); g.secondTermRange = R(0, 1); g.resultRange = R(0, 2); });
        withZero.Configure();
        var texts = Generate(withZero, 200).Select(c => c.ToString()).Distinct().Order().ToList();
        // Of the six pairs, 1/0 and 2/0 must not appear, while 0/0 is accepted with the result 0.
        Assert.Equal(["0/0=0", "0/1=0", "1/1=1", "2/1=2"], texts);
    }

    [Fact]
    public void Remember_uses_up_a_three_exercise_space_then_gives_up()
    {
        // Three first terms and a single second term make just three exercises. Once they are
        // remembered, the next request finds nothing new and ends at the iteration limit with
        // null.
        var g = Generator(g => { g.useAddition = false; g.useSubstraction = true; g.firstTermRange = R(5, 7); g.secondTermRange = R(0, 0); g.resultRange = R(0, 10); });
        g.Configure();
        var three = Generate(g, 3, remember: true);

        Assert.Equal(["5-0=5", "6-0=6", "7-0=7"], three.Select(c => c.ToString()).Order());
        // Remembered texts are kept in the order in which the exercises were handed out.
        Assert.Equal(three.Select(c => c.ToString()), g.generated);
        Assert.Null(g.GenerateCalc(true));
        Assert.Equal(["MAX_GEN_ITTERATIONS reached, invalid config?"], _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Remembered_additions_also_refuse_their_swapped_form()
    {
        var g = Generator(g => { g.firstTermRange = R(1, 3); g.secondTermRange = R(1, 3); g.resultRange = R(0, 10); });
        g.Configure();
        // Nine ordered pairs, six once a sum and its swapped form count as one.
        var handed = Generate(g, 6, remember: true);

        // Puts the smaller term first so that 1+3 and 3+1 become the same pair. Six distinct pairs
        // then show that no swapped form slipped through.
        var unordered = handed.Select(c => (Math.Min(c.FirstTerm, c.SecondTerm), Math.Max(c.FirstTerm, c.SecondTerm))).Distinct();
        Assert.Equal(6, unordered.Count());
        Assert.Null(g.GenerateCalc(true));
        // Each of the six exercises stores two texts, its own and the swapped one. Sums of equal
        // terms such as 2+2 count twice as well.
        Assert.Equal(12, g.generated.Count);
        foreach (var c in handed) Assert.Contains(c.ToString(true), g.generated);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Multiplications_may_come_with_their_terms_swapped(bool invert, int forms)
    {
        // Both ranges hold one value, so the only freedom left is the order of the terms: 2 times
        // 3, or 3 times 2 when swapping is allowed.
        var g = Generator(g =>
        {
            g.useAddition = false;
            g.useMultiplication = true;
            g.multiplicationCanInvertTerms = invert;
            g.firstTermRange = R(2, 2);
            g.secondTermRange = R(3, 3);
            g.resultRange = R(0, 10);
        });
        g.Configure();
        Assert.Equal(forms, Generate(g, 100).Select(c => c.ToString()).Distinct().Count());
    }

    [Fact]
    public void Out_of_reach_results_end_with_the_iteration_error()
    {
        // The largest possible sum is 3+3=6, far below 50. Configure does not look for this, so
        // the failure shows only when generation reaches its iteration limit.
        var g = Generator(g => { g.firstTermRange = R(1, 3); g.secondTermRange = R(1, 3); g.resultRange = R(50, 60); });
        g.Configure();
        Assert.Null(g.GenerateCalc(false));
        Assert.Equal(["MAX_GEN_ITTERATIONS reached, invalid config?"], _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Consecutive_draws_of_a_term_never_repeat_across_calls_until_configured_again()
    {
        // With two values and no repeats the first term has to alternate, even though each
        // exercise comes from a separate call. The second term has only one value and must still
        // be usable every time.
        var g = Generator(g => { g.firstTermRange = R(1, 2); g.secondTermRange = R(0, 0); g.resultRange = R(0, 10); });
        g.Configure();
        var firsts = Generate(g, 20).Select(c => c.FirstTerm).ToList();
        for (int i = 1; i < firsts.Count; i++) Assert.NotEqual(firsts[i - 1], firsts[i]);
        var before = g.firstTermRandom;
        g.Configure();
        // Configure drops the old term randomizer, and the next GenerateCalc builds a new one.
        // Without that, changed ranges would still be drawn from the old bounds.
        Assert.Null(g.firstTermRandom);
        g.GenerateCalc(false);
        Assert.NotSame(before, g.firstTermRandom);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_exercises()
    {
        List<string> Run()
        {
            // Both runs need the same seed and a new generator: exercises remembered by an earlier
            // one would be refused and shift the sequence.
            PlatformRandom.InitState(5);
            var g = Generator(g => { g.useSubstraction = true; g.useMultiplication = true; g.firstTermRange = R(0, 20); g.secondTermRange = R(0, 10); g.resultRange = R(0, 40); });
            g.Configure();
            return Generate(g, 50, remember: true).Select(c => c.ToString()).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Valid setups for the large run below. Between them they cover trecere forbidden, required,
    /// tied to one position and left open, along with the operations alone and mixed.
    /// </summary>
    public static TheoryData<string, Action<SimpleCalcGenerator>> Configurations() => new()
    {
        { "additions within ten, no carry", g => { g.canHaveTrecere = false; g.firstTermRange = R(0, 10); g.secondTermRange = R(0, 10); g.resultRange = R(0, 10); } },
        { "add and subtract with carry", g => { g.useSubstraction = true; g.mustHaveTrecere = true; g.firstTermRange = R(10, 99); g.secondTermRange = R(1, 99); g.resultRange = R(0, 100); } },
        { "carry at the tens only", g =>
            {
                g.useSubstraction = true; g.mustHaveTrecere = true; g.specialTrecereCheck = true;
                // Only the tens may carry, as in 250+70, where 5+7 passes 9 and 0+0 does not.
                g.specialTrecereCheckParams = [false, true, false];
                g.firstTermRange = R(100, 999); g.secondTermRange = R(10, 99); g.resultRange = R(0, 999);
            } },
        { "all four operations", g =>
            {
                g.useSubstraction = true; g.useMultiplication = true; g.useDivision = true;
                g.firstTermRange = R(0, 20); g.secondTermRange = R(0, 10); g.resultRange = R(0, 50);
            } },
        { "times tables", g => { g.useAddition = false; g.useMultiplication = true; g.firstTermRange = R(1, 10); g.secondTermRange = R(1, 10); g.resultRange = R(1, 100); } },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void Ten_thousand_exercises_all_satisfy_their_configuration(string name, Action<SimpleCalcGenerator> setup)
    {
        var g = Generator(setup);
        g.Configure();
        Assert.True(g.configured, name);
        bool invertible = g.useMultiplication && g.multiplicationCanInvertTerms;

        foreach (var c in Generate(g, 10_000))
        {
            Assert.Contains(c.operation, g.operations);
            // A multiplication that does not fit the ranges as it stands must have been swapped.
            // With ranges 0 to 20 and 0 to 10, 3 times 15 fails because 15 is above 10, so the
            // terms are put back before the checks.
            bool swapped = invertible && c.operation == MathOperation.MULTIPLICATION
                && !(g.firstTermRange.verify(c.FirstTerm, NumberRange.ComparisonMethod.EQ) && g.secondTermRange.verify(c.SecondTerm, NumberRange.ComparisonMethod.EQ));
            var (first, second) = swapped ? (c.SecondTerm, c.FirstTerm) : (c.FirstTerm, c.SecondTerm);
            Assert.True(g.firstTermRange.verify(first, NumberRange.ComparisonMethod.EQ), c.ToString());
            Assert.True(g.secondTermRange.verify(second, NumberRange.ComparisonMethod.EQ), c.ToString());
            Assert.True(g.resultRange.verify(c.getResult(), NumberRange.ComparisonMethod.EQ), c.ToString());
            // Builds the exercise again from its terms, then parses its text, so what the
            // generator hands out must also be accepted by both other ways of creating it.
            Assert.True(SimpleCalc.Create(c.FirstTerm, c.SecondTerm, c.operation, out _), c.ToString());
            Assert.Equal(SimpleCalc.ParseResult.SUCCES, SimpleCalc.FromString(c.ToString(), out _));
            // Trecere is not checked for multiplication and division, so the rest applies to sums
            // and differences only.
            if (c.operation is not (MathOperation.ADDITION or MathOperation.SUBTRACTION)) continue;

            bool trecere = c.HasTrecere(out var spots);
            if (!g.canHaveTrecere) Assert.False(trecere, c.ToString());
            if (g.mustHaveTrecere) Assert.True(trecere, c.ToString());
            if (g.specialTrecereCheck)
            {
                // Fills up with false on the left to the length of the flags, so [true] against
                // three flags becomes [false, false, true]. More positions than flags would make
                // the count negative and throw.
                var padded = Enumerable.Repeat(false, g.specialTrecereCheckParams!.Length - spots.Length).Concat(spots);
                Assert.Equal(g.specialTrecereCheckParams, padded);
            }
        }
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Close_numbers_lie_near_the_answer(int seed)
    {
        PlatformRandom.InitState(seed);
        // Three numbers are wanted, so they come from within 3 of the answer on either side, 2 to
        // 8 without 5 itself.
        var near = SimpleCalcGenerator.GenerateCloseNumbers(5, 0, 10, 3);
        Assert.Equal(3, near.Distinct().Count());
        Assert.All(near, n => Assert.Contains(n, new[] { 2, 3, 4, 6, 7, 8 }));

        // At an end of the range only one side is left. Here the three free values are all needed,
        // so the result is certain apart from its order.
        Assert.Equal([1, 2, 3], SimpleCalcGenerator.GenerateCloseNumbers(0, 0, 3, 3).Order());
        Assert.Equal([7, 8, 9], SimpleCalcGenerator.GenerateCloseNumbers(10, new NumberRange(7, 10), 3).Order());
    }

    [Fact]
    public void Close_numbers_at_the_edges_of_the_32_bit_range()
    {
        // In plain 32-bit arithmetic int.MaxValue + 2 wraps round to a negative number, and
        // int.MinValue - 2 to a positive one. The search window has to stay within the bounds
        // without such a wrap.
        Assert.Equal([int.MaxValue - 2, int.MaxValue - 1], SimpleCalcGenerator.GenerateCloseNumbers(int.MaxValue, int.MaxValue - 2, int.MaxValue, 2).Order());
        Assert.Equal([int.MinValue + 1, int.MinValue + 2], SimpleCalcGenerator.GenerateCloseNumbers(int.MinValue, int.MinValue, int.MinValue + 2, 2).Order());
    }

    /// <summary>
    /// The checks run in the order count, bounds, room, original. The last row breaks several at
    /// once, with count 1 and min 10 above max 0, and must report the count. In the third row 3 to
    /// 5 differ by 2, too little for 3 numbers.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 1, "Invalid value for count, must be greater than 2")]
    [InlineData(5, 10, 0, 3, "min cannot be smaller than max")]
    [InlineData(5, 3, 5, 3, "count cannot be smaller than the difference between min and max")]
    [InlineData(11, 0, 10, 3, "Original number isnt in the given range, this can/will caouse an infinte loop!")]
    [InlineData(-1, 0, 10, 3, "Original number isnt in the given range, this can/will caouse an infinte loop!")]
    [InlineData(20, 10, 0, 1, "Invalid value for count, must be greater than 2")]
    public void Close_numbers_argument_checks_in_order(int original, int min, int max, int count, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => SimpleCalcGenerator.GenerateCloseNumbers(original, min, max, count)).Message);
}
