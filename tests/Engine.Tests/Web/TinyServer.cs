/*
 * Answers HTTP requests on a loopback port so that tests can point a real client at it. The
 * constructor starts listening and runs Loop in the background, which hands each accepted
 * connection to its own Serve task. Serve wraps the stream in TLS when a certificate was made,
 * reads one request, and then either writes what the answer delegate returns or goes into
 * StreamForever. Dispose stops the listener, and that is what ends Loop.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A one-route HTTP/1.1 server on 127.0.0.1, plain or TLS with a self-signed certificate. Each connection gets
/// one answer: the status and body for the path, or 404; or, from <see cref="Endless"/>, a body that never ends.
/// </summary>
internal sealed class TinyServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the operating system pick a free port, so servers in parallel tests don't
    /// collide. The number is known once Start has run, and Port reads it from the bound endpoint.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2? _certificate;
    private readonly Func<string, string, (int Status, string Body)> _answer;
    /// <summary>
    /// Three states: null answers through the delegate, true streams endlessly with a declared
    /// length, false streams endlessly without one.
    /// </summary>
    private readonly bool? _endlessWithLength;

    public TinyServer(Func<string, string, (int, string)> answer, bool tls = false)
        : this(answer, tls, endlessWithLength: null)
    {
    }

    private TinyServer(Func<string, string, (int, string)> answer, bool tls, bool? endlessWithLength)
    {
        _answer = answer;
        _endlessWithLength = endlessWithLength;
        if (tls) _certificate = MakeCertificate();
        _listener.Start();
        _ = Task.Run(Loop);
    }

    /// <summary>
    /// A hostile server: every request gets "200 OK" and a body that never ends, 64 KiB every few milliseconds,
    /// with no length or with a length far beyond any limit.
    /// </summary>
    public static TinyServer Endless(bool declareLength, bool tls = false) => new((_, _) => (200, ""), tls, endlessWithLength: declareLength);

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
        // The trip through PFX bytes gives a certificate with its own private key, so it outlives
        // key and made, which are both disposed on return.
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
            // Not awaited, so a connection that streams forever doesn't keep the next client from
            // being accepted.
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
                // ASCII decoding gives one char per byte, so the byte count in Content-Length can
                // be used below as a count of chars. The reader leaves the stream open because the
                // answer is still to be written to it.
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1, leaveOpen: true);
                var first = await reader.ReadLineAsync() ?? "";
                int length = 0;
                string? line;
                // The blank line after the headers ends the loop, and so does the end of the
                // stream. The header name with its colon is 15 characters long, so line[15..] is
                // the value.
                while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
                var body = new char[length];
                // One read may return only part of the body, so reading goes on until length chars
                // have arrived.
                for (int read = 0; read < length;) read += await reader.ReadAsync(body, read, length - read);
                if (_endlessWithLength is { } declare)
                {
                    await StreamForever(stream, declare);
                    return;
                }
                // The request line "GET /a HTTP/1.1" splits at the spaces into three parts, and
                // part 1, "/a", goes to the delegate with the body.
                var (status, answer) = _answer(first.Split(' ')[1], new string(body));
                // Encoded before the head is built, since Content-Length must count UTF-8 bytes:
                // "ă" is one char but two bytes.
                var bytes = Encoding.UTF8.GetBytes(answer);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(bytes);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException or SocketException or ObjectDisposedException)
            {
                // A client that refused the certificate or went away (an endless body's client always does).
            }
        }
    }

    private static async Task StreamForever(Stream stream, bool declareLength)
    {
        var length = declareLength ? "Content-Length: 100000000000\r\n" : "";
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n"));
        var chunk = new byte[64 * 1024];
        // The only way out is an exception from the write once the client is gone, which Serve
        // catches.
        while (true)
        {
            await stream.WriteAsync(chunk);
            await Task.Delay(2);
        }
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, and Loop takes that as its signal
        // to return.
        _listener.Stop();
        _certificate?.Dispose();
    }
}
