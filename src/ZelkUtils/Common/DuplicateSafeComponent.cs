using ZelkEngine;

namespace ZelkUtils.Common;

/// <summary>
/// A component of which only the first instance in the process does its start-up work; any later one
/// reports itself and is disabled. The master flag is per concrete type.
/// </summary>
public abstract class DuplicateSafeComponent<T> : Component where T : DuplicateSafeComponent<T>
{
    private static bool masterInstanceFound;
    private static readonly bool s_registered = ProcessState.Register(typeof(DuplicateSafeComponent<T>), () => masterInstanceFound = false);

    /// <summary>Whether this is the instance that claimed the type's master role.</summary>
    public bool thisIsMaster { get; private set; }

    protected override void Awake()
    {
        if (masterInstanceFound)
        {
            ZelkEngine.Console.LogError("A " + typeof(T).Name + " has more then 1 instance active.");
            Enabled = false;
            return;
        }
        thisIsMaster = true;
        masterInstanceFound = true;
        SafeStart();
    }

    /// <summary>The start-up work of the first instance.</summary>
    protected virtual void SafeStart()
    {
    }

    internal static void ResetMasterForTests() => masterInstanceFound = false;
}
