namespace ZelkUtils.Common.Logging;

/// <summary>
/// While set on a thread, console entries reported on that thread are not captured by the facade.
/// The console logger sets it around its own writes so they are not captured a second time.
/// </summary>
public static class CaptureGuard
{
    [ThreadStatic]
    private static bool t_ignoreCapture;

    public static bool IgnoreCapture
    {
        get => t_ignoreCapture;
        set => t_ignoreCapture = value;
    }
}
