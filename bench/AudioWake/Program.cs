using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ZelkEngine;
using ZelkEngine.Raylib;
using RL = Raylib_cs.Raylib;

// usage: AudioWake [--trials N] [--monitor SOURCE] [--cpu SECONDS] [--server-pid PID]
// Drives the engine's raylib audio device at 60 frames a second and measures, for a short voice, a long clip
// (a music stream) and a PCM stream (a movie's sound), each started with the device open and silent and
// again after the silence that puts it to sleep:
//   call    how long the call that starts it holds the frame (opening the device again is in it),
//   mixed   from that call to the first of its samples in raylib's mix (the device thread took them),
//   server  from that call to the first of its samples read back from the sound server's SOURCE (the sink's
//           monitor, through parec; what is left after "mixed" is the server's own latency and the monitor's),
//   intact  whether the first half-period of the square wave arrived whole (the start not cut) and, for the
//           voice, whether every sample arrived.
// With --cpu it then measures the CPU of this process (and of the server, with --server-pid) over SECONDS
// with the device open and silent, and over SECONDS asleep.
// Every option takes a value.
var options = new Dictionary<string, string>();
for (int i = 0; i + 1 < args.Length; i += 2) options[args[i]] = args[i + 1];
string? Option(string name) => options.GetValueOrDefault(name);
int trials = int.Parse(Option("--trials") ?? "8", CultureInfo.InvariantCulture);
var monitorSource = Option("--monitor");
var cpuSeconds = Option("--cpu") is { } c ? double.Parse(c, CultureInfo.InvariantCulture) : 0;
var quiet = Option("--quiet") is { } q ? double.Parse(q, CultureInfo.InvariantCulture) : 0.3;
var serverPid = Option("--server-pid") is { } p ? int.Parse(p, CultureInfo.InvariantCulture) : 0;

const int Rate = 44100;
var folder = Directory.CreateTempSubdirectory("audiowake-");
try
{
    var shortFile = Path.Combine(folder.FullName, "short.wav");
    var longFile = Path.Combine(folder.FullName, "long.wav");
    Square.WriteWav(shortFile, Square.VoiceSamples);
    Square.WriteWav(longFile, (int)((RaylibAudioDevice.LongClipSeconds + 2) * Rate));

    // The monitor first: a recorder that joins the sink changes its latency, which holds up the device for a while.
    using var monitor = monitorSource is null ? null : new Monitor(monitorSource);
    Thread.Sleep(500);
    using var device = new RaylibAudioDevice();
    if (!device.Open(out var failure))
    {
        System.Console.Error.WriteLine(failure);
        return 1;
    }
    Mixed.Attach();
    var frames = new Frames(device);
    // A freshly opened device may wait for a sink that was rendering long blocks (a null sink: 2 s); the trials
    // measure a device in use, so they start once it is.
    Thread.Sleep(2500);

    var voice = device.CreateVoice(new AudioClip("short", Square.VoiceSamples, 1, Rate, shortFile));
    var music = device.CreateVoice(new AudioClip("long", (int)((RaylibAudioDevice.LongClipSeconds + 2) * Rate), 1, Rate, longFile));
    var stream = device.CreateStream(1, Rate);
    var pcm = Square.Samples(Rate / 2);

    var kinds = new (string Name, Action Start, Action End, bool WholeCount)[]
    {
        ("voice", voice.Play, voice.Stop, true),
        ("music", music.Play, music.Stop, false),
        ("stream", () => { stream.Write(pcm); stream.Play(); }, () => { stream.Pause(); stream.Clear(); }, false),
    };
    if (trials > 0) System.Console.WriteLine($"{(monitor is null ? "no monitor" : "monitor " + monitorSource)}; {trials} trials of each; times in ms (median, min–max)");
    foreach (var (name, start, end, wholeCount) in trials > 0 ? kinds : [])
    {
        foreach (bool asleep in new[] { false, true })
        {
            var results = new List<Trial>();
            for (int t = 0; t < trials; t++)
            {
                // Open and silent: half a second after the last sound; asleep: a while after the device closed.
                if (asleep) frames.RunUntil(() => device.IsAsleep, 5);
                else if (device.IsAsleep)
                {
                    // Anything that touches the device wakes it; a stopped voice stopping again does not.
                    voice.Volume = t % 2 == 0 ? 0.99f : 1f;
                }
                frames.Run(asleep ? quiet : 0.5);
                if (asleep != device.IsAsleep) throw new InvalidOperationException("the device is not in the state the trial needs");
                Mixed.Arm();
                monitor?.Arm();
                long t0 = Stopwatch.GetTimestamp();
                start();
                long t1 = Stopwatch.GetTimestamp();
                frames.Run(0.45);
                end();
                frames.Run(0.1);
                results.Add(new Trial(Ms(t0, t1), Mixed.Onset is long m ? Ms(t0, m) : double.NaN,
                    monitor?.Onset is long s ? Ms(t0, s) : double.NaN, monitor?.FirstRun ?? -1, monitor?.Count ?? -1));
                monitor?.Disarm();
            }
            Report(name, asleep ? "after sleep" : "open", results, monitor is not null, wholeCount);
        }
    }
    if (monitor is not null) System.Console.WriteLine($"lone samples left from an earlier play, before a start: {monitor.Strays}");
    voice.Dispose();
    music.Dispose();
    stream.Dispose();

    if (cpuSeconds > 0)
    {
        // Open: nothing plays and no frame runs, so the device is not put to sleep.
        var openCpu = Cpu.Measure(cpuSeconds, serverPid, () => Thread.Sleep(TimeSpan.FromSeconds(cpuSeconds)));
        frames.RunUntil(() => device.IsAsleep, 5);
        var asleepCpu = Cpu.Measure(cpuSeconds, serverPid, () => Thread.Sleep(TimeSpan.FromSeconds(cpuSeconds)));
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cpu, open and silent: process {openCpu.Process:F4} cores, server {openCpu.Server:F4}; asleep: process {asleepCpu.Process:F4}, server {asleepCpu.Server:F4}"));
    }
    return 0;
}
finally
{
    folder.Delete(true);
}

static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

static void Report(string kind, string state, List<Trial> results, bool monitored, bool wholeCount)
{
    static string Spread(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0) return "—";
        return string.Create(CultureInfo.InvariantCulture, $"{sorted[sorted.Length / 2],6:F1} ({sorted[0]:F1}–{sorted[^1]:F1})");
    }
    var line = $"{kind,-7} {state,-12} call {Spread(results.Select(r => r.CallMs))}  mixed {Spread(results.Select(r => r.MixedMs))}";
    if (monitored)
    {
        // Raylib's resampler may add or take one sample at a sound's edge, whatever the device did.
        int cut = results.Count(r => Math.Abs(r.FirstRun - Square.HalfPeriod) > 1);
        int short_ = wholeCount ? results.Count(r => r.Count < Square.VoiceSamples - 1) : 0;
        int missing = results.Count(r => double.IsNaN(r.ServerMs));
        line += $"  server {Spread(results.Select(r => r.ServerMs))}  start cut {cut}/{results.Count}";
        if (wholeCount) line += $", samples lost {short_}/{results.Count}";
        line += $", not heard {missing}/{results.Count}";
    }
    System.Console.WriteLine(line);
}

internal readonly record struct Trial(double CallMs, double MixedMs, double ServerMs, int FirstRun, int Count);

/// <summary>The test signal: a square wave, so that every sample is loud and a cut start shows as a short first half-period.</summary>
internal static class Square
{
    public const int HalfPeriod = 50;
    public const int VoiceSamples = 44100 / 4;
    public const float Level = 0.5f;

    public static float[] Samples(int count)
    {
        var s = new float[count];
        for (int i = 0; i < count; i++) s[i] = i / HalfPeriod % 2 == 0 ? Level : -Level;
        return s;
    }

    public static void WriteWav(string path, int samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(44100);
        w.Write(44100 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        foreach (var v in Samples(samples)) w.Write((short)(v * short.MaxValue));
    }
}

/// <summary>A frame loop at 60 a second, as the window runs it, that advances the device each frame.</summary>
internal sealed class Frames(RaylibAudioDevice device)
{
    private const double Step = 1.0 / 60;

    public void Run(double seconds) => RunUntil(() => false, seconds);

    public void RunUntil(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        double next = Step;
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            device.Update(Step);
            next += Step;
        }
    }
}

/// <summary>Raylib's mixed-output hook, called on the device thread with every buffer it mixed.</summary>
internal static unsafe class Mixed
{
    private static long s_onset;
    private static volatile bool s_armed;
    private static bool s_attached;

    public static long? Onset => Volatile.Read(ref s_onset) is var o && o != 0 ? o : null;

    public static void Attach()
    {
        if (s_attached) return;
        s_attached = true;
        RL.AttachAudioMixedProcessor(&OnMixed);
    }

    public static void Arm()
    {
        Volatile.Write(ref s_onset, 0);
        s_armed = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMixed(void* buffer, uint frames)
    {
        var samples = new ReadOnlySpan<float>(buffer, (int)frames * 2);
        if (!s_armed) return;
        for (int i = 0; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) < Square.Level / 2) continue;
            Volatile.Write(ref s_onset, Stopwatch.GetTimestamp());
            s_armed = false;
            return;
        }
    }
}

/// <summary>The sound server's output read back from a monitor source by parec, timed as it arrives.</summary>
internal sealed class Monitor : IDisposable
{
    private const int Rate = 44100;
    private readonly Process _parec;
    private readonly Thread _reader;
    private readonly object _gate = new();
    private bool _armed, _started, _inFirstRun;
    private float _firstSign, _pendingSign;
    private long _onset, _pendingOnset;
    private int _firstRun, _count;

    public Monitor(string source)
    {
        _parec = Process.Start(new ProcessStartInfo("parec", ["-d", source, "--raw", "--format=float32le", "--channels=1", $"--rate={Rate}", "--latency-msec=2"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("parec did not start");
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
    }

    public long? Onset { get { lock (_gate) return _started ? _onset : null; } }

    public int FirstRun { get { lock (_gate) return _firstRun; } }

    public int Count { get { lock (_gate) return _count; } }

    /// <summary>Lone loud samples seen before a sound's start, over the whole run.</summary>
    public int Strays { get; private set; }

    public void Arm()
    {
        lock (_gate)
        {
            _armed = true;
            _started = _inFirstRun = false;
            _firstRun = _count = 0;
            _pendingSign = 0;
        }
    }

    public void Disarm()
    {
        lock (_gate) _armed = false;
    }

    private void Read()
    {
        var bytes = new byte[4096];
        var input = _parec.StandardOutput.BaseStream;
        int carry = 0;
        while (true)
        {
            int n = input.Read(bytes, carry, bytes.Length - carry);
            if (n <= 0) return;
            long arrived = Stopwatch.GetTimestamp();
            n += carry;
            int whole = n / 4;
            var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole * 4));
            lock (_gate)
            {
                for (int i = 0; i < samples.Length && _armed; i++)
                {
                    bool loud = MathF.Abs(samples[i]) >= Square.Level / 2;
                    float sign = MathF.Sign(samples[i]);
                    if (!_started)
                    {
                        // A lone loud sample is left over in raylib's converter from the last play, not this sound's start.
                        if (!loud || sign != _pendingSign)
                        {
                            if (_pendingSign != 0) Strays++;
                            _pendingSign = loud ? sign : 0;
                            _pendingOnset = arrived - (long)((samples.Length - i) * (double)Stopwatch.Frequency / Rate);
                            continue;
                        }
                        _started = _inFirstRun = true;
                        _firstSign = sign;
                        _onset = _pendingOnset;
                        _count = _firstRun = 1;
                    }
                    if (loud) _count++;
                    if (_inFirstRun)
                    {
                        if (loud && sign == _firstSign) _firstRun++;
                        else _inFirstRun = false;
                    }
                }
            }
            carry = n - whole * 4;
            bytes.AsSpan(whole * 4, carry).CopyTo(bytes);
        }
    }

    public void Dispose()
    {
        _parec.Kill();
        _parec.WaitForExit();
        _parec.Dispose();
    }
}

/// <summary>CPU used over a stretch of wall time, in cores.</summary>
internal static class Cpu
{
    public static (double Process, double Server) Measure(double seconds, int serverPid, Action wait)
    {
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var p0 = self.TotalProcessorTime;
        var s0 = ServerSeconds(serverPid);
        var clock = Stopwatch.StartNew();
        wait();
        self.Refresh();
        var wall = clock.Elapsed.TotalSeconds;
        return ((self.TotalProcessorTime - p0).TotalSeconds / wall, (ServerSeconds(serverPid) - s0) / wall);
    }

    private static double ServerSeconds(int pid)
    {
        if (pid <= 0 || !File.Exists($"/proc/{pid}/stat")) return 0;
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }
}
