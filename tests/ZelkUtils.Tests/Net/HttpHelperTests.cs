/*
 * Checks the two ways of fetching data over HTTP: HTTPLoader, run as a routine that reports to
 * listeners, and CurlHelper, which starts a real curl process, along with the NativeHelper
 * download built on it. Loader tests talk to a plain local server. Curl accepts only https
 * addresses, so its tests use a TLS server with a self-signed certificate, passed to curl through
 * an environment variable. Downloads are followed by running frames until IsBusy drops, then
 * judged by the final state and by which files are left on disk. Curl has to be on the PATH.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Tests.Web;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.API.Responses;
using ZelkUtils.Data.Curl;
using ZelkUtils.Visual.Native.Helpers;

namespace ZelkUtils.Tests.Net;

public sealed class HttpHelperTests : IDisposable
{
    private const string Installer = "installer";

    private readonly Fixture _f = new();
    private readonly LocalServer _server = new();
    private readonly ManualResetEventSlim _releaseHanging = new();
    /// <summary>
    /// Created on first use, so tests without https start no TLS server. Https and EndlessHttps
    /// both fill this field and the next, so a test should use only one of them.
    /// </summary>
    private TinyServer? _tls;
    private string? _trusted;

    public HttpHelperTests() => _f.Start();

    public void Dispose()
    {
        // Released first, so that a request still waiting in Hang can return before its server is
        // disposed.
        _releaseHanging.Set();
        _tls?.Dispose();
        if (_trusted is not null)
        {
            // The variable belongs to the whole process and would otherwise point later tests at a
            // deleted file.
            Environment.SetEnvironmentVariable("CURL_CA_BUNDLE", null);
            File.Delete(_trusted);
        }
        _server.Dispose();
        _f.Dispose();
    }

    /// <summary>The HTTPS peer of the downloads, whose self-signed certificate the curl started by the product trusts.</summary>
    private string Https
    {
        get
        {
            if (_tls is null)
            {
                _tls = new TinyServer((path, _) => path switch
                {
                    "/big" => (200, new string('z', 300_000)),
                    "/file" => (200, Installer),
                    "/never" => Hang(),
                    _ => (404, "none"),
                }, tls: true);
                _trusted = Path.Combine(Path.GetTempPath(), "zelk-ca-" + Guid.NewGuid().ToString("N") + ".pem");
                File.WriteAllText(_trusted, _tls.Certificate!.ExportCertificatePem());
                // Curl reads this variable when it starts, so the address must be taken from this
                // property before the download begins. Building the url argument from it ensures
                // that.
                Environment.SetEnvironmentVariable("CURL_CA_BUNDLE", _trusted);
            }
            return _tls.Url;
        }
    }

    /// <summary>Holds the answer back until the test ends.</summary>
    private (int, string) Hang()
    {
        // The limit lets the server thread end even if the test never gets as far as Dispose.
        _releaseHanging.Wait(TimeSpan.FromSeconds(30));
        return (500, "");
    }

    /// <summary>
    /// An empty component, needed only because routines are started on one.
    /// </summary>
    private sealed class Runner : Component;

    private List<HTTPLoader.HTTPResult> Load(HTTPLoader loader)
    {
        var results = new List<HTTPLoader.HTTPResult>();
        loader.LoadComplete += (target, r) =>
        {
            Assert.Same(loader, target);
            results.Add(r);
        };
        new SceneObject("Runner").AddComponent<Runner>().StartRoutine(loader.load());
        Assert.True(_f.FramesUntilReal(() => results.Count > 0));
        // Loading has already reported once. The further frames let a second report show up, which
        // the callers' Assert.Single would then catch.
        _f.Frames(60);
        return results;
    }

    [Theory]
    [InlineData("http://h/p", "?r=")]
    [InlineData("http://h/p?a=1", "&r=")]
    public void Cache_busting_adds_a_random_number(string address, string joiner)
    {
        HTTPLoader.forceNoCache = true;
        var url = new HTTPLoader(address).url;
        Assert.StartsWith(address + joiner, url);
        Assert.InRange(int.Parse(url[(address.Length + 3)..]), 1, 9999);
        HTTPLoader.forceNoCache = false;
        Assert.Equal(address, new HTTPLoader(address).address);
    }

    [Fact]
    public void A_body_reaches_the_listeners_as_text_and_bytes()
    {
        _server.Answer("/ok", 200, "salut ăîșț");
        var result = Assert.Single(Load(new HTTPLoader(_server.Url + "/ok")));
        Assert.Equal(("salut ăîșț", ""), (result.content, result.error));
        // The u8 literal is UTF-8, so the accented letters prove that the text was decoded with
        // the same encoding as the raw bytes.
        Assert.Equal("salut ăîșț"u8.ToArray(), result.bytes);
    }

    [Fact]
    public void A_404_reaches_the_listeners_with_empty_content_and_the_error()
    {
        var result = Assert.Single(Load(new HTTPLoader(_server.Url + "/missing")));
        Assert.Equal("", result.content);
        Assert.Contains("404", result.error);
    }

    [Fact]
    public void A_server_that_never_answers_reaches_the_listeners_as_an_error_after_the_time_out()
    {
        _server.Hang("/silent");
        // The time-out is static, so the finally block puts back 30 for the tests that follow.
        HTTPLoader.TimeoutSeconds = 1;
        try
        {
            var result = Assert.Single(Load(new HTTPLoader(_server.Url + "/silent")));
            Assert.Equal("", result.content);
            Assert.NotEqual("", result.error);
        }
        finally
        {
            HTTPLoader.TimeoutSeconds = 30;
        }
    }

    [Fact]
    public void Form_data_makes_a_post()
    {
        // The server echoes method and body, so the result shows what was sent. The space becomes
        // + and the & in a value becomes %26, which keeps it from being read as a separator.
        _server.Answer("/form", r => new LocalServer.Reply(200, r.Method + ":" + r.Body));
        var result = Assert.Single(Load(new HTTPLoader(_server.Url + "/form", new Dictionary<string, string> { ["a"] = "1 2", ["b"] = "&" })));
        Assert.Equal("POST:a=1+2&b=%26", result.content);
    }

    [Fact]
    public void Dispatching_without_listeners_warns()
    {
        // The request is never sent; it is only there to be passed on, since the missing listener
        // is what matters.
        using var request = WebRequest.Get(_server.Url);
        new HTTPLoader(_server.Url).dispatchEvent(request);
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("HTTPLoeader will not dispatch event, no listeners!", StringComparison.Ordinal));
    }

    [Fact]
    public void Curl_progress_rows_raise_progress_and_eta()
    {
        var curl = new CurlHelper();
        var progress = new List<int>();
        var etas = new List<string>();
        curl.Progress += (_, p) => progress.Add(p);
        curl.ETAChanged += (_, e) => etas.Add(e);
        // This row gives 42 percent and the time 0:01:23. The rows after it, with zero progress
        // and dashes for times, the heading, an empty line and null, must raise no event and log
        // no error.
        curl.ParseProgress(" 42  100M   42 42.0M    0     0  1234k      0  0:01:23  0:00:34  0:01:23 1300k");
        curl.ParseProgress("  0  100M    0     0    0     0      0      0 --:--:-- --:--:-- --:--:--     0");
        curl.ParseProgress("  % Total    % Received % Xferd  Average Speed   Time    Time     Time  Current");
        curl.ParseProgress("");
        curl.ParseProgress(null);
        Assert.Equal([42], progress);
        Assert.Equal(["0:01:23"], etas);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    /// <summary>
    /// In curl, 6 means that the host name could not be resolved, and 22 that the server answered
    /// with an HTTP error status.
    /// </summary>
    [Theory]
    [InlineData(0, CurlState.COMPLETED)]
    [InlineData(6, CurlState.NETWORK_ERROR)]
    [InlineData(22, CurlState.CURL_ERROR)]
    public void Exit_codes_map_to_states(int code, CurlState state) => Assert.Equal(state, CurlHelper.StateForExitCode(code));

    private CurlHelper RealCurl(string url, string file, out List<CurlState> states)
    {
        var curl = new CurlHelper();
        Assert.True(File.Exists(CurlHelper.CurlBin), "curl must be on the PATH");
        // A lambda cannot capture an out parameter, so the handler fills a local that refers to
        // the same list. It is attached before Download so that the first change to WORKING is not
        // missed.
        var seen = states = [];
        curl.StateChanged += c => seen.Add(c.State);
        curl.Download(url, file, debug: false);
        Assert.True(_f.FramesUntilReal(() => !curl.IsBusy, 20));
        return curl;
    }

    [Fact]
    public void Real_curl_downloads_from_the_local_server()
    {
        // The test does not create the sub folder; the download has to.
        var file = Path.Combine(AppFolders.Temporary, "sub", "big.bin");
        var curl = RealCurl(Https + "/big", file, out var states);
        Assert.Equal([CurlState.WORKING, CurlState.COMPLETED], states);
        Assert.True(curl.IsNormalState());
        Assert.Equal(300_000, new FileInfo(file).Length);
        // Data is gathered under the part path, and nothing may remain there once the download is
        // complete.
        Assert.False(File.Exists(CurlHelper.PartPath(file)));
    }

    /// <summary>A TLS server whose every answer is a body that never ends; curl trusts its certificate.</summary>
    private TinyServer EndlessHttps(bool declareLength)
    {
        _tls = TinyServer.Endless(declareLength, tls: true);
        _trusted = Path.Combine(Path.GetTempPath(), "zelk-ca-" + Guid.NewGuid().ToString("N") + ".pem");
        File.WriteAllText(_trusted, _tls.Certificate!.ExportCertificatePem());
        Environment.SetEnvironmentVariable("CURL_CA_BUNDLE", _trusted);
        return _tls;
    }

    /// <summary>
    /// With a declared length the excess can be seen from the headers. Without one it only shows as
    /// the bytes come in, so the limit has to work in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_endless_body_stops_at_the_records_size_and_leaves_no_file(bool declareLength)
    {
        var server = EndlessHttps(declareLength);
        var file = Path.Combine(AppFolders.Temporary, "dl", "setup.bin");
        var curl = new CurlHelper();
        // The size in the record becomes the limit, so the endless body is cut off around 200,000
        // bytes instead of filling the disk.
        curl.Download(new ServerVersion { URL = server.Url + "/setup.bin", Size = 200_000 }, file, debug: false);
        Assert.True(_f.FramesUntilReal(() => !curl.IsBusy, 20));

        Assert.Equal(CurlState.CURL_ERROR, curl.State);
        Assert.False(File.Exists(file));
        Assert.False(File.Exists(CurlHelper.PartPath(file)));
    }

    [Fact]
    public void A_server_that_stops_sending_is_given_up_after_the_low_speed_time()
    {
        // Shortens the wait for this test. The value is static and another test expects 30 in the
        // arguments, so it must be put back.
        CurlHelper.LowSpeedSeconds = 2;
        try
        {
            var file = Path.Combine(AppFolders.Temporary, "stalled.bin");
            var curl = RealCurl(Https + "/never", file, out var states);
            Assert.Equal([CurlState.WORKING, CurlState.CURL_ERROR], states);
            Assert.False(File.Exists(file));
        }
        finally
        {
            CurlHelper.LowSpeedSeconds = 30;
        }
    }

    [Fact]
    public void Every_download_is_bounded_in_size_and_time()
    {
        // Returns the argument that follows the option. If the option is missing, IndexOf gives -1
        // and the first argument is compared instead.
        string Value(IReadOnlyList<string> args, string option) => args[args.ToList().IndexOf(option) + 1];
        var known = CurlHelper.Arguments("https://example.invalid/a", "/tmp/a.part", 123_456);
        var unknown = CurlHelper.Arguments("https://example.invalid/a", "/tmp/a.part");
        Assert.Equal("123456", Value(known, "--max-filesize"));
        // Without a size in the call, the fixed upper limit applies, so no download runs
        // unbounded.
        Assert.Equal(CurlHelper.MaxUnknownSizeBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), Value(unknown, "--max-filesize"));
        Assert.Equal(CurlHelper.ConnectTimeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), Value(known, "--connect-timeout"));
        Assert.Equal("30", Value(known, "--speed-time"));
        Assert.Equal(CurlHelper.LowSpeedBytesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture), Value(known, "--speed-limit"));
    }

    [Fact]
    public void Real_curl_reports_an_http_error_as_a_curl_error()
    {
        var curl = RealCurl(Https + "/missing", Path.Combine(AppFolders.Temporary, "x.bin"), out _);
        Assert.Equal(CurlState.CURL_ERROR, curl.State);
        Assert.False(curl.IsNormalState());
    }

    [Fact]
    public void A_hostile_url_is_one_argument_not_a_shell_line()
    {
        // A shell would split the address at the semicolon and run touch, creating this file. Its
        // absence shows that none was involved.
        var marker = Path.Combine(AppFolders.Temporary, "pwned");
        var args = CurlHelper.Arguments("https://127.0.0.1:1/a; touch " + marker, "/tmp/o b");
        // The address comes last, after the end of the options, so that whatever it holds is read as an address.
        Assert.Equal(["--", "https://127.0.0.1:1/a; touch " + marker], args.TakeLast(2));
        Assert.Equal("/tmp/o b", args[args.ToList().IndexOf("-o") + 1]);
        // The port is free, so curl fails to connect and the attempt ends quickly without a real
        // server.
        var curl = RealCurl("https://127.0.0.1:" + LocalServer.FreePort() + "/a; touch " + marker, Path.Combine(AppFolders.Temporary, "y.bin"), out _);
        Assert.False(File.Exists(marker));
        Assert.NotEqual(CurlState.COMPLETED, curl.State);
    }

    [Fact]
    public void A_missing_target_is_a_local_error()
    {
        var curl = new CurlHelper();
        curl.Init(_server.Url, null);
        Assert.Equal(CurlState.LOCAL_ERROR, curl.State);
    }

    [Fact]
    public void Cancel_kills_curl_and_removes_the_partial_file()
    {
        var file = Path.Combine(AppFolders.Temporary, "partial.bin");
        var curl = new CurlHelper();
        curl.Download(Https + "/never", file, debug: false);
        Assert.True(curl.IsBusy);
        // The server sends no data, so both files are written by hand to give Cancel something to
        // remove.
        File.WriteAllText(file, "part");
        File.WriteAllText(CurlHelper.PartPath(file), "part");
        curl.Cancel();
        Assert.False(File.Exists(file));
        Assert.False(File.Exists(CurlHelper.PartPath(file)));
        Assert.Contains("[UPDATE]Killing curl process", _f.Texts(LogKind.Log));
        Assert.Contains("[UPDATE]Cleaning up file after canceling download: " + file, _f.Texts(LogKind.Log));
        // Cancel returns before the end of the process has been noticed; IsBusy drops in a later
        // frame, and the killed download ends as CURL_ERROR.
        Assert.True(_f.FramesUntilReal(() => !curl.IsBusy, 5));
        Assert.Equal(CurlState.CURL_ERROR, curl.State);
    }

    [Theory]
    [InlineData("/file", true)]
    [InlineData("/missing", false)]
    public void The_native_helper_downloads_through_curl(string path, bool ok)
    {
        var file = Path.Combine(AppFolders.Temporary, "dl", "setup.bin");
        // The helper blocks until curl has ended, so the result and the file can be checked
        // without running frames.
        Assert.Equal(ok, NativeHelper.Instance.Download(Https + path, file));
        Assert.Equal(ok, File.Exists(file));
        if (ok) Assert.Equal(Installer, File.ReadAllText(file));
    }

    /// <summary>
    /// The rows cover plain http, a local file, text that curl would read as its -K option, another
    /// protocol, an https address without a host, and an empty string.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{port}/file")]
    [InlineData("file:///etc/hostname")]
    [InlineData("-K/etc/hostname")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("https:relative")]
    [InlineData("")]
    public void Only_https_addresses_are_downloaded(string url)
    {
        // Attribute arguments must be constants, so the port, known only at run time, is filled in
        // here.
        url = url.Replace("{port}", _server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        // The plain server would really answer this path. The empty request list below therefore
        // shows that the address was refused before any connection.
        _server.Answer("/file", 200, Installer);
        var file = Path.Combine(AppFolders.Temporary, "dl", "setup.bin");
        var error = "[UPDATE]Refused to download from \"" + url + "\": only https:// addresses are downloaded";

        var curl = new CurlHelper();
        curl.Download(url, file, debug: false);
        Assert.Equal(CurlState.LOCAL_ERROR, curl.State);
        // No process may have been started, since the address is checked before curl is.
        Assert.Null(curl.CurlProcess);
        if (url.Length > 0) Assert.False(NativeHelper.Instance.Download(url, file));

        Assert.False(File.Exists(file));
        Assert.Contains(error, _f.Texts(LogKind.Error));
        Assert.Empty(_server.Requests);
    }

    private static string Sha256(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The installer text has 9 characters, all ASCII, so its length is also its size in bytes. A
    /// null hash leaves only the size to check, a lower-case hash counts as equal, and a size of 10
    /// or a foreign hash is refused.
    /// </summary>
    public static TheoryData<long, string?, bool> RecordChecks() => new()
    {
        { Installer.Length, null, true },
        { Installer.Length, Sha256(Installer), true },
        { Installer.Length, Sha256(Installer).ToLowerInvariant(), true },
        { Installer.Length + 1, null, false },
        { Installer.Length, Sha256("something else"), false },
    };

    [Theory]
    [MemberData(nameof(RecordChecks))]
    public void A_download_is_kept_only_with_the_size_and_hash_of_its_record(long size, string? sha256, bool kept)
    {
        var file = Path.Combine(AppFolders.Temporary, "dl", "setup.bin");
        var record = new ServerVersion { Version = new Version(2, 0), URL = Https + "/file", Size = size, SHA256 = sha256 };

        var curl = new CurlHelper();
        curl.Download(record, file, debug: false);
        Assert.True(_f.FramesUntilReal(() => !curl.IsBusy, 20));

        Assert.Equal(kept ? CurlState.COMPLETED : CurlState.CURL_ERROR, curl.State);
        Assert.Equal(kept, File.Exists(file));
        // The refusal must be logged exactly when the file is not kept, so a good download leaves
        // no such error.
        Assert.Equal(!kept, _f.Texts(LogKind.Error).Any(t => t.StartsWith("[UPDATE]The downloaded file " + Path.GetFullPath(file) + " is refused: ", StringComparison.Ordinal)));
        // The blocking helper is given the same size and hash and has to reach the same verdict as
        // CurlHelper.
        Assert.Equal(kept, NativeHelper.Instance.Download(record.URL, file, size, sha256));
        Assert.Equal(kept, File.Exists(file));
    }
}
