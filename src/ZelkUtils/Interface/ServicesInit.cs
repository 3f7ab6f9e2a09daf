using ZelkEngine;

/// <summary>
/// Starts the engine services on its first frame and, in the first frame in which they no longer
/// initialise, reports once whether they ended initialised. Completion is polled, so the event is
/// raised on the main thread.
/// </summary>
public sealed class ServicesInit : ZelkEngine.Component
{
    /// <summary>True when the services ended initialised, false otherwise.</summary>
    public event Action<bool>? ServicesInitComplete;

    /// <summary>Set once the completion has been reported (or would have been, with no subscriber).</summary>
    public bool dispatched;

    private Task? _initialization;

    protected override void Start()
    {
        try
        {
            _initialization = EngineServices.InitializeAsync();
        }
        catch (Exception e)
        {
            ZelkEngine.Console.LogException(e, this);
        }
    }

    protected override void Update()
    {
        if (dispatched || EngineServices.State == ServicesState.Initializing) return;
        dispatched = true;
        var initialized = EngineServices.State == ServicesState.Initialized;
        if (!initialized) LogFailure();
        ServicesInitComplete?.Invoke(initialized);
    }

    private void LogFailure()
    {
        if (_initialization is null) return;
        try
        {
            // The failed state is set just before the task faults; this wait ends at once.
            _initialization.Wait();
        }
        catch (AggregateException e)
        {
            ZelkEngine.Console.LogException(e.GetBaseException(), this);
        }
    }
}
