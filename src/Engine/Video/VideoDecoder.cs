using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO.Pipes;
using System.Runtime.InteropServices;
using System.Text;

namespace ZelkEngine;

/// <summary>The pictures of a YUV4MPEG stream: size, frame rate and the shape of a pixel, from its header.</summary>
/// <param name="PixelAspect">A pixel's width over its height (1 for square pixels or when unknown).</param>
internal sealed record PictureFormat(int Width, int Height, double FrameRate, double PixelAspect = 1)
{
    public int FrameBytes => Texture2D.Yuv420Bytes(Width, Height);

    /// <summary>Reads "YUV4MPEG2 W640 H360 F30000:1001 A1:1 ..."; null when it is not such a header of 4:2:0 pictures.</summary>
    public static PictureFormat? Parse(string header)
    {
        var fields = header.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length == 0 || fields[0] != "YUV4MPEG2") return null;
        int width = 0, height = 0;
        double rate = 0, aspect = 1;
        foreach (var f in fields.Skip(1))
        {
            var value = f[1..];
            switch (f[0])
            {
                case 'W': int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out width); break;
                case 'H': int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out height); break;
                case 'F': rate = Ratio(value); break;
                // A0:0 says the shape is unknown: square is the best guess.
                case 'A': aspect = Ratio(value) is > 0 and var a ? a : 1; break;
                case 'C' when !value.StartsWith("420", StringComparison.Ordinal):
                    return null;
            }
        }
        return width > 0 && height > 0 && rate > 0 ? new PictureFormat(width, height, rate, aspect) : null;
    }

    /// <summary>"n:d" as a number; 0 when it is not two positive whole numbers.</summary>
    private static double Ratio(string text)
    {
        var parts = text.Split(':');
        return parts.Length == 2 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var d) && n > 0 && d > 0
            ? n / (double)d
            : 0;
    }
}

/// <summary>One decoded picture: its planes and its time in the movie.</summary>
internal sealed class VideoFrame(byte[] planes, double time, int index)
{
    public byte[] Planes { get; } = planes;
    public double Time { get; } = time;
    public int Index { get; } = index;
}

/// <summary>
/// Decodes a movie from a start time with two ffmpeg processes, one for the picture (raw 4:2:0 planes)
/// and one for the sound (16-bit stereo PCM), each read by its own background thread. Pictures wait in a
/// bounded queue, so decoding never runs more than a few frames ahead of what is shown. Without
/// pictures (a host that draws nothing) ffmpeg still decodes every frame but hands over only a corner
/// of each: the frames' times and count stay, their 3 MB of planes do not cross the pipe.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const int Channels = 2;

    /// <summary>Sound read ahead of what the stream holds, at most.</summary>
    private const double AudioReadAhead = 1.0;

    private const int AudioChunkBytes = 16384;

    private static readonly HashSet<Process> s_running = new();

    private readonly string _ffmpeg, _input;
    private readonly MovieInfo _info;
    private readonly double _start;
    private readonly int _sampleRate;
    private readonly int _capacity;
    private readonly int _decodingThreads;
    private readonly bool _pictures;
    private readonly Queue<VideoFrame> _frames = new();
    private readonly ConcurrentBag<byte[]> _pool = new();
    private readonly ConcurrentQueue<short[]> _audio = new();
    private readonly CancellationTokenSource _cancel = new();
    private readonly List<Thread> _threads = new();
    private readonly List<Process> _processes = new();
    private readonly ConcurrentDictionary<Process, StringBuilder> _errors = new();
    private long _audioBytesPending;
    private readonly TaskCompletionSource<PictureFormat> _format = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Released for each chunk taken, so the sound reader sleeps until there is room rather than polling
    /// (holds no handle, so it is left to the collector: a late take never meets it disposed).
    /// </summary>
    private readonly SemaphoreSlim _audioTaken = new(0);
    private volatile string? _failure;
    private volatile bool _videoEnded, _audioEnded;
    private bool _disposed;

    static VideoDecoder() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();

    private readonly Launched? _picture;

    /// <param name="picture">The picture process when it was started ahead of the probe (<see cref="StartPicture"/>).</param>
    /// <param name="threads">Picture decoding threads, 0 for one per core (<see cref="VideoPlayer.DecoderThreads"/>).</param>
    /// <param name="pictures">Whether frames carry their whole picture (<see cref="VideoPlayer.KeepsPictures"/>).</param>
    public VideoDecoder(string ffmpeg, string input, MovieInfo info, double start, int sampleRate, int capacity, int threads, bool pictures, Launched? picture = null)
    {
        _decodingThreads = threads;
        _pictures = pictures;
        _picture = picture;
        _ffmpeg = ffmpeg;
        _input = input;
        _info = info;
        _start = start;
        _sampleRate = sampleRate;
        _capacity = Math.Max(2, capacity);
    }

    public double StartTime => _start;

    /// <summary>The picture process has ended and every frame it produced was queued.</summary>
    public bool VideoEnded => _videoEnded;

    /// <summary>The sound process has ended (true at once for a movie without sound).</summary>
    public bool AudioEnded => _audioEnded;

    /// <summary>Why decoding failed, or null.</summary>
    public string? Failure => _failure;

    /// <summary>The pictures' size and rate, once the picture stream's header is read; fails if it never comes.</summary>
    public Task<PictureFormat> Format => _format.Task;

    /// <summary>Time of the last frame the picture process produced.</summary>
    public double LastFrameTime { get; private set; } = double.NaN;

    public int FramesDecoded { get; private set; }

    public void Start()
    {
        var video = Adopt(_picture ?? StartPicture(_ffmpeg, _input, _start, _decodingThreads, _pictures));
        Run("video decoder", () => ReadVideo(video));
        if (_info.HasAudio)
        {
            // Raw samples carry no times: silence is put where the sound starts late or has gaps, so
            // that its every sample sits at its own time and the clock it drives matches the picture.
            var audio = Adopt(Launch(_ffmpeg, [.. CommonArguments(_input, _start), "-map", "0:a:0", "-vn",
                "-af", string.Create(CultureInfo.InvariantCulture, $"aresample={_sampleRate}:async=1:first_pts=0"),
                "-f", "s16le", "-acodec", "pcm_s16le", "-ac", Channels.ToString(CultureInfo.InvariantCulture), "pipe:1"]));
            Run("audio decoder", () => ReadAudio(audio));
        }
        else _audioEnded = true;
    }

    /// <summary>
    /// Starts decoding the picture from <paramref name="start"/>; it needs nothing from the probe, so opening
    /// runs it alongside the probe and the first frame is decoded while the probe reads the file. ffmpeg puts
    /// out 4:2:0 frames evenly spaced (cfr) as a YUV4MPEG stream, whose header states the size and rate of
    /// the frames as ffmpeg makes them (turned upright, at the rate it chose), so nothing is guessed.
    /// Without <paramref name="pictures"/> each frame is cut to its top left corner, which costs ffmpeg
    /// nothing (the crop only moves the planes' start) and is not turned upright first; the corner and the
    /// pipe are sized so that the pipe holds only a few frames, and ffmpeg keeps as few ahead as with whole ones.
    /// </summary>
    public static Launched StartPicture(string ffmpeg, string input, double start, int threads, bool pictures)
    {
        string[] corner = pictures ? [] : ["-vf", @"crop=w=min(iw\,32):h=min(ih\,32):x=0:y=0"];
        var picture = Launch(ffmpeg, [.. CommonArguments(input, start, threads, upright: pictures), "-map", "0:v:0", "-an", .. corner,
            "-f", "yuv4mpegpipe", "-pix_fmt", "yuv420p", "-fps_mode", "cfr", "pipe:1"]);
        SizePipe(picture.Process, pictures ? 1 << 20 : 4096);
        return picture;
    }

    /// <summary>Ends a process started ahead of a probe that then failed.</summary>
    public static void Abandon(Launched launched)
    {
        Kill(launched.Process);
        launched.Process.WaitForExit(2000);
        lock (s_running) s_running.Remove(launched.Process);
        launched.Process.Dispose();
    }

    /// <param name="threads">Decoding threads: an input option, so it comes before -i.</param>
    /// <param name="upright">Whether a picture recorded turned is turned upright (an input option too).</param>
    private static string[] CommonArguments(string input, double start, int threads = 1, bool upright = true)
    {
        var seek = start > 0 ? new[] { "-ss", start.ToString("0.###", CultureInfo.InvariantCulture) } : [];
        var turn = upright ? [] : new[] { "-noautorotate" };
        return ["-nostdin", "-hide_banner", "-loglevel", "error", "-threads", threads.ToString(CultureInfo.InvariantCulture), .. seek, .. turn, "-i", input, "-sn", "-dn"];
    }

    /// <summary>The oldest queued frame, left in the queue.</summary>
    public VideoFrame? Peek()
    {
        lock (_frames) return _frames.Count > 0 ? _frames.Peek() : null;
    }

    public int QueuedFrames
    {
        get
        {
            lock (_frames) return _frames.Count;
        }
    }

    /// <summary>Removes the oldest frame; its planes, or the buffer they replaced, go back to the pool with <see cref="Recycle"/>.</summary>
    public VideoFrame? Take()
    {
        lock (_frames)
        {
            if (_frames.Count == 0) return null;
            var f = _frames.Dequeue();
            Monitor.PulseAll(_frames);
            return f;
        }
    }

    /// <summary>A buffer of one frame's size to fill again.</summary>
    public void Recycle(byte[] planes)
    {
        if (_format.Task.IsCompletedSuccessfully && planes.Length == _format.Task.Result.FrameBytes) _pool.Add(planes);
    }

    /// <summary>Takes a chunk of interleaved sound samples, if one is ready.</summary>
    public bool TryTakeAudio(out short[] samples)
    {
        if (!_audio.TryDequeue(out samples!)) return false;
        Interlocked.Add(ref _audioBytesPending, -samples.Length * 2L);
        _audioTaken.Release();
        return true;
    }

    public bool HasPendingAudio => !_audio.IsEmpty;

    /// <summary>An ffmpeg process and what it wrote to standard error.</summary>
    internal sealed record Launched(Process Process, StringBuilder Errors);

    private static Launched Launch(string ffmpeg, string[] args)
    {
        var info = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = new Process { StartInfo = info };
        var errors = new StringBuilder();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors)
                if (errors.Length < 2000) errors.AppendLine(e.Data);
        };
        p.Start();
        p.BeginErrorReadLine();
        lock (s_running) s_running.Add(p);
        return new Launched(p, errors);
    }

    private Process Adopt(Launched launched)
    {
        lock (_processes) _processes.Add(launched.Process);
        _errors[launched.Process] = launched.Errors;
        return launched.Process;
    }

    private void Run(string name, Action body)
    {
        var t = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e) when (_cancel.IsCancellationRequested || e is OperationCanceledException)
            {
                // Closed while reading: the pipe went away with the process.
            }
            catch (Exception e)
            {
                _failure ??= e.Message;
            }
        })
        { IsBackground = true, Name = name };
        _threads.Add(t);
        t.Start();
    }

    private void ReadVideo(Process p)
    {
        try
        {
            // Small reads (the header lines) come from the buffer; whole frames bypass it.
            var output = new BufferedStream(p.StandardOutput.BaseStream, 4096);
            var token = _cancel.Token;
            if (ReadLine(output) is not { } header || PictureFormat.Parse(header) is not { } format)
            {
                Finish(p, "picture");
                // From the start a movie must have a picture; from a later time it may have ended before the sound.
                if (_start == 0) _failure ??= "ffmpeg produced no picture";
                _format.TrySetException(new InvalidDataException(_failure ?? "the picture ends before the start"));
                return;
            }
            _format.TrySetResult(format);
            for (int index = 0; !token.IsCancellationRequested; index++)
            {
                var marker = ReadLine(output);
                if (marker is null) break;
                if (!marker.StartsWith("FRAME", StringComparison.Ordinal)) throw new InvalidDataException($"the picture stream broke off (\"{marker}\")");
                var planes = _pool.TryTake(out var b) ? b : new byte[format.FrameBytes];
                if (!Fill(output, planes)) break;
                var frame = new VideoFrame(planes, _start + index / format.FrameRate, index);
                lock (_frames)
                {
                    while (_frames.Count >= _capacity && !token.IsCancellationRequested) Monitor.Wait(_frames, 100);
                    if (token.IsCancellationRequested) return;
                    _frames.Enqueue(frame);
                    LastFrameTime = frame.Time;
                    FramesDecoded = index + 1;
                }
                RealTimeWork.Signal();
            }
            Finish(p, "picture");
        }
        finally
        {
            _format.TrySetCanceled();
            _videoEnded = true;
            RealTimeWork.Signal();
        }
    }

    /// <summary>A line of the stream without its newline; null at the end of the stream.</summary>
    private static string? ReadLine(Stream s)
    {
        var line = new StringBuilder();
        while (true)
        {
            int b = s.ReadByte();
            if (b < 0) return null;
            if (b == '\n') return line.ToString();
            if (line.Length >= 256) throw new InvalidDataException("the picture stream has no YUV4MPEG header");
            line.Append((char)b);
        }
    }

    private void ReadAudio(Process p)
    {
        try
        {
            var output = p.StandardOutput.BaseStream;
            var token = _cancel.Token;
            var bytes = new byte[AudioChunkBytes];
            long limit = (long)(AudioReadAhead * _sampleRate * Channels * 2);
            while (!token.IsCancellationRequested)
            {
                int n = ReadFrames(output, bytes);
                if (n == 0) break;
                var samples = new short[n / 2];
                Buffer.BlockCopy(bytes, 0, samples, 0, n);
                _audio.Enqueue(samples);
                Interlocked.Add(ref _audioBytesPending, n);
                RealTimeWork.Signal();
                while (Interlocked.Read(ref _audioBytesPending) > limit) _audioTaken.Wait(token);
            }
            Finish(p, "sound");
        }
        finally
        {
            _audioEnded = true;
            RealTimeWork.Signal();
        }
    }

    /// <summary>
    /// A frame of 1080p is 3 MB; through the default 64 KB pipe the reader wakes some fifty times a frame,
    /// through a 1 MB one about three. A corner of 1.5 KB wants the smallest pipe instead, one page, or
    /// it would hold forty frames. Where the system does not allow it the pipe stays as it is.
    /// </summary>
    private static void SizePipe(Process p, int bytes)
    {
        if (!OperatingSystem.IsLinux() || p.StandardOutput.BaseStream is not PipeStream pipe) return;
        const int SetPipeSize = 1031;
        _ = Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), SetPipeSize, bytes);
    }

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command, int argument);

    /// <summary>Fills the buffer; false at the end of the stream (a partial last frame is dropped).</summary>
    private static bool Fill(Stream s, byte[] buffer)
    {
        int got = 0;
        while (got < buffer.Length)
        {
            int n = s.Read(buffer, got, buffer.Length - got);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    /// <summary>Reads whole stereo 16-bit frames; 0 at the end of the stream.</summary>
    private static int ReadFrames(Stream s, byte[] buffer)
    {
        const int frame = Channels * 2;
        int got = s.Read(buffer, 0, buffer.Length);
        if (got <= 0) return 0;
        while (got % frame != 0)
        {
            int n = s.Read(buffer, got, frame - got % frame);
            if (n <= 0) return got - got % frame;
            got += n;
        }
        return got;
    }

    private void Finish(Process p, string what)
    {
        p.WaitForExit();
        if (_cancel.IsCancellationRequested || p.ExitCode == 0) return;
        var text = _errors.TryGetValue(p, out var sb) ? sb.ToString().Trim() : "";
        var first = text.Split('\n').FirstOrDefault(l => l.Length > 0)?.Trim() ?? $"exit code {p.ExitCode}";
        _failure ??= $"ffmpeg stopped decoding the {what} ({first})";
    }

    /// <summary>Ends both processes, closes their pipes and waits for the reading threads.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
        lock (_frames) Monitor.PulseAll(_frames);
        Process[] processes;
        lock (_processes) processes = _processes.ToArray();
        foreach (var p in processes) Kill(p);
        foreach (var t in _threads) t.Join(2000);
        foreach (var p in processes)
        {
            p.WaitForExit(2000);
            lock (s_running) s_running.Remove(p);
            p.Dispose();
        }
        lock (_frames) _frames.Clear();
        _audio.Clear();
        _cancel.Dispose();
    }

    private static void Kill(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        try
        {
            p.StandardOutput.BaseStream.Close();
        }
        catch (IOException)
        {
            // The pipe is closed either way.
        }
    }

    private static void KillAll()
    {
        Process[] all;
        lock (s_running) all = s_running.ToArray();
        foreach (var p in all) Kill(p);
    }
}
