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
    /// <summary>
    /// GET of <paramref name="url"/>; a status other than success or redirect raises <see cref="HttpRequestException"/>,
    /// a time-out <see cref="TimeoutException"/>. Redirects are answers, not followed.
    /// </summary>
    public static PlainHttpResponse Get(string url, int timeoutMilliseconds, bool keepAlive = false, CertificateHandler? certificateHandler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var response = Send(url, timeoutMilliseconds, keepAlive, certificateHandler);
        if (!response.IsSuccess && response.StatusCode is < 300 or >= 400)
            throw new HttpRequestException($"The server answered {response.StatusCode}.", null, (HttpStatusCode)response.StatusCode);
        return response;
    }

    private static PlainHttpResponse Send(string url, int timeoutMilliseconds, bool keepAlive, CertificateHandler? certificateHandler)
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
            using var response = client.Send(request, HttpCompletionOption.ResponseContentRead, cancel.Token);
            using var body = new MemoryStream();
            response.Content.ReadAsStream(cancel.Token).CopyTo(body);
            return new PlainHttpResponse((int)response.StatusCode, body.ToArray());
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"No answer from {url} within {timeoutMilliseconds} ms.", e);
        }
    }
}
