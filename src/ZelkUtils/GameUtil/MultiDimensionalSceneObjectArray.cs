using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.GameUtil;

/// <summary>A row of scene objects (one row of a grid).</summary>
public class MultiDimensionalSceneObjectArray : MultiDimensionalArray<SceneObject>
{
    public MultiDimensionalSceneObjectArray(int size) : base(size)
    {
    }
}
