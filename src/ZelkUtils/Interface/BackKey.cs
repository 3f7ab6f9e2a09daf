using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>
/// Escape means back, everywhere, through this one place. Every screen registers what back does on it, and every
/// panel registers how it closes; Escape runs the topmost registration whose object is active: the panel shown
/// last, else the screen's own. Hidden panels are inactive and so skipped: a panel may register once, when built,
/// and again each time it opens to be the topmost. A scene with nothing registered (the main interface) ignores
/// Escape. Nothing runs while the navigator changes scenes. The registrations live with the scene.
/// </summary>
public sealed class BackKey : Component
{
    public const string ObjectName = "BACK_KEY";

    private static BackKey? s_instance;

    /// <summary>The last scene left that was a screen to come back to (not a movie or a game); empty before one.</summary>
    public static string previousScreen { get; private set; } = "";

    private readonly List<Entry> _entries = new();
    private string _scene = "";
    private bool _returnable;
    private int _order;

    private sealed record Entry(SceneObject Owner, Action Back, bool Panel, int Order);

    /// <summary>The scene's back key, created on first use.</summary>
    public static BackKey Instance
    {
        get
        {
            if (!s_instance.IsAlive()) s_instance = new SceneObject(ObjectName).AddComponent<BackKey>();
            return s_instance!;
        }
    }

    /// <summary>
    /// What back does on this screen; <paramref name="returnable"/> marks it as a screen another may come back to
    /// (see <see cref="previousScreen"/>).
    /// </summary>
    public static void Screen(SceneObject owner, Action back, bool returnable = true)
    {
        var key = Instance;
        key._returnable |= returnable;
        key.Add(owner, back, panel: false);
    }

    /// <summary>How a panel closes; call again when it opens so that it is the topmost.</summary>
    public static void Panel(SceneObject owner, Action close) => Instance.Add(owner, close, panel: true);

    /// <summary>Forgets what <paramref name="owner"/> registered.</summary>
    public static void Remove(SceneObject owner)
    {
        if (s_instance.IsAlive()) s_instance!._entries.RemoveAll(e => e.Owner == owner);
    }

    /// <summary>Marks the scene as one to come back to, without a back of its own (the main interface).</summary>
    public static void Home() => Instance._returnable = true;

    /// <summary>Opens the screen this one was opened from, or <paramref name="fallback"/> before any.</summary>
    public static bool ReturnToPreviousScreen(string fallback = SceneNames.Interface)
    {
        var navigator = Navigator.getInstance();
        if (navigator.isLoading) return false;
        var current = World.Current.Scenes.ActiveSceneName;
        var target = previousScreen.Length > 0 && previousScreen != current ? previousScreen : fallback;
        return navigator.LoadLevel(target);
    }

    private void Add(SceneObject owner, Action back, bool panel)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(back);
        _entries.RemoveAll(e => e.Owner == owner && e.Panel == panel);
        _entries.Add(new Entry(owner, back, panel, ++_order));
    }

    /// <summary>The registration Escape would run now, or null.</summary>
    public Action? Top()
    {
        _entries.RemoveAll(e => !e.Owner.IsAlive());
        Entry? top = null;
        foreach (var e in _entries)
        {
            if (!e.Owner.ActiveInHierarchy) continue;
            if (top is null || (e.Panel && !top.Panel) || (e.Panel == top.Panel && e.Order > top.Order)) top = e;
        }
        return top?.Back;
    }

    protected override void Awake()
    {
        if (!s_instance.IsAlive()) s_instance = this;
        _scene = World.Current.Scenes.ActiveSceneName;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || Navigator.instance is { isLoading: true }) return;
        Top()?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        if (_returnable) previousScreen = _scene;
    }

    internal static void ResetForTests() => previousScreen = "";
}

/// <summary>A picture button that goes back to the screen this one was opened from (the book's close button).</summary>
public sealed class ReturnButton : Component
{
    public string fallback = SceneNames.Interface;

    protected override void Start() =>
        SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += (_, type) =>
        {
            if (type == MouseEventType.CLICK) BackKey.ReturnToPreviousScreen(fallback);
        };
}
