using BenchmarkDotNet.Attributes;
using Zelk.App.Scenes;
using ZelkEngine;
using ZelkUtils.Interface.Navigation;

namespace Zelk.Bench;

/// <summary>
/// The parents' corner, headless: opening it (its load and first frame, every chapter's rows read from the profile's
/// records) and a frame of it once open. Goals: opened in 300 ms or less, a frame within one frame's budget (16 ms).
/// The anchor, a frame of 1,000 updating sprites on a host of its own, runs beside them.
/// Run: dotnet run -c Release --project bench -- --filter '*ParentsCornerBench*'
/// </summary>
[MemoryDiagnoser]
public class ParentsCornerBench
{
    private EngineHost _anchor = null!;
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _anchor = new HeadlessHost();
        BenchAnchors.RegisterThousandSprites(_anchor.World);
        _anchor.Start(BenchAnchors.ThousandSprites);
        _host = ProductHost.Create(new HostOptions { Headless = true, Seed = 1, Scene = SceneNames.ParentsCorner }, "parents");
        _host.Start(SceneNames.ParentsCorner);
        _host.RunSeconds(0.5);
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
    public void OpenCorner()
    {
        _host.World.Scenes.Load(SceneNames.ParentsCorner);
        _host.RunFrame();
    }

    [IterationSetup(Target = nameof(CornerFrame))]
    public void InCorner()
    {
        if (_host.World.Scenes.ActiveSceneName != SceneNames.ParentsCorner) _host.World.Scenes.Load(SceneNames.ParentsCorner);
        _host.RunFrame();
    }

    [Benchmark]
    public void CornerFrame() => _host.RunFrame();
}

/// <summary>
/// The virtual book in the real window: from an empty scene to the first frame it takes input in (the scene counts as
/// ready once every picture on screen is drawn). Goal: 1 s or less. The anchor is the same trip to a scene of one
/// full-view picture under the same ready rule. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24"</c>.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class BookReadyWindowBench
{
    private const string Empty = "BenchEmpty", Anchor = "BenchReadyAnchor";
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = ProductHost.Create(new HostOptions { Seed = 1, Scene = Empty, WindowWidth = 1920, WindowHeight = 1080, FrameCap = 0 }, "book-ready");
        _host.World.Scenes.Register(Empty, _ => CommonObjects.MainCamera(Color.Black));
        _host.World.Scenes.Register(Anchor, _ =>
        {
            CommonObjects.MainCamera(Color.Black);
            CommonObjects.ReadyMonitor();
            SceneArt.Sprite("Picture", null, "common/bg_sunny", System.Numerics.Vector2.Zero, ReferenceView.WorldSize.X);
        });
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
    public int AnchorOnePictureReady() => LoadUntilReady(Anchor);

    [Benchmark]
    public int BookReady() => LoadUntilReady(RevistaScene.Name);

    /// <summary>Frames until the scene takes input; the limit only keeps a broken run from hanging.</summary>
    private int LoadUntilReady(string scene)
    {
        _host.World.Scenes.Load(scene);
        int frames = 0;
        do
        {
            _host.RunFrame();
            frames++;
        }
        while (SceneInitMonitor.Instance is { IsInitDone: false } && frames < 10_000);
        return frames;
    }
}
