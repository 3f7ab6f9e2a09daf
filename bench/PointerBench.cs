using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelkEngine;
using ZelkUtils.Events;

namespace Zelk.Bench;

/// <summary>
/// The pointer processor's work in one frame with 1,000 interactive colliders under the pointer, on
/// ten numbered layers: the frame's hover check, the hit test, and the physics point query under it. Goal: ≤ 0.1 ms.
/// </summary>
[MemoryDiagnoser]
public class PointerBench
{
    private EngineHost _host = null!;
    private MouseEventProccessor _processor = null!;
    private Vector3 _pointer;
    private Vector2 _point;
    private readonly List<RaycastHit2D> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Pointer", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            for (int i = 0; i < 1000; i++)
            {
                var o = SceneObject.Create("T" + i, new Vector3(i % 10 * 0.05f, i / 10 * 0.01f, 0));
                o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
                var r = o.AddComponent<SpriteRenderer>();
                r.SortingLayerName = "foreground" + i % 10;
                r.SortingOrder = i;
                o.AddComponent<MouseEventSystem>().MouseEvent += (_, _) => { };
            }
        });
        _host.Start("Pointer");
        _host.RunFrame();
        _processor = MouseEventProccessor.Instance;
        _processor.captureMouseMouveEvents = true;
        _pointer = Camera.Main!.WorldToScreenPoint(new Vector3(0.25f, 0.5f, 0));
        _processor.CheckPosition(_pointer);
        _point = new Vector2(0.25f, 0.5f);
    }

    [Benchmark]
    public void HoverCheck() => _processor.CheckPosition(_pointer);

    [Benchmark]
    public RaycastHit2D HitTest() => _processor.getHit(_pointer);

    /// <summary>The physics point query alone, without the render-order choice.</summary>
    [Benchmark]
    public int PointQuery() => Physics2D.RaycastAll(_point, Vector2.Zero, _hits);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
