/*
 * Runs VideoDownloader components through the fixture's frames and reads the outcome from the log.
 * The first one created becomes master and its start-up throws a deprecation exception, while a
 * second one logs an error and ends up disabled. VideoState is static and still reads
 * CEHCK_NOT_RUN after the master has failed.
 */
using ZelkEngine;
using ZelkUtils.Interface.Android;

namespace ZelkUtils.Tests.Video;

public sealed class VideoDownloaderTests : IDisposable
{
    private readonly Fixture _f = new();

    public VideoDownloaderTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_first_downloader_refuses_to_start_and_the_state_stays_not_run()
    {
        var first = new SceneObject("Downloader").AddComponent<VideoDownloader>();
        _f.Frames();

        Assert.True(first.thisIsMaster);
        Assert.True(first.Enabled);
        // The exception reaches the log instead of the test, and the component stays enabled.
        Assert.Contains(_f.Logs, e => e.Kind == LogKind.Exception && e.Text.Contains("Video download has been deprecated!"));
        Assert.Equal(VideoDownloader.State.CEHCK_NOT_RUN, VideoDownloader.VideoState);
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<VideoDownloader.State>().Select(v => (int)v));
    }

    [Fact]
    public void A_second_downloader_is_disabled_with_the_duplicate_error()
    {
        new SceneObject("First").AddComponent<VideoDownloader>();
        var second = new SceneObject("Second").AddComponent<VideoDownloader>();
        _f.Frames();

        Assert.False(second.thisIsMaster);
        Assert.False(second.Enabled);
        Assert.Equal(["A VideoDownloader has more then 1 instance active."], _f.Texts(LogKind.Error));
        // One exception for two components shows that the duplicate never gets to the deprecation
        // throw.
        Assert.Single(_f.Logs, e => e.Kind == LogKind.Exception);
    }
}
