using System.Numerics;

namespace ZelkEngine;

/// <summary>A rectangle of a texture with a pivot, drawn at a given number of texture pixels per world unit.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture, in texture pixels with the origin at the texture's bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite is placed and rotated by, relative to <see cref="Rect"/>: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Width and height in world units (at scale 1).</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The local rectangle in world units around the pivot (at scale 1, not flipped).</summary>
    public Rect Bounds
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle as texture coordinates 0..1, origin bottom-left.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>
    /// A sprite of <paramref name="rect"/> (texture pixels, origin bottom-left) of <paramref name="texture"/>;
    /// <paramref name="pivot"/> is relative to the rectangle, (0.5, 0.5) being its centre.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = ReferenceView.ArtPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        const float slack = 1e-3f;
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < -slack || rect.Y < -slack
            || rect.XMax > texture.Width + slack || rect.YMax > texture.Height + slack)
            throw new ArgumentException($"The rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = ReferenceView.ArtPixelsPerUnit) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public override string ToString() => $"{Name} ({Rect.Width}x{Rect.Height} px, {PixelsPerUnit} px/unit)";
}
