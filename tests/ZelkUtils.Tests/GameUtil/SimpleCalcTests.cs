/*
 * Checks SimpleCalc, a two-term integer exercise, from its arithmetic up to its text parser. The
 * early tests fix the building blocks: the per-digit carry and borrow analysis, the printed form,
 * and the wrapped 32-bit results. Create and FromString are then tested as the two ways in that
 * can refuse an exercise, handing back null when they do. Equality rests on the printed form, so
 * the seeded random test at the end can print a parsed exercise, parse it again and compare the
 * two. The Fixture supplies the engine log in which the warnings are looked up.
 */
using ZelkEngine;
using ZelkUtils.MathUtil;
using static ZelkUtils.MathUtil.SimpleCalc.ParseResult;

namespace ZelkUtils.Tests.GameUtil;

public sealed class SimpleCalcTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so one case's log lines do not reach
    /// the next.
    /// </summary>
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Flags run from the highest digit to the units, and a carry counts in the next column. For
    /// 95+7 the units give 12 and the tens 9+1=10, hence true, true; for 100-1 the borrow passes
    /// through the zero, hence false, true, true. The longer term sets the length, so 7+91 has two
    /// flags, while 0+0 has none.
    /// </summary>
    [Theory]
    [InlineData(18, 5, MathOperation.ADDITION, new[] { false, true }, true)]
    [InlineData(23, 14, MathOperation.ADDITION, new[] { false, false }, false)]
    [InlineData(32, 17, MathOperation.SUBTRACTION, new[] { false, true }, true)]
    [InlineData(95, 7, MathOperation.ADDITION, new[] { true, true }, true)]
    [InlineData(100, 1, MathOperation.SUBTRACTION, new[] { false, true, true }, true)]
    [InlineData(0, 7, MathOperation.ADDITION, new[] { false }, false)]
    [InlineData(0, 0, MathOperation.ADDITION, new bool[0], false)]
    [InlineData(9, 1, MathOperation.ADDITION, new[] { true }, true)]
    [InlineData(7, 91, MathOperation.ADDITION, new[] { false, false }, false)]
    [InlineData(5, 8, MathOperation.SUBTRACTION, new[] { true }, true)]
    [InlineData(-5, 3, MathOperation.ADDITION, new[] { false }, false)]
    [InlineData(199, 1, MathOperation.ADDITION, new[] { false, true, true }, true)]
    public void Trecere_table(int first, int second, MathOperation op, bool[] spots, bool expected)
    {
        Assert.Equal(expected, new SimpleCalc(first, second, op).HasTrecere(out var found));
        Assert.Equal(spots, found);
    }

    [Theory]
    [InlineData(MathOperation.MULTIPLICATION)]
    [InlineData(MathOperation.DIVISION)]
    public void Trecere_is_not_analysed_for_multiplication_and_division(MathOperation op)
    {
        // True does not mean a carry here: for these two operations it comes with an empty list
        // and a warning, so a caller cannot read the answer alone.
        Assert.True(new SimpleCalc(12, 3, op).HasTrecere(out var found));
        Assert.Empty(found);
        Assert.Contains("trecere check not supported for division and multiplication.", _f.Texts(LogKind.Warning));
    }

    /// <summary>
    /// The reversed form swaps the terms but keeps the result of the original order, so 3-8=-5
    /// turns into 8-3=-5, which is not a true sum. An operation outside the enum prints no sign and
    /// gives 0, so 3 and 4 run together as 34=0.
    /// </summary>
    [Theory]
    [InlineData(7, 5, MathOperation.ADDITION, "7+5=12", "5+7=12")]
    [InlineData(12, 3, MathOperation.DIVISION, "12/3=4", "3/12=4")]
    [InlineData(3, 8, MathOperation.SUBTRACTION, "3-8=-5", "8-3=-5")]
    [InlineData(3, 4, MathOperation.MULTIPLICATION, "3*4=12", "4*3=12")]
    [InlineData(3, 4, (MathOperation)7, "34=0", "43=0")]
    public void Text_forms(int first, int second, MathOperation op, string text, string reversed)
    {
        var calc = new SimpleCalc(first, second, op);
        Assert.Equal(text, calc.ToString());
        Assert.Equal(text, calc.ToString(false));
        Assert.Equal(reversed, calc.ToString(true));
    }

    /// <summary>
    /// Dividing by zero gives 0 instead of throwing. Quotients are cut towards zero, so -7/2 is -3,
    /// and int.MinValue / -1 wraps to int.MinValue where the plain C# operator would throw.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-7, 2, -3)]
    [InlineData(7, -2, -3)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(9, -1, -9)]
    public void Division_results_truncate_and_wrap(int first, int second, int result) =>
        Assert.Equal(result, new SimpleCalc(first, second, MathOperation.DIVISION).getResult());

    [Fact]
    public void Results_wrap_in_32_bits()
    {
        Assert.Equal(int.MinValue, new SimpleCalc(int.MaxValue, 1, MathOperation.ADDITION).getResult());
        Assert.Equal(int.MaxValue, new SimpleCalc(int.MinValue, 1, MathOperation.SUBTRACTION).getResult());
        // Twice int.MaxValue is 2^32 - 2, which reads as -2 once only 32 bits are kept.
        Assert.Equal(-2, new SimpleCalc(int.MaxValue, 2, MathOperation.MULTIPLICATION).getResult());
    }

    /// <summary>
    /// The accepted rows are those where the wrapped quotient times the second term gives back the
    /// first. 7/2 fails because 3*2 is 6, and 5/0 fails because 0*0 is not 5, but 0/0 passes
    /// because 0*0 is 0.
    /// </summary>
    [Theory]
    [InlineData(8, 2, true)]
    [InlineData(7, 2, false)]
    [InlineData(5, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 5, true)]
    [InlineData(int.MinValue, -1, true)]
    [InlineData(-9, 3, true)]
    public void Create_refuses_inexact_divisions(int first, int second, bool accepted)
    {
        Assert.Equal(accepted, SimpleCalc.Create(first, second, MathOperation.DIVISION, out var calc));
        Assert.Equal(accepted, calc is not null);
        // The same terms pass as a subtraction, which shows that the refusal belongs to division.
        Assert.True(SimpleCalc.Create(first, second, MathOperation.SUBTRACTION, out var other));
        Assert.Equal(first - second, other!.getResult());
    }

    [Fact]
    public void Equality_follows_the_text_form()
    {
        var a = new SimpleCalc(7, 5, MathOperation.ADDITION);
        var b = new SimpleCalc(7, 5, MathOperation.ADDITION);
        SimpleCalc? none = null;
        SimpleCalc? alsoNone = null;

        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a != b);
        // Both operators have to accept null on either side: two nulls are equal, and a null never
        // equals an exercise.
        Assert.True(none == alsoNone);
        Assert.False(a == none);
        Assert.False(none == a);
        // 5+7 and 7+5 have the same result but different texts, so they are not equal.
        Assert.True(a != new SimpleCalc(5, 7, MathOperation.ADDITION));
        Assert.False(a.Equals(new SimpleCalc(7, 5, MathOperation.SUBTRACTION)));
        Assert.Equal((7, 5), (a.FirstTerm, a.SecondTerm));
    }

    /// <summary>
    /// When a text has several faults, the rows fix which one is reported. "a" also lacks an
    /// operation but is an invalid character, and the empty text also lacks '=' but has no
    /// operation. The minus in "5-7=-2" counts as a second operation, so negative results cannot be
    /// read. What follows a second '=' is ignored. "7/2=3" matches the truncated quotient, so it is
    /// Create that refuses it, not the result check.
    /// </summary>
    [Theory]
    [InlineData("7+5=12", SUCCES, MathOperation.ADDITION, 7, 5)]
    [InlineData("7x5=35", SUCCES, MathOperation.MULTIPLICATION, 7, 5)]
    [InlineData("12:3=4", SUCCES, MathOperation.DIVISION, 12, 3)]
    [InlineData("12/3=4", SUCCES, MathOperation.DIVISION, 12, 3)]
    [InlineData("9-4=5", SUCCES, MathOperation.SUBTRACTION, 9, 4)]
    [InlineData("2+3=5=9", SUCCES, MathOperation.ADDITION, 2, 3)]
    [InlineData("007+5=12", SUCCES, MathOperation.ADDITION, 7, 5)]
    [InlineData("0/0=0", SUCCES, MathOperation.DIVISION, 0, 0)]
    [InlineData("7 + 5=12", INVALID_CHAR, null, 0, 0)]
    [InlineData("7X5=35", INVALID_CHAR, null, 0, 0)]
    [InlineData("a", INVALID_CHAR, null, 0, 0)]
    [InlineData("7+5+1=13", TO_MANY_OPERATIONS, null, 0, 0)]
    [InlineData("5-7=-2", TO_MANY_OPERATIONS, null, 0, 0)]
    [InlineData("75=75", NO_OPERATION, null, 0, 0)]
    [InlineData("", NO_OPERATION, null, 0, 0)]
    [InlineData(null, NO_OPERATION, null, 0, 0)]
    [InlineData("7+5", NO_EQUAL, null, 0, 0)]
    [InlineData("+5=5", EMPTY_TERM, null, 0, 0)]
    [InlineData("7+5=", EMPTY_TERM, null, 0, 0)]
    [InlineData("7+=7", EMPTY_TERM, null, 0, 0)]
    [InlineData("3=3+0", EMPTY_TERM, null, 0, 0)]
    [InlineData("=+=", EMPTY_TERM, null, 0, 0)]
    [InlineData("99999999999+1=2", INVALID_TERM, null, 0, 0)]
    [InlineData("1+1=99999999999", INVALID_TERM, null, 0, 0)]
    [InlineData("7+5=13", WRONG_RESULT, null, 0, 0)]
    [InlineData("7/2=3", CALC_CREATE_FAILD, null, 0, 0)]
    [InlineData("5/0=0", CALC_CREATE_FAILD, null, 0, 0)]
    public void FromString_table(string? text, SimpleCalc.ParseResult expected, MathOperation? op, int first, int second)
    {
        Assert.Equal(expected, SimpleCalc.FromString(text!, out var value));
        // A null operation marks a row that must be refused, and a refusal must leave no exercise
        // behind.
        if (op is null)
        {
            Assert.Null(value);
            return;
        }
        Assert.NotNull(value);
        Assert.Equal((op.Value, first, second), (value.operation, value.FirstTerm, value.SecondTerm));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Garbage_never_throws_and_every_success_reads_back(int seed)
    {
        const string alphabet = "0123456789+-*/=:x =aX.";
        // A fixed seed makes a failing text come up again on the next run.
        var random = new Random(seed);
        int successes = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Half of the texts start as right exercises, and some of those get one character changed.
            var chars = (i % 2 == 0
                ? new SimpleCalc(random.Next(0, 200), random.Next(1, 50), (MathOperation)random.Next(4)).ToString()
                : new string(' ', random.Next(0, 14))).ToCharArray();
            // Odd rounds replace each character and give pure noise of 0 to 13 characters; even
            // rounds change each one with a chance of 1 in 20. Even an unchanged text may be
            // refused, such as an inexact division or a negative difference.
            for (int k = 0; k < chars.Length; k++)
                if (i % 2 == 1 || random.Next(20) == 0) chars[k] = alphabet[random.Next(alphabet.Length)];
            var text = new string(chars);

            var result = SimpleCalc.FromString(text, out var value);

            Assert.True(Enum.IsDefined(result), text);
            Assert.Equal(result == SUCCES, value is not null);
            if (value is null) continue;
            successes++;
            // Printing normalises the text, for example "007+5=12" to "7+5=12", so the second
            // parse is compared with the first value and not with the random text.
            Assert.Equal(SUCCES, SimpleCalc.FromString(value.ToString(), out var again));
            Assert.Equal(value, again);
        }
        // Without this the test would also pass if the parser refused everything.
        Assert.True(successes > 0);
    }
}
