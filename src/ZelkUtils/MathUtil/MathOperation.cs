/*
 * Numbers the operations to match the character positions in SimpleCalc's OperatorChars.
 */
namespace ZelkUtils.MathUtil;

public enum MathOperation
{
    ADDITION = 0,
    SUBTRACTION = 1,
    MULTIPLICATION = 2,
    DIVISION = 3,
}
