/*
 * Finds exercises by trial: terms and an operation are drawn at random, and a candidate that
 * breaks a constraint is dropped and drawn again, up to a fixed number of tries. Configure checks
 * the public fields and builds the operation list with its randomizer; GenerateCalc refuses to run
 * until that has succeeded, and makes the term randomizers on its first call afterwards. Those are
 * then kept, so a change to a term range calls for another Configure. The static
 * GenerateCloseNumbers uses none of this state.
 */
using System.Globalization;
using ZelkEngine;
using ZelkUtils.GameUtil;
using ZelkUtils.GameUtil.RandomizerRules;

namespace ZelkUtils.MathUtil;

/// <summary>
/// Draws exercises under a game's teaching constraints: term and result ranges, exact divisions,
/// trecere allowed, required or required at chosen digit positions, and no exercise twice when asked
/// to remember. Set the fields, call <see cref="Configure"/>, then <see cref="GenerateCalc"/> per exercise.
/// </summary>
public class SimpleCalcGenerator : Component
{
    /// <summary>
    /// Limit of draws within one GenerateCalc call; rejected candidates count too.
    /// </summary>
    public const int MAX_GEN_ITTERATIONS = 1000;

    public bool useAddition = true;
    public bool useSubstraction;
    public bool useMultiplication;
    public bool useDivision;

    /// <summary>
    /// When false, additions that carry and subtractions that borrow are rejected; multiplications
    /// and divisions pass unchecked.
    /// </summary>
    public bool canHaveTrecere = true;
    public bool mustHaveTrecere;

    /// <summary>With <see cref="specialTrecereCheckParams"/>: trecere exactly at the flagged positions.</summary>
    public bool specialTrecereCheck;

    /// <summary>One flag per digit position of the largest possible result, most significant first.</summary>
    public bool[]? specialTrecereCheckParams;

    /// <summary>
    /// Swaps about half of the multiplications after the range checks, so with ranges 1-3 and 7-9 a
    /// drawn 2*8 may be returned as 8*2.
    /// </summary>
    public bool multiplicationCanInvertTerms = true;

    public NumberRange firstTermRange = new();
    public NumberRange secondTermRange = new();
    public NumberRange resultRange = new();

    /// <summary>Texts of the exercises handed out with remember.</summary>
    public List<string> generated = new();

    /// <summary>
    /// Both term randomizers are null from Configure until the next GenerateCalc.
    /// </summary>
    public Randomizer? firstTermRandom;
    public Randomizer? secondTermRandom;
    public Randomizer? opRandom;

    /// <summary>
    /// Set only when Configure reaches its end, and cleared by Fail.
    /// </summary>
    public bool configured;

    /// <summary>The enabled operations in enumeration order.</summary>
    public List<MathOperation> operations = new();

    /// <summary>
    /// The checks stop at the first contradiction, which is logged and leaves the generator
    /// unconfigured. The generated list is not cleared, so exercises remembered earlier stay
    /// excluded under the new settings.
    /// </summary>
    public void Configure()
    {
        operations = new List<MathOperation>();
        if (useAddition) operations.Add(MathOperation.ADDITION);
        if (useSubstraction) operations.Add(MathOperation.SUBTRACTION);
        if (useMultiplication) operations.Add(MathOperation.MULTIPLICATION);
        if (useDivision) operations.Add(MathOperation.DIVISION);
        if (operations.Count == 0)
        {
            Fail("Invalid configuration, no operations where selected!");
            return;
        }
        // Built from the same list that GenerateCalc indexes with its draws, so the two must be
        // replaced together.
        opRandom = Randomizer.CreateRandomizer<SemiRandom>(operations, false);

        if (mustHaveTrecere && !canHaveTrecere)
        {
            Fail("Invalid configuration, mustHaveTrecere means canHaveTrecere must be true.");
            return;
        }
        if (specialTrecereCheck && !canHaveTrecere)
        {
            Fail("Invalid configuration, canHaveTrecere must be true if specialTrecereCheckParams is true.");
            return;
        }
        const string specialNeedsMust = "Invalid configuration, witch specialTrecereCheck mustHaveTrecere must be true.";
        // An empty array fails this pattern just as null does; with the special check on, it is
        // then refused by the length comparison below.
        if (specialTrecereCheckParams is { Length: > 0 })
        {
            if (!specialTrecereCheck)
            {
                Fail("Invalid configuration, specialTrecereCheck must be true if specialTrecereCheckParams is defined.");
                return;
            }
            if (!mustHaveTrecere)
            {
                Fail(specialNeedsMust);
                return;
            }
        }
        else if (specialTrecereCheck)
        {
            if (!mustHaveTrecere)
            {
                Fail(specialNeedsMust);
                return;
            }
            if (specialTrecereCheckParams is null)
            {
                Fail("Invalid configuration, specialTrecereCheckParams must be defined if specialTrecereCheck is true.");
                return;
            }
        }
        if (specialTrecereCheck)
        {
            int flags = specialTrecereCheckParams!.Length;
            // With a largest result of 120 the text has three characters, so three flags are
            // needed.
            int digits = resultRange.nrMax.ToString(CultureInfo.InvariantCulture).Length;
            if (flags != digits)
            {
                Fail("Invalid configuration, specialTrecereCheckParams length must match the maximum number of digits of a possible result. ("
                    + flags + "!=" + digits + ")");
                return;
            }
            // All flags false would demand an exercise without trecere while mustHaveTrecere
            // demands one, so every addition and subtraction would be rejected.
            if (Array.IndexOf(specialTrecereCheckParams, true) < 0)
            {
                Fail("Invalid configuration: At least one element in specialTrecereCheckParams must be true!");
                return;
            }
        }
        // Only a warning: configuration goes on. As canHaveTrecere starts as true, enabling either
        // operation is enough to log it.
        if ((operations.Contains(MathOperation.DIVISION) || operations.Contains(MathOperation.MULTIPLICATION))
            && (canHaveTrecere || mustHaveTrecere))
            ZelkEngine.Console.LogWarning("Trecere check will not be performed for division and/or multiplication.");

        // Dropped so that the next GenerateCalc rebuilds them from the current ranges.
        firstTermRandom = null;
        secondTermRandom = null;
        configured = true;
    }

    /// <summary>An exercise that satisfies the configuration; none (with a console error) when there is none to find.</summary>
    public SimpleCalc? GenerateCalc(bool remember)
    {
        if (!configured)
        {
            ZelkEngine.Console.LogError("Must call Configure before generating any calculations!");
            return null;
        }
        firstTermRandom ??= TermRandomizer(firstTermRange);
        secondTermRandom ??= TermRandomizer(secondTermRange);

        for (int i = 0; i < MAX_GEN_ITTERATIONS; i++)
        {
            int first = DrawTerm(firstTermRange, firstTermRandom);
            int second = DrawTerm(secondTermRange, secondTermRandom);
            // The draw is a position in operations, not an operation's value: with only division
            // enabled, position 0 yields DIVISION, whose value is 3.
            var op = operations[opRandom!.getRandom(true)];
            // Create turns down inexact divisions such as 7/2; the result is read only when it
            // succeeded, since calc is null otherwise.
            if (!SimpleCalc.Create(first, second, op, out var calc) || !resultRange.verify(calc.getResult(), NumberRange.ComparisonMethod.EQ))
                continue;
            if (op is MathOperation.ADDITION or MathOperation.SUBTRACTION)
            {
                bool hasTrecere = calc.HasTrecere(out var spots);
                if (!canHaveTrecere && hasTrecere) continue;
                if (mustHaveTrecere && !hasTrecere) continue;
                if (specialTrecereCheck)
                {
                    var flags = specialTrecereCheckParams!;
                    // There is one spot per digit of the longer term, so terms can outgrow the
                    // flags: 120-115=5 gives three spots, while a largest result of 9 allows one
                    // flag. This ends the call instead of trying another draw.
                    if (spots.Length > flags.Length)
                    {
                        ZelkEngine.Console.LogError("Somethign went wrong, did trecere check for " + spots.Length + " but only "
                            + flags.Length + " are defined in specialTrecereCheckParams");
                        return null;
                    }
                    if (!SpotsMatch(spots, flags)) continue;
                }
            }
            // Comes before the swap below, which is enough because multiplications are remembered
            // in both orders.
            if (remember && generated.Contains(calc.ToString())) continue;

            if (op == MathOperation.MULTIPLICATION && multiplicationCanInvertTerms && RandomDraw.Unit() <= 0.5f)
                calc = new SimpleCalc(calc.SecondTerm, calc.FirstTerm, op);
            if (remember)
            {
                generated.Add(calc.ToString());
                // The order of terms does not make a new exercise here: 7+5=12 also blocks 5+7=12.
                // Subtraction and division are stored only as they stand.
                if (op is MathOperation.ADDITION or MathOperation.MULTIPLICATION) generated.Add(calc.ToString(true));
            }
            return calc;
        }
        // Also reached with a sound configuration once the remembered exercises have used up what
        // the ranges allow.
        ZelkEngine.Console.LogError("MAX_GEN_ITTERATIONS reached, invalid config?");
        return null;
    }

    /// <summary><paramref name="count"/> distinct numbers near <paramref name="original"/>, inside the range, none equal to it.</summary>
    public static List<int> GenerateCloseNumbers(int original, NumberRange range, int count) =>
        GenerateCloseNumbers(original, range.nrMin, range.nrMax, count);

    /// <summary>
    /// Draws a distance from 1 to count and a side at random until enough distinct numbers are
    /// found. The checks ensure that the loop can finish: the range holds at least count numbers
    /// besides the original, and enough of them lie within reach. For original 0, range 0 to 10 and
    /// count 3, the outcome is 1, 2 and 3 in some order.
    /// </summary>
    public static List<int> GenerateCloseNumbers(int original, int min, int max, int count)
    {
        if (count < 2) throw new ArgumentException("Invalid value for count, must be greater than 2");
        if (max < min) throw new ArgumentException("min cannot be smaller than max");
        // Widened to long because the span of a large range overflows int. A difference equal to
        // count suffices: 0 to 3 has four numbers, three without the original.
        if ((long)max - min < count) throw new ArgumentException("count cannot be smaller than the difference between min and max");
        if (original < min || original > max)
            throw new ArgumentException("Original number isnt in the given range, this can/will caouse an infinte loop!");

        var numbers = new List<int>(count);
        while (numbers.Count < count)
        {
            int distance = RandomDraw.Inclusive(1, count);
            // Computed as long so that an original near the limits of int cannot wrap back into
            // the range; the casts below run only after the bounds check.
            long candidate = RandomDraw.Unit() < 0.5f ? (long)original - distance : (long)original + distance;
            if (candidate < min || candidate > max || numbers.Contains((int)candidate)) continue;
            numbers.Add((int)candidate);
        }
        return numbers;
    }

    /// <summary>
    /// Accepts a range whose ends are the wrong way round by sorting them first.
    /// </summary>
    private static Randomizer TermRandomizer(NumberRange range)
    {
        int low = Math.Min(range.nrMin, range.nrMax);
        int high = Math.Max(range.nrMin, range.nrMax);
        return Randomizer.CreateRandomizer<SemiRandom>(low, high, false);
    }

    // A one-value range is used directly: the never-twice rule could not draw from it a second time.
    private static int DrawTerm(NumberRange range, Randomizer random) =>
        range.nrMin == range.nrMax ? range.nrMin : random.getRandom();

    // Fewer spots than flags: the missing leading positions had no trecere.
    private static bool SpotsMatch(bool[] spots, bool[] flags)
    {
        // Aligns both arrays at the units. 17+15 carries only at the units, giving spots false,
        // true; against three flags pad is 1, so they must be false, false, true.
        int pad = flags.Length - spots.Length;
        for (int i = 0; i < flags.Length; i++)
        {
            bool spot = i >= pad && spots[i - pad];
            if (spot != flags[i]) return false;
        }
        return true;
    }

    // A failed configuration leaves nothing to draw from: generation refuses until the next good one.
    private void Fail(string message)
    {
        // Needed even after an earlier success, since Configure may already have replaced the
        // operations by the time a check fails.
        configured = false;
        ZelkEngine.Console.LogError(message);
    }
}
