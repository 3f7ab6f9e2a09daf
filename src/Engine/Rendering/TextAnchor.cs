namespace ZelkEngine;

/// <summary>Which point of a text block sits at its position.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>How lines of different widths line up inside a text block.</summary>
public enum TextAlignment { Left = 0, Center = 1, Right = 2 }
