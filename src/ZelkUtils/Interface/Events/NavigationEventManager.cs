using ZelkEngine;

namespace ZelkUtils.Interface.Events;

/// <summary>
/// Ties the navigation event system to one scene: when the scene unloads, its destruction resets
/// the system, so subscriptions last only as long as their scene. Also hosts the navigator's routines.
/// </summary>
public sealed class NavigationEventManager : Component
{
    public const string ObjectName = "NAVIGATION_EVENT_MANAGER";

    /// <summary>The most recently created manager.</summary>
    public static NavigationEventManager? Instance { get; private set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(NavigationEventManager), ResetForTests);

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        NavigationEventSystem.reset();
    }

    internal static void ResetForTests() => Instance = null;
}
