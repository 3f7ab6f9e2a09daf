namespace ZelkUtils.Interface.Video;

/// <summary>Where mobile playback reads each movie from (settings entry MobileVideoLoadMode).</summary>
public enum MobileVideoPlaybackMode
{
    FROM_STREAMING_ASSETS = 0,
    FROM_FILE_SYSTEM = 1,
}

/// <summary>Android decoding interface (settings entry AndroidVideoAPI).</summary>
public enum AndroidVideoAPI
{
    EXO_PLAYER = 0,
    MEDIA_PLAYER = 1,
}

/// <summary>Windows decoding back end (settings entry WindowsVideoAPI).</summary>
public enum WindowsVideoAPI
{
    FORCE_DIRECTSHOW_NO_HW = 0,
    FORCE_DIRECTSHOW_HW = 1,
    FORCE_MF_NO_HW = 2,
    FORCE_MF_HW = 3,
}
