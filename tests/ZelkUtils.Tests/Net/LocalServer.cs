using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZelkUtils.Tests.Net;

/// <summary>
/// A small HTTP server on 127.0.0.1 playing the web service, the collector or a probe. Each path answers
/// with what its handler returns; a path without a handler answers 404. Every request is recorded.
/// </summary>
internal sealed class LocalServer : IDisposable
{
    public sealed record Request(string Method, string Path, string Body, string ContentType);

    public sealed record Reply(int Status, string Body, bool Hang = false, bool Endless = false);

    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, Func<Request, Reply>> _routes = new();
    private readonly CancellationTokenSource _stop = new();

    public LocalServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port in between; try a new one.
            }
        }
        _ = Task.Run(Loop);
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}";

    public ConcurrentQueue<Request> Requests { get; } = new();

    public void Answer(string path, int status, string body = "") => _routes[path] = _ => new Reply(status, body);

    public void Answer(string path, Func<Request, Reply> handler) => _routes[path] = handler;

    /// <summary>Takes the request and never answers (until the server stops).</summary>
    public void Hang(string path) => _routes[path] = _ => new Reply(0, "", Hang: true);

    /// <summary>Answers 200 with a body that never ends (until the client stops reading).</summary>
    public void Endless(string path) => _routes[path] = _ => new Reply(200, "", Endless: true);

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            var request = new Request(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, await reader.ReadToEndAsync(), context.Request.ContentType ?? "");
            Requests.Enqueue(request);
            var answer = _routes.TryGetValue(request.Path, out var handler) ? handler(request) : new Reply(404, "not found");
            if (answer.Hang)
            {
                await Task.Delay(Timeout.Infinite, _stop.Token).ContinueWith(_ => { });
                context.Response.Abort();
                return;
            }
            context.Response.StatusCode = answer.Status;
            if (answer.Endless)
            {
                context.Response.SendChunked = true;
                var chunk = new byte[64 * 1024];
                while (!_stop.IsCancellationRequested)
                {
                    await context.Response.OutputStream.WriteAsync(chunk);
                    await Task.Delay(2);
                }
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // The client went away; nothing to answer.
        }
    }

    /// <summary>A port nobody listens on: connections to it are refused.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
