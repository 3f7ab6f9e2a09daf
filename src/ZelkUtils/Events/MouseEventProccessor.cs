using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.Events;

/// <summary>
/// The scene's one pointer processor: every frame it hit-tests the pointer against the 2D colliders,
/// picks the topmost interactive object and tells its pointer-event components what happened.
/// </summary>
public sealed class MouseEventProccessor : Component
{
    public delegate bool MouseEventFilterDelegate(Component component);

    public const string ObjectName = "MOUSE_EVENT_PROCCESSOR";

    private static MouseEventProccessor? _instance;

    /// <summary>When false only DOWN, UP and CLICK (or DOUBLE_CLICK) are produced.</summary>
    public bool captureMouseMouveEvents;
    private bool _captureEvents = true;
    private MouseEventFilterDelegate? _MouseEventFilter;
    /// <summary>The component the pointer was last found over.</summary>
    public IMouseEventSystem? lastHit;

    /// <summary>The primary button went down while this processor was taking events: only such a press can click.</summary>
    private bool _pressSeen;

    private readonly List<RaycastHit2D> _hits = new();
    private readonly List<IMouseEventSystem> _dispatchBuffer = new();

    /// <summary>The scene's processor, created on first use.</summary>
    public static MouseEventProccessor Instance
    {
        get
        {
            if (!_instance.IsAlive()) createInstance();
            return _instance!;
        }
    }

    /// <summary>The processor if the scene has one, without creating it.</summary>
    internal static MouseEventProccessor? Current => _instance.IsAlive() ? _instance : null;

    private static void createInstance()
    {
        var o = new SceneObject(ObjectName);
        _instance = o.AddComponent<MouseEventProccessor>();
    }

    /// <summary>Master switch: while false no pointer event reaches any handler.</summary>
    public bool captureEvents
    {
        get => _captureEvents;
        set
        {
            ZelkEngine.Console.Log(string.Format("Setting captureEvents to: {0}", value ? "True" : "False"), this);
            _captureEvents = value;
        }
    }

    /// <summary>A pointer-event component for which the filter answers false is skipped.</summary>
    public MouseEventFilterDelegate? MouseEventFilter
    {
        get => _MouseEventFilter;
        set
        {
            if (value is not null) ZelkEngine.Console.LogWarning("Adding mouse event filter, make sure to un-set this when done!", this);
            _MouseEventFilter = value;
        }
    }

    protected override void Awake()
    {
        if (!_instance.IsAlive()) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // The mouse is always present on the desktop, so the check runs in every frame, touch or not.
    protected override void Update()
    {
        if (!_captureEvents)
        {
            _pressSeen = false;
            return;
        }
        // UI under the pointer (or holding a press that began on it) takes the pointer before the scene.
        if (ZelkEngine.UI.EventSystem.PointerConsumedByUI)
        {
            ExitLastHit();
            return;
        }
        CheckPosition(ZELKCam.Instance.IsAlive() ? ZELKCam.Instance.mousePosition : Input.MousePosition);
    }

    public void CheckPosition(Vector3 position, Touch? touch = null)
    {
        var state = touch is { } t ? MouseState.CreateFromTouch(t) : MouseState.CreateFromInput();
        bool handled = false;
        if (state.Button0Down)
        {
            _pressSeen = true;
            var hit = getHit(position);
            if (checkHit(hit)) dispatchOnObject(hit.Collider!.SceneObject, MouseEventType.DOWN);
            handled = true;
        }
        // A release whose press began in another scene, or while events were off (a fade, a panel), is no click here.
        if (state.Button0Up && _pressSeen)
        {
            _pressSeen = false;
            var hit = getHit(position);
            if (checkHit(hit))
            {
                dispatchOnObject(hit.Collider!.SceneObject, MouseEventType.UP);
                dispatchOnObject(hit.Collider!.SceneObject, MouseEventType.CLICK);
            }
            handled = true;
        }
        if (!captureMouseMouveEvents) return;
        if (state.Button0Pressed && !handled && _pressSeen)
        {
            var hit = getHit(position);
            if (checkHit(hit)) dispatchOnObject(hit.Collider!.SceneObject, MouseEventType.PRESSED);
        }
        Hover(position);
    }

    private void Hover(Vector3 position)
    {
        var hit = getHit(position);
        if (checkHit(hit) && hit.Collider!.SceneObject.GetComponent<IMouseEventSystem>() is { } current)
        {
            if (lastHit is not null && lastHit != current)
            {
                if (lastHit.canProces)
                {
                    lastHit.entered = false;
                    dispatchOnObject(((Component)lastHit).SceneObject, MouseEventType.EXIT);
                }
                else
                {
                    lastHit = null;
                }
            }
            if (current != lastHit)
            {
                lastHit = current;
                current.entered = true;
                dispatchOnObject(((Component)current).SceneObject, MouseEventType.ENTER);
            }
            else
            {
                dispatchOnObject(((Component)current).SceneObject, MouseEventType.OVER);
            }
            return;
        }
        ExitLastHit();
    }

    private void ExitLastHit()
    {
        if (lastHit is not null && lastHit.canProces)
        {
            lastHit.entered = false;
            lastHit.dispatchMouse(MouseEventType.EXIT);
        }
        lastHit = null;
    }

    /// <summary>The topmost hit under a screen position by the render-order rule; empty when nothing is there.</summary>
    public RaycastHit2D getHit(Vector3 screenPosition)
    {
        var cam = Camera.Main;
        if (cam is null) return default;
        // An orthographic camera looks straight down z: its ray's 2D direction is zero, a point query.
        var world = cam.ScreenToWorldPoint(screenPosition);
        int n = ZelkEngine.Physics2D.RaycastAll(new Vector2(world.X, world.Y), Vector2.Zero, _hits);
        if (n == 0) return default;
        // The greatest hit by the comparison is what sorting ascending and taking the last would give.
        var best = new HitOrder(_hits[0]);
        for (int i = 1; i < n; i++)
        {
            var candidate = new HitOrder(_hits[i]);
            if (candidate.CompareTo(ref best) >= 0) best = candidate;
        }
        return best.Hit;
    }

    public static bool checkHit(RaycastHit2D hit) => hit.Collider is { } c && c.SceneObject.ActiveInHierarchy;

    /// <summary>Negative when <paramref name="a"/> is below <paramref name="b"/>: interactive first, then sorting layer rank, then sorting order.</summary>
    public static int compareRenderOrder(RaycastHit2D a, RaycastHit2D b)
    {
        var other = new HitOrder(b);
        return new HitOrder(a).CompareTo(ref other);
    }

    /// <summary>What the comparison needs of a hit, looked up once; the layer rank only when first compared.</summary>
    private struct HitOrder
    {
        public readonly RaycastHit2D Hit;
        private readonly bool _interactive;
        private readonly Renderer? _renderer;
        private int _rank;
        private bool _rankKnown;

        public HitOrder(RaycastHit2D hit)
        {
            Hit = hit;
            _interactive = false;
            _renderer = null;
            if (hit.Collider is null) return;
            // One pass for both facts: this runs for every collider under the pointer, every frame.
            var components = hit.Collider.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Class checks first: they are cheaper than the interface check they spare.
                if (c is Transform || c is Collider2D || c.IsDestroyed) continue;
                if (c is Renderer r) _renderer ??= r;
                else if (c is IMouseEventSystem) _interactive = true;
            }
            if (!_interactive) _renderer = null;
        }

        private int Rank()
        {
            if (!_rankKnown)
            {
                _rank = getIntFromEnd(_renderer!.SortingLayerName);
                _rankKnown = true;
            }
            return _rank;
        }

        public int CompareTo(ref HitOrder other)
        {
            if (Hit.Collider is null && other.Hit.Collider is null) return 0;
            if (Hit.Collider is null) return -1;
            if (other.Hit.Collider is null) return 1;
            if (!_interactive && !other._interactive) return 0;
            if (!other._interactive) return 1;
            if (!_interactive) return -1;
            if (_renderer is null && other._renderer is null) return 0;
            if (other._renderer is null) return 1;
            if (_renderer is null) return -1;
            int la = Rank(), lb = other.Rank();
            if (la != lb) return la.CompareTo(lb);
            return _renderer.SortingOrder.CompareTo(other._renderer.SortingOrder);
        }
    }

    private static readonly Dictionary<string, int> s_ranks = new(new LayerNameComparer());

    /// <summary>Layer names are short and few: a cheap hash beats the general string hash in the per-hit lookup.</summary>
    private sealed class LayerNameComparer : IEqualityComparer<string>
    {
        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

        public int GetHashCode(string s) => s.Length == 0 ? 0 : (s.Length * 31 + s[^1]) * 31 + s[0];
    }

    /// <summary>The rank of a sorting layer: "Default" is -1, any other the first run of digits in its name.</summary>
    public static int getIntFromEnd(string sortingLayerName)
    {
        if (s_ranks.TryGetValue(sortingLayerName, out var known)) return known;
        if (sortingLayerName == SortingLayers.DefaultName) return -1;
        int start = 0;
        while (start < sortingLayerName.Length && !StringUtils.isInt(sortingLayerName[start])) start++;
        if (start == sortingLayerName.Length) throw new FormatException("Wrong sortingLayerName format: " + sortingLayerName);
        int rank = 0;
        for (int i = start; i < sortingLayerName.Length && char.IsAsciiDigit(sortingLayerName[i]); i++)
            rank = checked(rank * 10 + (sortingLayerName[i] - '0'));
        // Layer names are few and fixed; the hit test asks for them on every frame.
        s_ranks[sortingLayerName] = rank;
        return rank;
    }

    /// <summary>Sends the event to every pointer-event component on the object that the filter lets through.</summary>
    public void dispatchOnObject(SceneObject target, MouseEventType type)
    {
        // A snapshot, since handlers may add or destroy components; kept in a reused list (this runs every frame).
        var handlers = _dispatchBuffer.Count == 0 ? _dispatchBuffer : new List<IMouseEventSystem>();
        foreach (var c in target.Components)
            if (c is IMouseEventSystem h && !c.IsDestroyed) handlers.Add(h);
        try
        {
            foreach (var handler in handlers)
            {
                var component = (Component)handler;
                if (_MouseEventFilter is { } filter && !filter(component)) continue;
                if (handler.canProces && component.Enabled) handler.dispatchMouse(type);
            }
        }
        finally
        {
            handlers.Clear();
        }
    }
}
