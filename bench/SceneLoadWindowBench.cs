using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// A scene's load in the real window, art included: from an empty scene (so its pictures are no longer cached) to
/// its first drawn frame, with the rasterisation of its SVG art at 1920×1080. Goal: 300 ms or less for the main
/// interface and every game. The anchor is the same trip to a scene of one full-view picture.
/// Needs a display: run under <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
public partial class SceneLoadWindowBench
{
    private const string Empty = "BenchEmpty", Anchor = "BenchAnchor";

    private EngineHost _host = null!;

    [GeneratedRegex(@"^(cap\d+game\d+|Interface|Interface_Capitol|Cantec|Revista)$")]
    private static partial Regex MeasuredScene();

    public static IEnumerable<string> Scenes() => AppScenes.Builders().Select(b => b.Name).Where(n => MeasuredScene().IsMatch(n));

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        var data = Path.Combine(Path.GetTempPath(), "zelk-bench-window-" + Environment.ProcessId);
        _host = AppMain.CreateHost(new HostOptions { Seed = 1, Scene = Empty, DataRoot = data, WindowWidth = 1920, WindowHeight = 1080, FrameCap = 0 });
        _host.World.Scenes.Register(Empty, _ => CommonObjects.MainCamera(Color.Black));
        BenchAnchors.RegisterOnePicture(_host.World, Anchor);
        _host.Start(Empty);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void BackToEmpty()
    {
        _host.World.Scenes.Load(Empty);
        _host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void AnchorOnePicture() => LoadAndDraw(Anchor);

    [Benchmark]
    public void LoadAndDrawFirstFrame() => LoadAndDraw(Scene);

    private void LoadAndDraw(string scene)
    {
        _host.World.Scenes.Load(scene);
        _host.RunFrame();
    }
}
