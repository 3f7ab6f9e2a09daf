namespace ZelkEngine;

/// <summary>
/// When an audio device that mixes silence on a thread of its own is closed for want of sound, and when it is opened
/// again. The device asks before every call that reaches it (<see cref="Wake"/>) and once a frame (<see cref="Update"/>);
/// time is the frames' own, so the rule is the same on every clock.
/// </summary>
public sealed class AudioDeviceSleep(double afterSeconds)
{
    private double _quiet;

    /// <summary>Seconds without sound, and without any call that reaches the device, after which it is closed.</summary>
    public double AfterSeconds { get; } = afterSeconds;

    public bool IsAsleep { get; private set; }

    /// <summary>
    /// A call is about to reach the device: true when it is asleep and must be opened first. Only the first of the
    /// calls that follow a sleep opens it, so a voice and a stream started in one frame share one opening.
    /// </summary>
    public bool Wake()
    {
        _quiet = 0;
        if (!IsAsleep) return false;
        IsAsleep = false;
        return true;
    }

    /// <summary>The end of a frame of <paramref name="unscaledDelta"/> seconds: true when the device is to be closed now.</summary>
    public bool Update(double unscaledDelta, bool sounding)
    {
        if (IsAsleep || sounding)
        {
            _quiet = 0;
            return false;
        }
        _quiet += unscaledDelta;
        if (_quiet < AfterSeconds) return false;
        _quiet = 0;
        IsAsleep = true;
        return true;
    }
}
