namespace ZelkUtils.Data;

/// <summary>The settings; each member's name is also its key in the settings file. 10, 11 and 17 stay unassigned.</summary>
public enum SettingsType
{
    RESOLUTION = 0,
    BACKGROUND_VOLUME = 1,
    SFX_VOLUME = 2,
    VOICE_VOLUME = 3,
    MOVIE_VOLUME = 4,
    QUALITY = 5,
    PLAYED_INTRO = 6,
    OFFLINE_VIDEO = 7,
    GGS_ASK_STATE = 8,
    GGS_AUTO_LOGIN = 9,
    PROMPT_FOR_UPDATE = 12,
    ACCEPTED_PRIVACY_POLICY = 13,
    VERSION = 14,
    MOBILE_VIDEO_LOAD_MODE = 15,
    ANDROID_VIDEO_API = 16,
    WINDOWS_VIDEO_API = 18,
}

/// <summary>Told which setting changed.</summary>
public delegate void SettingsTypeDelegate(SettingsType type);
