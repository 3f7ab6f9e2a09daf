namespace ZelkEngine;

/// <summary>What a movie path is relative to.</summary>
public enum VideoPathKind
{
    /// <summary>An absolute file path, or an http(s) address.</summary>
    AbsolutePathOrUrl = 0,
    /// <summary>Relative to the streaming-assets folder.</summary>
    StreamingAssets = 1,
    /// <summary>Relative to the content root.</summary>
    Project = 2,
    /// <summary>Relative to the persistent data folder.</summary>
    Data = 3,
}

public enum VideoErrorCode
{
    None = 0,
    /// <summary>The movie could not be opened: no ffmpeg, no file, or not a movie.</summary>
    LoadFailed = 100,
    /// <summary>The movie opened but its decoding failed part way.</summary>
    DecodeFailed = 200,
}

/// <summary>The decoding interface a mobile platform would use; recorded only, the desktop always decodes with ffmpeg.</summary>
public enum VideoDecodingInterface
{
    MediaPlayer = 1,
    ExoPlayer = 2,
}

/// <summary>What the probe found out about a movie.</summary>
/// <param name="PictureDuration">How long the video stream itself lasts (the sound may run longer).</param>
/// <param name="PixelAspect">A pixel's width over its height: the picture is shown <see cref="Width"/> × this wide.</param>
public sealed record MovieInfo(double Duration, int Width, int Height, double FrameRate, bool HasAudio, double PictureDuration, double PixelAspect = 1);
