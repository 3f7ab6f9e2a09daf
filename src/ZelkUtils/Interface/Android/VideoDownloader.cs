using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.Interface.Android;

/// <summary>
/// What is left of the mobile movie downloader: movies ship with the application, so the state stays
/// <see cref="State.CEHCK_NOT_RUN"/> and the component refuses to start.
/// </summary>
public sealed class VideoDownloader : DuplicateSafeComponent<VideoDownloader>
{
    public enum State
    {
        CEHCK_NOT_RUN = 0,
        FILES_VERIFIED = 1,
        NO_SPACE = 2,
        ERROR = 3,
        COULD_NOT_VERIFY = 4,
    }

    /// <summary>Read by the main interface; nothing changes it.</summary>
    public static State VideoState { get; private set; } = State.CEHCK_NOT_RUN;
    private static readonly bool s_registered = ProcessState.Register(typeof(VideoDownloader), ResetForTests);

    protected override void SafeStart() => throw new NotSupportedException("Video download has been deprecated!");

    internal static void ResetForTests()
    {
        VideoState = State.CEHCK_NOT_RUN;
        ResetMasterForTests();
    }
}
