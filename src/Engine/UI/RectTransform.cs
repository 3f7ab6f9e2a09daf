using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's: anchors (fractions of the parent's rectangle), a pivot
/// (fraction of its own), the pivot's offset from the anchors and the size beyond the anchors' span. Rotation
/// and scale come from the object's <see cref="Transform"/>. Canvas units are reference pixels; the root
/// canvas's rectangle starts at (0, 0) in its bottom-left corner.
/// </summary>
public sealed class RectTransform : Component, IScreenBounds
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    /// <summary>The pivot's offset from the reference point between the anchors.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size added to the span of the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var d = SizeDelta;
        float span = ParentSize()[axis] * (AnchorMax[axis] - AnchorMin[axis]);
        if (axis == 0) d.X = size - span;
        else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>The parent element's rectangle, or null for a root.</summary>
    public RectTransform? ParentRect => IsRootOfCanvas ? null : Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>From this element's space to its root canvas's space.</summary>
    public Matrix4x4 CanvasMatrix
    {
        get
        {
            if (IsRootOfCanvas)
                return GetComponent<Canvas>()!.RenderMode == RenderMode.WorldSpace ? Matrix4x4.Identity : Matrix4x4.CreateTranslation(-Rect.X, -Rect.Y, 0);
            var parent = ParentRect;
            var local = LocalMatrix(parent);
            return parent is null ? local : local * parent.CanvasMatrix;
        }
    }

    /// <summary>The rectangle in its root canvas's units (axis-aligned around any rotation).</summary>
    public Rect CanvasRect => SpriteGeometry.WorldRect(Rect, CanvasMatrix);

    /// <summary>From this element's space to screen pixels (origin bottom-left); false without a canvas.</summary>
    public bool TryGetScreenMatrix(out Matrix4x4 matrix)
    {
        var canvas = RootCanvas;
        if (canvas is null)
        {
            matrix = Matrix4x4.Identity;
            return false;
        }
        matrix = CanvasMatrix * canvas.CanvasToScreen;
        return true;
    }

    public BoundsKind BoundsKind => BoundsKind.Rect;

    public bool TryGetScreenRect(out Rect rect)
    {
        if (!IsActiveAndEnabled || !TryGetScreenMatrix(out var m))
        {
            rect = default;
            return false;
        }
        rect = SpriteGeometry.WorldRect(Rect, m);
        return true;
    }

    /// <summary>A screen point in this element's space; false when the element has no canvas or is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetScreenMatrix(out var m) || !Matrix4x4.Invert(m, out var inv)) return false;
        local = SpriteGeometry.Apply(inv, screen.X, screen.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && Rect.Contains(p);

    /// <summary>The canvas this element is drawn by (the nearest, including its own).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The outermost canvas above this element.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    private bool IsRootOfCanvas
    {
        get
        {
            if (GetComponent<Canvas>() is null) return false;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    private Vector2 ParentSize()
    {
        if (IsRootOfCanvas && GetComponent<Canvas>() is { } own && own.RenderMode != RenderMode.WorldSpace) return own.Size;
        return ParentRect?.Size() ?? Vector2.Zero;
    }

    private Vector2 Size()
    {
        if (IsRootOfCanvas && GetComponent<Canvas>() is { } own && own.RenderMode != RenderMode.WorldSpace) return own.Size;
        return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>The pivot's place in the parent's space, then the object's rotation and scale.</summary>
    private Matrix4x4 LocalMatrix(RectTransform? parent)
    {
        var position = _anchoredPosition;
        if (parent is not null)
        {
            var p = parent.Rect;
            var reference = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            position += new Vector2(p.X + p.Width * reference.X, p.Y + p.Height * reference.Y);
        }
        var t = Transform;
        var scale = t.LocalScale;
        return Matrix4x4.CreateScale(scale.X, scale.Y, 1f)
            * Matrix4x4.CreateRotationZ(t.LocalEulerAngles.Z * MathF.PI / 180f)
            * Matrix4x4.CreateTranslation(position.X, position.Y, 0);
    }

    private static void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        UISystem.MarkLayoutDirty();
    }
}
