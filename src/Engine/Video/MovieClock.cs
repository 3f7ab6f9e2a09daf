namespace ZelkEngine;

/// <summary>
/// A movie's time. It advances with the frame clock (the wall clock on the desktop, the fixed step
/// headless) and, while the sound device keeps to it, follows the sound's position gently, so picture
/// and sound stay together through the device's small drift. A device that runs ahead or stalls (no
/// sound card, a device lost, one with a huge latency) is not followed: the clock goes on by itself and
/// the player puts the sound back to the picture's time.
/// </summary>
internal sealed class MovieClock
{
    /// <summary>How far the sound may be from the clock and still be followed, in seconds.</summary>
    public const double Tolerance = 0.1;

    /// <summary>The time constant with which the clock takes up the sound's drift, in seconds.</summary>
    public const double FollowSeconds = 2;

    /// <summary>How long a sound that was not followed must keep within the tolerance before it is again.</summary>
    public const double RetrustSeconds = 1;

    private double _inStep;

    public double Time { get; private set; }

    /// <summary>The sound device keeps time, so the clock follows it.</summary>
    public bool FollowsSound { get; private set; } = true;

    public void Reset(double time)
    {
        Time = time;
        FollowsSound = true;
        _inStep = 0;
    }

    /// <summary>Moves on by <paramref name="seconds"/>; gives how far the sound is ahead of the clock (0 without sound).</summary>
    /// <param name="sound">The sound's position in the movie, or NaN while there is none to follow.</param>
    public double Advance(double seconds, double sound)
    {
        Time += seconds;
        if (double.IsNaN(sound)) return 0;
        double drift = sound - Time;
        if (Math.Abs(drift) > Tolerance)
        {
            FollowsSound = false;
            _inStep = 0;
        }
        else if (!FollowsSound)
        {
            _inStep += seconds;
            FollowsSound = _inStep >= RetrustSeconds;
        }
        else Time += drift * Math.Min(1, seconds / FollowSeconds);
        return drift;
    }
}
