using System.Collections;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using ZelkEngine;
using WebRequest = ZelkEngine.WebRequest;

namespace Engine.Tests.Web;

/// <summary>
/// A one-route HTTP/1.1 server on 127.0.0.1, plain or TLS with a self-signed certificate. Each connection gets
/// one answer: the status and body for the path, or 404.
/// </summary>
internal sealed class TinyServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly Func<string, string, (int Status, string Body)> _answer;

    public TinyServer(Func<string, string, (int, string)> answer, bool tls = false)
    {
        _answer = answer;
        if (tls) _certificate = MakeCertificate();
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}";

    public X509Certificate2? Certificate => _certificate;

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private async Task Loop()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var ssl = new SslStream(stream);
                    await ssl.AuthenticateAsServerAsync(_certificate);
                    stream = ssl;
                }
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1, leaveOpen: true);
                var first = await reader.ReadLineAsync() ?? "";
                int length = 0;
                string? line;
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                var body = new char[length];
                for (int read = 0; read < length;) read += await reader.ReadAsync(body, read, length - read);
                var (status, answer) = _answer(first.Split(' ')[1], new string(body));
                var bytes = Encoding.UTF8.GetBytes(answer);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(bytes);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or SocketException)
            {
                // A client that refused the certificate or went away.
            }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _certificate?.Dispose();
    }
}

/// <summary>
/// A hostile server: every connection gets "200 OK" and a body that never ends, 64 KiB every few milliseconds,
/// with no length or with a length far beyond any limit.
/// </summary>
internal sealed class EndlessServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly bool _declareLength;

    public EndlessServer(bool declareLength)
    {
        _declareLength = declareLength;
        _listener.Start();
        _ = Task.Run(Loop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/endless";

    private async Task Loop()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1, leaveOpen: true);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                var length = _declareLength ? "Content-Length: 100000000000\r\n" : "";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n"));
                var chunk = new byte[64 * 1024];
                while (true)
                {
                    await stream.WriteAsync(chunk);
                    await Task.Delay(2);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // The client stopped reading: the point of the exercise.
            }
        }
    }

    public void Dispose() => _listener.Stop();
}

/// <summary>Trusts exactly one certificate, by its thumbprint, for the requests it is given to.</summary>
internal sealed class TrustOne(X509Certificate2 certificate) : CertificateHandler
{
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

    private static (int, string) Echo(string path, string body) => path switch
    {
        "/ok" => (200, "bună"),
        "/echo" => (200, body),
        "/fail" => (500, "oops"),
        _ => (404, "none"),
    };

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
        Assert.Equal("x=a+b&y=%C8%9B", form.Text);
        using var raw = WebRequest.Post(server.Url + "/echo", "a+b/c=", "text/plain");
        raw.SetRequestHeader("X-Test", "1");
        Wait(raw);
        Assert.Equal("a+b/c=", raw.Text);
        Assert.Throws<InvalidOperationException>(() => raw.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        Wait(request);
        Assert.Equal((WebRequestResult.ConnectionError, 0L), (request.Result, request.ResponseCode));
        Assert.NotEmpty(request.Error);
    }

    [Fact]
    public void A_silent_server_ends_by_the_time_out()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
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
            var file = Path.Combine(folder, "a", "got.txt");
            using var ok = WebRequest.Get(server.Url + "/ok");
            ok.DownloadFile = file;
            Wait(ok);
            Assert.Equal("bună", File.ReadAllText(file));
            Assert.Null(ok.Bytes);

            var missing = Path.Combine(folder, "b", "none.txt");
            using var bad = WebRequest.Get(server.Url + "/nope");
            bad.DownloadFile = missing;
            Wait(bad);
            Assert.Equal(WebRequestResult.ProtocolError, bad.Result);
            Assert.False(File.Exists(missing));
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
        Assert.Equal([("bună", Environment.CurrentManagedThreadId)], waiter.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_endless_answer_ends_the_request_at_the_body_limit_instead_of_filling_the_memory(bool declaredLength)
    {
        using var server = new EndlessServer(declaredLength);
        using var request = WebRequest.Get(server.Url);
        request.MaxBodyBytes = 256 * 1024;
        Wait(request);
        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (request.Result, request.ResponseCode));
        Assert.Equal($"The answer of {server.Url} is longer than 262144 bytes.", request.Error);
        Assert.Null(request.Bytes);
        Assert.Equal(PlainHttpClient.DefaultMaxBodyBytes, WebRequest.Get(server.Url).MaxBodyBytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_plain_client_reads_an_endless_answer_up_to_its_limit_or_only_its_status(bool declaredLength)
    {
        using var server = new EndlessServer(declaredLength);
        var e = Assert.Throws<InvalidDataException>(() => PlainHttpClient.Get(server.Url, 5000, maxBodyBytes: 256 * 1024));
        Assert.Contains("longer than 262144 bytes", e.Message);
        Assert.Equal(200, PlainHttpClient.GetStatus(server.Url, 5000));
    }

    [Fact]
    public void Plain_client_treats_error_statuses_as_failures()
    {
        using var server = new TinyServer(Echo);
        Assert.Equal("bună", Encoding.UTF8.GetString(PlainHttpClient.Get(server.Url + "/ok", 5000).Body));
        var e = Assert.Throws<HttpRequestException>(() => PlainHttpClient.Get(server.Url + "/nope", 5000));
        Assert.Equal(HttpStatusCode.NotFound, e.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, Assert.Throws<HttpRequestException>(() => PlainHttpClient.GetStatus(server.Url + "/nope", 5000)).StatusCode);
    }
}
