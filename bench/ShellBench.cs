using BenchmarkDotNet.Attributes;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;

namespace Zelk.Bench;

/// <summary>
/// The main interface in the real window, art included: its first drawn frame after the logo (from an empty scene,
/// so nothing of it is cached) and after a game (from the game's scene, whose art goes as the main interface's is
/// rasterised at 1920×1080). Goal: 300 ms or less from the load request. The anchor is the same trip to a scene of
/// one full-view picture. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
public class ShellWindowBench
{
    private const string Empty = "BenchEmpty", Anchor = "BenchAnchor";

    private EngineHost _host = null!;

    /// <summary>What the main interface follows: the logo (nothing of it stays) or a game.</summary>
    [Params(Empty, "cap1game1")]
    public string From { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = ShellBenchHost.Create(new HostOptions { Seed = 1, Scene = Empty, WindowWidth = 1920, WindowHeight = 1080, FrameCap = 0 }, "window");
        _host.World.Scenes.Register(Empty, _ => CommonObjects.MainCamera(Color.Black));
        BenchAnchors.RegisterOnePicture(_host.World, Anchor);
        _host.Start(Empty);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void Before()
    {
        _host.World.Scenes.Load(From);
        _host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void AnchorOnePicture() => LoadAndDraw(Anchor);

    [Benchmark]
    public void MainInterfaceFirstFrame() => LoadAndDraw(SceneNames.Interface);

    private void LoadAndDraw(string scene)
    {
        _host.World.Scenes.Load(scene);
        _host.RunFrame();
    }
}

/// <summary>
/// A frame of the main interface and of the chapter interface, headless (the guides waving, the chapter's ring
/// pulsing). Goal: 1 ms of CPU or less. The anchor, a frame of 1,000 updating sprites on a host of its own, runs
/// beside them.
/// </summary>
[MemoryDiagnoser]
public class ShellFramesBench
{
    private EngineHost _anchor = null!;
    private EngineHost _host = null!;

    [Params(SceneNames.Interface, SceneNames.InterfaceCapitol)]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _anchor = new HeadlessHost();
        BenchAnchors.RegisterThousandSprites(_anchor.World);
        _anchor.Start(BenchAnchors.ThousandSprites);
        _host = ShellBenchHost.Create(new HostOptions { Headless = true, Seed = 1, Scene = Scene }, "headless");
        // The chapter interface shows chapter 3, the one with the most lessons and games.
        ActionList.currentChapterIndex = 2;
        _host.Start(Scene);
        // Past the scene's start and the first steps of its animations.
        _host.RunSeconds(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _anchor.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void AnchorThousandSpritesFrame() => _anchor.RunFrame();

    [Benchmark]
    public void Frame() => _host.RunFrame();
}

/// <summary>The product's host for the shell's benchmarks, on a profile that has seen the intro.</summary>
internal static class ShellBenchHost
{
    public static EngineHost Create(HostOptions options, string name)
    {
        ZelkEngine.Console.Output = null;
        var host = AppMain.CreateHost(options with { DataRoot = Path.Combine(Path.GetTempPath(), $"zelk-bench-shell-{name}-{Environment.ProcessId}") });
        // Otherwise the first visit leaves for the intro movie.
        (SettingsFactory.Settings ?? SaveDataManager.getInstance()).playedIntro = true;
        return host;
    }
}
