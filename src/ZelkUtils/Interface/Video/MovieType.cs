namespace ZelkUtils.Interface.Video;

/// <summary>How the video player opens a movie file.</summary>
public enum MovieType
{
    NORMAL = 0,

    /// <summary>Opened like <see cref="NORMAL"/>.</summary>
    STREAMING_ASSETS = 1,

    /// <summary>Always copied to a temporary file first.</summary>
    FORCED_TEMP_FILE = 2,
}
