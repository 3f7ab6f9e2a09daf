using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>Goal: 10,000 running tweens advance in 2 ms or less per frame.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private EngineHost _host = null!;
    private TweenSystem _tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Tweens", _ =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                var t = SceneObject.Create("T" + i, new Vector3(i % 100 * 0.1f, i / 100 * 0.1f, 0)).Transform;
                // A mix of the common kinds; every one loops forever so the count stays put.
                Tween tween = (i % 4) switch
                {
                    0 => t.MoveTo(new Vector3(5, 5, 0), 1f + i % 7 * 0.1f),
                    1 => t.ScaleTo(2f, 0.8f),
                    2 => t.MoveY(3f, 1.3f),
                    _ => t.RotateTo(new Vector3(0, 0, 180), 2f),
                };
                tween.SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo);
            }
        });
        _host.Start("Tweens");
        _host.RunFrame();
        _tweens = _host.World.GetSystem<TweenSystem>()!;
        if (_tweens.ActiveCount != 10_000) throw new InvalidOperationException($"{_tweens.ActiveCount} tweens running.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The tween pass of one frame.</summary>
    [Benchmark]
    public void AdvanceTenThousand() => _tweens.OnAfterUpdate();
}
