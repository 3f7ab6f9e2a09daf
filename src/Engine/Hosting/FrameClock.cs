using System.Diagnostics;

namespace ZelkEngine;

/// <summary>Where a host's frames take their time from, and what paces them.</summary>
public interface IFrameClock
{
    /// <summary>Waits as this clock paces frames, then gives the seconds the coming frame covers.</summary>
    /// <param name="windowHidden">The window is minimised or hidden, so nobody sees the frame.</param>
    double NextFrame(bool windowHidden);
}

/// <summary>
/// Simulated time in equal steps, as fast as the machine runs, except that a frame does not outrun the
/// real-time work it depends on (<see cref="RealTimeWork"/>): it waits for it, for a bounded while.
/// </summary>
public sealed class FixedStepClock : IFrameClock
{
    public FixedStepClock(double stepSeconds = EngineHost.HeadlessFrameSeconds)
    {
        if (!(stepSeconds > 0) || !double.IsFinite(stepSeconds)) throw new ArgumentOutOfRangeException(nameof(stepSeconds), "A step must be a positive number of seconds.");
        StepSeconds = stepSeconds;
    }

    public double StepSeconds { get; }

    public double NextFrame(bool windowHidden)
    {
        RealTimeWork.WaitForFrame(StepSeconds);
        return StepSeconds;
    }
}

/// <summary>
/// The wall clock, with frames held to a cap by sleeping (never by spinning) and to a low rate while
/// the window is hidden. Vertical sync, where the display has it, paces on top of this.
/// </summary>
public sealed class RealTimeClock : IFrameClock
{
    /// <summary>Frames a second while nobody can see the window.</summary>
    public const double HiddenRate = 10;

    private readonly Stopwatch _clock = new();
    private double _last;
    private double _due;

    /// <param name="frameCap">Most frames a second; 0 for no cap.</param>
    public RealTimeClock(int frameCap = HostOptions.DefaultFrameCap)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameCap);
        FrameCap = frameCap;
    }

    public int FrameCap { get; }

    public double NextFrame(bool windowHidden)
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _due = 0;
            return EngineHost.HeadlessFrameSeconds;
        }
        double rate = windowHidden ? (FrameCap > 0 ? Math.Min(FrameCap, HiddenRate) : HiddenRate) : FrameCap;
        if (rate > 0)
        {
            double now = _clock.Elapsed.TotalSeconds;
            // Frames keep to a grid of periods; one that ran late starts the grid again rather than hurrying.
            _due = Math.Max(_due + 1 / rate, now);
            if (_due > now) Thread.Sleep(TimeSpan.FromSeconds(_due - now));
        }
        double t = _clock.Elapsed.TotalSeconds, dt = t - _last;
        _last = t;
        return dt;
    }
}
