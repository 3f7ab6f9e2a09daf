namespace ZelkEngine.UI;

/// <summary>
/// Runs the UI each frame: at the frame's start (after the input snapshot, before any update) it lays out
/// changed canvases and routes the pointer, so the UI has the pointer before the scene's components; before
/// drawing it lays out again what the frame's code changed. It creates an event system when canvases exist
/// without one.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private static int s_layoutVersion;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private int _laidOutVersion = -1;
    private int _screenWidth, _screenHeight;

    /// <summary>A new system belongs to a new world: the old world's event system is no longer current.</summary>
    public UISystem()
    {
        Instance = this;
        EventSystem.ForgetCurrent();
    }

    public static UISystem? Instance { get; private set; }

    /// <summary>Before the render system's drawing.</summary>
    public override int Order => 900;

    /// <summary>Canvases that sort on their own, in drawing order (first drawn first).</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            _sorted.Clear();
            foreach (var c in _canvases)
                if (c.IsActiveAndEnabled && c.SortsOnItsOwn) _sorted.Add(c);
            // Insertion sort keeps canvases of equal order in the order they were enabled.
            for (int i = 1; i < _sorted.Count; i++)
            {
                var x = _sorted[i];
                int j = i - 1;
                while (j >= 0 && Key(_sorted[j]) > Key(x))
                {
                    _sorted[j + 1] = _sorted[j];
                    j--;
                }
                _sorted[j + 1] = x;
            }
            return _sorted;
        }
    }

    /// <summary>Something that changes layout has changed.</summary>
    public static void MarkLayoutDirty() => s_layoutVersion++;

    internal static void Register(Canvas c)
    {
        if (Instance is { } s && !s._canvases.Contains(c)) s._canvases.Add(c);
        MarkLayoutDirty();
    }

    internal static void Unregister(Canvas c)
    {
        Instance?._canvases.Remove(c);
        MarkLayoutDirty();
    }

    public override void OnFrameStart()
    {
        EnsureEventSystem();
        Layout();
        EventSystem.Current?.Process();
        Layout();
    }

    public override void OnDraw() => Layout();

    public override void OnDestroyed(EngineObject obj)
    {
        if (obj is Canvas c) _canvases.Remove(c);
    }

    /// <summary>Lays out every canvas now if anything changed.</summary>
    public void Layout()
    {
        if (_laidOutVersion == s_layoutVersion && _screenWidth == Screen.Width && _screenHeight == Screen.Height) return;
        _screenWidth = Screen.Width;
        _screenHeight = Screen.Height;
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutRebuilder.Rebuild(c.RectTransform);
        // The pass itself moves rectangles; what it settled on is the new baseline.
        _laidOutVersion = s_layoutVersion;
    }

    private void EnsureEventSystem()
    {
        if (EventSystem.Current is not null) return;
        bool any = false;
        foreach (var c in _canvases) any |= c.IsActiveAndEnabled;
        if (!any) return;
        var o = new SceneObject("EventSystem");
        o.AddComponent<EventSystem>();
        o.AddComponent<StandaloneInputModule>();
    }

    private static long Key(Canvas c) => c.IsWorldSpace ? long.MinValue : c.DrawKey;
}
