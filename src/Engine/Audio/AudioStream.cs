namespace ZelkEngine;

/// <summary>
/// A source fed with interleaved PCM frames (the video player's sound). Its played position is the
/// clock that pictures follow; it stops advancing when the queue runs dry.
/// </summary>
public sealed class AudioStream : IDisposable
{
    private readonly IAudioStreamVoice _voice;
    private readonly AudioSystem _system;
    private float[] _convert = [];
    private float _volume = 1f;

    public AudioStream(int channels, int sampleRate) : this(AudioSystem.Current, channels, sampleRate)
    {
    }

    public AudioStream(AudioSystem system, int channels, int sampleRate)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A stream has 1 to 8 channels.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A stream needs a positive sample rate.");
        Channels = channels;
        SampleRate = sampleRate;
        _system = system;
        _voice = system.CreateStream(this);
        _voice.Volume = EffectiveVolume;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public bool IsPlaying { get; private set; }

    public bool IsDisposed { get; private set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (!IsDisposed) _voice.Volume = EffectiveVolume;
        }
    }

    public float EffectiveVolume => _volume * (OutputAudioMixerGroup ?? AudioMixerGroup.Master).EffectiveVolume;

    /// <summary>Seconds written but not yet played.</summary>
    public double QueuedSeconds => IsDisposed ? 0 : (double)_voice.QueuedFrames / SampleRate;

    public long QueuedFrames => IsDisposed ? 0 : _voice.QueuedFrames;

    /// <summary>Seconds played since the start or the last <see cref="Clear"/>.</summary>
    public double PlayedSeconds => IsDisposed ? 0 : (double)_voice.PlayedFrames / SampleRate;

    /// <summary>Queues interleaved float samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        CheckFrames(interleaved.Length);
        _voice.Write(interleaved);
    }

    /// <summary>Queues interleaved 16-bit samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<short> interleaved)
    {
        CheckFrames(interleaved.Length);
        if (_convert.Length < interleaved.Length) _convert = new float[interleaved.Length];
        for (int i = 0; i < interleaved.Length; i++) _convert[i] = interleaved[i] / 32768f;
        _voice.Write(_convert.AsSpan(0, interleaved.Length));
    }

    public void Play()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        IsPlaying = true;
        _voice.Play();
    }

    public void Pause()
    {
        if (IsDisposed) return;
        IsPlaying = false;
        _voice.Pause();
    }

    /// <summary>Drops the queue and restarts the clock at zero (after a seek).</summary>
    public void Clear()
    {
        if (!IsDisposed) _voice.Clear();
    }

    private void CheckFrames(int samples)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (samples % Channels != 0)
            throw new ArgumentException($"{samples} samples are not a whole number of {Channels}-channel frames.", nameof(samples));
    }

    internal void Sync() => _voice.Volume = EffectiveVolume;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        IsPlaying = false;
        _voice.Dispose();
        _system.Release(this);
    }
}
