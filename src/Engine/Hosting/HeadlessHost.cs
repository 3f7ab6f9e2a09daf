namespace ZelkEngine;

/// <summary>
/// The host without window, audio device or GPU: a simulated clock at 60 frames per second, as fast as it
/// can, that keeps step with the real-time work its frames wait on.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null)
        : base(new HeadlessBackend(), new FixedStepClock(), (options ?? new HostOptions()) with { Headless = true })
    {
    }
}
