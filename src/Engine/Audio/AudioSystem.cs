namespace ZelkEngine;

/// <summary>
/// Owns the audio device: opens it on first use (falling back to the null device, with one warning,
/// when it cannot), advances it every frame, keeps sources' state in step with it, releases the
/// sources of destroyed objects and closes everything at quit.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioStream> _streams = new();
    private IAudioDevice _device;
    private bool _opened;

    public AudioSystem(IAudioDevice device)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        // The master group is process-wide; each new host starts it at full volume.
        AudioMixerGroup.Master.Volume = 1f;
    }

    /// <summary>The audio system of the current world (a null-device one is added to a world without).</summary>
    public static AudioSystem Current
    {
        get
        {
            var world = World.Current;
            return world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem(new NullAudioDevice()));
        }
    }

    /// <summary>The device in use, opened if it was not yet.</summary>
    public IAudioDevice Device
    {
        get
        {
            EnsureOpen();
            return _device;
        }
    }

    public bool IsClosed { get; private set; }

    /// <summary>Sources that have a voice on the device.</summary>
    public int ActiveSourceCount => _sources.Count;

    /// <summary>Before the frame's updates, so sources that ended report it to this frame's code.</summary>
    public override int Order => -100;

    private void EnsureOpen()
    {
        if (_opened) return;
        _opened = true;
        if (_device.Open(out var failure)) return;
        Console.LogWarning($"No audio device ({failure}); sound is off and the engine runs on the null audio device.");
        _device.Dispose();
        _device = new NullAudioDevice();
        _device.Open(out _);
    }

    /// <summary>Has the device decode the clip ahead of its first play.</summary>
    public void Preload(AudioClip clip)
    {
        if (!IsClosed) Device.Preload(clip);
    }

    /// <summary>Has the device drop what it decoded of the clip (nothing while a voice still plays it).</summary>
    public void Unload(AudioClip clip)
    {
        if (_opened && !IsClosed) _device.Unload(clip);
    }

    internal IAudioVoice CreateVoice(AudioSource source, AudioClip clip)
    {
        if (IsClosed) throw new InvalidOperationException("The audio system is closed.");
        var voice = Device.CreateVoice(clip);
        if (!_sources.Contains(source)) _sources.Add(source);
        return voice;
    }

    internal void Release(AudioSource source) => _sources.Remove(source);

    internal IAudioStreamVoice CreateStream(AudioStream stream)
    {
        if (IsClosed) throw new InvalidOperationException("The audio system is closed.");
        var voice = Device.CreateStream(stream.Channels, stream.SampleRate);
        _streams.Add(stream);
        return voice;
    }

    internal void Release(AudioStream stream) => _streams.Remove(stream);

    public override void OnFrameStart()
    {
        if (!_opened || IsClosed) return;
        _device.Update(Time.UnscaledDeltaTime);
        for (int i = _sources.Count - 1; i >= 0; i--)
            if (i < _sources.Count) _sources[i].Sync();
        for (int i = _streams.Count - 1; i >= 0; i--)
            if (i < _streams.Count) _streams[i].Sync();
    }

    public override void OnDestroyed(EngineObject obj)
    {
        if (obj is AudioSource s) s.ReleaseVoices();
    }

    public override void OnQuit() => Close();

    /// <summary>Releases every voice and closes the device.</summary>
    public void Close()
    {
        if (IsClosed) return;
        foreach (var s in _sources.ToArray()) s.ReleaseVoices();
        foreach (var s in _streams.ToArray()) s.Dispose();
        _sources.Clear();
        _streams.Clear();
        IsClosed = true;
        if (_opened) _device.Dispose();
    }
}
