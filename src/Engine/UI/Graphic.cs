using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>Something a canvas draws in its element's rectangle; a raycast target takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer hits this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplies <see cref="Color"/>; the selectable that owns this graphic fades it between states.</summary>
    public Color Tint = Color.White;

    public Material Material = Material.DefaultSprite;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour drawn: the colour times the tint.</summary>
    public Color DrawColor => new(Color.R * Tint.R, Color.G * Tint.G, Color.B * Tint.B, Color.A * Tint.A);

    /// <summary>Whether a screen point hits the graphic (its rectangle by default).</summary>
    public virtual bool IsRaycastHit(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Draws with a matrix from the element's space to the device's units.</summary>
    protected internal abstract void Draw(UIDrawContext context, in Matrix4x4 toDevice);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UISystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UISystem.MarkLayoutDirty();

    /// <summary>Draws a sprite's whole rectangle stretched over a rectangle of the element's space.</summary>
    protected void DrawStretched(UIDrawContext context, Sprite sprite, Rect target, in Matrix4x4 toDevice, Color drawColor, float detailScale = 1f)
    {
        var b = sprite.Bounds;
        if (b.Width <= 0 || b.Height <= 0 || target.Width <= 0 || target.Height <= 0) return;
        float sx = target.Width / b.Width, sy = target.Height / b.Height;
        var m = Matrix4x4.CreateScale(sx, sy, 1f) * Matrix4x4.CreateTranslation(target.X - b.X * sx, target.Y - b.Y * sy, 0) * toDevice;
        context.Device.DrawSprite(new SpriteDrawCall(sprite, m, drawColor, false, false, Material, detailScale));
    }

    internal static Sprite WhiteSprite => s_white ??= Sprite.Create(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), Vector2.Zero, 1f);

    private static Sprite? s_white;
}

/// <summary>What graphics draw with: the device and the conversion of device units to screen pixels.</summary>
public sealed class UIDrawContext
{
    private RenderView? _worldView;

    public IRenderDevice Device { get; private set; } = null!;

    /// <summary>The current clipping rectangle in screen pixels, if any.</summary>
    public Rect? Clip { get; internal set; }

    internal void Reset(IRenderDevice device, RenderView? worldView)
    {
        Device = device;
        _worldView = worldView;
        Clip = null;
    }

    /// <summary>A rectangle in device units as screen pixels.</summary>
    public Rect ToScreen(Rect deviceRect)
    {
        if (_worldView is not { } v) return deviceRect;
        return Rect.FromMinMax(v.WorldToPixel(new Vector2(deviceRect.XMin, deviceRect.YMin)), v.WorldToPixel(new Vector2(deviceRect.XMax, deviceRect.YMax)));
    }

    /// <summary>Whether a rectangle in device units can be seen through the clip.</summary>
    public bool Visible(Rect deviceRect) => Clip is not { } c || c.Overlaps(ToScreen(deviceRect));
}
