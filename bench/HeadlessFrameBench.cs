using System.Numerics;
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

    private sealed class Spinner : Component
    {
        protected internal override void Update() => Transform.LocalEulerAngles += new Vector3(0, 0, 90f * Time.DeltaTime);
    }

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
        _sprites.World.Scenes.Register("Sprites", _ =>
        {
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var sprite = Sprite.Create(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);
            for (int i = 0; i < 1000; i++)
            {
                var o = SceneObject.Create("S" + i, new Vector3(i % 40 * 0.4f - 8, i / 40 * 0.4f - 5, 0));
                o.AddComponent<SpriteRenderer>().Sprite = sprite;
                o.AddComponent<Spinner>();
            }
        });
        _sprites.Start("Sprites");
    }

    [Benchmark]
    public void EmptyScene() => _empty.RunFrame();

    [Benchmark]
    public void ThousandSprites() => _sprites.RunFrame();
}
