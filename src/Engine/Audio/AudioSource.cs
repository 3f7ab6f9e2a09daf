namespace ZelkEngine;

/// <summary>
/// Plays a clip on a scene object: play, pause, unpause, stop, loop, volume, time with seeking and
/// one-shots. The voice on the device is made on first play and released with the component.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private AudioSystem? _system;
    private float _volume = 1f;
    private bool _loop;
    private bool _paused;
    private bool _held;
    private double _pendingTime;
    private List<(IAudioVoice Voice, float Scale)>? _oneShots;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            DisposeMainVoice();
            _clip = value;
            _pendingTime = 0;
        }
    }

    /// <summary>Starts playing when the object awakes; off unless the scene asks for it.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>0..1; multiplied by the output group's volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>The mixer group this source plays through; null plays through the master group.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Playing the clip, or a one-shot; false while paused and once the clip has ended.</summary>
    public bool IsPlaying => (_voice?.IsPlaying ?? false) || (_oneShots is { Count: > 0 } shots && shots.Exists(s => s.Voice.IsPlaying));

    /// <summary>Playback position in seconds; setting it seeks (within the clip).</summary>
    public float Time
    {
        get => (float)(_voice?.Time ?? _pendingTime);
        set
        {
            var t = Math.Clamp((double)value, 0, _clip?.LengthAsDouble ?? 0);
            if (_voice is not null) _voice.Time = t;
            else _pendingTime = t;
        }
    }

    /// <summary>The gain the device is given: volume × group × master.</summary>
    public float EffectiveVolume => _volume * (OutputAudioMixerGroup ?? AudioMixerGroup.Master).EffectiveVolume;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (_clip is null || IsDestroyed) return;
        _paused = false;
        if (_held) UnPause();
        if (_voice is null)
        {
            _voice = System.CreateVoice(this, _clip);
            _voice.Time = _pendingTime;
            _pendingTime = 0;
        }
        _voice.Loop = _loop;
        _voice.Volume = EffectiveVolume;
        _voice.Play();
    }

    public void Pause()
    {
        if (_held || (_voice is null && _oneShots is null)) return;
        _held = true;
        _paused = _voice?.IsPlaying ?? false;
        _voice?.Pause();
        // One-shots that have already ended must not start again on unpause.
        DropEndedOneShots();
        if (_oneShots is not null) foreach (var s in _oneShots) s.Voice.Pause();
    }

    public void UnPause()
    {
        if (!_held) return;
        _held = false;
        if (_paused) _voice?.Play();
        _paused = false;
        if (_oneShots is not null) foreach (var s in _oneShots) s.Voice.Play();
    }

    /// <summary>Stops the clip and every one-shot and rewinds.</summary>
    public void Stop()
    {
        _paused = _held = false;
        _voice?.Stop();
        _pendingTime = 0;
        DisposeOneShots();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || IsDestroyed || clip.Samples == 0) return;
        var voice = System.CreateVoice(this, clip);
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        voice.Volume = EffectiveVolume * scale;
        voice.Play();
        (_oneShots ??= new()).Add((voice, scale));
    }

    private AudioSystem System => _system ??= AudioSystem.Current;

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = EffectiveVolume;
        if (_oneShots is not null) foreach (var s in _oneShots) s.Voice.Volume = EffectiveVolume * s.Scale;
    }

    /// <summary>Once a frame, after the device has advanced: follows group volumes, drops ended one-shots.</summary>
    internal void Sync()
    {
        ApplyVolume();
        if (_held || _oneShots is null) return;
        DropEndedOneShots();
        if (_voice is null && _oneShots is null) _system?.Release(this);
    }

    private void DropEndedOneShots()
    {
        if (_oneShots is null) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i].Voice;
            if (v.IsPlaying) continue;
            v.Dispose();
            _oneShots.RemoveAt(i);
        }
        if (_oneShots.Count == 0) _oneShots = null;
    }

    /// <summary>Frees the device's voices of this source (its object is gone, or audio is closing).</summary>
    internal void ReleaseVoices()
    {
        DisposeMainVoice();
        DisposeOneShots();
        _system?.Release(this);
    }

    private void DisposeMainVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _paused = _held = false;
    }

    private void DisposeOneShots()
    {
        if (_oneShots is null) return;
        foreach (var s in _oneShots) s.Voice.Dispose();
        _oneShots = null;
    }
}
