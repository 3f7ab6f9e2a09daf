using ZelkEngine;
using ZelkUtils.Common.Logging;

namespace ZelkUtils.Common.ThreadTracker;

/// <summary>Records the engine's main thread, so code on other threads can tell whether it may touch engine objects.</summary>
public sealed class MainThreadTracker : Component
{
    private static Thread? s_mainThread;
    private static readonly bool s_registered = ProcessState.Register(typeof(MainThreadTracker), ResetForTests);

    /// <summary>The thread the first tracker was created on; null until then.</summary>
    public static Thread? MainThread => s_mainThread;

    protected override void Awake()
    {
        var current = Thread.CurrentThread;
        if (s_mainThread is null)
            s_mainThread = current;
        else if (s_mainThread == current)
            ZELKLogger.Log("MainThreadTracker added more than once! This is not a problem, but it is not needed!");
        else
            ZELKLogger.LogError("MainThreadTracker was created on thread " + current.ManagedThreadId + ", not on the main thread "
                + s_mainThread.ManagedThreadId + " registered first. This should never happen!");
    }

    /// <summary>Whether the calling thread is the main thread; true, with a warning, before any tracker exists.</summary>
    public static bool IsMainThread()
    {
        var main = s_mainThread;
        if (main is null)
        {
            ZELKLogger.LogWarning("Main thread not registered yet! Add MainThreadTracker at least once to a scene object. Defaulting to true.");
            return true;
        }
        return main == Thread.CurrentThread;
    }

    internal static void ResetForTests() => s_mainThread = null;
}
