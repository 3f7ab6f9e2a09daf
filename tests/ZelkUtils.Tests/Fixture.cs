using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.ThreadTracker;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests;

/// <summary>A headless host with a fresh world, a clean console and no singletons left from other tests.</summary>
public sealed class Fixture : IDisposable
{
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "zelkutils-tests-" + Guid.NewGuid().ToString("N"));

    public Fixture()
    {
        ZelkEngine.Console.Output = null;
        ZelkEngine.Console.Clear(clearSubscribers: true);
        AppInfo.ResetForTests();
        EngineServices.ResetForTests();
        ZELKLogger.ResetForTests();
        Navigator.ResetForTests();
        SceneInitMonitor.ResetForTests();
        NavigationEventSystem.ResetForTests();
        NavigationEventManager.ResetForTests();
        ProductConfig.ResetForTests();
        ActionList.ResetForTests();
        MainThreadTracker.ResetForTests();
        ZELKCam.ResetForTests();
        ZelkUtils.Sound.SoundManager.ResetForTests();
        MovieConfig.Consume();
        FullscreenPlayer.ResetForTests();
        BackKey.ResetForTests();
        MainInterface.ShowedVideoError = false;
        ZelkUtils.Interface.Android.VideoDownloader.ResetForTests();
        KeyValueStore.Reset();
        SaveDataManager.ResetForTests();
        SettingsFactory.ResetForTests();
        ZelkUtils.Interface.Scorekeeping.ScoreKeeper.CleanUp();
        StarsScoreHelper.ResetScoreGeter();
        GameId.ResetForTests();
        DificultyLevel.ResetForTests();
        ZelkUtils.Interface.DebugUtils.DebugBuildGameEndState.lastState = -1;
        ZelkUtils.Interface.DebugUtils.DebugBuildStateIndicator.ResetForTests();
        Net.NetReset.All();
        Crypto.SetKey(TestKey);
        Cursor.Shape = CursorShape.Default;
        Host = new HeadlessHost(new HostOptions { DataRoot = _dataRoot });
        Host.World.Scenes.Register("Empty", _ => { });
    }

    /// <summary>The tests' own save-file key.</summary>
    public const string TestKey = "t3st-K3y";

    public EngineHost Host { get; }

    public World World => Host.World;

    public void Start(string scene = "Empty") => Host.Start(scene);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false if it never does within <paramref name="maxFrames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, for work done on other threads (the engine services): the
    /// fixed-step clock keeps pace with that work, and the real deadline only stops a hang.
    /// </summary>
    public bool FramesUntilReal(Func<bool> condition, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Host.RunFrame();
        }
        return true;
    }

    public IReadOnlyList<ConsoleEntry> Logs => ZelkEngine.Console.EntriesSince(0);

    public IEnumerable<string> Texts(LogKind kind) => Logs.Where(e => e.Kind == kind).Select(e => e.Text);

    public void Dispose()
    {
        Host.Dispose();
        EngineServices.ResetForTests();
        try
        {
            if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
        }
        catch (IOException)
        {
            // A folder still held open is left for the system's temporary-file cleanup.
        }
    }
}
