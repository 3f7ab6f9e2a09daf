using System.Collections.Concurrent;
using System.Diagnostics;

namespace ZelkEngine;

/// <summary>Application identity, flags and platform operations.</summary>
public static class AppInfo
{
    private static readonly ConcurrentDictionary<string, string> s_crashMetadata = new();
    private static int s_qualityLevel = 2;
    private static readonly bool s_registered = ProcessState.Register(typeof(AppInfo), ResetForTests);
    // The names the settings screen shows, in the product's language.
    private static readonly string[] s_qualityNames = ["Scăzută", "Medie", "Înaltă", "Foarte înaltă"];

    public static string ProductName { get; set; } = "Zelk";
    public static string CompanyName { get; set; } = "Zelk";

    /// <summary>The name the product is installed under (its command, package and data folder).</summary>
    public static string PackageName { get; set; } = "zelk";
    public static string Version { get; set; } = "0.0.0";

    /// <summary>The SVG drawn as the window's icon, or null for the window system's own.</summary>
    public static string? IconArt { get; set; }

    /// <summary>The desktop edition: never a mobile platform.</summary>
    public static bool IsMobile => false;

    public static bool IsEditor => false;

    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>True on the headless host (no window, no audio device, no GPU).</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>Keep updating while the window is not focused.</summary>
    public static bool RunInBackground { get; set; }

    /// <summary>Keep the screen from going to sleep.</summary>
    public static bool KeepScreenAwake { get; set; }

    /// <summary>Platform analytics: collection and initialisation at start-up.</summary>
    public static bool AnalyticsEnabled { get; set; } = true;

    public static bool AnalyticsInitializeOnStartup { get; set; } = true;

    public static IReadOnlyList<string> CommandLineArgs { get; internal set; } = Array.Empty<string>();

    public static bool QuitRequested { get; private set; }

    public static int QuitExitCode { get; private set; }

    /// <summary>Raised once, on the main thread, when the application starts quitting.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to quit after the current frame.</summary>
    public static void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        QuitExitCode = exitCode;
    }

    internal static void RaiseQuitting() => Quitting?.Invoke();

    // Quality levels -------------------------------------------------------------------

    public static IReadOnlyList<string> QualityNames => s_qualityNames;

    public static int QualityLevel => s_qualityLevel;

    public static event Action<int>? QualityLevelChanged;

    /// <summary>Render scale of the current quality level (art is rasterised at this share of its full size).</summary>
    public static float QualityRenderScale => s_qualityLevel switch { 0 => 0.5f, 1 => 0.75f, _ => 1f };

    /// <summary>Whether textures are filtered bilinearly at the current quality level.</summary>
    public static bool QualityBilinearFiltering => s_qualityLevel > 0;

    /// <summary>
    /// Samples per pixel the window draws with at the current quality level (0: none). Only the highest
    /// level has them: a software renderer pays several times a frame for multisampling.
    /// </summary>
    public static int QualityMultisamples => s_qualityLevel >= 3 ? 4 : 0;

    public static void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, s_qualityNames.Length - 1);
        if (level == s_qualityLevel) return;
        s_qualityLevel = level;
        QualityLevelChanged?.Invoke(level);
    }

    // Crash-report metadata --------------------------------------------------------------

    public static void SetCrashReportMetadata(string key, string? value) => s_crashMetadata[key] = value ?? "";

    public static string? GetCrashReportMetadata(string key) => s_crashMetadata.TryGetValue(key, out var v) ? v : null;

    public static IReadOnlyDictionary<string, string> CrashReportMetadata => s_crashMetadata;

    // Links -------------------------------------------------------------------------------

    /// <summary>Opens an address in the user's browser (or file manager); false when it could not be started.</summary>
    public static bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (IsHeadless)
        {
            Console.Log("OpenURL (headless, not opened): " + url);
            return true;
        }
        var tool = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(tool) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.LogWarning($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    internal static void ResetForTests()
    {
        QuitRequested = false;
        QuitExitCode = 0;
        Quitting = null;
        s_qualityLevel = 2;
        QualityLevelChanged = null;
        s_crashMetadata.Clear();
        RunInBackground = false;
        KeepScreenAwake = false;
        AnalyticsEnabled = true;
        AnalyticsInitializeOnStartup = true;
        PendingSaves.Reset();
    }
}
