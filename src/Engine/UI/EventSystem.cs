using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>
/// Routes the pointer to UI elements: the selected object, enter/exit, down/up/click, drags and the wheel,
/// through handler interfaces such as <see cref="IPointerClickHandler"/>. UI under the pointer takes it
/// before the scene's own pointer processing, which asks <see cref="IsPointerOverUI"/> and
/// <see cref="PointerConsumedByUI"/>.
/// </summary>
public sealed class EventSystem : Component
{
    private static EventSystem? s_current;
    private SceneObject? _selected;
    private bool _selecting;
    private readonly BaseEventData _selectData = new();

    public static EventSystem? Current => s_current is { IsDestroyed: false } s ? s : null;

    internal static void ForgetCurrent() => s_current = null;

    /// <summary>Pixels the pointer moves while pressed before it counts as a drag.</summary>
    public int PixelDragThreshold = 10;

    public SceneObject? CurrentSelectedObject => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>What the pointer hit at the start of this frame, top first.</summary>
    public IReadOnlyList<RaycastResult> LastRaycast => _hits;

    private readonly List<RaycastResult> _hits = new();

    /// <summary>Whether the pointer was over a UI element that takes it, at the start of this frame.</summary>
    public bool IsPointerOverSceneObject() => _hits.Count > 0;

    /// <summary>Whether UI covers the pointer this frame (false without an event system).</summary>
    public static bool IsPointerOverUI() => Current?.IsPointerOverSceneObject() ?? false;

    /// <summary>
    /// Whether the UI took the pointer this frame: it is over UI, or a press that began on UI is still held
    /// or ends now. The scene's pointer processing skips such frames.
    /// </summary>
    public static bool PointerConsumedByUI => Current is { } es && (es._hits.Count > 0 || es.GetComponent<StandaloneInputModule>() is { PressOwnedByUI: true });

    public void SetSelectedObject(SceneObject? selected)
    {
        if (_selecting || selected == CurrentSelectedObject) return;
        _selecting = true;
        try
        {
            var old = CurrentSelectedObject;
            _selected = selected;
            _selectData.Reset();
            ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(_selectData));
            _selectData.Reset();
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(_selectData));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Every raycast target under a screen point, top first (canvases by sorting, then later-drawn first).</summary>
    public List<RaycastResult> RaycastAll(Vector2 screen, List<RaycastResult>? into = null)
    {
        into ??= new List<RaycastResult>();
        into.Clear();
        var canvases = UISystem.Instance?.SortedCanvases;
        if (canvases is null) return into;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            UIRenderer.Collect(canvas, s_entries, canvas.IsWorldSpace ? (canvas.WorldCamera ?? Camera.Main)?.View : null);
            for (int i = s_entries.Count - 1; i >= 0; i--)
            {
                var e = s_entries[i];
                if (!e.Graphic.RaycastTarget || !e.Graphic.IsActiveAndEnabled) continue;
                if (e.Clip is { } clip && !clip.Contains(screen)) continue;
                if (e.Graphic.IsRaycastHit(screen)) into.Add(new RaycastResult(e.Graphic, screen));
            }
        }
        s_entries.Clear();
        return into;
    }

    private static readonly List<UIElementEntry> s_entries = new();

    internal void Process()
    {
        var module = GetComponent<StandaloneInputModule>();
        var pointer = StandaloneInputModule.ReadPointer();
        RaycastAll(pointer.Position, _hits);
        if (module is { IsActiveAndEnabled: true }) module.Process(this, pointer, _hits);
    }

    protected internal override void Awake()
    {
        if (Current is null) s_current = this;
    }

    protected internal override void OnEnable()
    {
        if (Current is null || Current == this) s_current = this;
    }

    protected internal override void OnDestroy()
    {
        if (s_current == this) s_current = null;
    }
}

/// <summary>Turns the engine's input snapshot (the mouse, or the first touch, and the wheel) into UI pointer events.</summary>
public sealed class StandaloneInputModule : Component
{
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _newHover = new();
    private Vector2 _lastPosition;
    private bool _hasPosition;
    private float _lastClickTime = -10f;
    private SceneObject? _lastClicked;
    private bool _pressOnUI;

    /// <summary>A press that began on UI, from its frame to the frame of its release.</summary>
    public bool PressOwnedByUI { get; private set; }

    public PointerEventData PointerData => _data;

    /// <summary>The pointer this frame: the mouse, or the first touch while the mouse's button is idle.</summary>
    internal readonly record struct Pointer(Vector2 Position, bool Down, bool Held, bool Up);

    internal static Pointer ReadPointer()
    {
        bool down = Input.GetMouseButtonDown(0), held = Input.GetMouseButton(0), up = Input.GetMouseButtonUp(0);
        if (!down && !held && !up && Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            bool ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new Pointer(t.Position, t.Phase == TouchPhase.Began, !ended, ended);
        }
        return new Pointer(new Vector2(Input.MousePosition.X, Input.MousePosition.Y), down, held, up);
    }

    internal void Process(EventSystem system, Pointer pointer, List<RaycastResult> hits)
    {
        var position = pointer.Position;
        var hit = hits.Count > 0 ? hits[0] : (RaycastResult?)null;
        var target = hit?.SceneObject;
        _data.Reset();
        _data.Delta = _hasPosition ? position - _lastPosition : Vector2.Zero;
        _data.Position = position;
        _data.PointerCurrentRaycast = hit;
        _lastPosition = position;
        _hasPosition = true;

        bool down = pointer.Down, up = pointer.Up;
        if (down) _pressOnUI = target is not null;
        PressOwnedByUI = _pressOnUI;

        UpdateHover(target);
        if (down) Press(system, target);
        if (_data.PointerDrag is not null && pointer.Held && !up) Drag(system);
        if (up) Release(target);

        var wheel = Input.MouseScrollDelta;
        if (wheel != Vector2.Zero && target is not null)
        {
            _data.ScrollDelta = wheel;
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(target, h => h.OnScroll(_data));
        }
        _data.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(SceneObject? target)
    {
        _newHover.Clear();
        for (var o = target; o is not null; o = o.Parent) _newHover.Add(o);
        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var o = _hovered[i];
            if (_newHover.Contains(o)) continue;
            _hovered.RemoveAt(i);
            if (!o.IsDestroyed) ExecuteEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(_data));
        }
        _data.PointerEnter = target;
        for (int i = _newHover.Count - 1; i >= 0; i--)
        {
            var o = _newHover[i];
            if (_hovered.Contains(o)) continue;
            _hovered.Add(o);
            ExecuteEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(_data));
        }
    }

    private void Press(EventSystem system, SceneObject? target)
    {
        _data.Button = 0;
        _data.PressPosition = _data.Position;
        _data.EligibleForClick = true;
        _data.Dragging = false;
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(target, h => h.OnPointerDown(_data));
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        float now = Time.UnscaledTime;
        _data.ClickCount = pressed is not null && pressed == _lastClicked && now - _lastClickTime < 0.3f ? _data.ClickCount + 1 : 1;
        _data.PointerPress = pressed;
        _data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        _data.UseDragThreshold = true;
        ExecuteEvents.Execute<IInitializePotentialDragHandler>(_data.PointerDrag, h => h.OnInitializePotentialDrag(_data));
        // Pressing outside any selectable clears the selection (an input field loses focus).
        system.SetSelectedObject(ExecuteEvents.GetEventHandler<ISelectHandler>(target));
    }

    private void Drag(EventSystem system)
    {
        if (!_data.Dragging && (!_data.UseDragThreshold || Vector2.Distance(_data.Position, _data.PressPosition) >= system.PixelDragThreshold))
        {
            _data.Dragging = true;
            _data.EligibleForClick = false;
            ExecuteEvents.Execute<IBeginDragHandler>(_data.PointerDrag, h => h.OnBeginDrag(_data));
        }
        if (_data.Dragging && _data.Delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(_data.PointerDrag, h => h.OnDrag(_data));
    }

    private void Release(SceneObject? target)
    {
        var pressed = _data.PointerPress;
        ExecuteEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(_data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (pressed is not null && clickHandler == pressed && _data.EligibleForClick)
        {
            _lastClicked = pressed;
            _lastClickTime = Time.UnscaledTime;
            ExecuteEvents.Execute<IPointerClickHandler>(pressed, h => h.OnPointerClick(_data));
        }
        if (_data.Dragging) ExecuteEvents.Execute<IEndDragHandler>(_data.PointerDrag, h => h.OnEndDrag(_data));
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _pressOnUI = false;
    }
}
