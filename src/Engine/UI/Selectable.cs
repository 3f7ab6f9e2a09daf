/*
 * Gives UI controls their look and reaction to the pointer, and builds a button, a check box and
 * exclusive groups of check boxes on that. Event handlers only set flags and call ApplyState,
 * which picks a tint from CurrentSelectionState and starts a fade that Update carries on. Awake
 * finds the graphic to tint, and without one the flags still change but nothing is drawn
 * differently. Toggle and ToggleGroup call each other: a toggle turned on reports to its group,
 * which turns the others off through their own IsOn.
 */
using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    /// <summary>
    /// Scales all four components, alpha included; ApplyState caps each result at 1, so 0.78 times
    /// 2 gives 1.
    /// </summary>
    public float ColorMultiplier;

    /// <summary>Seconds a change of tint takes.</summary>
    public float FadeDuration;

    /// <summary>
    /// Start from this rather than default(ColorBlock), whose multiplier of 0 turns every tint
    /// component to 0.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

/// <summary>The base of interactive controls: interactable state, hover, press and selection tinting its target graphic.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _hovered, _pressed, _selected;
    /// <summary>
    /// The running fade: its two ends, then the seconds passed and the seconds it takes. It is over
    /// once _fadeTime reaches _fadeLength.
    /// </summary>
    private Color _fromTint = Color.White, _toTint = Color.White;
    private float _fadeTime, _fadeLength;

    /// <summary>
    /// Read when a state is applied, so a change made here shows at the next state change.
    /// </summary>
    public ColorBlock Colors = ColorBlock.DefaultColorBlock;

    /// <summary>The graphic tinted by the state (usually the control's background image).</summary>
    public Graphic? TargetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
            {
                // Cleared so that the control does not come back pressed when made interactable
                // again. Hover is kept, so it can return highlighted.
                _pressed = false;
                if (EventSystem.Current?.CurrentSelectedObject == SceneObject) EventSystem.Current.SetSelectedObject(null);
            }
            ApplyState(instant: false);
        }
    }

    /// <summary>Interactable and in an active, enabled state.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <summary>
    /// The first match wins: a selected control under the pointer shows as highlighted, and one
    /// held down stays pressed even after the pointer leaves it.
    /// </summary>
    public SelectionState CurrentSelectionState =>
        !_interactable ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : _selected ? SelectionState.Selected
        : SelectionState.Normal;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select() => EventSystem.Current?.SetSelectedObject(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        ApplyState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Only the press is refused here. Enter, exit and release update their flags regardless,
        // so hover is right once the control becomes interactable.
        if (!IsInteractable()) return;
        _pressed = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ApplyState(false);
    }

    protected internal override void Awake()
    {
        // Read for its side effect: the getter adds a RectTransform when the object has none.
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        // Selection is kept, so the tint set next is the selected, normal or, when not
        // interactable, disabled one.
        _hovered = _pressed = false;
        ApplyState(instant: true);
    }

    protected internal override void Update()
    {
        // With a fade of 0.1 s, 0.025 s passed puts the tint a quarter of the way; once the time
        // is up, this test leaves the graphic alone.
        if (_fadeTime >= _fadeLength || TargetGraphic is null) return;
        _fadeTime += Time.UnscaledDeltaTime;
        TargetGraphic.Tint = Color.Lerp(_fromTint, _toTint, _fadeLength <= 0 ? 1f : _fadeTime / _fadeLength);
    }

    private void ApplyState(bool instant)
    {
        if (TargetGraphic is null) return;
        var c = CurrentSelectionState switch
        {
            SelectionState.Disabled => Colors.DisabledColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Selected => Colors.SelectedColor,
            _ => Colors.NormalColor,
        };
        var target = new Color(Math.Min(1, c.R * Colors.ColorMultiplier), Math.Min(1, c.G * Colors.ColorMultiplier), Math.Min(1, c.B * Colors.ColorMultiplier), Math.Min(1, c.A * Colors.ColorMultiplier));
        // Starting from the tint now shown, not the last target, lets a new state interrupt a fade
        // without a jump.
        _fromTint = TargetGraphic.Tint;
        _toTint = target;
        _fadeTime = 0;
        _fadeLength = instant ? 0 : Colors.FadeDuration;
        // A zero length sets the tint here, since Update would take such a fade as finished and
        // never draw it.
        if (_fadeLength <= 0)
        {
            TargetGraphic.Tint = target;
            _fadeTime = 1;
        }
    }
}

/// <summary>A clickable control; <see cref="OnClick"/> runs when a press and release land on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        // Checked again because the control may have stopped being interactable since the press.
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>A check box: <see cref="IsOn"/> flips on click; its <see cref="Graphic"/>'s object is shown only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>The check mark; its scene object is active exactly while the toggle is on.</summary>
    public Graphic? Graphic;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            // Registering comes before NotifyOn: a group that needs one on counts its members, and
            // would refuse to turn the old one off if this toggle were not among them. The
            // newcomer wins when both are on.
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    /// <summary>
    /// Silences this toggle only; others that the group turns off as a result still raise their
    /// events.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }

    /// <summary>
    /// Set updates the check mark only on a change, so the starting state has to be shown here.
    /// </summary>
    protected internal override void Start() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that needs one stays on.
        if (!value && _group is { AllowSwitchOff: false } g && g.ActiveCount(this) == 0) return;
        // Stored before NotifyOn so that the group already counts this toggle as on. When B is
        // turned on while A is on, A finds one other active, may switch off and raises its event
        // before B does.
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        // A graphic on the toggle's own object is left alone, as hiding it would deactivate the
        // toggle too.
        if (Graphic is not null && Graphic.SceneObject != SceneObject) Graphic.SceneObject.SetActive(_isOn);
    }
}

/// <summary>At most one of its toggles is on; unless switching off is allowed, one always stays on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>
    /// When false, the last toggle on refuses to switch off; the group does not turn one on by
    /// itself.
    /// </summary>
    public bool AllowSwitchOff;

    /// <summary>
    /// Evaluated while enumerated, so copy the result before moving toggles between groups in the
    /// loop.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        bool keep = AllowSwitchOff;
        // Raised for the loop, or the last toggle would refuse to go off.
        AllowSwitchOff = true;
        // A copy, because a listener may change a toggle's group and so alter the list during the
        // loop.
        foreach (var t in _toggles.ToArray()) t.IsOn = false;
        AllowSwitchOff = keep;
    }

    internal void Register(Toggle t)
    {
        // A toggle listed twice would be counted twice by ActiveCount.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// Leaves out the asking toggle, so 0 means that no other one is on.
    /// </summary>
    internal int ActiveCount(Toggle except) => _toggles.Count(t => t != except && t.IsOn);

    /// <summary>
    /// The calls end after one round, since a toggle going off does not report back here.
    /// </summary>
    internal void NotifyOn(Toggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }
}
