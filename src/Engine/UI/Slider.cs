/*
 * Turns presses and drags into a bounded value and shows it by moving the anchors of the fill and
 * handle. Pointer input runs through FollowPointer, NormalizedValue and Value into Set, the one
 * place that writes the stored value; the range setters go there too. Direction and the two rects
 * are plain fields, so changing them shows only at the next Set or Start.
 */
using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked) set by pressing
/// or dragging along it. The fill's and handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    private float _min, _max = 1, _value;
    private bool _whole;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Moving a bound can move the value and notify: with value 0 and maximum 1, a minimum of 5
    /// gives the range 1 to 5 and the value 1.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, notify: true); } }

    public float Value { get => _value; set => Set(value, notify: true); }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => this.Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    protected internal override void Start() => UpdateVisuals();

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void FollowPointer(Vector2 screen)
    {
        // The handle's or the fill's container is the track the value runs along.
        var track = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;
        // A point that can't be mapped onto the track leaves the value as it was.
        if (!track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.Rect;
        float t = Axis == 0 ? (local.X - r.XMin) / Math.Max(r.Width, 1e-4f) : (local.Y - r.YMin) / Math.Max(r.Height, 1e-4f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so swapped bounds are put in
        // order first.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (v == _value)
        {
            // An unchanged value may still have to move: 5 sits at 0.5 of 0 to 10, but at 0.25
            // once the maximum is 20.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Axis;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1f - t);
            else SetAxis(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            // Equal anchors pin the handle to one point along the axis, while it still spans the
            // track across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
