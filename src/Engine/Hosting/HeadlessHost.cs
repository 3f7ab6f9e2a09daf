namespace ZelkEngine;

/// <summary>The host without window, audio device or GPU: a simulated clock at 60 frames per second, as fast as it can.</summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null)
        : base(new HeadlessBackend(), (options ?? new HostOptions()) with { Headless = true })
    {
    }
}
