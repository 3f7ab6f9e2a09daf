using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// A collider of any simple outline, concave ones too (a region of a map, a part of a picture):
/// <see cref="Points"/> in the object's local units, around <see cref="Collider2D.Offset"/>, turned and
/// scaled with the object. Point queries (the pointer's hit test, OverlapPoint) follow the outline
/// exactly; ray casts, overlaps and triggers use the outline's bounding box, and it takes no part in
/// the simulation: it is a hit area.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];
    private Vector2 _min, _max;

    /// <summary>The outline's corners in order (a copy both ways: assign a new outline to change it).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = (Vector2[])value.Clone();
            if (_points.Length == 0)
            {
                _min = _max = Vector2.Zero;
                return;
            }
            _min = _max = _points[0];
            foreach (var p in _points)
            {
                _min = Vector2.Min(_min, p);
                _max = Vector2.Max(_max, p);
            }
        }
    }

    internal override ColliderShape WorldShape
    {
        get
        {
            var (cos, sin) = WorldTurn;
            var m = Own.WorldMatrix;
            return ColliderShape.Box(CenterOf(m, Offset + (_min + _max) / 2f), (_max - _min) * WorldScale / 2f, cos, sin);
        }
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        if (_points.Length < 3) return false;
        var m = Own.WorldMatrix;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float det = ax.X * ay.Y - ax.Y * ay.X;
        if (MathF.Abs(det) < 1e-12f) return false;
        // The point in the object's own units: solve d = a·ax + b·ay.
        var d = point - new Vector2(m.M41, m.M42);
        var p = new Vector2((d.X * ay.Y - d.Y * ay.X) / det, (ax.X * d.Y - ax.Y * d.X) / det) - Offset;
        if (p.X < _min.X || p.Y < _min.Y || p.X > _max.X || p.Y > _max.Y) return false;
        // Even-odd rule: a ray to the right crosses the outline an odd number of times from inside.
        bool inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)) inside = !inside;
        }
        return inside;
    }
}
