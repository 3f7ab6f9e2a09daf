using System.Globalization;
using ZelkEngine;
using ZelkUtils.Common;
using ZelkUtils.Data;

namespace ZelkUtils.Interface.UI;

/// <summary>
/// The desktop's display and sound choices as stored: window or full screen (kept beside the settings, which hold
/// the flag in memory only), the window size among the display's sizes, the quality level and the four volumes.
/// A stored value out of range is brought to the nearest valid one, stored so, with one warning.
/// </summary>
public static class DesktopSettings
{
    public const string FullScreenKey = "DESKTOP_FULL_SCREEN";

    /// <summary>The window sizes the display offers, smallest first, each once.</summary>
    public static IReadOnlyList<Resolution> WindowSizes() =>
        Screen.Resolutions.Select(r => new Resolution(r.Width, r.Height, 0)).Distinct().OrderBy(r => r.Width * r.Height).ThenBy(r => r.Width).ToArray();

    public static string Text(Resolution r) => r.Width.ToString(CultureInfo.InvariantCulture) + " × " + r.Height.ToString(CultureInfo.InvariantCulture);

    /// <summary>The offered size closest to <paramref name="wanted"/>.</summary>
    public static Resolution Nearest(Resolution wanted)
    {
        var sizes = WindowSizes();
        if (sizes.Count == 0) return wanted;
        return sizes.MinBy(r => Math.Abs((long)r.Width - wanted.Width) + Math.Abs((long)r.Height - wanted.Height));
    }

    /// <summary>Whether the product is shown full screen: the stored choice, or as the screen is until one was stored.</summary>
    public static bool FullScreen(ISettings settings) => Stored(settings, out bool full) ? full : Screen.FullScreen;

    public static void SetFullScreen(ISettings settings, bool full)
    {
        settings.isFullScreen = full;
        settings.SetCustom(FullScreenKey, full);
    }

    private static bool Stored(ISettings settings, out bool value)
    {
        // Asked only after a first store: an absent key would be reported as a warning every start.
        if (settings is Data.SaveDataManager manager && !manager.saveFile.HasFlag(FullScreenKey))
        {
            value = false;
            return false;
        }
        return settings.GetCustom(FullScreenKey, out value);
    }

    /// <summary>Brings every stored value into range (one warning each that was not); returns how many were mended.</summary>
    public static int Clamp(ISettings settings)
    {
        int mended = 0;
        mended += ClampVolume("music", settings.backgroundVolume, v => settings.backgroundVolume = v);
        mended += ClampVolume("effects", settings.sfxVolume, v => settings.sfxVolume = v);
        mended += ClampVolume("voices", settings.voiceVolume, v => settings.voiceVolume = v);
        mended += ClampVolume("movies", settings.MovieVolume, v => settings.MovieVolume = v);

        int levels = AppInfo.QualityNames.Count, quality = settings.QualityLevel;
        if (levels > 0 && (quality < 0 || quality >= levels))
        {
            int nearest = Math.Clamp(quality, 0, levels - 1);
            Warn("quality level", quality.ToString(CultureInfo.InvariantCulture), AppInfo.QualityNames[nearest]);
            settings.QualityLevel = nearest;
            mended++;
        }

        if (StoredWindow(settings) is { } window)
        {
            var nearest = Nearest(window);
            if (nearest.Width != window.Width || nearest.Height != window.Height)
            {
                Warn("window size", Text(window), Text(nearest));
                settings.resolution = nearest;
                mended++;
            }
        }
        return mended;
    }

    /// <summary>The stored window size, or null when none can be read.</summary>
    public static Resolution? StoredWindow(ISettings settings)
    {
        try
        {
            var r = settings.resolution;
            return r.Width > 0 && r.Height > 0 ? r : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// At start-up: the stored values brought into range, then the quality level and full screen as stored. A window
    /// keeps the size and place it had when last closed (the window itself remembers them, the size a parent chose
    /// included), so the stored size is not applied again over a window the family has since resized.
    /// </summary>
    public static void ApplyStored(ISettings settings, bool window)
    {
        Clamp(settings);
        if (AppInfo.QualityLevel != settings.QualityLevel) AppInfo.SetQualityLevel(settings.QualityLevel);
        bool full = FullScreen(settings);
        settings.isFullScreen = full;
        if (window && full) Screen.SetFullScreen(true);
    }

    private static int ClampVolume(string name, float stored, Action<float> store)
    {
        if (stored >= 0 && stored <= 1) return 0;
        float nearest = float.IsNaN(stored) ? 1 : Math.Clamp(stored, 0, 1);
        Warn(name + " volume", stored.ToString(CultureInfo.InvariantCulture), nearest.ToString(CultureInfo.InvariantCulture));
        store(nearest);
        return 1;
    }

    private static void Warn(string what, string stored, string used) =>
        ZelkEngine.Console.LogWarning("The stored " + what + " " + stored + " is out of range; " + used + " is used and stored.");

    /// <summary>"1280x720", as the resolution change takes it.</summary>
    public static string Request(Resolution r) => StringUtils.resolutionToString(r);
}
