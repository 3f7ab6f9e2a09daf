using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Zelk.App;
using Zelk.App.Scenes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// Every game scene of the product, headless: loading it (build and art, up to its first frame) and one frame in
/// play. Goals: a load in 300 ms or less, a frame in 1 ms or less. The anchor, a frame of 1,000 updating sprites,
/// runs beside them so the figures read as ratios on any machine. Each game at both levels: the older group's
/// level lays out more pieces.
/// </summary>
[MemoryDiagnoser]
public partial class GameScenesBench
{
    private EngineHost _host = null!;

    [GeneratedRegex(@"^cap\d+game\d+$")]
    private static partial Regex GameScene();

    /// <summary>Set to a pattern (for example "^cap1"), only the game scenes it matches are measured.</summary>
    public const string ScenesVariable = "ZELK_BENCH_SCENES";

    public static IEnumerable<string> Scenes()
    {
        var only = Environment.GetEnvironmentVariable(ScenesVariable) is { Length: > 0 } pattern ? new Regex(pattern) : null;
        return AppScenes.Builders().Select(b => b.Name).Where(n => GameScene().IsMatch(n) && only?.IsMatch(n) != false);
    }

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "";

    [Params("medie", "mare")]
    public string Difficulty { get; set; } = "medie";

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        ProductProfile.RunDifficulty = ZelkUtils.Interface.DificultyLevel.TryParse(Difficulty, out var level) ? level : null;
        _host = AppMain.CreateHost(new HostOptions { Headless = true, Seed = 1, Scene = Scene, DataRoot = Path.Combine(Path.GetTempPath(), "zelk-bench-" + Environment.ProcessId) });
        BenchAnchors.RegisterThousandSprites(_host.World);
        _host.Start(Scene);
        // Past the scene's start: the game has asked its first round.
        _host.RunSeconds(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void AnchorThousandSpritesFrame()
    {
        _host.World.Scenes.Load(BenchAnchors.ThousandSprites);
        _host.RunFrame();
    }

    [Benchmark]
    public void LoadToFirstFrame()
    {
        _host.World.Scenes.Load(Scene);
        _host.RunFrame();
    }

    [IterationSetup(Target = nameof(FrameInPlay))]
    public void EnterScene()
    {
        if (_host.World.Scenes.ActiveSceneName == Scene) return;
        _host.World.Scenes.Load(Scene);
        _host.RunSeconds(1);
    }

    [Benchmark]
    public void FrameInPlay() => _host.RunFrame();
}
