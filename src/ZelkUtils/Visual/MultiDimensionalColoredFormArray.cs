using ZelkUtils.Common;

namespace ZelkUtils.Visual;

/// <summary>A row of colour zones: the zones of one picture, set up in a scene.</summary>
public class MultiDimensionalColoredFormArray : MultiDimensionalArray<ColoredForm>
{
    public MultiDimensionalColoredFormArray(int size) : base(size)
    {
    }
}
