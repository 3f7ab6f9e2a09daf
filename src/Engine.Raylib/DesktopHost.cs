namespace ZelkEngine.Raylib;

/// <summary>The host with a real window, drawn through raylib.</summary>
public sealed class DesktopHost : EngineHost
{
    public DesktopHost(HostOptions? options = null)
        : base(new RaylibBackend(), (options ?? new HostOptions()) with { Headless = false })
    {
    }
}
