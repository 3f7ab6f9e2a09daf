using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace ZelkEngine;

/// <summary>
/// A 2D collision shape on a scene object. It belongs to the nearest <see cref="Rigidbody2D"/> on its
/// object or above it; without one it is static and follows its transform.
/// </summary>
public abstract class Collider2D : Component, IWorldBounds
{
    private int _layer;

    /// <summary>Index in the physics system's collider list, -1 while not registered.</summary>
    internal int RegistryIndex = -1;
    internal PhysicsSystem? System;
    internal Rigidbody2D? CachedBody;
    internal int CachedBodyVersion = -1;
    internal Fixture? Fixture;
    internal Body? FixtureHost;
    internal FixtureKey Key;
    /// <summary>The static body of a collider without a rigid body.</summary>
    internal Body? OwnBody;
    internal Vector2 OwnPosition;
    internal float OwnAngle;

    /// <summary>The shape's centre relative to the object, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A trigger reports overlaps but takes no part in the simulation.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The collision layer (0..31) that layer masks of queries select.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Collision layers are 0 to 31.");
            _layer = value;
        }
    }

    public float Friction { get; set; } = 0.4f;

    public float Bounciness { get; set; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => System is null ? FindBody() : System.BodyOf(this);

    internal Rigidbody2D? FindBody()
    {
        for (var t = SceneObjectOrNull?.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private Transform? _transform;

    /// <summary>The object's transform, kept: queries read it for every collider and one hop less counts.</summary>
    private protected Transform Own => _transform ??= Transform;

    public BoundsKind BoundsKind => BoundsKind.Collider;

    public Rect Bounds => WorldShape.Aabb;

    public bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = WorldShape.Aabb;
        return true;
    }

    /// <summary>Whether the point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point) => ContainsPoint(point);

    /// <summary>Whether the two shapes overlap now, whatever their bodies.</summary>
    public bool IsTouching(Collider2D other) => ColliderShape.Overlap(WorldShape, other.WorldShape);

    internal abstract ColliderShape WorldShape { get; }

    /// <summary>
    /// The point test of the pointer's hit test, straight from the world matrix: its first two rows are
    /// the object's x and y axes, scaled. It runs for every collider under the pointer every frame.
    /// </summary>
    internal abstract bool ContainsPoint(Vector2 point);

    private protected static Vector2 CenterOf(in Matrix4x4 m, Vector2 offset) =>
        new(m.M41 + offset.X * m.M11 + offset.Y * m.M21, m.M42 + offset.X * m.M12 + offset.Y * m.M22);

    /// <summary>The world angle about z, in radians.</summary>
    internal float WorldAngle
    {
        get
        {
            var q = Own.Rotation;
            return 2f * MathF.Atan2(q.Z, q.W);
        }
    }

    /// <summary>Cosine and sine of the world angle about z, straight from the rotation (no trigonometry: queries run often).</summary>
    internal (float Cos, float Sin) WorldTurn
    {
        get
        {
            var q = Own.Rotation;
            float n = q.W * q.W + q.Z * q.Z;
            if (n < 1e-12f) return (1f, 0f);
            return ((q.W * q.W - q.Z * q.Z) / n, 2f * q.W * q.Z / n);
        }
    }

    internal Vector2 WorldCenter
    {
        get
        {
            var p = Own.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    internal Vector2 WorldScale
    {
        get
        {
            var s = Own.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    protected internal override void OnEnable() => PhysicsSystem.For(World.Current).Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);
}

/// <summary>What a collider's fixture was built from; a change rebuilds it.</summary>
internal readonly record struct FixtureKey(bool Circle, Vector2 LocalCenter, Vector2 Size, float LocalAngle, float Friction, float Bounciness);

/// <summary>A box collider: <see cref="Size"/> in the object's local units, turned with the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override ColliderShape WorldShape
    {
        get
        {
            var s = WorldScale;
            var (cos, sin) = WorldTurn;
            return ColliderShape.Box(WorldCenter, Size * s / 2f, cos, sin);
        }
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        var m = Own.WorldMatrix;
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float xx = ax.LengthSquared(), yy = ay.LengthSquared();
        if (xx < 1e-12f || yy < 1e-12f) return false;
        // Projections on the scaled axes carry the scale squared: compare with the half size scaled alike.
        var d = point - CenterOf(m, Offset);
        return MathF.Abs(Vector2.Dot(d, ax)) <= MathF.Abs(Size.X) / 2f * xx && MathF.Abs(Vector2.Dot(d, ay)) <= MathF.Abs(Size.Y) / 2f * yy;
    }
}

/// <summary>A circle collider; its radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override ColliderShape WorldShape
    {
        get
        {
            var s = WorldScale;
            return ColliderShape.Circle(WorldCenter, Radius * MathF.Max(s.X, s.Y));
        }
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        var m = Own.WorldMatrix;
        float scale2 = MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22);
        return Vector2.DistanceSquared(point, CenterOf(m, Offset)) <= Radius * Radius * scale2;
    }
}
