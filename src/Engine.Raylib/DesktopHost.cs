namespace ZelkEngine.Raylib;

/// <summary>The host with a real window, drawn through raylib, its frames on the wall clock and held to the frame cap.</summary>
public sealed class DesktopHost : EngineHost
{
    public DesktopHost(HostOptions? options = null)
        : base(new RaylibBackend(), new RealTimeClock(options?.FrameCap ?? HostOptions.DefaultFrameCap), (options ?? new HostOptions()) with { Headless = false })
    {
    }
}
