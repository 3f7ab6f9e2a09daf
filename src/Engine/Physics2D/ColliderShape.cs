/*
 * Turns a collider into plain world-space geometry and answers questions about it: its bounding
 * rectangle, whether a point or a ray meets it, and whether it overlaps another shape. Box and
 * Circle build the values and store absolute half sizes, which the comparisons against Half rely
 * on. Point and ray tests on a box first turn their input into the box's own frame, where its
 * sides line up with the axes. Overlap picks a routine by the kinds of the two shapes. Shapes that
 * only touch count as meeting.
 */
using System.Numerics;

namespace ZelkEngine;

/// <summary>A collider's shape in world space: an oriented box or a circle.</summary>
internal readonly struct ColliderShape
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    /// <summary>Half the box's size along its own axes; for a circle both are the radius.</summary>
    public readonly Vector2 Half;
    public readonly float Cos;
    public readonly float Sin;

    private ColliderShape(bool circle, Vector2 center, Vector2 half, float cos, float sin)
    {
        IsCircle = circle;
        Center = center;
        Half = half;
        Cos = cos;
        Sin = sin;
    }

    /// <summary>A box turned by the angle whose cosine and sine are given.</summary>
    public static ColliderShape Box(Vector2 center, Vector2 half, float cos, float sin) => new(false, center, Vector2.Abs(half), cos, sin);

    /// <summary>
    /// The angle is fixed at zero (cosine 1, sine 0), so the axes stay valid unit vectors although
    /// a circle has no direction.
    /// </summary>
    public static ColliderShape Circle(Vector2 center, float radius) => new(true, center, new Vector2(MathF.Abs(radius)), 1f, 0f);

    public float Radius => Half.X;

    public Vector2 AxisX => new(Cos, Sin);

    public Vector2 AxisY => new(-Sin, Cos);

    public Rect Aabb
    {
        get
        {
            if (IsCircle) return new Rect(Center.X - Half.X, Center.Y - Half.X, Half.X * 2f, Half.X * 2f);
            // Each half extent sums both box axes projected on one world axis. With Half (2, 1)
            // and a quarter turn, Cos is 0 and Sin is 1, so ex = 1 and ey = 2: a rectangle 2 wide
            // and 4 high.
            float ex = MathF.Abs(Cos) * Half.X + MathF.Abs(Sin) * Half.Y;
            float ey = MathF.Abs(Sin) * Half.X + MathF.Abs(Cos) * Half.Y;
            return new Rect(Center.X - ex, Center.Y - ey, ex * 2f, ey * 2f);
        }
    }

    /// <summary>The point in the shape's own frame (centre at the origin, axes aligned).</summary>
    private Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        // Rotates by the negative angle; ToWorldDirection is the inverse, without the centre
        // because a direction has no position.
        return new Vector2(d.X * Cos + d.Y * Sin, -d.X * Sin + d.Y * Cos);
    }

    private Vector2 ToWorldDirection(Vector2 v) => new(v.X * Cos - v.Y * Sin, v.X * Sin + v.Y * Cos);

    public bool Contains(Vector2 p)
    {
        if (IsCircle) return Vector2.DistanceSquared(p, Center) <= Half.X * Half.X;
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Half.X && MathF.Abs(l.Y) <= Half.Y;
    }

    /// <summary>
    /// Where the ray from <paramref name="origin"/> along the unit <paramref name="dir"/> first meets the
    /// shape within <paramref name="maxDistance"/>; a ray starting inside hits at distance 0.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        normal = Vector2.Zero;
        distance = 0f;
        // A zero normal marks a start inside. Past this line the origin is outside the shape.
        if (Contains(origin)) return true;
        if (IsCircle)
        {
            var m = origin - Center;
            // Solves t² + 2bt + c = 0 for the circle's edge; the factor 1 before t² holds only for
            // a unit dir. Centre (5, 0), radius 1, ray from (0, 0) along (1, 0): b = -5, c = 24,
            // disc = 1, so the distance is 5 - 1 = 4.
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - Half.X * Half.X;
            // Outside and heading away from the centre, so the ray can't hit.
            if (c > 0f && b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
            if (distance > maxDistance) return false;
            normal = Vector2.Normalize(origin + dir * distance - Center);
            return true;
        }
        var o = ToLocal(origin);
        var d = new Vector2(dir.X * Cos + dir.Y * Sin, -dir.X * Sin + dir.Y * Cos);
        // The ray is inside the box while it is between both pairs of sides at once; tMin and tMax
        // narrow to that stretch, which is empty once tMin passes tMax. Rotation keeps lengths, so
        // both are world distances.
        float tMin = 0f, tMax = maxDistance;
        var n = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = axis == 0 ? o.X : o.Y, da = axis == 0 ? d.X : d.Y, h = axis == 0 ? Half.X : Half.Y;
            // Parallel to this pair of sides: dividing would blow up, and the ray is either
            // between them all along or not at all.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (MathF.Abs(oa) > h) return false;
                continue;
            }
            float t1 = (-h - oa) / da, t2 = (h - oa) / da;
            // The ray enters by the low side, whose normal is negative, unless it runs backwards
            // along this axis; then the two distances swap and the normal is positive.
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The latest entry is the real one, so its side gives the normal.
            if (t1 > tMin)
            {
                tMin = t1;
                n = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign);
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        normal = ToWorldDirection(n);
        return true;
    }

    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Half.X + b.Half.X;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return BoxCircle(b, a);
        if (b.IsCircle) return BoxCircle(a, b);
        return BoxBox(a, b);
    }

    private static bool BoxCircle(in ColliderShape box, in ColliderShape circle)
    {
        var l = box.ToLocal(circle.Center);
        // Clamping gives the box point nearest the circle's centre. With Half (2, 1) and a local
        // centre of (3, 0), it is (2, 0), so a radius of 1 just touches.
        var closest = new Vector2(Math.Clamp(l.X, -box.Half.X, box.Half.X), Math.Clamp(l.Y, -box.Half.Y, box.Half.Y));
        return Vector2.DistanceSquared(l, closest) <= circle.Half.X * circle.Half.X;
    }

    // Separating axes: the two boxes' own axes.
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        var d = b.Center - a.Center;
        Span<Vector2> axes = [a.AxisX, a.AxisY, b.AxisX, b.AxisY];
        foreach (var axis in axes)
        {
            // ra and rb are the half lengths of the boxes' shadows on the axis. One axis where the
            // centres lie further apart than their sum proves a gap.
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb) return false;
        }
        return true;
    }
}
