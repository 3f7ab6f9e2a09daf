/*
 * Runs WebRequest and the blocking PlainHttpClient against local servers and checks how answers,
 * refusals, time-outs, certificates, downloads and size limits are reported. Most tests build a
 * request, pass it to Wait, which sends it and steps engine frames until it is done, and then read
 * its result. WebRequest reports failures in its Result and Error, whereas PlainHttpClient throws.
 * The shared fixture must be started before frames are stepped, which the constructor does.
 */
using System.Collections;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using ZelkEngine;
using WebRequest = ZelkEngine.WebRequest;

namespace Engine.Tests.Web;

/// <summary>Trusts exactly one certificate, by its thumbprint, for the requests it is given to.</summary>
internal sealed class TrustOne(X509Certificate2 certificate) : CertificateHandler
{
    /// <summary>
    /// A certificate without policy errors passes too; the thumbprint matters only when there are
    /// errors. If none was presented, its thumbprint is null and cannot match, so it is refused.
    /// </summary>
    public override bool ValidateCertificate(X509Certificate2? presented, X509Chain? chain, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None || presented?.Thumbprint == certificate.Thumbprint;
}

public sealed class WebRequestTests : IDisposable
{
    private readonly Fixture _f = new();

    public WebRequestTests()
    {
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The body of "/ok" holds a letter that takes two bytes in UTF-8, so decoding mistakes and
    /// byte counts mixed up with character counts show up.
    /// </summary>
    private static (int, string) Echo(string path, string body) => path switch
    {
        "/ok" => (200, "bună"),
        "/echo" => (200, body),
        "/fail" => (500, "oops"),
        _ => (404, "none"),
    };

    /// <summary>
    /// Sends the request, so headers, limits and handlers must be set before the call. It asserts
    /// only that the operation finished, not that it succeeded, so tests of failing requests use it
    /// too.
    /// </summary>
    private void Wait(WebRequest request)
    {
        var op = request.SendWebRequest();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The fixed-step clock keeps pace with the request: no real pauses are needed between frames.
        while (!op.IsDone && DateTime.UtcNow < deadline) _f.Frames();
        Assert.True(op.IsDone);
    }

    [Theory]
    [InlineData("/ok", WebRequestResult.Success, 200, "bună")]
    [InlineData("/fail", WebRequestResult.ProtocolError, 500, "oops")]
    [InlineData("/nope", WebRequestResult.ProtocolError, 404, "none")]
    public void Get_reports_kind_status_and_body(string path, WebRequestResult kind, long status, string body)
    {
        using var server = new TinyServer(Echo);
        using var request = WebRequest.Get(server.Url + path);
        Wait(request);
        // An error status still delivers its body: "/fail" gives ProtocolError together with 500
        // and "oops".
        Assert.Equal((kind, status, body), (request.Result, request.ResponseCode, request.Text));
        Assert.Equal(kind == WebRequestResult.Success, request.Error.Length == 0);
        Assert.Equal(Encoding.UTF8.GetByteCount(body), request.DownloadedBytes);
    }

    [Fact]
    public void Posts_send_forms_and_raw_bodies_with_headers()
    {
        using var server = new TinyServer(Echo);
        using var form = WebRequest.Post(server.Url + "/echo", [new("x", "a b"), new("y", "ț")]);
        Wait(form);
        // Form encoding turns the space into "+" and "ț" into its two UTF-8 bytes, C8 9B, each
        // percent-escaped.
        Assert.Equal("x=a+b&y=%C8%9B", form.Text);
        using var raw = WebRequest.Post(server.Url + "/echo", "a+b/c=", "text/plain");
        raw.SetRequestHeader("X-Test", "1");
        Wait(raw);
        // A raw string is sent as it is: "+", "/" and "=" come back unescaped.
        Assert.Equal("a+b/c=", raw.Text);
        // Once a request has been sent its headers are closed, and a late change throws instead of
        // being ignored.
        Assert.Throws<InvalidOperationException>(() => raw.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Binding and then stopping yields a port number on which nothing listens any more, so the
        // connection is refused.
        listener.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        Wait(request);
        // No HTTP answer arrived, so the response code stays 0.
        Assert.Equal((WebRequestResult.ConnectionError, 0L), (request.Result, request.ResponseCode));
        Assert.NotEmpty(request.Error);
    }

    [Fact]
    public void A_silent_server_ends_by_the_time_out()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // The system completes the connection from the backlog although nothing accepts it, so the
        // client connects and then waits for an answer that never comes.
        listener.Start();
        try
        {
            using var request = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
            request.Timeout = 1;
            var real = System.Diagnostics.Stopwatch.StartNew();
            Wait(request);
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Equal("Request timeout", request.Error);
            // Simulated time kept pace with the request: a time-out counted in frames could not have fired before its real second.
            Assert.InRange(Time.UnscaledTimeAsDouble, 0.9, real.Elapsed.TotalSeconds + 2 * EngineHost.HeadlessFrameSeconds);
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void A_self_signed_certificate_fails_by_default_and_passes_only_the_hook_that_trusts_it()
    {
        using var server = new TinyServer(Echo, tls: true);
        using var plain = WebRequest.Get(server.Url + "/ok");
        Wait(plain);
        Assert.Equal(WebRequestResult.ConnectionError, plain.Result);

        using var standard = WebRequest.Get(server.Url + "/ok");
        // The base handler keeps the default verdict, so merely setting a handler does not make a
        // self-signed certificate pass.
        standard.CertificateHandler = new CertificateHandler();
        Wait(standard);
        Assert.Equal(WebRequestResult.ConnectionError, standard.Result);

        using var trusted = WebRequest.Get(server.Url + "/ok");
        trusted.CertificateHandler = new TrustOne(server.Certificate!);
        Wait(trusted);
        Assert.Equal((WebRequestResult.Success, "bună"), (trusted.Result, trusted.Text));

        Assert.Throws<HttpRequestException>(() => PlainHttpClient.Get(server.Url + "/ok", 5000));
        Assert.Equal(200, PlainHttpClient.Get(server.Url + "/ok", 5000, certificateHandler: new TrustOne(server.Certificate!)).StatusCode);
    }

    [Fact]
    public void Downloads_land_whole_in_the_file_and_a_failure_leaves_no_file()
    {
        using var server = new TinyServer(Echo);
        var folder = Path.Combine(Path.GetTempPath(), "zelk-web-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the folder nor its "a" subfolder exists yet; the download has to create
            // both.
            var file = Path.Combine(folder, "a", "got.txt");
            using var ok = WebRequest.Get(server.Url + "/ok");
            ok.DownloadFile = file;
            Wait(ok);
            Assert.Equal("bună", File.ReadAllText(file));
            // With a download file set, the body goes to disk and is not also kept in memory.
            Assert.Null(ok.Bytes);

            var missing = Path.Combine(folder, "b", "none.txt");
            using var bad = WebRequest.Get(server.Url + "/nope");
            bad.DownloadFile = missing;
            Wait(bad);
            Assert.Equal(WebRequestResult.ProtocolError, bad.Result);
            Assert.False(File.Exists(missing));
            // Only "got.txt" may exist under the folder, so a partial file left by the failed
            // download under another name would be caught as well.
            Assert.Single(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Waiter : Component
    {
        public readonly List<(string, int)> Seen = [];

        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            // The routine is suspended here until the operation is done; the request is read
            // before the using statement disposes it at the end of the routine.
            yield return request.SendWebRequest();
            Seen.Add((request.Text, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void A_routine_yielding_the_request_resumes_on_the_main_thread()
    {
        using var server = new TinyServer(Echo);
        var waiter = new SceneObject("W").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Fetch(server.Url + "/ok"));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (waiter.Seen.Count == 0 && DateTime.UtcNow < deadline) _f.Frames();
        // The test's own thread steps the frames, so its id is the main thread's id. Comparing the
        // whole list also proves that the routine resumed once.
        Assert.Equal([("bună", Environment.CurrentManagedThreadId)], waiter.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_endless_answer_ends_the_request_at_the_body_limit_instead_of_filling_the_memory(bool declaredLength)
    {
        using var server = TinyServer.Endless(declaredLength);
        using var request = WebRequest.Get(server.Url + "/endless");
        // 262144 bytes, the number quoted in the error below; the server passes it with its fifth
        // chunk of 64 KiB.
        request.MaxBodyBytes = 256 * 1024;
        Wait(request);
        // The status line had already arrived, so the code is 200 although the request failed over
        // its body.
        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (request.Result, request.ResponseCode));
        Assert.Equal($"The answer of {server.Url}/endless is longer than 262144 bytes.", request.Error);
        Assert.Null(request.Bytes);
        Assert.Equal(PlainHttpClient.DefaultMaxBodyBytes, WebRequest.Get(server.Url).MaxBodyBytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_plain_client_reads_an_endless_answer_up_to_its_limit_or_only_its_status(bool declaredLength)
    {
        using var server = TinyServer.Endless(declaredLength);
        var e = Assert.Throws<InvalidDataException>(() => PlainHttpClient.Get(server.Url + "/endless", 5000, maxBodyBytes: 256 * 1024));
        Assert.Contains("longer than 262144 bytes", e.Message);
        // Returning 200 here shows that the status call does not read the body to its end, which
        // would never come.
        Assert.Equal(200, PlainHttpClient.GetStatus(server.Url + "/endless", 5000));
    }

    [Fact]
    public void Plain_client_treats_error_statuses_as_failures()
    {
        using var server = new TinyServer(Echo);
        Assert.Equal("bună", Encoding.UTF8.GetString(PlainHttpClient.Get(server.Url + "/ok", 5000).Body));
        var e = Assert.Throws<HttpRequestException>(() => PlainHttpClient.Get(server.Url + "/nope", 5000));
        // The exception carries the status, so callers can tell a missing page from a failed
        // connection.
        Assert.Equal(HttpStatusCode.NotFound, e.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, Assert.Throws<HttpRequestException>(() => PlainHttpClient.GetStatus(server.Url + "/nope", 5000)).StatusCode);
    }
}
