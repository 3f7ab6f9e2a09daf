using System.Net;
using System.Net.Http.Headers;

namespace ZelkEngine;

/// <summary>An answer of <see cref="PlainHttpClient"/>.</summary>
public sealed record PlainHttpResponse(int StatusCode, byte[] Body)
{
    public bool IsSuccess => StatusCode is >= 200 and < 300;
}

/// <summary>
/// Blocking HTTP for worker threads, which must not touch the engine: one request per call, on a client
/// of its own, so nothing is shared with the main thread's requests.
/// </summary>
public static class PlainHttpClient
{
    /// <summary>Longest body <see cref="Get"/> reads unless told otherwise: far more than any answer the application expects.</summary>
    public const int DefaultMaxBodyBytes = 1 << 20;

    /// <summary>
    /// GET of <paramref name="url"/>; a status other than success or redirect raises <see cref="HttpRequestException"/>,
    /// a time-out <see cref="TimeoutException"/>, a body longer than <paramref name="maxBodyBytes"/>
    /// <see cref="InvalidDataException"/>. Redirects are answers, not followed.
    /// </summary>
    public static PlainHttpResponse Get(string url, int timeoutMilliseconds, bool keepAlive = false, CertificateHandler? certificateHandler = null,
        int maxBodyBytes = DefaultMaxBodyBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        return Checked(Send(url, timeoutMilliseconds, keepAlive, certificateHandler, maxBodyBytes));
    }

    /// <summary>
    /// GET of <paramref name="url"/> judged by its status alone, as <see cref="Get"/> judges it: the body is never read,
    /// so an answer of any length costs nothing. Returns the status.
    /// </summary>
    public static int GetStatus(string url, int timeoutMilliseconds, bool keepAlive = false, CertificateHandler? certificateHandler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        return Checked(Send(url, timeoutMilliseconds, keepAlive, certificateHandler, maxBodyBytes: null)).StatusCode;
    }

    private static PlainHttpResponse Checked(PlainHttpResponse response)
    {
        if (!response.IsSuccess && response.StatusCode is < 300 or >= 400)
            throw new HttpRequestException($"The server answered {response.StatusCode}.", null, (HttpStatusCode)response.StatusCode);
        return response;
    }

    /// <summary>Null <paramref name="maxBodyBytes"/>: only the status line and headers are read.</summary>
    private static PlainHttpResponse Send(string url, int timeoutMilliseconds, bool keepAlive, CertificateHandler? certificateHandler, int? maxBodyBytes)
    {
        var handler = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero, AllowAutoRedirect = false };
        if (certificateHandler is not null)
            handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, chain, errors) =>
                certificateHandler.ValidateCertificate(cert as System.Security.Cryptography.X509Certificates.X509Certificate2, chain, errors);
        using var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (!keepAlive) request.Headers.ConnectionClose = true;
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("*/*"));
        using var cancel = new CancellationTokenSource(timeoutMilliseconds > 0 ? timeoutMilliseconds : Timeout.Infinite);
        try
        {
            using var response = client.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            if (maxBodyBytes is not { } max) return new PlainHttpResponse((int)response.StatusCode, []);
            if (response.Content.Headers.ContentLength > max) throw TooLong(url, max);
            using var stream = response.Content.ReadAsStream(cancel.Token);
            return new PlainHttpResponse((int)response.StatusCode, ReadAtMost(stream, max, url, cancel.Token));
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"No answer from {url} within {timeoutMilliseconds} ms.", e);
        }
    }

    private static byte[] ReadAtMost(Stream stream, int max, string url, CancellationToken token)
    {
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = stream.ReadAsync(buffer, token).AsTask().GetAwaiter().GetResult()) > 0)
        {
            if (body.Length + n > max) throw TooLong(url, max);
            body.Write(buffer, 0, n);
        }
        return body.ToArray();
    }

    internal static InvalidDataException TooLong(string url, long max) => new($"The answer of {url} is longer than {max} bytes.");
}
