/*
 * MathKeyboard sends NUMBER with the digit, the others with -1.
 */
namespace ZelkUtils.MathUtil;

public enum MathKeyType
{
    DELETE = 0,
    ADD = 1,
    SUBTRACT = 2,
    MULTIPLY = 3,
    DIVIDE = 4,
    NUMBER = 5,
    EQUAL = 6,
}
