using ZelkEngine;

/// <summary>Runs once at application load, before the first scene.</summary>
public static class AndroidInit
{
    /// <summary>Platform analytics off: no collection, and not initialised at start-up.</summary>
    public static void DisableAnalytcs()
    {
        AppInfo.AnalyticsEnabled = false;
        AppInfo.AnalyticsInitializeOnStartup = false;
    }
}
