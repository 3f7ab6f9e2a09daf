using BenchmarkDotNet.Attributes;
using Zelk.App.Scenes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// A scene's load in the real window, art included: from a starting scene to the measured scene's first drawn
/// frame, with the rasterisation of its SVG art at 1920×1080. The anchor is the same trip from an empty scene to
/// a scene of one full-view picture. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
public abstract class WindowLoadBench
{
    protected const string Empty = "BenchEmpty", Anchor = "BenchAnchor";

    private EngineHost _host = null!;

    /// <summary>Where each load starts: its pictures go as the measured scene's are rasterised.</summary>
    protected abstract string StartScene { get; }

    protected abstract string MeasuredScene { get; }

    /// <summary>Runs before the window opens: what the measured scene should find set up (the level a game plays).</summary>
    protected virtual void Prepare()
    {
    }

    [GlobalSetup]
    public void Setup()
    {
        Prepare();
        _host = ProductHost.Create(new HostOptions { Seed = 1, Scene = Empty, WindowWidth = 1920, WindowHeight = 1080, FrameCap = 0 }, "window");
        _host.World.Scenes.Register(Empty, _ => CommonObjects.MainCamera(Color.Black));
        BenchAnchors.RegisterOnePicture(_host.World, Anchor);
        _host.Start(Empty);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(AnchorOnePicture))]
    public void BackToEmpty() => LoadAndDraw(Empty);

    [IterationSetup(Target = nameof(LoadAndDrawFirstFrame))]
    public void BackToStart() => LoadAndDraw(StartScene);

    [Benchmark(Baseline = true)]
    public void AnchorOnePicture() => LoadAndDraw(Anchor);

    [Benchmark]
    public void LoadAndDrawFirstFrame() => LoadAndDraw(MeasuredScene);

    private void LoadAndDraw(string scene)
    {
        _host.World.Scenes.Load(scene);
        _host.RunFrame();
    }
}
