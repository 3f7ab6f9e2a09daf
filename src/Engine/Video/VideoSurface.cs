using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// Shows a <see cref="VideoPlayer"/>'s picture in a world rectangle centred on its object: black while
/// nothing is shown, the movie fitted inside (keeping its shape) once a picture has arrived.
/// </summary>
public sealed class VideoSurface : Renderer
{
    private Sprite? _sprite;
    private Sprite? _black;

    /// <summary>The player whose picture is shown; the one on this object when not set.</summary>
    public VideoPlayer? Player { get; set; }

    /// <summary>Width and height of the rectangle in world units (the reference view by default).</summary>
    public Vector2 Size { get; set; } = ReferenceView.WorldSize;

    /// <summary>Tint of the picture (white shows it as it is).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the bars beside or above a fitted picture are filled black.</summary>
    public bool FillBlack { get; set; } = true;

    protected internal override void Awake() => Player ??= SceneObject.GetComponent<VideoPlayer>();

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = SpriteGeometry.WorldRect(new Rect(-Size.X / 2, -Size.Y / 2, Size.X, Size.Y), Transform.WorldMatrix);
        return true;
    }

    /// <summary>The picture's size inside the rectangle, in local units; zero while there is none.</summary>
    public Vector2 PictureSize
    {
        get
        {
            var texture = ShownTexture;
            if (texture is null) return Vector2.Zero;
            // Pixels that are not square are shown at their shape.
            float width = texture.Width * (float)(Player!.Info?.PixelAspect ?? 1);
            float scale = MathF.Min(Size.X / width, Size.Y / texture.Height);
            return new Vector2(width * scale, texture.Height * scale);
        }
    }

    private Texture2D? ShownTexture =>
        Player.IsAlive() && Player.Texture is { IsDisposed: false } t && Player.FramesShown > 0 ? t : null;

    protected internal override void Draw(IRenderDevice device, in RenderView view)
    {
        var world = Transform.WorldMatrix;
        var texture = ShownTexture;
        var fitted = PictureSize;
        // A picture that fills the whole rectangle leaves no bars to fill.
        bool bars = fitted.X < Size.X * 0.999f || fitted.Y < Size.Y * 0.999f;
        if (texture is null || FillBlack && bars)
        {
            _black ??= Sprite.Create(Texture2D.BlackTexture, 1f);
            device.DrawSprite(new SpriteDrawCall(_black, Matrix4x4.CreateScale(Size.X, Size.Y, 1) * world, Color.White, false, false, Material.DefaultSprite));
        }
        if (texture is null) return;
        if (_sprite is null || _sprite.Texture != texture) _sprite = Sprite.Create(texture, texture.Width);
        // The sprite is one unit wide and height/width units high; this scale makes it fill the fitted rectangle.
        var scale = Matrix4x4.CreateScale(fitted.X, fitted.Y * texture.Width / texture.Height, 1);
        device.DrawSprite(new SpriteDrawCall(_sprite, scale * world, Color, false, false, SharedMaterial));
    }
}
