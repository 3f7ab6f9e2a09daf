namespace ZelkEngine;

public enum ServicesState { Uninitialized, Initializing, Initialized, Failed }

/// <summary>
/// The engine's start-up services: the application folders and the key-value store are made ready
/// in the background; the state can be polled from the main thread.
/// </summary>
public static class EngineServices
{
    private static volatile ServicesState s_state = ServicesState.Uninitialized;
    private static Task? s_task;
    private static readonly bool s_registered = ProcessState.Register(typeof(EngineServices), ResetForTests);

    public static ServicesState State => s_state;

    /// <summary>Work run (in the background) by the initialisation; hosts and tests may add to it.</summary>
    public static Func<Task>? InitializationWork { get; set; }

    /// <summary>Starts the initialisation once; later calls return the same task.</summary>
    public static Task InitializeAsync()
    {
        if (s_task is not null) return s_task;
        s_state = ServicesState.Initializing;
        s_task = Task.Run(async () =>
        {
            try
            {
                _ = AppFolders.PersistentData;
                _ = AppFolders.Temporary;
                KeyValueStore.Load();
                if (InitializationWork is { } work) await work().ConfigureAwait(false);
                s_state = ServicesState.Initialized;
            }
            catch
            {
                s_state = ServicesState.Failed;
                throw;
            }
        });
        // Headless, frames polling the state do not run ahead of the real time the start-up takes.
        RealTimeWork.KeepPaceWith(s_task);
        return s_task;
    }

    internal static void ResetForTests()
    {
        s_state = ServicesState.Uninitialized;
        s_task = null;
        InitializationWork = null;
    }
}
