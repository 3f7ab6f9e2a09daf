/*
 * Computes the sizes and positions of UI rectangles from what their components ask for.
 * LayoutRebuilder drives a pass: for x and then for y, it lets elements calculate their inputs
 * from the leaves up and then lets controllers set rectangles from the root down. Groups read
 * their children through LayoutUtility, which merges the layout components of an element into one
 * minimum, preferred and flexible size, and place them with SetChild. A group's Calculate call
 * must precede its Set call, because it fills the child list and totals that the latter uses.
 * Setters only mark the layout dirty.
 */
using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>What an element asks of a layout; a negative value asks nothing.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among components of one element, the highest priority with a value wins.</summary>
    int LayoutPriority { get; }

    /// <summary>Called bottom-up before sizes along x are read.</summary>
    void CalculateLayoutInputHorizontal() { }

    /// <summary>Called bottom-up, after widths are set, before sizes along y are read.</summary>
    void CalculateLayoutInputVertical() { }
}

/// <summary>Sets the sizes and positions of rectangles, top-down, x first.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>
/// A value type: to change one side of a group's padding, assign a whole new offset, whose setter
/// marks the layout dirty.
/// </summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    public int Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes an element asks of its layout group; it wins over the element's own graphics.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// -1 leaves a size unset, so the element's other components decide it.
    /// </summary>
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    private bool _ignoreLayout;

    /// <summary>Left out of its parent's layout group.</summary>
    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    /// <summary>
    /// Above the 0 of labels and layout groups, so a size set here replaces theirs.
    /// </summary>
    public int LayoutPriority => 1;

    protected internal override void OnEnable() => UISystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UISystem.MarkLayoutDirty();

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UISystem.MarkLayoutDirty();
    }
}

/// <summary>Reads an element's combined layout sizes from its components.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis) => axis == 0 ? Get(rt, e => e.MinWidth, 0) : Get(rt, e => e.MinHeight, 0);

    /// <summary>At least the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => axis == 0
        ? MathF.Max(Get(rt, e => e.MinWidth, 0), Get(rt, e => e.PreferredWidth, 0))
        : MathF.Max(Get(rt, e => e.MinHeight, 0), Get(rt, e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rt, int axis) => axis == 0 ? Get(rt, e => e.FlexibleWidth, 0) : Get(rt, e => e.FlexibleHeight, 0);

    /// <summary>
    /// Merges one size over the enabled layout components. A label asking 120 at priority 0 and a
    /// LayoutElement asking 80 at priority 1 give 80; if the latter is left at -1, the label's 120
    /// stands. Equal priorities take the larger value, and with no value the fallback is returned.
    /// </summary>
    private static float Get(RectTransform rt, Func<ILayoutElement, float> value, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        foreach (var c in rt.SceneObject.Components)
        {
            if (c is not ILayoutElement e || !c.Enabled) continue;
            if (c is LayoutElement { IgnoreLayout: true }) continue;
            float v = value(e);
            // Skipped before priorities are compared, so an unset value can't hide a lower
            // component's real one.
            if (v < 0) continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                result = v;
            }
            else if (e.LayoutPriority == priority && v > result) result = v;
        }
        return result;
    }
}

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : Component, ILayoutElement, ILayoutController
{
    /// <summary>
    /// Refilled by both Calculate calls and read by the Set calls, so it holds the children that
    /// took part in the totals.
    /// </summary>
    private readonly List<RectTransform> _children = new();
    /// <summary>
    /// Results of the last calculation, x and y kept side by side; padding and spacing are included
    /// in the minimum and preferred totals.
    /// </summary>
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    private RectOffset _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _controlWidth = true, _controlHeight = true, _expandWidth = true, _expandHeight = true;

    /// <summary>
    /// Marks the layout dirty on every assignment, without comparing the values.
    /// </summary>
    public RectOffset Padding { get => _padding; set { _padding = value; UISystem.MarkLayoutDirty(); } }
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }
    public TextAnchor ChildAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }
    public bool ChildControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool ChildControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }
    public bool ChildForceExpandWidth { get => _expandWidth; set => Set(ref _expandWidth, value); }
    public bool ChildForceExpandHeight { get => _expandHeight; set => Set(ref _expandHeight, value); }

    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Adds the component if it is missing, so reading this can change the object; Awake reads it
    /// for that effect.
    /// </summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
        CollectChildren();
        CalcAlongAxis(0);
    }

    public void CalculateLayoutInputVertical()
    {
        CollectChildren();
        CalcAlongAxis(1);
    }

    public void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public void SetLayoutVertical() => SetChildrenAlongAxis(1);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UISystem.MarkLayoutDirty();

    protected internal override void OnDisable() => UISystem.MarkLayoutDirty();

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var t in Transform.Children)
        {
            var o = t.SceneObject;
            // Inactive and ignored children take no space, nor any spacing. A disabled
            // LayoutElement can't exclude its child.
            if (!o.ActiveSelf) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt is null || o.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
    }

    private float PaddingAlong(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    /// <summary>
    /// True for the axis across the line of children: y in a row, x in a column. There children
    /// overlap in extent, so sizes combine by maximum instead of by sum.
    /// </summary>
    private bool AlongOtherAxis(int axis) => IsVertical ^ (axis == 1);

    private void CalcAlongAxis(int axis)
    {
        float pad = PaddingAlong(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        bool other = AlongOtherAxis(axis);
        foreach (var child in _children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (other)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                // Each child brings one spacing and the surplus one is removed below. With padding
                // 10, spacing 5 and three children of 50: 10 + 3 * 55 - 5 = 170.
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        if (!other && _children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetAxis(ref _totalMin, axis, totalMin);
        SetAxis(ref _totalPreferred, axis, totalPreferred);
        SetAxis(ref _totalFlexible, axis, totalFlexible);
    }

    /// <summary>
    /// Places the collected children along one axis. Sizes are read again here, after the element's
    /// own rectangle has been set by its parent or fitter.
    /// </summary>
    private void SetChildrenAlongAxis(int axis)
    {
        var r = RectTransform.Rect;
        float size = axis == 0 ? r.Width : r.Height;
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        float alignment = AlignmentOnAxis(axis);
        if (AlongOtherAxis(axis))
        {
            float inner = size - PaddingAlong(axis);
            foreach (var child in _children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size; a rigid one stops at its preferred size.
                // With 100 inside, a minimum of 20 and a preferred 60, that gives 100 or 60.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = StartOffset(axis, required);
                if (control) SetChild(child, axis, start, required);
                else SetChild(child, axis, start + (required - child.SizeDelta[axis]) * alignment, null);
            }
            return;
        }

        float pos = axis == 0 ? _padding.Left : _padding.Top;
        float totalMin = axis == 0 ? MinWidth : MinHeight, totalPreferred = axis == 0 ? PreferredWidth : PreferredHeight;
        float totalFlexible = axis == 0 ? FlexibleWidth : FlexibleHeight;
        float flexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With room to spare and nothing flexible, the whole row shifts by the alignment.
            // Padding is subtracted because StartOffset adds it back.
            if (totalFlexible == 0) pos = StartOffset(axis, totalPreferred - PaddingAlong(axis));
            else flexibleMultiplier = surplus / totalFlexible;
        }
        // Below the preferred total, children shrink towards their minimum at one common rate:
        // size 150 between 100 and 200 gives 0.5, halfway for each. Equal totals would divide by
        // zero, and 0 is right then, as minimum and preferred coincide.
        float lerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        foreach (var child in _children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexibleMultiplier;
            if (control) SetChild(child, axis, pos, childSize);
            else SetChild(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment, null);
            // Advances by the slot, not the child's own size, so uncontrolled children stay in
            // step with the calculated totals.
            pos += childSize + _spacing;
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        bool control = axis == 0 ? _controlWidth : _controlHeight;
        bool expand = axis == 0 ? _expandWidth : _expandHeight;
        if (!control)
        {
            // An uncontrolled child is rigid at its current size; its own layout components aren't
            // asked.
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives a weight of at least 1, so a child asking 2 keeps 2. It applies
        // to uncontrolled children too: their slot grows while they don't.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    /// <summary>0, 0.5 or 1: where the children sit along an axis (y counted from the top).</summary>
    private float AlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>
    /// Offset of the first child from the left or top edge. With size 300, padding 10 left and 20
    /// right, and 170 required, 100 is left over; centred, the start is 10 + 50 = 60.
    /// </summary>
    private float StartOffset(int axis, float requiredWithoutPadding)
    {
        var r = RectTransform.Rect;
        float available = axis == 0 ? r.Width : r.Height;
        float surplus = available - (requiredWithoutPadding + PaddingAlong(axis));
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the parent's left or top edge (y grows downwards here).</summary>
    private static void SetChild(RectTransform child, int axis, float pos, float? size)
    {
        // Copies are changed on one axis and written back whole, so the other axis keeps its
        // values from its own pass.
        var aMin = child.AnchorMin;
        var aMax = child.AnchorMax;
        var delta = child.SizeDelta;
        var position = child.AnchoredPosition;
        float s = size ?? delta[axis];
        if (axis == 0)
        {
            // Both anchors meet at the left edge, so SizeDelta is the child's actual width and the
            // position counts from that edge.
            aMin.X = aMax.X = 0;
            delta.X = s;
            // The position refers to the pivot: start 10, width 40 and pivot 0.5 give 30.
            position.X = pos + s * child.Pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            delta.Y = s;
            // Anchored at the top with y growing upwards, so distances down are negative: start
            // 10, height 40 and pivot 0.5 give -10 - 20 = -30, which puts the child's top at -10.
            position.Y = -pos - s * (1 - child.Pivot.Y);
        }
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.SizeDelta = delta;
        child.AnchoredPosition = position;
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        UISystem.MarkLayoutDirty();
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>Sizes its own element to the minimum or preferred size its layout components ask for.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    private FitMode _horizontal, _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; UISystem.MarkLayoutDirty(); } }
    public FitMode VerticalFit { get => _vertical; set { _vertical = value; UISystem.MarkLayoutDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, _horizontal);

    public void SetLayoutVertical() => Fit(1, _vertical);

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis keeps whatever size it has.
        if (mode == FitMode.Unconstrained || GetComponent<RectTransform>() is not { } rt) return;
        // Reads the totals that the input step of this axis has just produced, including those of
        // a layout group on the same element.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>
/// Runs a whole layout pass over a tree: inputs along x bottom-up, controllers along x top-down (an element's
/// own fitter before its group), then the same along y, so heights can follow from the widths just set.
/// </summary>
public static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root)
    {
        // The order matters: a wrapped label's height depends on its width, so x must be set
        // throughout the tree before any y input is read.
        Inputs(root.SceneObject, 0);
        Controllers(root.SceneObject, 0);
        Inputs(root.SceneObject, 1);
        Controllers(root.SceneObject, 1);
    }

    private static void Inputs(SceneObject o, int axis)
    {
        if (!o.ActiveInHierarchy) return;
        // Children first, since a parent group's totals are built from the totals of groups nested
        // in it.
        foreach (var child in o.Transform.Children) Inputs(child.SceneObject, axis);
        foreach (var c in o.Components)
        {
            if (c is not ILayoutElement e || !c.Enabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Controllers(SceneObject o, int axis)
    {
        if (!o.ActiveInHierarchy) return;
        // Fitters go first, because a group on the same element divides the rectangle that its
        // fitter sets.
        foreach (var c in o.Components)
            if (c is ContentSizeFitter { Enabled: true } f) Apply(f, axis);
        foreach (var c in o.Components)
            if (c is ILayoutController lc and not ContentSizeFitter && c.Enabled) Apply(lc, axis);
        // Children last: a nested group places its content in the rectangle its parent has just
        // given it.
        foreach (var child in o.Transform.Children) Controllers(child.SceneObject, axis);
    }

    private static void Apply(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal();
        else c.SetLayoutVertical();
    }
}
