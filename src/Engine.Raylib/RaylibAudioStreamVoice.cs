using RL = Raylib_cs.Raylib;

namespace ZelkEngine.Raylib;

/// <summary>
/// PCM fed to a raylib audio stream. Raylib double-buffers: each processed sub-buffer is refilled
/// from the queue, so the played count advances a sub-buffer at a time.
/// </summary>
internal sealed unsafe class RaylibAudioStreamVoice : IAudioStreamVoice
{
    private const int BufferFrames = 2048;

    private readonly RaylibAudioDevice _device;
    private readonly int _channels;
    private readonly Raylib_cs.AudioStream _stream;
    private readonly float[] _chunk;
    private float[] _queue = new float[BufferFrames * 8];
    /// <summary>
    /// The waiting samples are the _queueLength entries of _queue from _queueStart on.
    /// </summary>
    private int _queueStart, _queueLength;
    private long _submitted;
    private bool _playing;
    /// <summary>
    /// Starts outside the usual range so that the first volume set reaches raylib.
    /// </summary>
    private float _volume = -1f;

    public RaylibAudioStreamVoice(RaylibAudioDevice device, int channels, int sampleRate)
    {
        _device = device;
        device.Wake();
        _channels = channels;
        _chunk = new float[BufferFrames * channels];
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = RL.LoadAudioStream((uint)sampleRate, 32, (uint)channels);
    }

    public bool IsPlaying => _playing;

    /// <summary>
    /// Together with PlayedFrames this adds up to all frames written since the last Clear: with
    /// 6144 submitted, 4096 count here and 2048 as played.
    /// </summary>
    public long QueuedFrames => _queueLength / _channels + Math.Min(_submitted, 2L * BufferFrames);

    /// <summary>Two sub-buffers are in raylib's hands; everything submitted before them has played.</summary>
    public long PlayedFrames => Math.Max(0, _submitted - 2L * BufferFrames);

    public float Volume
    {
        set
        {
            if (value == _volume) return;
            _volume = value;
            _device.Wake();
            RL.SetAudioStreamVolume(_stream, value);
        }
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        // Out of room at the end, the waiting samples move to the front of a new array: 10000
        // waiting plus 8000 new gives 36000 places.
        if (_queueStart + _queueLength + interleaved.Length > _queue.Length)
        {
            var bigger = new float[Math.Max(_queue.Length, (_queueLength + interleaved.Length) * 2)];
            Array.Copy(_queue, _queueStart, bigger, 0, _queueLength);
            _queue = bigger;
            _queueStart = 0;
        }
        interleaved.CopyTo(_queue.AsSpan(_queueStart + _queueLength));
        _queueLength += interleaved.Length;
    }

    public void Play()
    {
        if (_playing) return;
        _device.Wake();
        _playing = true;
        Feed();
        if (RL.IsAudioStreamPlaying(_stream)) return;
        RL.PlayAudioStream(_stream);
    }

    public void Pause()
    {
        if (!_playing) return;
        _device.Wake();
        _playing = false;
        RL.PauseAudioStream(_stream);
    }

    public void Clear()
    {
        _queueStart = _queueLength = 0;
        _submitted = 0;
        _device.Wake();
        if (!_playing)
        {
            // Raylib stops only a stream that plays: a paused one would keep its place and old samples, and its next
            // play would start with them (the start of the new sound lost). It is let go for the stop, silenced, so
            // that a mix in between plays nothing.
            RL.SetAudioStreamVolume(_stream, 0);
            RL.ResumeAudioStream(_stream);
        }
        RL.StopAudioStream(_stream);
        if (_playing) RL.PlayAudioStream(_stream);
        else RL.SetAudioStreamVolume(_stream, _volume < 0 ? 1 : _volume);
    }

    public void Update()
    {
        if (_playing) Feed();
    }

    private void Feed()
    {
        var need = _chunk.Length;
        // A remainder shorter than a sub-buffer stays queued until Write completes it.
        while (_queueLength >= need && RL.IsAudioStreamProcessed(_stream))
        {
            _queue.AsSpan(_queueStart, need).CopyTo(_chunk);
            _queueStart += need;
            _queueLength -= need;
            fixed (float* p = _chunk) RL.UpdateAudioStream(_stream, p, BufferFrames);
            _submitted += BufferFrames;
        }
        if (_queueLength == 0) _queueStart = 0;
    }

    public void Dispose()
    {
        _device.Wake();
        RL.UnloadAudioStream(_stream);
        _device.Remove(this);
    }
}
