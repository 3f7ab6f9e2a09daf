namespace ZelkEngine.UI;

/// <summary>
/// Where text sits in its rectangle: a horizontal part (left, centre, right, justified with a ragged last
/// line, flush with every line justified, geometry-centred) and a vertical part (top, middle, bottom, the
/// first baseline, the midline or the capline at the middle).
/// </summary>
public enum TextAlignmentOptions
{
    TopLeft = 257, Top = 258, TopRight = 260, TopJustified = 264, TopFlush = 272, TopGeoAligned = 288,
    Left = 513, Center = 514, Right = 516, Justified = 520, Flush = 528, CenterGeoAligned = 544,
    BottomLeft = 1025, Bottom = 1026, BottomRight = 1028, BottomJustified = 1032, BottomFlush = 1040, BottomGeoAligned = 1056,
    BaselineLeft = 2049, Baseline = 2050, BaselineRight = 2052, BaselineJustified = 2056, BaselineFlush = 2064, BaselineGeoAligned = 2080,
    MidlineLeft = 4097, Midline = 4098, MidlineRight = 4100, MidlineJustified = 4104, MidlineFlush = 4112, MidlineGeoAligned = 4128,
    CaplineLeft = 8193, Capline = 8194, CaplineRight = 8196, CaplineJustified = 8200, CaplineFlush = 8208, CaplineGeoAligned = 8224,
}

public enum HorizontalTextAlignment { Left = 1, Center = 2, Right = 4, Justified = 8, Flush = 16, Geometry = 32 }

public enum VerticalTextAlignment { Top = 256, Middle = 512, Bottom = 1024, Baseline = 2048, Midline = 4096, Capline = 8192 }

public static class TextAlignmentParts
{
    public static HorizontalTextAlignment Horizontal(this TextAlignmentOptions a) => (HorizontalTextAlignment)((int)a & 0xFF);

    public static VerticalTextAlignment Vertical(this TextAlignmentOptions a) => (VerticalTextAlignment)((int)a & 0xFF00);

    /// <summary>The alignment named the engine's way for a classic anchor.</summary>
    public static TextAlignmentOptions FromAnchor(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => TextAlignmentOptions.TopLeft,
        TextAnchor.UpperCenter => TextAlignmentOptions.Top,
        TextAnchor.UpperRight => TextAlignmentOptions.TopRight,
        TextAnchor.MiddleLeft => TextAlignmentOptions.Left,
        TextAnchor.MiddleCenter => TextAlignmentOptions.Center,
        TextAnchor.MiddleRight => TextAlignmentOptions.Right,
        TextAnchor.LowerLeft => TextAlignmentOptions.BottomLeft,
        TextAnchor.LowerCenter => TextAlignmentOptions.Bottom,
        _ => TextAlignmentOptions.BottomRight,
    };
}

public enum TextOverflowModes
{
    /// <summary>Lines beyond the rectangle are drawn anyway.</summary>
    Overflow = 0,

    /// <summary>Lines that do not fit are dropped and the last kept line ends in an ellipsis.</summary>
    Ellipsis = 1,

    /// <summary>Drawing is clipped to the rectangle.</summary>
    Masking = 2,

    /// <summary>Lines that do not fit are dropped.</summary>
    Truncate = 3,
}
