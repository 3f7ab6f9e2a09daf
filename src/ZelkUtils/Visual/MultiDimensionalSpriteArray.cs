using ZelkUtils.Common;

namespace ZelkUtils.Visual;

/// <summary>A row of sequences, for per-object tables of pictures set up in a scene.</summary>
public class MultiDimensionalSpriteArray : MultiDimensionalArray<ObjectSequence>
{
    public MultiDimensionalSpriteArray(int size) : base(size)
    {
    }
}
