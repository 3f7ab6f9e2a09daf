/*
 * Checks how ConnectivityChecker turns six HTTP probes into one status, using a local server in
 * place of the internet. Each test sets up the probe addresses first, starts a check, and then
 * runs frames in real time until the status leaves CHECKING. The first probe is enough on its own;
 * without it, three of the others are needed. The remaining tests cover the switches that skip
 * probing, probes that hang or are refused, and the promise that frames keep running meanwhile.
 * Settings, status and the StateChanged event are static, so they are shared by the whole process.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.Connectivity;

namespace ZelkUtils.Tests.Net;

public sealed class ConnectivityCheckerTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly LocalServer _server = new();

    public ConnectivityCheckerTests()
    {
        NetworkSettings.ProbeTimeoutMilliseconds = 500;
        _f.Start();
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    /// <summary>Six probes on the local server; an answering probe gets 204, the others 404 (or a hang).</summary>
    private void Probes(params bool[] answering)
    {
        // The array must hold six entries, one for each probe. The order matters, because probe 0
        // has more weight than the rest.
        var urls = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            var path = "/probe" + i;
            if (answering[i]) _server.Answer(path, 204);
            urls.Add(_server.Url + path);
        }
        NetworkSettings.Configure(_server.Url, _server.Url, urls);
    }

    private ConnectivityStatus RunCheck()
    {
        ConnectivityChecker.CheckInternet();
        // The wait ends at the first status other than CHECKING, so it relies on CheckInternet
        // having left any old result behind before it returns.
        Assert.True(_f.FramesUntilReal(() => ConnectivityChecker.Status != ConnectivityStatus.CHECKING, 10));
        return ConnectivityChecker.Status;
    }

    /// <summary>
    /// Row one connects through probe 0 alone. Row two lacks it but has probes 1, 2 and 3, and
    /// three are enough. Row three has only 1 and 5, and two are not.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, false, false, false, false, false }, ConnectivityStatus.CONNECTED, "Conectivity checker found authorititive connection")]
    [InlineData(new[] { false, true, true, true, false, false }, ConnectivityStatus.CONNECTED, "ConnectivityChecker final status: CONNECTED with 3 connected")]
    [InlineData(new[] { false, true, false, false, false, true }, ConnectivityStatus.NOT_CONNECTED, "ConnectivityChecker final status: NOT_CONNECTED with 2 connected")]
    [InlineData(new[] { false, false, false, false, false, false }, ConnectivityStatus.NOT_CONNECTED, "ConnectivityChecker final status: NOT_CONNECTED with 0 connected")]
    public void The_answers_decide_the_status(bool[] answering, ConnectivityStatus expected, string line)
    {
        Probes(answering);
        Assert.Equal(expected, RunCheck());
        Assert.Contains(line, _f.Texts(LogKind.Log));
        // All six probes are sent even when the first one already settles the result.
        Assert.Equal(6, _server.Requests.Count);
    }

    [Fact]
    public void A_probe_whose_answer_never_ends_counts_by_its_status_alone()
    {
        Probes(false, false, false, false, false, false);
        // The status line arrives but the body never finishes. Reading to the end would run into
        // the time-out and count probe 0 as failed.
        _server.Endless("/probe0");
        Assert.Equal(ConnectivityStatus.CONNECTED, RunCheck());
        Assert.Contains("Conectivity checker found authorititive connection", _f.Texts(LogKind.Log));
        Assert.DoesNotContain("Test for " + _server.Url + "/probe0 failed!", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_404_probe_fails_with_its_address_logged()
    {
        Probes(true, true, true, true, true, false);
        RunCheck();
        Assert.Contains("Test for " + _server.Url + "/probe5 failed!", _f.Texts(LogKind.Error));
        // Probe 4 answered, so only the failing address may appear among the errors.
        Assert.DoesNotContain("Test for " + _server.Url + "/probe4 failed!", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Status_is_announced_on_the_main_thread_and_the_checker_goes_away()
    {
        Probes(false, true, true, true, true, true);
        var seen = new List<(ConnectivityStatus, int)>();
        ConnectivityChecker.StateChanged += s => seen.Add((s, Environment.CurrentManagedThreadId));
        RunCheck();
        // The test thread runs the frames itself, so it is the main thread that both announcements
        // must arrive on.
        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([(ConnectivityStatus.CHECKING, main), (ConnectivityStatus.CONNECTED, main)], seen);
        // The checker works from an object in the scene, which must be gone one frame after the
        // result.
        _f.Frames(1);
        Assert.Null(SceneObject.Find(ConnectivityChecker.ObjectName));
    }

    [Fact]
    public void A_second_check_while_checking_starts_nothing()
    {
        Probes(true, true, true, true, true, true);
        ConnectivityChecker.CheckInternet();
        ConnectivityChecker.CheckInternet();
        Assert.Single(_f.World.AllObjects(), o => o.Name == ConnectivityChecker.ObjectName);
        Assert.True(_f.FramesUntilReal(() => ConnectivityChecker.Status == ConnectivityStatus.CONNECTED));
        // Six requests rather than twelve: the second call neither added an object nor repeated
        // the probes.
        Assert.Equal(6, _server.Requests.Count);
    }

    [Theory]
    [InlineData("zelk_disable_connectivity")]
    [InlineData("zelk_disable_connectivity.txt")]
    public void The_switch_file_gives_connected_without_probing(string file)
    {
        Probes(false, false, false, false, false, false);
        // The file is empty, so its presence alone is the switch. No probe would answer, so
        // CONNECTED cannot come from the network.
        File.WriteAllText(Path.Combine(AppFolders.Documents, file), "");
        Assert.Equal(ConnectivityStatus.CONNECTED, RunCheck());
        Assert.Contains("Disable connectivitiy verification (File)!", _f.Texts(LogKind.Log));
        Assert.Contains("ConnectivityChecker is disabled, will give success!", _f.Texts(LogKind.Log));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Probes_that_never_answer_end_by_their_time_out()
    {
        for (int i = 0; i < 6; i++) _server.Hang("/slow" + i);
        NetworkSettings.Configure(_server.Url, _server.Url, Enumerable.Range(0, 6).Select(i => _server.Url + "/slow" + i).ToList());
        // Replaces the 500 ms from the constructor, and the time limit below is built on this
        // value.
        NetworkSettings.ProbeTimeoutMilliseconds = 300;
        var started = DateTime.UtcNow;
        var frames = 0;
        ConnectivityChecker.CheckInternet();
        var longest = TimeSpan.Zero;
        // The five-second stop ends the loop if the check never finishes; the status assert then
        // fails.
        while (ConnectivityChecker.Status == ConnectivityStatus.CHECKING && DateTime.UtcNow - started < TimeSpan.FromSeconds(5))
        {
            var before = DateTime.UtcNow;
            _f.Host.RunFrame();
            frames++;
            if (DateTime.UtcNow - before > longest) longest = DateTime.UtcNow - before;
            Thread.Sleep(1);
        }
        Assert.Equal(ConnectivityStatus.NOT_CONNECTED, ConnectivityChecker.Status);
        // The limit is 0.8 s. Six probes waiting one after another would need 6 × 0.3 = 1.8 s, so
        // they have to run side by side.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(0.3 + 0.5), $"took {DateTime.UtcNow - started}");
        Assert.True(frames > 5, "the main thread kept running frames meanwhile");
        // Measures the slowest single frame, which would show a probe that blocks the main thread
        // even if the total time were fine.
        Assert.True(longest < TimeSpan.FromMilliseconds(100), $"a frame blocked for {longest}");
    }

    [Fact]
    public void Connection_refused_counts_as_not_connected()
    {
        // Nothing listens on a free port, so the connection itself fails and no HTTP status ever
        // arrives.
        var closed = "http://127.0.0.1:" + LocalServer.FreePort();
        NetworkSettings.Configure(closed, closed, Enumerable.Repeat(closed + "/x", 6).ToList());
        Assert.Equal(ConnectivityStatus.NOT_CONNECTED, RunCheck());
    }
}

/// <summary>
/// Covers the command line switch. It needs a host started with that option, so it builds its own
/// instead of starting the one in the fixture, which here serves to read the log.
/// </summary>
public sealed class ConnectivityArgumentTests
{
    [Theory]
    [InlineData(HostOptions.OfflineOption)]
    [InlineData(HostOptions.OfflineWord)]
    public void The_offline_option_gives_connected_without_probing(string option)
    {
        using var f = new Fixture();
        using var server = new LocalServer();
        using var host = new HeadlessHost(HostOptions.Parse([option], out _)!);
        host.World.Scenes.Register("Empty", _ => { });
        host.Start("Empty");
        NetworkSettings.Configure(server.Url, server.Url, Enumerable.Repeat(server.Url + "/p", 6).ToList());
        ConnectivityChecker.CheckInternet();
        // A few frames are enough without waiting in real time, because no request is made.
        for (int i = 0; i < 5; i++) host.RunFrame();
        Assert.Equal(ConnectivityStatus.CONNECTED, ConnectivityChecker.Status);
        Assert.Contains("Disable connectivitiy verification (Arg)!", f.Texts(LogKind.Log));
        Assert.Empty(server.Requests);
    }
}
