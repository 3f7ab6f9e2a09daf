namespace ZelkEngine;

/// <summary>
/// Where sound comes out. The engine keeps the play state; the device plays, pauses, seeks and
/// reports each voice's position. Every call comes from the main thread.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Opens the device; false (with the reason) when there is none to open.</summary>
    bool Open(out string? failure);

    /// <summary>A voice that plays <paramref name="clip"/>; the clip is decoded on first use and cached.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Decodes <paramref name="clip"/> now, so that its first play does not; devices that decode nothing ignore it.</summary>
    void Preload(AudioClip clip) { }

    /// <summary>Drops what was decoded of <paramref name="clip"/> once no voice plays it; devices that decode nothing ignore it.</summary>
    void Unload(AudioClip clip) { }

    /// <summary>A voice fed with interleaved PCM frames.</summary>
    IAudioStreamVoice CreateStream(int channels, int sampleRate);

    /// <summary>Advances playback by one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    void Update(double unscaledDelta);
}

/// <summary>One playback of a clip. A voice that reaches its end without looping stops and rewinds.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the current time (or resumes).</summary>
    void Play();

    void Pause();

    /// <summary>Stops and rewinds.</summary>
    void Stop();

    /// <summary>Playing, not paused and not yet at its end.</summary>
    bool IsPlaying { get; }

    /// <summary>Playback time in seconds; setting it seeks.</summary>
    double Time { get; set; }

    bool Loop { get; set; }

    /// <summary>The final gain, 0..1 (source × groups).</summary>
    float Volume { set; }
}

/// <summary>A voice fed with PCM; its played position is the clock a video follows.</summary>
public interface IAudioStreamVoice : IDisposable
{
    void Write(ReadOnlySpan<float> interleaved);

    /// <summary>Frames written but not yet played.</summary>
    long QueuedFrames { get; }

    /// <summary>Frames played since the start (or the last <see cref="Clear"/>).</summary>
    long PlayedFrames { get; }

    void Play();

    void Pause();

    /// <summary>Drops what is queued and restarts the played count at zero.</summary>
    void Clear();

    float Volume { set; }
}
