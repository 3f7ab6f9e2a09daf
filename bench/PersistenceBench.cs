using BenchmarkDotNet.Attributes;
using ZelkEngine;
using ZelkUtils.Common.Logging.File;
using ZelkUtils.Data;

namespace Zelk.Bench;

/// <summary>
/// Goals: one <see cref="SaveFile.Flush"/> of a settings file (both layers, each replaced atomically) in 5 ms
/// or less (median); a scene load's retry of a settings file and a score file whose writes had failed in 16 ms
/// or less (a frame), against the one flush as its anchor; 10,000 log entries written from 8 threads in 1 s or less.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PersistenceBench
{
    /// <summary>
    /// 8 × 1250 gives the 10,000 entries of the goal; change both together.
    /// </summary>
    private const int Threads = 8, EntriesPerThread = 1250;

    private string _root = null!;
    private SaveFile _settings = null!;
    private SaveFile _scores = null!;
    private FileLogger _logger = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _root = Path.Combine(Path.GetTempPath(), "zelk-persistence-bench-" + Guid.NewGuid().ToString("N"));
        AppFolders.Configure(_root);
        Crypto.SetKey("b3nchK3y");
        _settings = new SaveFile("bench", "settings", true, false, null, false);
        foreach (var (key, value) in new (string, JNode)[]
        {
            ("RESOLUTION", "1920x1080"), ("BACKGROUND_VOLUME", 0.126f), ("SFX_VOLUME", 0.7f), ("VOICE_VOLUME", 1f), ("MOVIE_VOLUME", 1f),
            ("QUALITY", 2), ("PLAYED_INTRO", false), ("GGS_ASK_STATE", true), ("GGS_AUTO_LOGIN", true), ("VERSION", 11),
            ("PROMPT_FOR_UPDATE", true), ("ACCEPTED_PRIVACY_POLICY", false), ("OFFLINE_VIDEO", false), ("MOBILE_VIDEO_LOAD_MODE", 0),
            ("ANDROID_VIDEO_API", 0), ("WINDOWS_VIDEO_API", "FORCE_MF_HW"),
        })
            _settings[key] = value;
        _scores = new SaveFile("bench", "Ana_points", true, false, null, false);
        _logger = new FileLogger();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _logger.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Empties the engine console between iterations, outside the timed part. Having an iteration
    /// clean-up also makes BenchmarkDotNet run one invocation per iteration by default.
    /// </summary>
    [IterationCleanup]
    public void ForgetConsoleEntries() => ZelkEngine.Console.Clear();

    [Benchmark(Baseline = true)]
    public void SettingsFlush()
    {
        // The volume differs from the previous flush each time: rounds 1, 99 and 100 give 0.01,
        // 0.99 and 0.
        _settings["SFX_VOLUME"] = ++_round % 100 / 100f;
        _settings.Flush();
    }

    [Benchmark]
    public int RetryOfTwoFailedSaves()
    {
        _settings["SFX_VOLUME"] = ++_round % 100 / 100f;
        _scores["cap1game1"] = _round;
        // As a full disk leaves them: both waiting, then written at the scene load.
        PendingSaves.Failed(_settings.PendingName, () => { _settings.Flush(); return _settings.LastFlushWritten; });
        PendingSaves.Failed(_scores.PendingName, () => { _scores.Flush(); return _scores.LastFlushWritten; });
        return PendingSaves.RetryAll();
    }

    [Benchmark]
    public void TenThousandLogEntriesFromEightThreads()
    {
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // A copy for each thread; the lambda would otherwise capture the shared loop variable
            // and could log a later thread's number.
            var id = t;
            workers[t] = new Thread(() =>
            {
                string[] tags = ["BENCH"];
                for (int i = 0; i < EntriesPerThread; i++) _logger.Log(tags, "thread " + id + " entry " + i);
            });
            workers[t].Start();
        }
        foreach (var w in workers) w.Join();
    }
}
