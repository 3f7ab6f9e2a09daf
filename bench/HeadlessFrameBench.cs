using BenchmarkDotNet.Attributes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// One headless frame. Goals: an empty scene at 20,000 frames per second or more (≤ 50 µs a frame),
/// 1,000 sprite objects with one updating component each at 2,000 or more (≤ 500 µs a frame).
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private EngineHost _empty = null!;
    private EngineHost _sprites = null!;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _empty = new HeadlessHost();
        _empty.World.Scenes.Register("Empty", _ => new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
        _empty.Start("Empty");
    }

    [GlobalSetup(Target = nameof(ThousandSprites))]
    public void SetupSprites()
    {
        ZelkEngine.Console.Output = null;
        _sprites = new HeadlessHost();
        BenchAnchors.RegisterThousandSprites(_sprites.World, "Sprites");
        _sprites.Start("Sprites");
    }

    [Benchmark]
    public void EmptyScene() => _empty.RunFrame();

    [Benchmark]
    public void ThousandSprites() => _sprites.RunFrame();
}
