using System.Collections;
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Data.CertHandler;

namespace ZelkUtils.Data;

/// <summary>Fetches one address and hands the body, as text and bytes, to its listeners.</summary>
public sealed class HTTPLoader
{
    /// <summary>When set, every new loader adds a random query parameter so that no cache answers.</summary>
    public static bool forceNoCache;
    private static readonly bool s_registered = ProcessState.Register(typeof(HTTPLoader), () => forceNoCache = false);

    public delegate void LoadCompleteListener(HTTPLoader target, HTTPResult result);

    public sealed class HTTPResult
    {
        public HTTPResult(string content, string error, byte[]? bytes)
        {
            this.content = content;
            this.error = error;
            this.bytes = bytes;
        }

        public string content { get; }

        /// <summary>Empty on success.</summary>
        public string error { get; }

        public byte[]? bytes { get; }
    }

    /// <summary>How long one load may take, in seconds.</summary>
    public static int TimeoutSeconds { get; internal set; } = 30;

    public event LoadCompleteListener? LoadComplete;

    /// <summary>Present means POST.</summary>
    public readonly IReadOnlyDictionary<string, string>? formData;

    public readonly string url;

    /// <summary>The engine request of the current load.</summary>
    public WebRequest? loader { get; private set; }

    public HTTPLoader(string address) : this(address, null) { }

    public HTTPLoader(string address, IReadOnlyDictionary<string, string>? data)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        formData = data;
        url = forceNoCache ? address + (address.Contains('?') ? "&r=" : "?r=") + Random.Shared.Next(1, 10000) : address;
    }

    public string address => url;

    public long loadedBytes => loader?.DownloadedBytes ?? 0;

    /// <summary>A routine for the caller to run: performs the request and raises <see cref="LoadComplete"/>.</summary>
    public IEnumerator load()
    {
        yield return WaitForEndOfFrame.Instance;
        loader = formData is null ? WebRequest.Get(url) : WebRequest.Post(url, formData);
        // Its body is capped by the request; a server that stops answering is given up.
        loader.Timeout = TimeoutSeconds;
        CertHandlerManager.ApplyCertHandler(loader);
        yield return loader.SendWebRequest();
        yield return new WaitSeconds(0.5f);
        var handlers = LoadComplete;
        if (handlers is null) yield break;
        var request = loader;
        var failed = request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError;
        handlers(this, failed ? new HTTPResult("", request.Error, request.Bytes) : new HTTPResult(request.Text, "", request.Bytes));
    }

    /// <summary>Raises <see cref="LoadComplete"/> for a finished request.</summary>
    public void dispatchEvent(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var handlers = LoadComplete;
        if (handlers is null)
        {
            ZELKLogger.LogWarning("HTTPLoeader will not dispatch event, no listeners!");
            return;
        }
        handlers(this, new HTTPResult(request.Bytes is null ? "" : request.Text, request.Error, request.Bytes));
    }
}
