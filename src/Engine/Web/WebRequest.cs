using System.Net;
using System.Net.Http.Headers;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace ZelkEngine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

/// <summary>
/// Decides whether a server certificate is accepted. The default keeps the platform's standard validation;
/// a handler of one's own sees the platform's verdict and may only be stricter or trust a certificate it knows.
/// </summary>
public class CertificateHandler
{
    /// <summary>Called during the handshake; <paramref name="errors"/> is the platform's verdict.</summary>
    public virtual bool ValidateCertificate(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        errors == SslPolicyErrors.None;
}

/// <summary>
/// One HTTP request on <see cref="HttpClient"/>: GET or POST (form fields or a raw body), headers, a time-out,
/// the answer kept in memory or written to a file. Sent once; a routine can yield the operation that
/// <see cref="SendWebRequest"/> returns and resumes once the request has ended.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient s_sharedClient = CreateClient(null);

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _cancel = new();
    private HttpContent? _content;
    private WebRequestOperation? _operation;
    private volatile bool _done;
    private long _downloaded;
    private int _disposed;

    public WebRequest(string url, string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST of URL-encoded form fields.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST") { _content = new FormUrlEncodedContent(form) };
    }

    /// <summary>A POST of a raw body sent as given, with its content type.</summary>
    public static WebRequest Post(string url, string body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        var content = new ByteArrayContent(new UTF8Encoding(false).GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return new WebRequest(url, "POST") { _content = content };
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Whole seconds; 0 means no limit of its own.</summary>
    public int Timeout { get; set; }

    /// <summary>When set, the answer's body is written to this file (replaced only once the whole body has arrived).</summary>
    public string? DownloadFile { get; set; }

    /// <summary>
    /// Longest body kept in memory (a download into a file has no such limit): a longer answer ends the request as a
    /// <see cref="WebRequestResult.DataProcessingError"/> without its body, rather than filling the memory.
    /// </summary>
    public long MaxBodyBytes { get; set; } = PlainHttpClient.DefaultMaxBodyBytes;

    /// <summary>Consulted for HTTPS; null keeps the platform's standard validation.</summary>
    public CertificateHandler? CertificateHandler { get; set; }

    public WebRequestResult Result { get; private set; }

    public bool IsDone => _done;

    /// <summary>The HTTP status code; 0 when no answer arrived.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Empty on success; otherwise what went wrong.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The body, when kept in memory; null before the end or when nothing was received.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text; empty when there is none.</summary>
    public string Text => Bytes is null ? "" : Encoding.UTF8.GetString(Bytes);

    /// <summary>Bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_operation is not null) throw new InvalidOperationException("The request has already been sent.");
        _headers.Add(new(name, value));
    }

    /// <summary>Starts the request; calling again returns the same operation.</summary>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed != 0, this);
        if (_operation is not null) return _operation;
        _operation = new WebRequestOperation(this);
        Result = WebRequestResult.InProgress;
        // Headless, simulated time waits for the request, so a time-out counted in frames never fires before its real time.
        RealTimeWork.KeepPaceWith(RunAsync());
        return _operation;
    }

    /// <summary>Stops a request in flight; it ends as a connection error.</summary>
    public void Abort()
    {
        if (_disposed == 0) _cancel.Cancel();
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _cancel.Cancel();
        if (_done) Release();
    }

    private void Release()
    {
        _content?.Dispose();
        _cancel.Dispose();
    }

    private async Task RunAsync()
    {
        HttpClient? ownClient = null;
        string? temporary = null;
        try
        {
            var client = s_sharedClient;
            if (CertificateHandler is { } handler) client = ownClient = CreateClient(handler);
            using var message = new HttpRequestMessage(new HttpMethod(Method), Url) { Content = _content };
            foreach (var (name, value) in _headers)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    _content?.Headers.TryAddWithoutValidation(name, value);

            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
            if (Timeout > 0) timeout.CancelAfter(TimeSpan.FromSeconds(Timeout));
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            ResponseHeaders = response.Headers.Concat(response.Content.Headers)
                .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);

            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            if (DownloadFile is { } file && response.IsSuccessStatusCode)
            {
                temporary = await ToFileAsync(body, file, timeout.Token).ConfigureAwait(false);
                File.Move(temporary, Path.GetFullPath(file), overwrite: true);
                temporary = null;
            }
            else
            {
                if (response.Content.Headers.ContentLength > MaxBodyBytes) throw PlainHttpClient.TooLong(Url, MaxBodyBytes);
                Bytes = await ToMemoryAsync(body, timeout.Token).ConfigureAwait(false);
            }

            if (response.IsSuccessStatusCode) Finish(WebRequestResult.Success, "");
            else Finish(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, _cancel.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, Describe(e));
        }
        catch (IOException e)
        {
            Finish(DownloadFile is null ? WebRequestResult.ConnectionError : WebRequestResult.DataProcessingError, e.Message);
        }
        catch (InvalidDataException e)
        {
            Finish(WebRequestResult.DataProcessingError, e.Message);
        }
        catch (Exception e)
        {
            // A bad address, a refused file or anything else still ends the request, so no routine waits forever.
            Finish(WebRequestResult.DataProcessingError, e.Message);
        }
        finally
        {
            if (temporary is not null) TryDelete(temporary);
            ownClient?.Dispose();
        }
    }

    private async Task<byte[]> ToMemoryAsync(Stream body, CancellationToken token)
    {
        using var memory = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + n > MaxBodyBytes) throw PlainHttpClient.TooLong(Url, MaxBodyBytes);
            memory.Write(buffer, 0, n);
            Interlocked.Add(ref _downloaded, n);
        }
        return memory.ToArray();
    }

    private async Task<string> ToFileAsync(Stream body, string file, CancellationToken token)
    {
        var target = Path.GetFullPath(file);
        var folder = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.part");
        await using var output = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        var buffer = new byte[64 * 1024];
        int n;
        try
        {
            while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                await output.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                Interlocked.Add(ref _downloaded, n);
            }
            await output.FlushAsync(token).ConfigureAwait(false);
        }
        catch
        {
            await output.DisposeAsync().ConfigureAwait(false);
            TryDelete(temporary);
            throw;
        }
        return temporary;
    }

    private void Finish(WebRequestResult result, string error)
    {
        Result = result;
        Error = error;
        _done = true;
        if (_disposed != 0) Release();
    }

    private static string Describe(HttpRequestException e)
    {
        var inner = e.InnerException;
        while (inner?.InnerException is not null) inner = inner.InnerException;
        return inner is null || inner.Message == e.Message ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A partial file that cannot be removed is left for the temporary-file cleanup.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }

    private static HttpClient CreateClient(CertificateHandler? handler)
    {
        var sockets = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        if (handler is not null)
            sockets.SslOptions.RemoteCertificateValidationCallback = (_, cert, chain, errors) =>
                handler.ValidateCertificate(cert as X509Certificate2, chain, errors);
        return new HttpClient(sockets, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}

/// <summary>What a routine yields to wait for a web request; done when the request has ended.</summary>
public sealed class WebRequestOperation : IAsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public bool IsDone => Request.IsDone;
}
