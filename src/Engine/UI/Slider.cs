using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked) set by pressing
/// or dragging along it. The fill's and handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private float _min, _max = 1, _value;
    private bool _whole;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;

    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, notify: true); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, notify: true); } }

    public float value { get => _value; set => Set(value, notify: true); }

    public float normalizedValue
    {
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.position);
    }

    protected internal override void Start() => UpdateVisuals();

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void FollowPointer(Vector2 screen)
    {
        // The handle's or the fill's container is the track the value runs along.
        var track = handleRect?.parentRect ?? fillRect?.parentRect ?? rectTransform;
        if (!track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.rect;
        float t = Axis == 0 ? (local.X - r.XMin) / Math.Max(r.Width, 1e-4f) : (local.Y - r.YMin) / Math.Max(r.Height, 1e-4f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float v, bool notify)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) SetAxis(ref min, axis, 1f - t);
            else SetAxis(ref max, axis, t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
