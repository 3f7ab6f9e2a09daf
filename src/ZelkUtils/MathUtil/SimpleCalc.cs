using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace ZelkUtils.MathUtil;

/// <summary>One exercise such as 7+5=12. The result is computed, never stored.</summary>
public sealed class SimpleCalc : IEquatable<SimpleCalc>
{
    public enum ParseResult
    {
        SUCCES = 0,
        INVALID_CHAR = 1,
        TO_MANY_OPERATIONS = 2,
        NO_OPERATION = 3,
        NO_EQUAL = 4,
        EMPTY_TERM = 5,
        INVALID_TERM = 6,
        WRONG_RESULT = 7,
        CALC_CREATE_FAILD = 8,
    }

    // Indexed by the operation's value.
    private const string OperatorChars = "+-*/";

    public readonly MathOperation operation;
    private readonly int firstTerm;
    private readonly int secondTerm;

    public SimpleCalc(int firstTerm, int secondTerm, MathOperation operation)
    {
        this.operation = operation;
        this.firstTerm = firstTerm;
        this.secondTerm = secondTerm;
    }

    public int FirstTerm => firstTerm;

    public int SecondTerm => secondTerm;

    /// <summary>Refuses a division that does not come out exact (x/0 for every x but 0).</summary>
    public static bool Create(int firstTerm, int secondTerm, MathOperation operation, [NotNullWhen(true)] out SimpleCalc? calc)
    {
        if (operation == MathOperation.DIVISION && Remainder(firstTerm, secondTerm) != 0)
        {
            calc = null;
            return false;
        }
        calc = new SimpleCalc(firstTerm, secondTerm, operation);
        return true;
    }

    private static int Remainder(int first, int second) => second switch
    {
        0 => first,
        // int.MinValue % -1 overflows; every number divides by -1.
        -1 => 0,
        _ => first % second,
    };

    /// <summary>In wrapping 32-bit arithmetic; a division by 0 gives 0.</summary>
    public int getResult() => unchecked(operation switch
    {
        MathOperation.ADDITION => firstTerm + secondTerm,
        MathOperation.SUBTRACTION => firstTerm - secondTerm,
        MathOperation.MULTIPLICATION => firstTerm * secondTerm,
        MathOperation.DIVISION => secondTerm switch
        {
            0 => 0,
            -1 => -firstTerm,
            _ => firstTerm / secondTerm,
        },
        _ => 0,
    });

    public override string ToString() => ToString(false);

    /// <summary>With <paramref name="reverse"/>, the second term comes first; the result stays the exercise's own.</summary>
    public string ToString(bool reverse)
    {
        var (a, b) = reverse ? (secondTerm, firstTerm) : (firstTerm, secondTerm);
        return a.ToString(CultureInfo.InvariantCulture) + Symbol(operation) + b.ToString(CultureInfo.InvariantCulture)
            + "=" + getResult().ToString(CultureInfo.InvariantCulture);
    }

    private static string Symbol(MathOperation op) =>
        (int)op is >= 0 and < 4 ? OperatorChars[(int)op].ToString() : "";

    /// <summary>
    /// Whether an addition carries (or a subtraction borrows) at some digit position; <paramref name="foundSpots"/>
    /// tells which, most significant first. Not defined for multiplication and division.
    /// </summary>
    public bool HasTrecere(out bool[] foundSpots)
    {
        if (operation is MathOperation.MULTIPLICATION or MathOperation.DIVISION)
        {
            ZelkEngine.Console.LogWarning("trecere check not supported for division and multiplication.");
            foundSpots = [];
            return true;
        }
        int length = Math.Max(DigitCount(firstTerm), DigitCount(secondTerm));
        foundSpots = new bool[length];
        bool any = false;
        int carry = 0;
        int a = Math.Max(firstTerm, 0);
        int b = Math.Max(secondTerm, 0);
        for (int i = length - 1; i >= 0; i--)
        {
            int da = a % 10, db = b % 10;
            a /= 10;
            b /= 10;
            bool trecere = operation == MathOperation.ADDITION ? da + carry + db > 9 : da - carry - db < 0;
            foundSpots[i] = trecere;
            any |= trecere;
            carry = trecere ? 1 : 0;
        }
        return any;
    }

    // A term of 0 or less has no digits.
    private static int DigitCount(int n)
    {
        int count = 0;
        for (; n > 0; n /= 10) count++;
        return count;
    }

    public bool Equals(SimpleCalc? other) => other is not null && ToString() == other.ToString();

    public override bool Equals(object? obj) => obj is SimpleCalc other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(operation, firstTerm, secondTerm);

    public static bool operator ==(SimpleCalc? a, SimpleCalc? b) => a is null ? b is null : b is not null && a.Equals(b);

    public static bool operator !=(SimpleCalc? a, SimpleCalc? b) => !(a == b);

    /// <summary>
    /// Reads an exercise such as "7+5=12" (":" reads as "/", "x" as "*"); <paramref name="value"/> is set only
    /// on <see cref="ParseResult.SUCCES"/>. Never throws: every bad text maps to a result code.
    /// </summary>
    public static ParseResult FromString(string? val, out SimpleCalc? value)
    {
        value = null;
        ReadOnlySpan<char> text = val;
        int opIndex = -1;
        int opPos = -1;
        int firstEqual = -1;
        int secondEqual = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = Normalise(text[i]);
            if (c is >= '0' and <= '9') continue;
            if (c == '=')
            {
                if (firstEqual < 0) firstEqual = i;
                else if (secondEqual < 0) secondEqual = i;
                continue;
            }
            int op = OperatorChars.IndexOf(c);
            if (op < 0) return ParseResult.INVALID_CHAR;
            if (opIndex >= 0) return ParseResult.TO_MANY_OPERATIONS;
            opIndex = op;
            opPos = i;
        }
        if (opIndex < 0) return ParseResult.NO_OPERATION;
        if (firstEqual < 0) return ParseResult.NO_EQUAL;

        var resultText = secondEqual < 0 ? text[(firstEqual + 1)..] : text[(firstEqual + 1)..secondEqual];
        // An operator after the first "=" leaves the expression a single term: its second term is missing.
        bool operatorInExpression = opPos < firstEqual;
        var firstText = operatorInExpression ? text[..opPos] : text[..firstEqual];
        var secondText = operatorInExpression ? text[(opPos + 1)..firstEqual] : [];
        if (firstText.IsEmpty || secondText.IsEmpty || resultText.IsEmpty) return ParseResult.EMPTY_TERM;
        if (!TryParseTerm(firstText, out int first) || !TryParseTerm(secondText, out int second) || !TryParseTerm(resultText, out int written))
            return ParseResult.INVALID_TERM;

        var operation = (MathOperation)opIndex;
        if (!Create(first, second, operation, out var calc)) return ParseResult.CALC_CREATE_FAILD;
        if (calc.getResult() != written) return ParseResult.WRONG_RESULT;
        value = calc;
        return ParseResult.SUCCES;
    }

    private static char Normalise(char c) => c switch
    {
        ':' => '/',
        'x' => '*',
        _ => c,
    };

    // Digits only by now; anything else (an operator in the written result) does not parse.
    private static bool TryParseTerm(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
