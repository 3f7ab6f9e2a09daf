namespace ZelkEngine;

/// <summary>Frame timing: scaled and unscaled time, frame count and the fixed step.</summary>
public static class Time
{
    internal static double ScaledTotal;
    internal static double UnscaledTotal;
    internal static double FixedTotal;
    internal static float Delta;
    internal static float UnscaledDelta;
    internal static bool InFixed;
    private static float s_timeScale = 1f;

    /// <summary>Seconds of scaled time since the previous frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => InFixed ? FixedDeltaTime : Delta;

    public static float UnscaledDeltaTime => UnscaledDelta;

    /// <summary>Scaled seconds since start (the fixed time inside FixedUpdate).</summary>
    public static float TimeSinceStart => (float)(InFixed ? FixedTotal : ScaledTotal);

    public static double TimeAsDouble => InFixed ? FixedTotal : ScaledTotal;

    public static float UnscaledTime => (float)UnscaledTotal;

    public static double UnscaledTimeAsDouble => UnscaledTotal;

    /// <summary>Seconds of real time since the engine started (simulated on the headless host).</summary>
    public static float RealtimeSinceStartup => (float)UnscaledTotal;

    public static float FixedTime => (float)FixedTotal;

    /// <summary>Length of one fixed (physics) step: 1/50 s.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest scaled delta a single frame can have, so a stall does not explode the simulation.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static int FrameCount { get; internal set; }

    public static bool InFixedTimeStep => InFixed;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    internal static void Reset()
    {
        ScaledTotal = UnscaledTotal = FixedTotal = 0;
        Delta = UnscaledDelta = 0;
        InFixed = false;
        s_timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
    }
}
