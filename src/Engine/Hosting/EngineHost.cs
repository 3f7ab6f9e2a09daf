namespace ZelkEngine;

/// <summary>Something that feeds the host between frames (the automation protocol).</summary>
public interface IHostDriver
{
    /// <summary>Runs before every frame; may block until the driver wants the next frame.</summary>
    void BeforeFrame(EngineHost host);

    /// <summary>Runs after every frame.</summary>
    void AfterFrame(EngineHost host);
}

/// <summary>Runs the frame loop on a platform backend. One host per process.</summary>
public class EngineHost : IDisposable
{
    public const double HeadlessFrameSeconds = 1.0 / 60.0;

    private bool _started;
    private Action? _pollInput;

    /// <param name="clock">What times and paces the frames.</param>
    public EngineHost(IPlatformBackend backend, IFrameClock clock, HostOptions? options = null)
    {
        Backend = backend;
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Options = options ?? new HostOptions { Headless = backend.IsHeadless };
        Current = this;
        AppInfo.IsHeadless = backend.IsHeadless;
        AppInfo.CommandLineArgs = Options.Arguments;
        AppFolders.Configure(Options.DataRoot);
        World = World.Reset();
        World.AddSystem(new RenderSystem(backend.Renderer) { RedrawAlways = Options.RedrawAlways });
        World.AddSystem(new UI.UISystem());
        World.AddSystem(new AudioSystem(backend.Audio));
        World.AddSystem(new PhysicsSystem());
        World.AddSystem(new TweenSystem());
        if (Options.Seed is { } seed) PlatformRandom.InitState(seed);
    }

    public static EngineHost? Current { get; private set; }

    public IPlatformBackend Backend { get; }

    public HostOptions Options { get; }

    public IFrameClock Clock { get; }

    public World World { get; }

    public IHostDriver? Driver { get; set; }

    public bool IsRunning { get; private set; }

    /// <summary>Frames run since start.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Opens the window and loads the first scene (outside any frame).</summary>
    public void Start(string firstScene)
    {
        if (_started) throw new InvalidOperationException("The host has already started.");
        _started = true;
        Backend.Open(Options);
        if (Backend.DisplayResolutions is { Count: > 0 } offered) Screen.Resolutions = offered;
        SyncScreen();
        IsRunning = true;
        World.Scenes.Load(firstScene);
    }

    /// <summary>Runs frames until the application quits or the window is closed; returns the exit code.</summary>
    public int Run()
    {
        while (IsRunning)
        {
            Driver?.BeforeFrame(this);
            if (!IsRunning) break;
            RunFrame();
            Driver?.AfterFrame(this);
            if (AppInfo.QuitRequested || Backend.CloseRequested) Shutdown();
        }
        return AppInfo.QuitExitCode;
    }

    /// <summary>Runs exactly one frame.</summary>
    public void RunFrame()
    {
        var dt = Clock.NextFrame(Backend.IsHidden);
        ApplyScreenRequests();
        SyncScreen();
        World.RunFrame(dt, _pollInput ??= () => Backend.PollInput(World.Input));
        FramesRun++;
    }

    /// <summary>Hands the window size and mode the application asked for to the backend, at the start of a frame.</summary>
    private void ApplyScreenRequests()
    {
        if (Screen.PendingResolution is { } r)
        {
            Screen.PendingResolution = null;
            Backend.SetWindow(r.W, r.H, r.Full);
        }
        if (Screen.PendingFullScreen is { } f)
        {
            Screen.PendingFullScreen = null;
            Backend.SetFullScreen(f);
        }
        Screen.FullScreen = Backend.IsFullScreen;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of simulated (headless) time, one frame a 60th of a second.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / HeadlessFrameSeconds - 1e-9);
        for (int i = 0; i < frames && IsRunning; i++) RunFrame();
    }

    /// <summary>Quits through the application's quit path: quit notifications, then the backend closes.</summary>
    public void Shutdown()
    {
        if (!IsRunning) return;
        IsRunning = false;
        AppInfo.RaiseQuitting();
        PendingSaves.RetryAtQuit();
        World.NotifyQuit();
    }

    private void SyncScreen()
    {
        var (w, h) = Backend.ScreenSize;
        Screen.Width = w;
        Screen.Height = h;
    }

    public void Dispose()
    {
        Shutdown();
        Backend.Dispose();
        if (Current == this) Current = null;
        GC.SuppressFinalize(this);
    }
}
