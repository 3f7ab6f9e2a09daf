/*
 * Stands in for sound hardware by counting time. AudioSystem calls Update once a frame, and Update
 * advances each voice and stream by the frame's unscaled delta: voices count seconds up to their
 * clip's length, streams count frames up to what was written. The two lists hold what Update
 * advances, and disposing a voice or stream takes it out of its device's list.
 */
namespace ZelkEngine;

/// <summary>
/// A device with no sound: each voice's clock advances with the engine's unscaled time, so sounds
/// still end when their clip would have.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<NullVoice> _voices = new();
    private readonly List<NullStream> _streams = new();

    public string Name => "null";

    public int VoiceCount => _voices.Count;

    /// <summary>
    /// Cannot fail, which is why AudioSystem can fall back to this device and ignore the result.
    /// </summary>
    public bool Open(out string? failure)
    {
        failure = null;
        return true;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new NullVoice(this, clip.LengthAsDouble);
        _voices.Add(v);
        return v;
    }

    public IAudioStreamVoice CreateStream(int channels, int sampleRate)
    {
        var s = new NullStream(this, channels, sampleRate);
        _streams.Add(s);
        return s;
    }

    public void Update(double unscaledDelta)
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Advance(unscaledDelta);
        for (int i = 0; i < _streams.Count; i++) _streams[i].Advance(unscaledDelta);
    }

    public void Dispose()
    {
        _voices.Clear();
        _streams.Clear();
    }

    private sealed class NullVoice(NullAudioDevice device, double length) : IAudioVoice
    {
        private double _time;
        private bool _playing;

        public bool IsPlaying => _playing;

        public bool Loop { get; set; }

        public float Volume { get; set; }

        public double Time
        {
            get => _time;
            set => _time = Math.Clamp(value, 0, length);
        }

        /// <summary>
        /// A zero-length clip does not start, which also keeps Advance from taking a remainder by
        /// zero.
        /// </summary>
        public void Play() => _playing = length > 0;

        public void Pause() => _playing = false;

        public void Stop()
        {
            _playing = false;
            _time = 0;
        }

        public void Advance(double dt)
        {
            if (!_playing) return;
            _time += dt;
            // The tolerance absorbs rounding: ten steps of 0.1 sum to just under 1, yet end a 1 s
            // clip.
            if (_time < length - 1e-9) return;
            // Looping keeps the overshoot: at 2.1 s in a 2 s clip, playback goes on from 0.1 s.
            if (Loop) _time %= length;
            else Stop();
        }

        public void Dispose() => device._voices.Remove(this);
    }

    private sealed class NullStream(NullAudioDevice device, int channels, int sampleRate) : IAudioStreamVoice
    {
        private long _written;
        private double _played;
        private bool _playing;

        /// <summary>
        /// A partly played frame still counts as queued: 1000 written and 533.3 played leaves 467.
        /// </summary>
        public long QueuedFrames => _written - PlayedFrames;

        public long PlayedFrames => (long)_played;

        public float Volume { get; set; }

        public void Write(ReadOnlySpan<float> interleaved) => _written += interleaved.Length / channels;

        public void Play() => _playing = true;

        public void Pause() => _playing = false;

        /// <summary>
        /// Zeroes both counters together, so nothing is queued; whether the stream is playing stays
        /// unchanged.
        /// </summary>
        public void Clear() => _written = (long)(_played = 0);

        // A starved stream waits for more frames rather than running ahead of them.
        public void Advance(double dt)
        {
            if (_playing) _played = Math.Min(_written, _played + dt * sampleRate);
        }

        public void Dispose() => device._streams.Remove(this);
    }
}
