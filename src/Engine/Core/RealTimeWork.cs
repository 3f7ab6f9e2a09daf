using System.Diagnostics;

namespace ZelkEngine;

/// <summary>
/// Work done in real time beside the frames: a movie's decoder, a web request, the services' start-up.
/// A clock that simulates time (the headless host's) asks each piece before every frame whether the
/// frame may run, and waits for it, in real time and for a bounded while; a real clock never asks.
/// </summary>
public interface IRealTimeWork
{
    /// <summary>Whether a frame of <paramref name="seconds"/> of simulated time may run now.</summary>
    bool AllowsFrame(double seconds);

    /// <summary>The longest real time one frame waits for this work.</summary>
    TimeSpan Patience { get; }

    /// <summary>A frame waited <see cref="Patience"/> in vain and runs anyway (the work is stuck).</summary>
    void Overdue();
}

/// <summary>The work the fixed-step clock keeps step with. Registered from the main thread; progress may be signalled from any.</summary>
public static class RealTimeWork
{
    private static readonly List<IRealTimeWork> s_work = new();
    private static readonly SemaphoreSlim s_progress = new(0);

    /// <summary>Pieces of work registered now.</summary>
    public static int Count
    {
        get
        {
            lock (s_work) return s_work.Count;
        }
    }

    public static void Add(IRealTimeWork work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (s_work)
            if (!s_work.Contains(work)) s_work.Add(work);
    }

    public static void Remove(IRealTimeWork work)
    {
        lock (s_work) s_work.Remove(work);
    }

    /// <summary>Simulated time does not run ahead of real time until <paramref name="task"/> ends.</summary>
    public static void KeepPaceWith(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) return;
        var work = new Paced(task);
        Add(work);
        task.ContinueWith(_ =>
        {
            Remove(work);
            Signal();
        }, TaskScheduler.Default);
    }

    /// <summary>Wakes a frame that waits for work (call it when the work has made progress).</summary>
    public static void Signal()
    {
        if (s_progress.CurrentCount == 0) s_progress.Release();
    }

    /// <summary>Blocks until every piece of work allows a frame of <paramref name="seconds"/>, or has run out of patience.</summary>
    public static void WaitForFrame(double seconds)
    {
        IRealTimeWork[] work;
        lock (s_work)
        {
            if (s_work.Count == 0) return;
            work = s_work.ToArray();
        }
        foreach (var w in work)
        {
            if (w.AllowsFrame(seconds)) continue;
            var waited = Stopwatch.StartNew();
            while (!w.AllowsFrame(seconds))
            {
                var left = w.Patience - waited.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    w.Overdue();
                    break;
                }
                // Progress signals end most waits; the short bound covers work that has none to give.
                s_progress.Wait(left < PollInterval ? left : PollInterval);
            }
        }
    }

    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(2);

    internal static void Clear()
    {
        lock (s_work) s_work.Clear();
    }

    /// <summary>A task in flight: frames may not take more simulated time than the real time it has had.</summary>
    private sealed class Paced(Task task) : IRealTimeWork
    {
        private readonly Stopwatch _real = Stopwatch.StartNew();
        private readonly double _simulatedStart = Time.UnscaledTimeAsDouble;

        public TimeSpan Patience => TimeSpan.FromSeconds(1);

        public bool AllowsFrame(double seconds) =>
            task.IsCompleted || Time.UnscaledTimeAsDouble + seconds - _simulatedStart <= _real.Elapsed.TotalSeconds;

        public void Overdue() { }
    }
}
