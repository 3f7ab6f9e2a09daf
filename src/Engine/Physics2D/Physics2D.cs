using System.Numerics;

namespace ZelkEngine;

/// <summary>One collider met by a ray or found under a point.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider2D? Collider { get; }

    public Vector2 Point { get; }

    /// <summary>The surface normal where the ray entered; zero for a ray that started inside.</summary>
    public Vector2 Normal { get; }

    public float Distance { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}

/// <summary>Queries of the current world's 2D colliders, and the world's gravity.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    [ThreadStatic]
    private static List<RaycastHit2D>? t_hits;

    private static PhysicsSystem System => PhysicsSystem.For(World.Current);

    public static Vector2 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether queries find trigger colliders too (they do unless switched off).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>The nearest collider along the ray; a zero direction looks under the origin only.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = t_hits ??= new List<RaycastHit2D>();
        return System.Query(origin, direction, distance, layerMask, hits) > 0 ? hits[0] : default;
    }

    /// <summary>Every collider along the ray, nearest first; a zero direction gives every collider under the origin.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        System.Query(origin, direction, distance, layerMask, hits);
        return hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll"/>, into a list the caller reuses; returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        System.Query(origin, direction, distance, layerMask, results);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        var hits = t_hits ??= new List<RaycastHit2D>();
        return System.Query(point, Vector2.Zero, 0f, layerMask, hits) > 0 ? hits[0].Collider : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        System.Query(point, Vector2.Zero, 0f, layerMask, hits);
        return hits.Select(h => h.Collider!).ToArray();
    }
}
