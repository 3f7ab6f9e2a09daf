namespace ZelkEngine;

/// <summary>Draws a sprite at its object's transform, tinted, optionally mirrored about its pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels (alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (Sprite is null)
        {
            bounds = default;
            return false;
        }
        var corners = SpriteGeometry.Corners(Sprite, Transform.WorldMatrix, FlipX, FlipY);
        bounds = SpriteGeometry.BoundsOf(corners);
        return true;
    }

    protected internal override void Draw(IRenderDevice device, in RenderView view)
    {
        if (Sprite is null || Sprite.Texture.IsDisposed) return;
        device.DrawSprite(new SpriteDrawCall(Sprite, Transform.WorldMatrix, Color, FlipX, FlipY, SharedMaterial));
    }
}
