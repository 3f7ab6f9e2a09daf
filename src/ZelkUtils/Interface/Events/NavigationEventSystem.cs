using ZelkEngine;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Interface.Events;

public delegate void NavigationDelegate(NavigationEventParams navParams);

/// <summary>
/// Navigation requests and completions. One instance is current; it is tied to the current scene
/// through its <see cref="NavigationEventManager"/>, and replaced by a fresh one without subscribers
/// when that scene unloads.
/// </summary>
public sealed class NavigationEventSystem
{
    private static NavigationEventSystem? s_instance;
    private static readonly bool s_registered = ProcessState.Register(typeof(NavigationEventSystem), ResetForTests);

    public NavigationEventSystem()
    {
        s_instance = this;
    }

    /// <summary>The current instance, or null before the first <see cref="getInstance"/>.</summary>
    public static NavigationEventSystem? instance => s_instance;

    /// <summary>Ties this instance to the current scene.</summary>
    public NavigationEventManager? manager;

    public event NavigationDelegate? NavigationStartEvent;

    public event NavigationDelegate? NavigationCompleteEvent;

    /// <summary>The current instance, with a live manager in the current scene.</summary>
    public static NavigationEventSystem getInstance()
    {
        var current = s_instance ?? new NavigationEventSystem();
        if (!current.manager.IsAlive())
            current.manager = new SceneObject(NavigationEventManager.ObjectName).AddComponent<NavigationEventManager>();
        return current;
    }

    public void dispatchNavivigationStartEvent(NavigationEventParams navParams)
    {
        // The navigator must listen to this instance before the event goes out.
        Navigator.getInstance();
        NavigationStartEvent?.Invoke(navParams);
    }

    public void dispatchNavivigationCompleteEvent(NavigationEventParams navParams) => NavigationCompleteEvent?.Invoke(navParams);

    /// <summary>Drops the current instance's subscribers and manager and makes a fresh instance current.</summary>
    public static void reset()
    {
        if (s_instance is { } old)
        {
            old.NavigationStartEvent = null;
            old.NavigationCompleteEvent = null;
            old.manager = null;
        }
        _ = new NavigationEventSystem();
    }

    internal static void ResetForTests() => s_instance = null;
}
