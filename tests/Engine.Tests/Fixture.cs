using ZelkEngine;

namespace Engine.Tests;

/// <summary>A headless host with a fresh world; scenes are registered by the test.</summary>
public sealed class Fixture : IDisposable
{
    /// <param name="audio">A sound device of the test's own instead of the null device.</param>
    /// <param name="clock">A frame clock of the test's own instead of the fixed 60th of a second.</param>
    public Fixture(IAudioDevice? audio = null, IFrameClock? clock = null)
    {
        ProcessState.ResetAll();
        ZelkEngine.Console.Output = null;
        Host = audio is null && clock is null
            ? new HeadlessHost()
            : new EngineHost(new HeadlessBackend(audio), clock ?? new FixedStepClock(), new HostOptions { Headless = true });
        Host.World.Scenes.Register("Empty", _ => { });
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public void Start(string scene = "Empty") => Host.Start(scene);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.RunFrame();
    }

    public IReadOnlyList<ConsoleEntry> Logs => ZelkEngine.Console.EntriesSince(0);

    public void Dispose() => Host.Dispose();
}
