using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// The view every scene is laid out for: 1920×1080 pixels, a camera of orthographic size 5, so the view is
/// 17.78 × 10 world units (108 screen pixels a unit); art is drawn at 100 pixels a unit. Other screens scale this view.
/// </summary>
public static class ReferenceView
{
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>Half the view's height in world units.</summary>
    public const float OrthographicSize = 5f;

    /// <summary>Pixels of art per world unit: a sprite's texture is rasterised at this scale.</summary>
    public const float ArtPixelsPerUnit = 100f;

    /// <summary>Pixels of the reference view per world unit.</summary>
    public const float ScreenPixelsPerUnit = Height / (2f * OrthographicSize);

    public static Vector2 Resolution => new(Width, Height);

    /// <summary>The view's size in world units.</summary>
    public static Vector2 WorldSize => new(Width / ScreenPixelsPerUnit, 2f * OrthographicSize);
}
