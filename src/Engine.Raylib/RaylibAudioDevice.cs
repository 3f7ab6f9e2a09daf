using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ZelkEngine.Raylib;

/// <summary>
/// Sound through raylib's audio device. A short clip is decoded once into a sound whose voices are
/// aliases of it (starting a cached effect decodes nothing); long clips, and voices that seek, play
/// as music streams that decode as they go. Raylib's device mixes silence on a thread of its own for
/// as long as it is open, so after a while without sound it is closed, and the first call that needs
/// it opens it again (sounds and streams keep their buffers, which raylib holds apart from the device).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this stream from the file instead of being decoded whole.</summary>
    public const double LongClipSeconds = 10;

    private readonly List<RaylibAudioVoice> _voices = new();
    private readonly List<RaylibAudioStreamVoice> _streams = new();
    private readonly Dictionary<AudioClip, object> _decoded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Clips being decoded on workers: a screen that registers many voices does not decode them all in its frame.</summary>
    private readonly Dictionary<AudioClip, Task<Wave>> _decoding = new(ReferenceEqualityComparer.Instance);
    private bool _open;

    /// <summary>
    /// Seconds without any sound after which the device is closed. Opening it again on a desktop sound server holds
    /// the frame about 3 ms and sounds the voice about 13 ms later than an open device would (bench/audio.sh).
    /// </summary>
    public const double SleepAfterSeconds = 1;

    private readonly AudioDeviceSleep _sleep = new(SleepAfterSeconds);

    public string Name => "raylib";

    /// <summary>Closed for want of sound; opened again by the next voice that plays or changes.</summary>
    public bool IsAsleep => _sleep.IsAsleep;

    public bool Open(out string? failure)
    {
        failure = null;
        if (_open) return true;
        _open = InitDevice();
        if (!_open) failure = "raylib could not open an audio device: no sound card or sound server";
        return _open;
    }

    private static bool InitDevice()
    {
        // Raylib's own lines about a missing device would repeat the engine's single warning.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Opens the device again if it was closed for want of sound; every call into raylib's audio comes after it.</summary>
    internal void Wake()
    {
        if (_sleep.Wake() && !InitDevice()) Console.LogWarning("The audio device could not be opened again; sounds are silent.");
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        Wake();
        var voice = new RaylibAudioVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public void Preload(AudioClip clip)
    {
        if (!_open || _decoded.ContainsKey(clip) || _decoding.ContainsKey(clip) || clip.FilePath is not { } file || clip.LengthAsDouble > LongClipSeconds) return;
        _decoding[clip] = Task.Run(() => RL.LoadWave(file));
    }

    public void Unload(AudioClip clip)
    {
        Wake();
        if (_decoding.Remove(clip, out var decoding)) RL.UnloadWave(decoding.GetAwaiter().GetResult());
        // A voice's alias shares the decoded samples; such a clip is dropped with the device.
        if (!_decoded.TryGetValue(clip, out var decoded) || _voices.Exists(v => v.Clip == clip)) return;
        if (decoded is Sound sound) RL.UnloadSound(sound);
        _decoded.Remove(clip);
    }

    public IAudioStreamVoice CreateStream(int channels, int sampleRate)
    {
        Wake();
        var s = new RaylibAudioStreamVoice(this, channels, sampleRate);
        _streams.Add(s);
        return s;
    }

    public void Update(double unscaledDelta)
    {
        bool sounding = false;
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].Update(unscaledDelta);
            sounding |= _voices[i].IsSounding;
        }
        for (int i = 0; i < _streams.Count; i++)
        {
            _streams[i].Update();
            sounding |= _streams[i].IsPlaying;
        }
        if (_open && _sleep.Update(unscaledDelta, sounding)) RL.CloseAudioDevice();
    }

    /// <summary>The clip's decoded sound, made on first use; null when the clip streams or cannot be decoded.</summary>
    internal Sound? BaseSound(AudioClip clip)
    {
        if (_decoded.TryGetValue(clip, out var known)) return known as Sound?;
        if (clip.FilePath is null || clip.LengthAsDouble > LongClipSeconds) return null;
        Sound sound;
        if (_decoding.Remove(clip, out var decoding))
        {
            var wave = decoding.GetAwaiter().GetResult();
            sound = RL.IsWaveValid(wave) ? RL.LoadSoundFromWave(wave) : default;
            RL.UnloadWave(wave);
        }
        else sound = RL.LoadSound(clip.FilePath);
        if (!RL.IsSoundValid(sound))
        {
            _decoded[clip] = Undecodable.Instance;
            Console.LogError($"Audio clip \"{clip.Name}\" cannot be decoded ({clip.FilePath}).");
            return null;
        }
        _decoded[clip] = sound;
        return sound;
    }

    internal void Remove(RaylibAudioVoice voice) => _voices.Remove(voice);

    internal void Remove(RaylibAudioStreamVoice stream) => _streams.Remove(stream);

    public void Dispose()
    {
        if (!_open) return;
        Wake();
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var s in _streams.ToArray()) s.Dispose();
        foreach (var decoded in _decoded.Values)
            if (decoded is Sound sound) RL.UnloadSound(sound);
        _decoded.Clear();
        foreach (var decoding in _decoding.Values) RL.UnloadWave(decoding.GetAwaiter().GetResult());
        _decoding.Clear();
        RL.CloseAudioDevice();
        _open = false;
    }

    /// <summary>Marks a clip raylib failed to decode, so it is not tried (and reported) again.</summary>
    private sealed class Undecodable
    {
        public static readonly Undecodable Instance = new();
    }
}
