using System.Collections;
using System.Diagnostics;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.CertHandler;

namespace ZelkUtils.Common.Logging.Online;

/// <summary>
/// Keeps the queue of records for the log collector and, once the collector has switched online logging on,
/// uploads it once a second as one encrypted and signed batch. One instance, on a hidden object kept across loads.
/// </summary>
public sealed class InternalOnlineLogger : Component
{
    /// <summary>Syslog severities.</summary>
    public enum LogLevel
    {
        EMERGENCY = 0,
        ALERT = 1,
        CRITICAL = 2,
        ERROR = 3,
        WARNING = 4,
        NOTICE = 5,
        INFO = 6,
        DEBUG = 7,
    }

    public const string ObjectName = "OnlineLogger";
    public const string DisableFileName = "ZELK_DISABLE_LOGGING";
    public const string StoreKey = "OnlineLogger";
    public const string SwitchPath = "/uploads/LOGGER";
    public const string UploadPath = "/Logging/WriteLog";

    private static InternalOnlineLogger? _Instance;
    private static OnlineLoggerCrypto? s_crypto;
    private static readonly bool s_registered = ProcessState.Register(typeof(InternalOnlineLogger), ResetForTests);

    /// <summary>Base64 of the signing secret, from the product settings.</summary>
    public static string SIGNATURE_SECRET { get; private set; } = "";

    /// <summary>The object carrying the instance.</summary>
    public static SceneObject? Host { get; private set; }

    public string UUID { get; private set; } = "";

    /// <summary>Nothing assigns it, so every record carries an empty product id.</summary>
    public string ProductID { get; } = "";

    /// <summary>Records waiting to be sent; the list itself is the lock of every access.</summary>
    public readonly List<LogData> Unsent = [];

    public bool IsQuitting { get; private set; }

    public bool CanSend { get; private set; }

    public OnlineLoggerCrypto? Crypto { get; private set; }

    public static string SwitchUrl => NetworkSettings.WebSiteUrl + SwitchPath;

    public static string UploadUrl => NetworkSettings.ApiBaseUrl + UploadPath;

    /// <summary>The collector's key, IV and signing secret, each in its Base64 form.</summary>
    public static void Configure(string key, string iv, string secret)
    {
        var crypto = new OnlineLoggerCrypto(key, iv);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        // Refused now rather than at the first upload.
        crypto.Base64Decode(secret);
        s_crypto = crypto;
        SIGNATURE_SECRET = secret;
    }

    public static InternalOnlineLogger? Instance
    {
        get
        {
            var live = LiveInstance;
            if (live is null) ZelkEngine.Console.LogError("Call Init first!");
            return live;
        }
    }

    public static void Init()
    {
        if (LiveInstance is not null) return;
        var host = new SceneObject(ObjectName);
        KeepAcrossLoads(host);
        Host = host;
        _Instance = host.AddComponent<InternalOnlineLogger>();
    }

    protected override void Awake()
    {
        UUID = KeyValueStore.HasKey(StoreKey) && KeyValueStore.GetString(StoreKey).Split(',') is { Length: > 1 } fields
            ? fields[1]
            : Guid.NewGuid().ToString("D");
        Crypto = s_crypto;
        if (System.IO.File.Exists(Path.Combine(AppFolders.ApplicationData, DisableFileName))) return;
        StartRoutine(SwitchRequest());
        AppInfo.Quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        AppInfo.Quitting -= OnQuitting;
        if (_Instance == this) _Instance = null;
    }

    private void OnQuitting() => IsQuitting = true;

    /// <summary>The probes' time-out, in whole seconds (at least one).</summary>
    private static int RequestTimeoutSeconds => Math.Max(1, (NetworkSettings.ProbeTimeoutMilliseconds + 999) / 1000);

    private IEnumerator SwitchRequest()
    {
        using (var request = WebRequest.Get(SwitchUrl))
        {
            // A silent collector must not hold the request for ever: it gets the probes' time-out.
            request.Timeout = RequestTimeoutSeconds;
            CertHandlerManager.ApplyCertHandler(request);
            yield return request.SendWebRequest();
            if (request.Result == WebRequestResult.Success && request.Text.Trim() == "1")
            {
                ZelkEngine.Console.Log("Start online logging");
                CanSend = true;
                StartRoutine(UploadLoop());
            }
        }
        if (!CanSend) ZelkEngine.Console.Log("Online logging is disabled");
    }

    private IEnumerator UploadLoop()
    {
        while (!IsQuitting)
        {
            yield return Upload();
            yield return new WaitSecondsRealtime(1f);
        }
    }

    /// <summary>Sends the queue as one batch; an empty queue sends nothing. The answer is not examined.</summary>
    public IEnumerator Upload()
    {
        LogData[] batch;
        lock (Unsent)
        {
            if (Unsent.Count == 0) yield break;
            batch = Unsent.ToArray();
            Unsent.Clear();
        }
        if (Crypto is null)
        {
            ZelkEngine.Console.LogError("The online logger has no key configured; the batch is dropped.");
            yield break;
        }
        using var request = WebRequest.Post(UploadUrl, BuildUploadBody(Crypto, batch, SIGNATURE_SECRET), "text/plain");
        request.Timeout = RequestTimeoutSeconds;
        CertHandlerManager.ApplyCertHandler(request);
        yield return request.SendWebRequest();
    }

    /// <summary>The batch as JSON, encrypted, escaped and signed.</summary>
    public static string BuildUploadBody(OnlineLoggerCrypto crypto, LogData[] batch, string secret)
    {
        ArgumentNullException.ThrowIfNull(crypto);
        return crypto.BuildBody(JsonData.Serialize(new LogDataContainer { logs = batch }), secret);
    }

    /// <summary>The facade's way in: queues the record on the instance, when there is one.</summary>
    public static void Log(string message, string[] tags, LogLevel level, string stackTrace) =>
        LiveInstance?.WriteLog(message, tags, level, stackTrace);

    /// <summary>Queues the exception's full text with its own stack trace.</summary>
    public static void LogException(Exception ex, string[] tags, LogLevel level)
    {
        ArgumentNullException.ThrowIfNull(ex);
        LiveInstance?.WriteLog(ex.ToString(), tags, level, ex.StackTrace ?? "");
    }

    private static InternalOnlineLogger? LiveInstance => _Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>Queues one record; callable from any thread.</summary>
    public void WriteLog(string message, string[] tags, LogLevel level, string stackTrace)
    {
        var record = new LogData
        {
            uuid = UUID,
            productID = ProductID,
            message = message ?? "",
            tags = tags ?? [],
            level = (int)level,
            stackTrace = stackTrace ?? "",
            PID = Environment.ProcessId,
            timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
            NOnce = Random.Shared.Next(0, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        lock (Unsent) Unsent.Add(record);
    }

    /// <summary>The current stack trace without its first <paramref name="linesToIgnore"/> lines.</summary>
    public static string GetFilteredStackTrace(int linesToIgnore)
    {
        var trace = new StackTrace(1, true).ToString();
        var lines = trace.Split(["\r\n", "\n"], StringSplitOptions.None);
        if (linesToIgnore <= 0 || lines.Length <= 1 || lines.Length <= linesToIgnore) return trace;
        return string.Join(Environment.NewLine, lines.Skip(linesToIgnore));
    }

    internal static void ResetForTests()
    {
        _Instance = null;
        Host = null;
        s_crypto = null;
        SIGNATURE_SECRET = "";
    }
}
