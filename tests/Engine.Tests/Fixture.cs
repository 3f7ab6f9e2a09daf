using ZelkEngine;

namespace Engine.Tests;

/// <summary>A headless host with a fresh world; scenes are registered by the test.</summary>
public sealed class Fixture : IDisposable
{
    public Fixture()
    {
        ZelkEngine.Console.Output = null;
        ZelkEngine.Console.Clear(clearSubscribers: true);
        AppInfo.ResetForTests();
        Host = new HeadlessHost();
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
