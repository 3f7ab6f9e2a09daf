using System.Diagnostics;

namespace ZelkEngine;

/// <summary>
/// Plays a movie through ffmpeg. Opening probes the file on a worker thread; decoding runs in the
/// background (<see cref="VideoDecoder"/>); once per frame the player feeds the sound to an
/// <see cref="AudioStream"/>, whose played position is the clock, and puts the frame due at that time
/// into <see cref="Texture"/>, dropping frames that are already late. Every event is raised on the main thread.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Sample rate the sound is decoded at.</summary>
    public const int AudioSampleRate = 48000;

    /// <summary>Sound written to the stream ahead of what has played.</summary>
    private const double AudioLead = 0.5;

    private Task<Opened>? _opening;
    private CancellationTokenSource? _openCancel;
    private VideoDecoder? _decoder;
    private AudioStream? _stream;
    private MovieInfo? _info;
    private string _file = "";
    private bool _autoStart;
    private bool _playing;
    private bool _firstFrameShown;
    private bool _audioClock;
    private bool _awaitingFrame;
    private double _clock;
    private float _volume = 1f;
    private int _decoderThreads = 1;
    private double _pendingSeek = double.NaN;
    private long _seekStarted;

    /// <summary>How long a seek waits for the previous one's first picture before it restarts decoding anyway.</summary>
    private static readonly TimeSpan SeekPatience = TimeSpan.FromMilliseconds(250);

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

    /// <summary>Recorded for the mobile platforms; ffmpeg decodes on the desktop whatever it says.</summary>
    public VideoDecodingInterface DecodingInterface { get; set; } = VideoDecodingInterface.MediaPlayer;

    /// <summary>Raised once the movie is probed and decoding has started.</summary>
    public event Action? ReadyToPlay;

    /// <summary>Raised when the movie's first picture is in <see cref="Texture"/>.</summary>
    public event Action? FirstFrameReady;

    /// <summary>Raised once when the movie reaches its end.</summary>
    public event Action? FinishedPlaying;

    /// <summary>Raised when the movie cannot be opened or decoded; the movie is closed.</summary>
    public event Action<VideoErrorCode, string>? Error;

    /// <summary>The picture being shown (4:2:0 planes), or null while no movie is open.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The path given to <see cref="Open"/>, resolved.</summary>
    public string Path => _file;

    /// <summary>True from <see cref="Open"/> until <see cref="Close"/> or an error.</summary>
    public bool IsOpen => _opening is not null || _decoder is not null;

    /// <summary>Probed and decoding.</summary>
    public bool IsReady => _decoder is not null;

    public MovieInfo? Info => _info;

    public double Duration => _info?.Duration ?? 0;

    /// <summary>Seconds into the movie (the sound's played position while there is sound).</summary>
    public double CurrentTime => _clock;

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
        var cancel = _openCancel.Token;
        _opening = Task.Run(() => OpenAsync(file, capacity, threads, cancel), cancel);
    }

    private static async Task<Opened> OpenAsync(string file, int capacity, int threads, CancellationToken cancel)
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
            picture = VideoDecoder.StartPicture(ffmpeg, file, 0, threads);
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
        var decoder = new VideoDecoder(ffmpeg, file, info, 0, AudioSampleRate, capacity, threads, picture);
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
        // The picture as ffmpeg makes it: upright, at the rate it settled on.
        return new Opened(info with { Width = format.Width, Height = format.Height, FrameRate = format.FrameRate, PixelAspect = format.PixelAspect }, decoder, null);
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
            _clock = target;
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
        _decoder = new VideoDecoder(ffmpeg, _file, _info!, target, AudioSampleRate, FrameQueueCapacity, DecoderThreads);
        _decoder.Start();
        _seekStarted = Stopwatch.GetTimestamp();
        _stream?.Clear();
        _audioClock = _stream is not null;
        _awaitingFrame = true;
        _clock = target;
        IsFinished = false;
        SyncStream();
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
        _pendingSeek = double.NaN;
        _decoder?.Dispose();
        _decoder = null;
        _stream?.Dispose();
        _stream = null;
        Texture?.Dispose();
        Texture = null;
        _info = null;
        _playing = false;
        _firstFrameShown = false;
        IsFinished = false;
        _clock = 0;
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
        if (_info.HasAudio)
        {
            _stream = new AudioStream(VideoDecoder.Channels, AudioSampleRate) { Volume = _volume };
            _audioClock = true;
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
        if (_stream is not null)
        {
            while (_stream.QueuedSeconds < AudioLead && decoder.TryTakeAudio(out var samples)) _stream.Write(samples);
            // Once the sound has run out (it may be shorter than the picture) the clock runs on by itself.
            if (_audioClock && decoder.AudioEnded && !decoder.HasPendingAudio && _stream.QueuedFrames == 0)
            {
                _clock = decoder.StartTime + _stream.PlayedSeconds;
                _audioClock = false;
            }
        }
        if (_awaitingFrame)
        {
            // The clock starts with the picture: a slow start or seek of the decoder drops no frames.
            // (After a seek past the picture's end there is none to wait for: the sound goes on alone.)
            if (decoder.Peek() is null && !decoder.VideoEnded) return;
            _awaitingFrame = false;
            SyncStream();
        }
        if (!_playing) return;
        if (_audioClock) _clock = decoder.StartTime + _stream!.PlayedSeconds;
        else _clock += Time.UnscaledDeltaTime;
    }

    private void ShowDueFrame(VideoDecoder decoder)
    {
        VideoFrame? due = null;
        while (decoder.Peek() is { } next && next.Time <= _clock + 1e-6)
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
        if (Texture!.YuvPlanes.Length != due.Planes.Length)
        {
            // A decoder restarted by a seek found another picture size; the texture follows it.
            var name = Texture.Name;
            Texture.Dispose();
            Texture = Texture2D.CreateYuv420(decoder.Format.Result.Width, decoder.Format.Result.Height, name);
        }
        decoder.Recycle(Texture.SwapYuvPlanes(due.Planes));
        FrameTime = due.Time;
        FramesShown++;
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        FirstFrameReady?.Invoke();
    }

    private void CheckEnd(VideoDecoder decoder)
    {
        if (IsFinished || !decoder.VideoEnded || decoder.QueuedFrames > 0) return;
        if (_stream is not null && (!decoder.AudioEnded || decoder.HasPendingAudio || _stream.QueuedFrames > 0)) return;
        double expectedEnd = _info!.PictureDuration - Math.Max(0.5, 3 / _info.FrameRate);
        if (decoder.FramesDecoded > 0 && decoder.LastFrameTime < expectedEnd)
        {
            Fail(VideoErrorCode.DecodeFailed,
                $"Cannot play \"{_file}\": the picture ends at {decoder.LastFrameTime:0.##} s of {_info.Duration:0.##} s (the file is damaged or cut short).");
            return;
        }
        IsFinished = true;
        _playing = false;
        SyncStream();
        if (decoder.FramesDecoded > 0) _clock = Math.Max(_clock, Math.Min(_info.Duration, decoder.LastFrameTime + 1 / _info.FrameRate));
        FinishedPlaying?.Invoke();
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

    private sealed record Opened(MovieInfo? Info, VideoDecoder? Decoder, string? Failure)
    {
        public static Opened Failed(string message) => new(null, null, message);
    }
}
