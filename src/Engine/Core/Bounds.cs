namespace ZelkEngine;

/// <summary>What a bounds source is, in the order the automation protocol prefers them.</summary>
public enum BoundsKind { Collider = 0, Renderer = 1, Rect = 2 }

/// <summary>A component with an extent in world space (colliders, renderers).</summary>
public interface IWorldBounds
{
    BoundsKind BoundsKind { get; }

    /// <summary>The world-space rectangle (x, y plane); false when there is nothing to measure.</summary>
    bool TryGetWorldBounds(out Rect bounds);
}

/// <summary>A component with an extent in screen pixels (UI elements), origin bottom-left.</summary>
public interface IScreenBounds
{
    BoundsKind BoundsKind { get; }

    bool TryGetScreenRect(out Rect rect);
}
