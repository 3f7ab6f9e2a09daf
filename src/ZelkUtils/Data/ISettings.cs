using ZelkEngine;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Data;

/// <summary>The user's settings, as the rest of the application sees them.</summary>
public interface ISettings
{
    event SettingsTypeDelegate SettingsChanged;

    float backgroundVolume { get; set; }

    float sfxVolume { get; set; }

    float voiceVolume { get; set; }

    bool playedIntro { get; set; }

    bool GGSAutoLogin { get; set; }

    /// <summary>Kept in memory only.</summary>
    bool isFullScreen { get; set; }

    bool AcceptedPrivacyPolicy { get; set; }

    Resolution resolution { get; set; }

    int QualityLevel { get; set; }

    string QualityLevelName { get; }

    bool OfflineVideoStorage { get; set; }

    MobileVideoPlaybackMode MobileVideoLoadMode { get; set; }

    AndroidVideoAPI AndroidVideoAPI { get; set; }

    WindowsVideoAPI WindowsVideoAPI { get; set; }

    float MovieVolume { get; set; }

    /// <summary>The current screen size (refresh rate unset).</summary>
    Resolution getActualCurrentResolution();

    /// <summary>Stores a free-form value beside the settings and writes the file; no change event.</summary>
    void SetCustom<T>(string name, T value);

    /// <summary>The free-form value <paramref name="name"/>; false (and the empty value) when it was never stored.</summary>
    bool GetCustom<T>(string name, out T result);
}
