using ZelkUtils.Common;
using ZelkUtils.Interface.InterfacePlayList;

namespace ZelkUtils.Interface;

/// <summary>The actions of one chapter, in playing order.</summary>
public class CapitolList : MultiDimensionalArray<InterfaceAction>
{
    public CapitolList(int size) : base(size)
    {
    }

    /// <summary>A copy with new actions of the same type, target and subtype.</summary>
    public CapitolList Clone()
    {
        var copy = new CapitolList(Length);
        for (int i = 0; i < Length; i++)
            if (elements[i] is { } a) copy.elements[i] = new InterfaceAction(a.type, a.target, a.subType);
        return copy;
    }
}
