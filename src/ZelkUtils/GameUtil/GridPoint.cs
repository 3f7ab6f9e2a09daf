/*
 * Holds a mutable row and column pair that compares by value, with offset arithmetic and a raw
 * text form; GridRepGenereic uses it to address cells.
 */
using System.Globalization;
using System.Numerics;

namespace ZelkUtils.GameUtil;

/// <summary>A cell coordinate: <see cref="x"/> is the row, <see cref="y"/> the column.</summary>
public class GridPoint : IEquatable<GridPoint>
{
    public int x;
    public int y;

    public GridPoint(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static GridPoint Zero => new(0, 0);

    public override string ToString() => "(" + x + "," + y + ")";

    public string ToString(bool raw) => raw ? x + "," + y : ToString();

    /// <summary>The inverse of the raw form "x,y".</summary>
    public static GridPoint parseRaw(string raw)
    {
        // "3,4" gives row 3, column 4. Parts after the second are ignored, a single part fails on
        // the index, and text that is not a number makes int.Parse throw.
        var parts = raw.Split(',');
        return new GridPoint(int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture), int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture));
    }

    public static GridPoint operator +(GridPoint a, GridPoint b) => new(a.x + b.x, a.y + b.y);

    public static GridPoint operator -(GridPoint a, GridPoint b) => new(a.x - b.x, a.y - b.y);

    /// <summary>
    /// Two nulls are equal, and a null never equals a point.
    /// </summary>
    public static bool operator ==(GridPoint? a, GridPoint? b)
    {
        if (a is null) return b is null;
        return b is not null && a.x == b.x && a.y == b.y;
    }

    public static bool operator !=(GridPoint? a, GridPoint? b) => !(a == b);

    public static implicit operator Vector2(GridPoint p) => new(p.x, p.y);

    public bool Equals(GridPoint? other) => other is not null && x == other.x && y == other.y;

    public override bool Equals(object? obj) => obj is GridPoint p && Equals(p);

    /// <summary>
    /// The hash follows the mutable fields, so do not change a point while it is a key in a
    /// dictionary or set.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y);
}
