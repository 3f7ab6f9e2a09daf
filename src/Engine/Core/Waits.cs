namespace ZelkEngine;

/// <summary>Yield from a routine to resume after this many seconds of scaled time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a routine to resume at the next fixed (physics) step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Yield from a routine to resume on the next frame (same as yielding null).</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
}

/// <summary>Yield from a routine to resume once the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield from a routine to resume once the condition no longer holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A wait of one's own: the routine resumes when <see cref="KeepWaiting"/> turns false.</summary>
public abstract class CustomWait
{
    public abstract bool KeepWaiting { get; }
}
