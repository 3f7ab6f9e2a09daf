/*
 * Runs the start-up scene against a local server and checks its network effects: logger
 * registration, connectivity probes and the version line. The constructor registers the scenes and
 * sets the addresses first; a test may then change saved settings before RunStartup pumps frames
 * until the video player scene is active.
 */
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Data;
using ZelkUtils.Data.Connectivity;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;

namespace ZelkUtils.Tests.Net;

public sealed class StartupNetworkTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly LocalServer _server = new();

    public StartupNetworkTests()
    {
        _f.World.Scenes.Register("Startup", _ => new SceneObject("GlobalInit").AddComponent<GlobalInit>());
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        NetworkSettings.Configure(_server.Url, _server.Url, Enumerable.Range(0, 6).Select(i => _server.Url + "/p" + i).ToList());
        for (int i = 0; i < 6; i++) _server.Answer("/p" + i, 200);
        NetworkSettings.ProbeTimeoutMilliseconds = 500;
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    private void RunStartup()
    {
        _f.Start("Startup");
        Assert.True(_f.FramesUntilReal(() => _f.World.Scenes.ActiveSceneName == "VideoPlayer"));
    }

    [Fact]
    public void Start_up_registers_the_online_logger_probes_and_logs_the_version_state()
    {
        RunStartup();
        Assert.IsType<OnlineLogger>(ZELKLogger.Instance.Loggers[^1]);
        Assert.True(OnlineLogger.InternalLoggerInitialized);
        Assert.Contains("Client has right version.", _f.Texts(LogKind.Log));
        // Start-up does not wait for the probes, so the check may still be running here.
        Assert.True(_f.FramesUntilReal(() => ConnectivityChecker.Status == ConnectivityStatus.CONNECTED));
        // Ordinal comparison is case-sensitive, so a path starting with "/P" is not counted as a
        // probe.
        Assert.Equal(6, _server.Requests.Count(r => r.Path.StartsWith("/p", StringComparison.Ordinal)));
        Assert.Contains(_server.Requests, r => r.Path == InternalOnlineLogger.SwitchPath);
    }

    [Fact]
    public void Offline_video_storage_starts_no_check()
    {
        // Must be set before start-up, which decides by it whether to probe.
        SaveDataManager.getInstance().OfflineVideoStorage = true;
        RunStartup();
        // Leaves time for a late check to show.
        _f.Frames(10);
        Assert.Equal(ConnectivityStatus.NOT_CHECKED, ConnectivityChecker.Status);
        Assert.DoesNotContain(_server.Requests, r => r.Path.StartsWith("/p", StringComparison.Ordinal));
    }
}
