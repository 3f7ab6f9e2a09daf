using BenchmarkDotNet.Attributes;
using Zelk.App;
using ZelkEngine;
using ZelkUtils.Interface.VirtualRevista;

namespace Zelk.Bench;

/// <summary>
/// The virtual book and the song player, headless, beside the anchor frame of 1,000 updating sprites so the figures
/// read as ratios on any machine. Goals: turning to a cached spread shows it within one frame, to a spread not
/// cached within 100 ms; leafing fifty times through the book and back keeps at most 2 × neighbours + 1 spreads
/// loaded (checked, and the allocations show the memory stays flat); a frame of the song scene costs 1 ms or less.
/// Run: dotnet run -c Release --project bench -- --filter '*BookBench*'
/// </summary>
[MemoryDiagnoser]
// One invocation an iteration for all, so the anchor shares the others' job and the ratios come out.
[InvocationCount(1)]
public class BookBench
{
    private EngineHost _host = null!;
    private VirtualRevista _book = null!;
    private bool _forward;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _host = AppMain.CreateHost(new HostOptions { Headless = true, Seed = 1, Scene = "Revista", DataRoot = Path.Combine(Path.GetTempPath(), "zelk-bench-" + Environment.ProcessId) });
        BenchAnchors.RegisterThousandSprites(_host.World);
        _host.Start("Revista");
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void EnterBook()
    {
        if (_host.World.Scenes.ActiveSceneName != "Revista")
        {
            _host.World.Scenes.Load("Revista");
            _host.RunFrame();
        }
        _book = SceneObject.FindFirst<VirtualRevista>()!;
    }

    [IterationSetup(Targets = [nameof(TurnToCachedSpread), nameof(TurnToUncachedSpread), nameof(LeafFiftyTimesThroughTheBook)])]
    public void OpenBook() => EnterBook();

    [IterationSetup(Target = nameof(SongFrame))]
    public void OpenSong()
    {
        if (_host.World.Scenes.ActiveSceneName == "Cantec") return;
        _host.World.Scenes.Load("Cantec");
        _host.RunSeconds(1);
    }

    [Benchmark(Baseline = true)]
    public void AnchorThousandSpritesFrame()
    {
        _host.World.Scenes.Load(BenchAnchors.ThousandSprites);
        _host.RunFrame();
    }

    /// <summary>Next and back between two neighbours, each already cached, and the frame that shows it.</summary>
    [Benchmark]
    public void TurnToCachedSpread()
    {
        _forward = !_forward;
        if (_forward) _book.GoNext();
        else _book.GoPrev();
        _host.RunFrame();
    }

    /// <summary>From one end of the book to the other, where nothing is cached, and the frame that shows it.</summary>
    [Benchmark]
    public void TurnToUncachedSpread()
    {
        _forward = !_forward;
        _book.InputFieldEndEdit(_forward ? "18" : "0");
        _host.RunFrame();
    }

    [Benchmark]
    public void LeafFiftyTimesThroughTheBook()
    {
        var limit = 2 * _book.neighboringPagesToCache + 1;
        for (int pass = 0; pass < 50; pass++)
        {
            for (int i = 0; i < _book.pages.Count - 1; i++) Turn(_book.GoNext, limit);
            for (int i = 0; i < _book.pages.Count - 1; i++) Turn(_book.GoPrev, limit);
        }
    }

    private void Turn(Action turn, int limit)
    {
        turn();
        _host.RunFrame();
        var loaded = _book.pages.Count(d => d.page is not null);
        if (loaded > limit) throw new InvalidOperationException($"{loaded} spreads loaded, more than {limit}");
    }

    [Benchmark]
    public void SongFrame() => _host.RunFrame();
}
