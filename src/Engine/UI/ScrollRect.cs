using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> by dragging and by the wheel, along the
/// allowed axes. Clamped movement never shows past the content's edges; unrestricted movement does.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum ScrollMovement { Unrestricted = 0, Clamped = 2 }

    public RectTransform? Content;

    /// <summary>The visible window; the scroll view's own rectangle when none.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement MovementType = ScrollMovement.Clamped;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity = 40f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private Vector2 _dragStartPointer, _dragStartContent;
    private bool _dragging;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    private RectTransform View => Viewport ?? RectTransform;

    /// <summary>0 at the left/bottom end, 1 at the right/top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(NormalizedOn(0), NormalizedOn(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalized(0, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From where the press began, so the drag threshold's distance is not lost.
        if (Content is null || !View.ScreenPointToLocal(eventData.PressPosition, out _dragStartPointer)) return;
        _dragStartContent = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || !View.ScreenPointToLocal(eventData.Position, out var p)) return;
        MoveTo(_dragStartContent + (p - _dragStartPointer));
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var d = eventData.ScrollDelta;
        // A wheel turned away from the user (positive y) moves up the text, which moves the content down.
        if (Vertical && !Horizontal) d = new Vector2(0, d.Y);
        else if (Horizontal && !Vertical) d = new Vector2(d.Y != 0 ? d.Y : d.X, 0);
        MoveTo(Content.AnchoredPosition + new Vector2(-d.X, -d.Y) * ScrollSensitivity);
    }

    protected internal override void LateUpdate()
    {
        if (Content is not null && MovementType == ScrollMovement.Clamped) MoveTo(Content.AnchoredPosition);
    }

    /// <summary>Moves the content (its anchored position) within the limits.</summary>
    public void MoveTo(Vector2 anchored)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) anchored.X = current.X;
        if (!Vertical) anchored.Y = current.Y;
        if (MovementType == ScrollMovement.Clamped) anchored = current + Clamp(anchored - current);
        if (anchored == current) return;
        Content.AnchoredPosition = anchored;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The content's rectangle in the viewport's space.</summary>
    private Rect ContentInView()
    {
        var m = Content!.CanvasMatrix;
        if (Matrix4x4.Invert(View.CanvasMatrix, out var inv)) m *= inv;
        return SpriteGeometry.WorldRect(Content.Rect, m);
    }

    /// <summary>The move nearest to <paramref name="delta"/> that keeps the content covering the view where it can.</summary>
    private Vector2 Clamp(Vector2 delta)
    {
        var c = ContentInView();
        var v = View.Rect;
        return new Vector2(ClampAxis(delta.X, c.XMin, c.XMax, v.XMin, v.XMax, false), ClampAxis(delta.Y, c.YMin, c.YMax, v.YMin, v.YMax, true));
    }

    private static float ClampAxis(float delta, float cMin, float cMax, float vMin, float vMax, bool fromTop)
    {
        // Shorter content rests at the view's start edge: the left, or the top for a column.
        if (cMax - cMin <= vMax - vMin) return fromTop ? vMax - cMax : vMin - cMin;
        return Math.Clamp(delta, vMax - cMax, vMin - cMin);
    }

    private float NormalizedOn(int axis)
    {
        if (Content is null) return 0;
        var c = ContentInView();
        var v = View.Rect;
        float cMin = axis == 0 ? c.XMin : c.YMin, size = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, view = axis == 0 ? v.Width : v.Height;
        if (size <= view) return axis == 0 ? 0 : 1;
        return Math.Clamp((vMin - cMin) / (size - view), 0f, 1f);
    }

    private void SetNormalized(int axis, float t)
    {
        if (Content is null) return;
        var c = ContentInView();
        var v = View.Rect;
        float cMin = axis == 0 ? c.XMin : c.YMin, size = axis == 0 ? c.Width : c.Height;
        float vMin = axis == 0 ? v.XMin : v.YMin, view = axis == 0 ? v.Width : v.Height;
        if (size <= view) return;
        float wantMin = vMin - Math.Clamp(t, 0f, 1f) * (size - view);
        var d = wantMin - cMin;
        var pos = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? pos with { X = pos.X + d } : pos with { Y = pos.Y + d };
        OnValueChanged.Invoke(NormalizedPosition);
    }
}
