using BenchmarkDotNet.Attributes;
using ZelkEngine;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;

namespace Zelk.Bench;

/// <summary>
/// The main interface in the real window, art included: its first drawn frame after the logo (from an empty scene,
/// so nothing of it is cached) and after a game (from the game's scene, whose art goes as the main interface's is
/// rasterised). Goal: 300 ms or less from the load request.
/// </summary>
public class ShellWindowBench : WindowLoadBench
{
    /// <summary>What the main interface follows: the logo (nothing of it stays) or a game.</summary>
    [Params(Empty, "cap1game1")]
    public string From { get; set; } = "";

    protected override string StartScene => From;

    protected override string MeasuredScene => SceneNames.Interface;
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
        _host = ProductHost.Create(new HostOptions { Headless = true, Seed = 1, Scene = Scene }, "headless");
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
