namespace ZelkUtils.Interface.Video;

/// <summary>What the platform player reported to the video scene.</summary>
public enum VideoEventType
{
    ReadyToPlay = 0,
    FirstFrameReady = 1,
    FinishedPlaying = 2,
    Error = 3,
}
