using BenchmarkDotNet.Attributes;
using ZelkEngine;
using ZelkUtils.Sound;

namespace Zelk.Bench;

/// <summary>
/// A headless frame in which 200 sounds start, on the null device. Goal: ≤ 2 ms for the frame, both
/// through the sound manager (new sounds, each with its audio source) and with bare audio sources.
/// Run: dotnet run -c Release --project bench -- --filter '*AudioBench*' --job short
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class AudioBench
{
    public const int Sounds = 200;

    private EngineHost _host = null!;
    private Starter _starter = null!;
    private SoundClip _sound = null!;
    private AudioClip _clip = null!;
    private readonly List<AudioSource> _sources = new();

    /// <summary>Starts the requested sounds in its update, as a game does on a click.</summary>
    private sealed class Starter : Component
    {
        public Action? OnUpdate;

        protected internal override void Update()
        {
            OnUpdate?.Invoke();
            OnUpdate = null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Bench", _ => { });
        _host.Start("Bench");
        _host.RunFrame();
        _starter = new SceneObject("starter").AddComponent<Starter>();
        _clip = new AudioClip("effect", 22050, 1, 22050);
        _sound = SoundManager.getInstance().addSound(_clip);
        for (int i = 0; i < Sounds; i++)
        {
            var s = new SceneObject("source " + i).AddComponent<AudioSource>();
            s.Clip = _clip;
            _sources.Add(s);
        }
        _host.RunFrame();
    }

    [IterationSetup(Target = nameof(ManagerPlays))]
    public void BeforeManagerPlays()
    {
        var m = SoundManager.getInstance();
        m.StopAll();
        m.CleanUp();
        // The clean-up's destroys happen at this frame's end.
        _host.RunFrame();
        _starter.OnUpdate = () =>
        {
            for (int i = 0; i < Sounds; i++) _sound.Play();
        };
    }

    [IterationSetup(Target = nameof(SourcePlays))]
    public void BeforeSourcePlays()
    {
        foreach (var s in _sources) s.Stop();
        _host.RunFrame();
        _starter.OnUpdate = () =>
        {
            foreach (var s in _sources) s.Play();
        };
    }

    [Benchmark]
    public void ManagerPlays() => _host.RunFrame();

    [Benchmark]
    public void SourcePlays() => _host.RunFrame();
}
