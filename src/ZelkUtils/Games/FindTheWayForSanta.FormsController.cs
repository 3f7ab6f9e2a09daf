using ZelkEngine;

/// <summary>The rules of a road tile in <see cref="FindTheWayForSanta"/>: the places of the order it may not take.</summary>
public class FormsController : Component
{
    /// <summary>Positions of the order (from 0) at which this tile may not stand.</summary>
    public List<int> cantBeInSequence = new();
}
