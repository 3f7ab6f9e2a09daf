using System.Numerics;

namespace ZelkEngine.UI;

public enum ImageType { Simple = 0, Sliced = 1 }

/// <summary>
/// A sprite (or a plain colour without one) over the element's rectangle. Sliced images keep their borders
/// (left, bottom, right, top in sprite pixels) at their size and stretch the middle.
/// </summary>
public sealed class Image : Graphic, ILayoutElement, ITextureUser
{
    Texture2D? ITextureUser.TextureInUse => _sprite?.Texture;

    private Sprite? _sprite;
    private Vector4 _border;
    private Sprite?[]? _slices;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            _slices = null;
            UISystem.MarkLayoutDirty();
        }
    }

    public ImageType Type = ImageType.Simple;

    /// <summary>Borders of a sliced image in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 Border
    {
        get => _border;
        set
        {
            _border = Vector4.Max(value, Vector4.Zero);
            _slices = null;
        }
    }

    public bool FillCenter = true;

    /// <summary>Multiplies the sprite's pixels per unit for the borders' size.</summary>
    public float PixelsPerUnitMultiplier = 1f;

    /// <summary>Canvas units per sprite pixel.</summary>
    private float UnitsPerSpritePixel
    {
        get
        {
            if (_sprite is null) return 1f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? ReferenceView.ArtPixelsPerUnit;
            return reference / (_sprite.PixelsPerUnit * Math.Max(PixelsPerUnitMultiplier, 1e-4f));
        }
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private Vector2 PreferredSize
    {
        get
        {
            if (_sprite is null) return Vector2.Zero;
            if (Type == ImageType.Sliced) return new Vector2(_border.X + _border.Z, _border.Y + _border.W) * UnitsPerSpritePixel;
            return _sprite.Rect.Size * UnitsPerSpritePixel;
        }
    }

    protected internal override void Draw(UIDrawContext context, in Matrix4x4 toDevice)
    {
        var r = RectTransform.Rect;
        var c = DrawColor;
        if (c.A <= 0) return;
        if (_sprite is null || Type == ImageType.Simple || _border == Vector4.Zero)
        {
            DrawStretched(context, _sprite ?? WhiteSprite, r, toDevice, c);
            return;
        }
        DrawSliced(context, r, toDevice, c);
    }

    private void DrawSliced(UIDrawContext context, Rect r, in Matrix4x4 toDevice, Color c)
    {
        var slices = _slices ??= BuildSlices(_sprite!, _border);
        float unit = UnitsPerSpritePixel;
        float left = _border.X * unit, bottom = _border.Y * unit, right = _border.Z * unit, top = _border.W * unit;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (left + right > r.Width && left + right > 0)
        {
            float k = r.Width / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > r.Height && bottom + top > 0)
        {
            float k = r.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }
        float[] xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        float[] ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var s = slices[row * 3 + col];
                if (s is null) continue;
                var target = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // The art only needs the detail of its unstretched size.
                float stretch = MathF.Max(1f, MathF.Max(target.Width / (s.Rect.Width * unit), target.Height / (s.Rect.Height * unit)));
                DrawStretched(context, s, target, toDevice, c, 1f / stretch);
            }
    }

    /// <summary>Nine sprites over the source rectangle, bottom row first; empty cells are null.</summary>
    private static Sprite?[] BuildSlices(Sprite sprite, Vector4 border)
    {
        var src = sprite.Rect;
        float[] xs = [src.XMin, src.XMin + border.X, src.XMax - border.Z, src.XMax];
        float[] ys = [src.YMin, src.YMin + border.Y, src.YMax - border.W, src.YMax];
        var result = new Sprite?[9];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
                if (w <= 0 || h <= 0) continue;
                result[row * 3 + col] = Sprite.Create(sprite.Texture, new Rect(xs[col], ys[row], w, h), Vector2.Zero, 1f);
            }
        return result;
    }
}

/// <summary>A texture (or a part of it given in normalised coordinates) over the element's rectangle.</summary>
public sealed class RawImage : Graphic, ITextureUser
{
    Texture2D? ITextureUser.TextureInUse => _texture;

    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);
    private Sprite? _sprite;
    private int _spriteVersion = -1;

    public Texture2D? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value) return;
            _texture = value;
            _sprite = null;
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            _sprite = null;
        }
    }

    protected internal override void Draw(UIDrawContext context, in Matrix4x4 toDevice)
    {
        var c = DrawColor;
        if (c.A <= 0) return;
        if (_texture is null || _texture.IsDisposed)
        {
            DrawStretched(context, WhiteSprite, RectTransform.Rect, toDevice, c);
            return;
        }
        if (_sprite is null || _spriteVersion != _texture.Width * 65536 + _texture.Height)
        {
            var px = new Rect(_uvRect.X * _texture.Width, _uvRect.Y * _texture.Height, _uvRect.Width * _texture.Width, _uvRect.Height * _texture.Height);
            _sprite = Sprite.Create(_texture, px, Vector2.Zero, 1f);
            _spriteVersion = _texture.Width * 65536 + _texture.Height;
        }
        DrawStretched(context, _sprite, RectTransform.Rect, toDevice, c);
    }
}

/// <summary>
/// Clips the drawing and the pointer hits of its children to its element's rectangle; its own graphic
/// is drawn only when <see cref="ShowMaskGraphic"/> is set, but still takes the pointer.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic = true;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
}
