/*
 * Checks the version check from the HTTP answer up to the state it reports, along with the API
 * client and the JSON converter beneath it. Most of the checks go through Run, which sets the
 * server's answer, starts a check and pumps frames until its event fires. Results are read from
 * the event and from static members of VersionCheck, which keep the last state and response. The
 * package name in the product configuration forms the end of the requested path, so it must match
 * the route that Run registers.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.API;
using ZelkUtils.Data.API.Converter;
using ZelkUtils.Data.API.Responses;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Standalone;

namespace ZelkUtils.Tests.Net;

public sealed class VersionCheckTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly LocalServer _server = new();

    public VersionCheckTests()
    {
        _f.Start();
        NetworkSettings.Configure(_server.Url, _server.Url, Enumerable.Repeat(_server.Url, 6).ToList());
        var config = new SceneObject("Config").AddComponent<ProductConfig>();
        config.PACKAGE_NAME = "ro.zelk.test";
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// With three dollar signs only triple braces insert a value, so the single and double braces
    /// of the JSON stay literal.
    /// </summary>
    private static string Record(string version) =>
        $$$"""{"Status":0,"Message":"ok","Data":{"Version":"{{{version}}}","URL":"https://x/i.exe","Size":12}}""";

    /// <summary>
    /// The listener is added before the check starts, and the state must be CHECKING as soon as the
    /// call returns. The five frames after the first event let a repeated one reach the list, which
    /// callers compare as a whole.
    /// </summary>
    private (List<VersionCheckState> States, VersionCheck Check) Run(string running, int status, string body)
    {
        _server.Answer("/Products/Version/ro.zelk.test", status, body);
        var check = new VersionCheck(Version.Parse(running));
        var states = new List<VersionCheckState>();
        check.VersionCheckComplete += states.Add;
        check.DoCheckVersion(new SceneObject("Parent").AddComponent<Marker>());
        Assert.Equal(VersionCheckState.CHECKING, VersionCheck.State);
        Assert.True(_f.FramesUntilReal(() => states.Count > 0));
        _f.Frames(5);
        return (states, check);
    }

    /// <summary>
    /// Has no behaviour; the check needs a component to be started with.
    /// </summary>
    private sealed class Marker : Component;

    [Theory]
    [InlineData("1.4.2", "1.4.10", VersionCheckState.NEWER_ON_SERVER)]
    [InlineData("1.4.2", "1.4.2", VersionCheckState.OK)]
    [InlineData("1.4.2", "1.4.1", VersionCheckState.OK)]
    [InlineData("1.2", "1.2.0", VersionCheckState.NEWER_ON_SERVER)]
    [InlineData("1.2.0.0", "1.2", VersionCheckState.OK)]
    public void The_server_record_is_compared_numerically(string running, string server, VersionCheckState expected)
    {
        var (states, check) = Run(running, 200, Record(server));
        Assert.Equal([expected], states);
        Assert.Equal(expected, VersionCheck.State);
        Assert.True(check.IsDone);
        Assert.Contains("[UPDATE]Valid response from server!", _f.Texts(LogKind.Log));
        Assert.Contains("[UPDATE]Server version: " + server, _f.Texts(LogKind.Log));
        Assert.Contains("Checking version number for package: ro.zelk.test", _f.Texts(LogKind.Log));
        Assert.Equal("GET", Assert.Single(_server.Requests).Method);
    }

    /// <summary>
    /// The first three bodies are well-formed JSON but hold no usable version. Cut-off JSON and a
    /// 404 are reported as failed requests, and a bare JSON null has its own message. The error
    /// texts are compared by their start, since details may follow.
    /// </summary>
    [Theory]
    [InlineData(200, """{"Status":0,"Message":"","Data":{"Version":"UNKNOWN","URL":"u","Size":1}}""", "[UPDATE]Invalid response from server!")]
    [InlineData(200, """{"Status":0,"Message":"","Data":null}""", "[UPDATE]Invalid response from server!")]
    [InlineData(200, """{"Status":0,"Message":"","Data":{"Version":"1.2.x"}}""", "[UPDATE]Invalid response from server!")]
    [InlineData(200, """{"Status":0,"Data":{"Version":"1.""", "API request failed: ")]
    [InlineData(404, "gone", "API request failed: ")]
    [InlineData(200, "null", "[UPDATE]Unexpected null response from server!")]
    public void Unusable_answers_end_in_error_once(int status, string body, string error)
    {
        var (states, check) = Run("1.0.0", status, body);
        Assert.Equal([VersionCheckState.ERROR], states);
        Assert.Equal(VersionCheckState.ERROR, VersionCheck.State);
        // An error ends the check without marking it done, so IsDone alone does not tell a failed
        // check from a running one.
        Assert.False(check.IsDone);
        Assert.Contains(_f.Texts(LogKind.Error), t => t.StartsWith(error, StringComparison.Ordinal));
        // Holds even for the JSON null body.
        Assert.NotNull(VersionCheck.LastResponse);
    }

    [Fact]
    public void A_failed_request_is_an_error_response_without_data()
    {
        // The returned states are not needed; the test reads the response kept in the static
        // LastResponse.
        Run("1.0.0", 500, "boom");
        Assert.Equal(APIStatus.ERROR, VersionCheck.LastResponse!.Status);
        Assert.Null(VersionCheck.LastResponse.Data);
        Assert.Contains("500", VersionCheck.LastResponse.Message);
        Assert.Contains("API response: boom", _f.Texts(LogKind.Error));
        Assert.Contains("State: ProtocolError", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_server_that_never_answers_times_out_with_one_callback()
    {
        _server.Hang("/Products/Version/slow");
        var calls = new List<APIResponse<ServerVersion>?>();
        APIClient.Instance.GetAppVersion("slow", calls.Add, 2f);
        // The request lives on a scene object of this name, which must be gone once the answer has
        // been delivered.
        Assert.NotNull(SceneObject.Find(APIClient.VersionCheckObjectName));
        Assert.True(_f.FramesUntil(() => calls.Count > 0, 400));
        // Leaves time for a second callback, for example from another time-out that is still
        // running.
        _f.Frames(200);
        var response = Assert.Single(calls);
        Assert.Equal(APIStatus.ERROR, response!.Status);
        // Simulated time keeps pace with the request, so its own time-out ends it first, as in real time.
        Assert.Equal("Request timeout", response.Message);
        Assert.Null(SceneObject.Find(APIClient.VersionCheckObjectName));
    }

    [Fact]
    public void An_answer_that_never_ends_is_an_error_response_at_the_body_limit()
    {
        _server.Endless("/Products/Version/endless");
        var calls = new List<APIResponse<ServerVersion>?>();
        APIClient.Instance.GetAppVersion("endless", calls.Add, 10f);
        Assert.True(_f.FramesUntilReal(() => calls.Count > 0));
        var response = Assert.Single(calls);
        Assert.Equal(APIStatus.ERROR, response!.Status);
        // The message names the size limit, which shows that the limit ended the request and not
        // the time-out of 10 passed above.
        Assert.Equal($"The answer of {_server.Url}/Products/Version/endless is longer than {PlainHttpClient.DefaultMaxBodyBytes} bytes.", response.Message);
        Assert.Contains("State: DataProcessingError", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Without_a_package_name_the_check_reports_error_a_frame_later()
    {
        // The undefined name makes the check unavailable, so it must fail without sending a
        // request.
        ProductConfig.getInstance()!.PACKAGE_NAME = ProductConfig.Undefined;
        Assert.False(VersionCheck.AvailableForVersionCheck());
        var check = new VersionCheck(new Version(1, 0));
        var states = new List<VersionCheckState>();
        check.VersionCheckComplete += states.Add;
        check.DoCheckVersion(new SceneObject("Parent").AddComponent<Marker>());
        // The error is not raised inside the call itself but within the next two frames, so
        // callers get it asynchronously here as well.
        Assert.Empty(states);
        _f.Frames(2);
        Assert.Equal([VersionCheckState.ERROR], states);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// An unknown, empty or missing version becomes null and a missing size becomes 0, in place of
    /// an exception. Such records can be read but are not valid: the second row fails on its size
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("""{"Version":"1.4.2","URL":"u","Size":5}""", "1.4.2", "u", 5L, true)]
    [InlineData("""{"Version":"1.4.2","URL":"u"}""", "1.4.2", "u", 0L, false)]
    [InlineData("""{"Version":"UNKNOWN","URL":"u","Size":5}""", null, "u", 5L, false)]
    [InlineData("""{"Version":"","Size":5}""", null, null, 5L, false)]
    [InlineData("""{"URL":"u","Size":5}""", null, "u", 5L, false)]
    public void The_converter_reads_records_leniently(string json, string? version, string? url, long size, bool valid)
    {
        var record = JsonData.Deserialize<ServerVersion>(json)!;
        Assert.Equal(version, record.Version?.ToString());
        Assert.Equal(url, record.URL);
        Assert.Equal(size, record.Size);
        Assert.Equal(valid, record.IsValid());
        // Writing and reading back must keep the values, including a null version or address.
        var again = JsonData.Deserialize<ServerVersion>(JsonData.Serialize(record))!;
        Assert.Equal((record.Version, record.URL, record.Size), (again.Version, again.URL, again.Size));
    }

    [Theory]
    [InlineData(VersionCheckState.OK, "Client has right version.")]
    [InlineData(VersionCheckState.NEWER_ON_SERVER, "Server has newer version!")]
    [InlineData(VersionCheckState.ERROR, "Version check failed, move on!")]
    public void The_start_up_line_names_the_state(VersionCheckState state, string line) =>
        Assert.Equal(line, VersionCheck.StartupMessage(state));

    /// <summary>
    /// System.Version needs two to four numeric parts, so "1" has too few and "1.2.3.4.5" too many.
    /// The result is null and not an exception.
    /// </summary>
    [Fact]
    public void Unknown_versions_parse_to_null() =>
        Assert.All(new[] { "UNKNOWN", "", " ", "1", "1.2.3.4.5", "a.b" }, t => Assert.Null(ServerVersionConverter.ParseVersion(t)));
}
