/*
 * Carries the kind and number parsed from an action's target, letting ActionList find the action
 * that matches a given element.
 */
using ZelkUtils.Interface.CapitolInterface;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>An element that exists only as data: what an action's target names.</summary>
public class VirtualElement : IElement
{
    public CapElementType type;
    /// <summary>
    /// The parser passes −1 when the target has no trailing digit.
    /// </summary>
    public int ID;

    public VirtualElement(CapElementType type, int ID)
    {
        this.type = type;
        this.ID = ID;
    }

    public CapElementType getElementType() => type;

    public int getElementID() => ID;

    /// <summary>
    /// Both must match: lesson 2 is not game 2; null gives false.
    /// </summary>
    public bool isSameElementMetadata(IElement b) => b is not null && b.getElementID() == ID && b.getElementType() == type;

    public override string ToString() => type + " " + ID;
}
