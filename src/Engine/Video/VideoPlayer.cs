using System.Diagnostics;

namespace ZelkEngine;

/// <summary>
/// Plays a movie through ffmpeg. Opening probes the file on a worker thread; decoding runs in the
/// background (<see cref="VideoDecoder"/>); once per frame the player moves the movie's clock on
/// (<see cref="MovieClock"/>: the frame clock, following the sound device while that keeps time), feeds
/// the sound to an <see cref="AudioStream"/> up to a little ahead of the clock, and puts the frame due
/// into <see cref="Texture"/>, dropping frames that are already late. On a clock that simulates time a
/// playing movie holds each frame until its picture is decoded. Every event is raised on the main thread.
/// </summary>
public sealed class VideoPlayer : Component, ITextureUser
{
    /// <summary>Sample rate the sound is decoded at.</summary>
    public const int AudioSampleRate = 48000;

    /// <summary>Sound written to the stream ahead of the clock.</summary>
    private const double AudioLead = 0.5;


    /// <summary>Least time between two resynchronisations of a sound that lags the picture.</summary>
    private const double ResyncInterval = 1;

    private Task<Opened>? _opening;
    private CancellationTokenSource? _openCancel;
    private VideoDecoder? _decoder;
    private AudioStream? _stream;
    private MovieInfo? _info;
    private string _file = "";
    private bool _autoStart;
    private bool _playing;
    private bool _firstFrameShown;
    private bool _awaitingFrame;
    private readonly MovieClock _clock = new();
    private readonly DecoderPace _pace;
    private long _openedAt;
    private double _openedAtSimulated;
    private bool _overdue;
    private bool _soundAllWritten;
    private bool _warnedSoundClock;

    /// <summary>Movie time of the next sample to take from the decoder.</summary>
    private double _soundNext;

    /// <summary>Movie time of the stream's first sample since it was last cleared; NaN until one is written.</summary>
    private double _soundBase = double.NaN;

    /// <summary>Samples before this movie time are dropped rather than played (a resynchronised sound).</summary>
    private double _soundSkipTo;

    /// <summary>Samples written and not yet played, with their movie times: a lagging device is given them again.</summary>
    private readonly Queue<(double Start, short[] Samples)> _soundWritten = new();

    private double _lastResync = double.NegativeInfinity;
    private float _volume = 1f;
    private int _decoderThreads = 1;
    private bool _keepsPictures;

    /// <summary>Without pictures: the black planes swapped into <see cref="Texture"/> for each frame shown.</summary>
    private byte[]? _blank;
    private double _pendingSeek = double.NaN;
    private long _seekStarted;

    /// <summary>How long a seek waits for the previous one's first picture before it restarts decoding anyway.</summary>
    private static readonly TimeSpan SeekPatience = TimeSpan.FromMilliseconds(250);

    public VideoPlayer() => _pace = new DecoderPace(this);

    /// <summary>Decoded frames waiting to be shown, at most.</summary>
    public int FrameQueueCapacity { get; set; } = 6;

    /// <summary>
    /// Threads ffmpeg decodes the picture with, from the next open or seek; 0 gives one per core. One costs
    /// the least CPU and keeps about three times ahead of real time for 1080p at 10 Mbit/s on a desktop
    /// core; movies heavier than that, or slow machines, want 2 (hardly more CPU on such content) or 0.
    /// </summary>
    public int DecoderThreads
    {
        get => _decoderThreads;
        set => _decoderThreads = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Decoding needs 0 (one per core) or more threads.");
    }

    /// <summary>
    /// Whether <see cref="Texture"/> receives the decoded pictures, from the next open. The headless host draws
    /// nothing, so there it does not by default: every picture is still decoded and shown at its time, with its
    /// size, but the texture stays black and the planes never leave ffmpeg (a 1080p movie is 3 MB a frame).
    /// </summary>
    public bool KeepsPictures { get; set; } = !AppInfo.IsHeadless;

    /// <summary>Longest real time a simulated frame waits for a picture before the decoder counts as stuck.</summary>
    public TimeSpan DecoderPatience { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Recorded for the mobile platforms; ffmpeg decodes on the desktop whatever it says.</summary>
    public VideoDecodingInterface DecodingInterface { get; set; } = VideoDecodingInterface.MediaPlayer;

    /// <summary>Raised once the movie is probed and decoding has started.</summary>
    public event Action? ReadyToPlay;

    /// <summary>Raised when the movie's first picture is in <see cref="Texture"/>.</summary>
    public event Action? FirstFrameReady;

    /// <summary>Raised each time a new picture is in <see cref="Texture"/>, in the frame that shows it.</summary>
    public event Action? FrameShown;

    /// <summary>Raised once when the movie reaches its end.</summary>
    public event Action? FinishedPlaying;

    /// <summary>Raised when the movie cannot be opened or decoded; the movie is closed.</summary>
    public event Action<VideoErrorCode, string>? Error;

    /// <summary>The picture being shown (4:2:0 planes), or null while no movie is open.</summary>
    public Texture2D? Texture { get; private set; }

    Texture2D? ITextureUser.TextureInUse => Texture;

    /// <summary>The path given to <see cref="Open"/>, resolved.</summary>
    public string Path => _file;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/> or an error.</summary>
    public bool IsOpen => _opening is not null || _decoder is not null;

    /// <summary>Probed and decoding.</summary>
    public bool IsReady => _decoder is not null;

    public MovieInfo? Info => _info;

    public double Duration => _info?.Duration ?? 0;

    /// <summary>Seconds into the movie.</summary>
    public double CurrentTime => _clock.Time;

    /// <summary>The clock follows the sound device (it keeps time); otherwise the sound follows the clock.</summary>
    public bool FollowsSound => _stream is not null && _clock.FollowsSound && !double.IsNaN(_soundBase) && !_soundAllWritten;

    public bool IsPlaying => _playing;

    public bool IsPaused => IsReady && !_playing && !IsFinished;

    public bool IsFinished { get; private set; }

    /// <summary>Time of the picture in <see cref="Texture"/>.</summary>
    public double FrameTime { get; private set; } = double.NaN;

    /// <summary>Pictures shown since the movie was opened.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Pictures skipped because they were late.</summary>
    public int FramesDropped { get; private set; }

    public VideoErrorCode LastError { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_stream is not null) _stream.Volume = _volume;
        }
    }

    /// <summary>Where a path of the given kind points.</summary>
    public static string Resolve(string path, VideoPathKind kind) => kind switch
    {
        VideoPathKind.StreamingAssets => System.IO.Path.Combine(AppFolders.StreamingAssets, path),
        VideoPathKind.Project => System.IO.Path.Combine(AppFolders.ContentRoot, path),
        VideoPathKind.Data => System.IO.Path.Combine(AppFolders.PersistentData, path),
        _ => path,
    };

    /// <summary>Opens a movie (closing the open one); ready-to-play or an error follows on a later frame.</summary>
    public void Open(string path, VideoPathKind kind, bool autoStart)
    {
        ArgumentNullException.ThrowIfNull(path);
        Close();
        _file = Resolve(path, kind);
        _autoStart = autoStart;
        LastError = VideoErrorCode.None;
        _openCancel = new CancellationTokenSource();
        var file = _file;
        int capacity = FrameQueueCapacity, threads = DecoderThreads;
        bool pictures = _keepsPictures = KeepsPictures;
        var cancel = _openCancel.Token;
        _opening = Task.Run(() => OpenAsync(file, capacity, threads, pictures, cancel), cancel);
        _opening.ContinueWith(_ => RealTimeWork.Signal(), TaskScheduler.Default);
        _openedAt = Stopwatch.GetTimestamp();
        _openedAtSimulated = Time.UnscaledTimeAsDouble;
        RealTimeWork.Add(_pace);
    }

    private static async Task<Opened> OpenAsync(string file, int capacity, int threads, bool pictures, CancellationToken cancel)
    {
        var ffprobe = VideoTools.Find("ffprobe");
        var ffmpeg = VideoTools.Find("ffmpeg");
        if (ffprobe is null || ffmpeg is null)
            return Opened.Failed($"Cannot play \"{file}\": {(ffmpeg is null ? "ffmpeg" : "ffprobe")} was not found. {VideoTools.InstallHint}");
        if (!VideoTools.IsUrl(file))
        {
            if (!File.Exists(file)) return Opened.Failed($"Cannot play \"{file}\": the file does not exist.");
            if (new FileInfo(file).Length == 0) return Opened.Failed($"Cannot play \"{file}\": the file is empty.");
        }
        VideoDecoder.Launched picture;
        try
        {
            picture = VideoDecoder.StartPicture(ffmpeg, file, 0, threads, pictures);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return Opened.Failed($"Cannot play \"{file}\": ffmpeg did not start ({e.Message}). {VideoTools.InstallHint}");
        }
        MovieInfo info;
        try
        {
            info = await VideoTools.ProbeAsync(file, ffprobe, cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            VideoDecoder.Abandon(picture);
            if (e is not InvalidDataException) throw;
            return Opened.Failed($"Cannot play \"{file}\": {e.Message}.");
        }
        var decoder = new VideoDecoder(ffmpeg, file, info, 0, AudioSampleRate, capacity, threads, pictures, picture);
        try
        {
            decoder.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            decoder.Dispose();
            return Opened.Failed($"Cannot play \"{file}\": ffmpeg did not start ({e.Message}). {VideoTools.InstallHint}");
        }
        PictureFormat format;
        try
        {
            format = await decoder.Format.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            decoder.Dispose();
            if (cancel.IsCancellationRequested) throw;
            // The picture's reader ended before the stream's header: its failure says why.
            return Opened.Failed($"Cannot play \"{file}\": {decoder.Failure ?? e.Message}.");
        }
        // The picture as ffmpeg makes it: upright, at the rate it settled on. A corner tells nothing of the size,
        // so then the probe's stands (its sides swapped as ffmpeg would turn the picture).
        var shaped = info with { FrameRate = format.FrameRate, PixelAspect = format.PixelAspect };
        return new Opened(pictures ? shaped with { Width = format.Width, Height = format.Height } : shaped, decoder, null);
    }

    public void Play()
    {
        if (!IsOpen) return;
        if (IsFinished) Seek(0);
        _autoStart = true;
        if (!IsReady) return;
        _playing = true;
        SyncStream();
    }

    public void Pause()
    {
        _autoStart = false;
        if (!IsReady) return;
        _playing = false;
        SyncStream();
    }

    /// <summary>The sound plays while the movie does, except while the first picture after an open or a seek is awaited.</summary>
    private void SyncStream()
    {
        if (_stream is null) return;
        if (_playing && !_awaitingFrame) _stream.Play();
        else _stream.Pause();
    }

    /// <summary>Pauses and goes back to the start.</summary>
    public void Stop()
    {
        Pause();
        if (IsReady) Seek(0);
    }

    /// <summary>Restarts decoding at <paramref name="seconds"/> (clamped to the movie); the play state is kept.</summary>
    public void Seek(double seconds)
    {
        if (_decoder is null || _info is null) return;
        double target = Math.Clamp(double.IsFinite(seconds) ? seconds : 0, 0, Math.Max(0, _info.Duration - 1 / _info.FrameRate));
        // A dragged seek bar asks for a new time every frame, and each restart costs two ffmpeg processes and
        // tens of milliseconds before its first picture: while one is starting, the newest time waits its turn.
        if (_awaitingFrame && Stopwatch.GetElapsedTime(_seekStarted) < SeekPatience)
        {
            _pendingSeek = target;
            _clock.Reset(target);
            IsFinished = false;
            return;
        }
        RestartAt(target);
    }

    private void RestartAt(double target)
    {
        _pendingSeek = double.NaN;
        var ffmpeg = VideoTools.Find("ffmpeg");
        if (ffmpeg is null)
        {
            Fail(VideoErrorCode.DecodeFailed, $"Cannot seek in \"{_file}\": ffmpeg was not found. {VideoTools.InstallHint}");
            return;
        }
        _decoder!.Dispose();
        _decoder = new VideoDecoder(ffmpeg, _file, _info!, target, AudioSampleRate, FrameQueueCapacity, DecoderThreads, _keepsPictures);
        _decoder.Start();
        _seekStarted = Stopwatch.GetTimestamp();
        RestartSound(target);
        _awaitingFrame = true;
        _clock.Reset(target);
        IsFinished = false;
        SyncStream();
    }

    /// <summary>The sound starts again with the decoder's first sample at <paramref name="time"/>.</summary>
    private void RestartSound(double time)
    {
        _stream?.Clear();
        _soundWritten.Clear();
        _soundNext = time;
        _soundSkipTo = time;
        _soundBase = double.NaN;
        _soundAllWritten = false;
        _lastResync = double.NegativeInfinity;
    }

    /// <summary>Ends decoding, releases the sound and the picture; no events follow.</summary>
    public void Close()
    {
        _openCancel?.Cancel();
        if (_opening is { } opening)
        {
            // A probe still running hands its decoder over when it ends; it is closed then.
            opening.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) t.Result.Decoder?.Dispose();
            }, TaskScheduler.Default);
        }
        _opening = null;
        _openCancel = null;
        RealTimeWork.Remove(_pace);
        _overdue = false;
        _pendingSeek = double.NaN;
        _decoder?.Dispose();
        _decoder = null;
        _stream?.Dispose();
        _stream = null;
        _soundWritten.Clear();
        Texture?.Dispose();
        Texture = null;
        _blank = null;
        _info = null;
        _playing = false;
        _firstFrameShown = false;
        IsFinished = false;
        _clock.Reset(0);
        _warnedSoundClock = false;
        FrameTime = double.NaN;
        FramesShown = 0;
        FramesDropped = 0;
    }

    protected internal override void LateUpdate()
    {
        if (_opening is { IsCompleted: true } opening) Adopt(opening);
        if (_decoder is not null) Pump(_decoder);
    }

    private void Adopt(Task<Opened> opening)
    {
        _opening = null;
        _openCancel?.Dispose();
        _openCancel = null;
        if (!opening.IsCompletedSuccessfully)
        {
            Fail(VideoErrorCode.LoadFailed, $"Cannot play \"{_file}\": {opening.Exception?.GetBaseException().Message ?? "opening was cancelled"}.");
            return;
        }
        var opened = opening.Result;
        if (opened.Failure is not null)
        {
            Fail(VideoErrorCode.LoadFailed, opened.Failure);
            return;
        }
        _info = opened.Info;
        _decoder = opened.Decoder;
        _awaitingFrame = true;
        Texture = Texture2D.CreateYuv420(_info!.Width, _info.Height, System.IO.Path.GetFileName(_file));
        if (!_keepsPictures)
        {
            int luma = _info.Width * _info.Height;
            _blank = new byte[Texture.YuvPlanes.Length];
            _blank.AsSpan(0, luma).Fill(16);
            _blank.AsSpan(luma).Fill(128);
        }
        if (_info.HasAudio)
        {
            _stream = new AudioStream(VideoDecoder.Channels, AudioSampleRate) { Volume = _volume };
            RestartSound(0);
        }
        ReadyToPlay?.Invoke();
        if (_decoder is not null && _autoStart) Play();
    }

    private void Pump(VideoDecoder decoder)
    {
        if (decoder.Failure is { } failure)
        {
            Fail(VideoErrorCode.DecodeFailed, $"Cannot play \"{_file}\": {failure}.");
            return;
        }
        if (_overdue)
        {
            Fail(VideoErrorCode.DecodeFailed, $"Cannot play \"{_file}\": the decoder gave no picture for {DecoderPatience.TotalSeconds:0.#} s.");
            return;
        }
        AdvanceClock(decoder);
        ShowDueFrame(decoder);
        // The last seek's picture is shown (or took too long): the one asked for since goes ahead.
        if (!double.IsNaN(_pendingSeek) && (!_awaitingFrame || Stopwatch.GetElapsedTime(_seekStarted) >= SeekPatience))
        {
            RestartAt(_pendingSeek);
            return;
        }
        if (_decoder == decoder) CheckEnd(decoder);
    }

    private void AdvanceClock(VideoDecoder decoder)
    {
        if (_awaitingFrame)
        {
            // The clock starts with the picture: a slow start or seek of the decoder drops no frames.
            // (After a seek past the picture's end there is none to wait for: the sound goes on alone.)
            if (decoder.Peek() is null && !decoder.VideoEnded)
            {
                FeedSound(decoder);
                return;
            }
            _awaitingFrame = false;
            SyncStream();
        }
        if (_playing)
        {
            double drift = _clock.Advance(Time.UnscaledDeltaTime, SoundPosition());
            if (!_clock.FollowsSound && drift != 0) LetSoundFollow(drift);
        }
        FeedSound(decoder);
    }

    /// <summary>Where the sound device is in the movie, or NaN while there is no sound it could lead with.</summary>
    private double SoundPosition() =>
        _stream is { IsPlaying: true } stream && !_soundAllWritten ? _soundBase + stream.PlayedSeconds : double.NaN;

    /// <summary>
    /// A device that is not followed: one that runs ahead is held back by being fed only up to a little
    /// past the clock; one that lags (it stalled, or its latency is huge) drops what it holds and plays
    /// again from the clock's time.
    /// </summary>
    private void LetSoundFollow(double drift)
    {
        if (!_warnedSoundClock)
        {
            _warnedSoundClock = true;
            Console.Log($"The sound of \"{System.IO.Path.GetFileName(_file)}\" is {Math.Abs(drift):0.00} s {(drift > 0 ? "ahead of" : "behind")} its picture: the movie keeps to the frame clock and the sound is kept in step with it.");
        }
        if (drift > -MovieClock.Tolerance || _clock.Time - _lastResync < ResyncInterval) return;
        _lastResync = _clock.Time;
        _stream!.Clear();
        _soundBase = double.NaN;
        _soundSkipTo = _clock.Time;
        var written = _soundWritten.ToArray();
        _soundWritten.Clear();
        foreach (var (start, samples) in written) WriteSound(start, samples);
    }

    /// <summary>Writes the decoded sound up to <see cref="AudioLead"/> past the clock.</summary>
    private void FeedSound(VideoDecoder decoder)
    {
        if (_stream is null) return;
        // What the device has played cannot be needed again.
        double played = _soundBase + _stream.PlayedSeconds;
        while (_soundWritten.TryPeek(out var oldest) && oldest.Start + Seconds(oldest.Samples.Length) <= played) _soundWritten.Dequeue();
        double limit = _clock.Time + AudioLead;
        while (_soundNext < limit && decoder.TryTakeAudio(out var samples))
        {
            double start = _soundNext;
            _soundNext += Seconds(samples.Length);
            WriteSound(start, samples);
        }
        // The last of the sound is written: it plays out, but the clock has nothing more to follow.
        if (decoder.AudioEnded && !decoder.HasPendingAudio) _soundAllWritten = true;
    }

    /// <summary>Queues samples that start at movie time <paramref name="start"/>, less what lies before <see cref="_soundSkipTo"/>; kept until played.</summary>
    private void WriteSound(double start, short[] samples)
    {
        if (start + Seconds(samples.Length) <= _soundSkipTo) return;
        if (start < _soundSkipTo)
        {
            int skip = (int)((_soundSkipTo - start) * AudioSampleRate) * VideoDecoder.Channels;
            start += Seconds(skip);
            samples = samples[skip..];
        }
        if (double.IsNaN(_soundBase)) _soundBase = start;
        _stream!.Write(samples);
        _soundWritten.Enqueue((start, samples));
    }

    private static double Seconds(int samples) => samples / VideoDecoder.Channels / (double)AudioSampleRate;

    private void ShowDueFrame(VideoDecoder decoder)
    {
        VideoFrame? due = null;
        while (decoder.Peek() is { } next && next.Time <= _clock.Time + 1e-6)
        {
            decoder.Take();
            if (due is not null)
            {
                FramesDropped++;
                decoder.Recycle(due.Planes);
            }
            due = next;
        }
        if (due is null) return;
        if (!_keepsPictures)
        {
            // Only a corner came: the texture changes to another black picture, so it is still drawn anew.
            decoder.Recycle(due.Planes);
            _blank = Texture!.SwapYuvPlanes(_blank!);
        }
        else
        {
            if (Texture!.YuvPlanes.Length != due.Planes.Length)
            {
                // A decoder restarted by a seek found another picture size; the texture follows it.
                var name = Texture.Name;
                Texture.Dispose();
                Texture = Texture2D.CreateYuv420(decoder.Format.Result.Width, decoder.Format.Result.Height, name);
            }
            decoder.Recycle(Texture.SwapYuvPlanes(due.Planes));
        }
        FrameTime = due.Time;
        FramesShown++;
        FrameShown?.Invoke();
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        FirstFrameReady?.Invoke();
    }

    /// <summary>
    /// The movie ends once the clock passes its duration, or once its last picture and its last sample are
    /// both used up, whichever comes first; a picture that ends well before its stated length is damaged.
    /// </summary>
    private void CheckEnd(VideoDecoder decoder)
    {
        if (IsFinished) return;
        var info = _info!;
        bool pictureDone = decoder.VideoEnded && decoder.QueuedFrames == 0;
        double pictureEnd = decoder.FramesDecoded > 0 ? decoder.LastFrameTime + 1 / info.FrameRate : decoder.StartTime;
        if (pictureDone && decoder.FramesDecoded > 0 && _clock.Time >= pictureEnd - 1e-6
            && decoder.LastFrameTime < info.PictureDuration - Math.Max(0.5, 3 / info.FrameRate))
        {
            Fail(VideoErrorCode.DecodeFailed,
                $"Cannot play \"{_file}\": the picture ends at {decoder.LastFrameTime:0.##} s of {info.Duration:0.##} s (the file is damaged or cut short).");
            return;
        }
        bool soundDone = _stream is null || (_soundAllWritten && _stream.QueuedFrames == 0);
        if (_clock.Time < info.Duration - 1e-6 && !(pictureDone && soundDone && _clock.Time >= pictureEnd - 1e-6)) return;
        IsFinished = true;
        _playing = false;
        SyncStream();
        FinishedPlaying?.Invoke();
    }

    /// <summary>Whether a simulated frame of <paramref name="seconds"/> may run: not past a picture, or sound, still being decoded.</summary>
    private bool AllowsFrame(double seconds)
    {
        if (_opening is { } opening)
        {
            // The probe runs in real time: simulated time keeps pace with it.
            return opening.IsCompleted || Time.UnscaledTimeAsDouble + seconds - _openedAtSimulated <= Stopwatch.GetElapsedTime(_openedAt).TotalSeconds;
        }
        if (_decoder is not { } decoder || _overdue || IsFinished || decoder.Failure is not null) return true;
        if (_awaitingFrame) return decoder.Peek() is not null || decoder.VideoEnded;
        if (!_playing) return true;
        double next = _clock.Time + seconds;
        // The sound up to the clock's next time is decoded (waiting with the decoder, or written already).
        if (_stream is not null && !_soundAllWritten && _soundNext < next && !decoder.HasPendingAudio && !decoder.AudioEnded) return false;
        // So is the picture due then.
        return decoder.VideoEnded || decoder.QueuedFrames >= FrameQueueCapacity
            || (decoder.FramesDecoded > 0 && decoder.LastFrameTime + 1 / _info!.FrameRate > next + 1e-6);
    }

    private void Fail(VideoErrorCode code, string message)
    {
        Close();
        LastError = code;
        Console.LogError(message);
        Error?.Invoke(code, message);
    }

    protected internal override void OnDestroy() => Close();

    protected internal override void OnApplicationQuit() => Close();

    /// <summary>What the fixed-step clock asks before each frame.</summary>
    private sealed class DecoderPace(VideoPlayer player) : IRealTimeWork
    {
        public TimeSpan Patience => player.DecoderPatience;

        public bool AllowsFrame(double seconds) => player.AllowsFrame(seconds);

        public void Overdue() => player._overdue = true;
    }

    private sealed record Opened(MovieInfo? Info, VideoDecoder? Decoder, string? Failure)
    {
        public static Opened Failed(string message) => new(null, null, message);
    }
}
