/*
 * Checks that the navigator holds back the "Interface" scene while the connectivity check runs and
 * lets other scenes load meanwhile. The constructor starts a check whose probes block on one
 * event, so each test begins with the check unfinished. Setting the event lets the probes answer,
 * and pumping frames then brings the waiting load to its end.
 */
using ZelkUtils.Data;
using ZelkUtils.Data.Connectivity;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Tests.Navigation;

namespace ZelkUtils.Tests.Net;

public sealed class InterfaceGateTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly LocalServer _server = new();
    private readonly ManualResetEventSlim _release = new();

    public InterfaceGateTests()
    {
        foreach (var name in new[] { "Interface", "A" }) _f.World.Scenes.Register(name, _ => Navigator.getInstance());
        _f.Start();
        _server.Answer("/held", _ =>
        {
            _release.Wait(TimeSpan.FromSeconds(10));
            return new LocalServer.Reply(204, "");
        });
        // All six probes use the held path, so none can settle the check early. This must precede
        // CheckInternet, which uses these addresses.
        NetworkSettings.Configure(_server.Url, _server.Url, Enumerable.Repeat(_server.Url + "/held", 6).ToList());
        Navigator.getInstance().setLoadingScreenTemplate<TestLoadingScreen>(TestLoadingScreen.MakeTemplate());
        ConnectivityChecker.CheckInternet();
    }

    public void Dispose()
    {
        // Waiting handlers are let go before the server closes, and the event they wait on is
        // disposed last.
        _release.Set();
        _server.Dispose();
        _f.Dispose();
        _release.Dispose();
    }

    [Fact]
    public void The_interface_waits_behind_the_opaque_screen_until_the_check_ends()
    {
        var nav = Navigator.getInstance();
        Assert.False(nav.canLoadInterface());
        Assert.True(nav.LoadLevel("Interface"));
        var screen = Assert.IsType<TestLoadingScreen>(nav.loadingScreen);
        // Gives a load that wrongly ignored the check time to show.
        _f.Frames(30);
        Assert.Equal(0, screen.FadeOuts);
        Assert.Equal("Empty", nav.currentScene);
        Assert.True(nav.isLoading);

        _release.Set();
        Assert.True(_f.FramesUntilReal(() => !nav.isLoading));
        Assert.Equal(ConnectivityStatus.CONNECTED, ConnectivityChecker.Status);
        Assert.Equal("Interface", nav.currentScene);
        Assert.Equal(1, screen.FadeOuts);
    }

    [Fact]
    public void Other_scenes_load_while_the_check_runs()
    {
        var nav = Navigator.getInstance();
        Assert.True(nav.LoadLevel("A"));
        Assert.True(_f.FramesUntil(() => !nav.isLoading, 30));
        Assert.Equal("A", nav.currentScene);
        Assert.Equal(ConnectivityStatus.CHECKING, ConnectivityChecker.Status);
    }
}
