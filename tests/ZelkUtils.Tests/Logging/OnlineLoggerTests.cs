/*
 * Checks the online logger from end to end against a local HTTP server: the switch request that
 * turns sending on or off, the queue of unsent records, and the encrypted and signed upload body.
 * The constructor starts the fixture, then points the network settings at the server and supplies
 * the test keys; this has to come before InitializeInternalLogger, which sets off the switch
 * request. StartLogger prepares the server's answers and waits for the logger's decision. Open
 * takes an upload body apart with the platform's own cryptography, so a mistake in the logger's
 * code cannot cancel itself out.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Data;
using ZelkUtils.Tests.Net;

namespace ZelkUtils.Tests.Logging;

public sealed class OnlineLoggerTests : IDisposable
{
    /// <summary>
    /// The key text is 32 ASCII characters, which makes an AES-256 key, and the IV text is 16, one
    /// AES block. Changing either length breaks the encryption.
    /// </summary>
    private const string KeyText = "0123456789abcdefghijKLMNOPQRSTUV";
    private const string IvText = "iv-iv-iv-iv-iv-!";
    private const string SecretText = "the-tests-own-signing-secret-of-sixty-three-characters-123456789";

    private static readonly string Key = Convert.ToBase64String(Encoding.ASCII.GetBytes(KeyText));
    private static readonly string Iv = Convert.ToBase64String(Encoding.ASCII.GetBytes(IvText));
    /// <summary>
    /// The text has 64 characters and only the first 63 are used. Open has to cut it in the same
    /// way, or the signatures will not match.
    /// </summary>
    private static readonly string Secret = Convert.ToBase64String(Encoding.UTF8.GetBytes(SecretText[..63]));

    private readonly Fixture _f = new();
    private readonly LocalServer _server = new();

    public OnlineLoggerTests()
    {
        _f.Start();
        NetworkSettings.Configure(_server.Url, _server.Url, Enumerable.Repeat(_server.Url, 6).ToList());
        InternalOnlineLogger.Configure(Key, Iv, Secret);
    }

    public void Dispose()
    {
        _server.Dispose();
        _f.Dispose();
    }

    private InternalOnlineLogger StartLogger(string switchAnswer, int status = 200)
    {
        // Both answers are set before initialization, because the logger asks for the switch page
        // as soon as it runs.
        _server.Answer(InternalOnlineLogger.SwitchPath, status, switchAnswer);
        _server.Answer(InternalOnlineLogger.UploadPath, 200, "ignored");
        OnlineLogger.InitializeInternalLogger();
        var logger = InternalOnlineLogger.Instance!;
        // Either message means that the switch request is settled, so CanSend can be read
        // afterwards. The server answers in real time, not in simulated time.
        Assert.True(_f.FramesUntilReal(() => _f.Texts(LogKind.Log).Any(t => t is "Start online logging" or "Online logging is disabled")));
        return logger;
    }

    /// <summary>
    /// Sending needs both a successful status and a "1", with surrounding spaces ignored: " 1 "
    /// with 200 turns it on, "1" with 500 does not.
    /// </summary>
    [Theory]
    [InlineData(" 1 ", 200, true)]
    [InlineData("1", 200, true)]
    [InlineData("0", 200, false)]
    [InlineData("", 200, false)]
    [InlineData("1", 500, false)]
    public void The_switch_answer_decides_whether_logs_are_sent(string answer, int status, bool on)
    {
        var logger = StartLogger(answer, status);
        Assert.Equal(on, logger.CanSend);
        Assert.Equal(on ? "Start online logging" : "Online logging is disabled",
            Assert.Single(_f.Texts(LogKind.Log), t => t is "Start online logging" or "Online logging is disabled"));
        // Even with sending on, the switch request is the only traffic, since nothing has been
        // queued.
        Assert.Equal("GET " + InternalOnlineLogger.SwitchPath, string.Join(",", _server.Requests.Select(r => r.Method + " " + r.Path)));
    }

    [Fact]
    public void A_switch_page_that_never_ends_leaves_online_logging_off()
    {
        _server.Endless(InternalOnlineLogger.SwitchPath);
        OnlineLogger.InitializeInternalLogger();
        Assert.True(_f.FramesUntilReal(() => _f.Texts(LogKind.Log).Contains("Online logging is disabled")));
        Assert.False(InternalOnlineLogger.Instance!.CanSend);
    }

    [Fact]
    public void A_switch_request_that_gets_no_answer_gives_up_after_the_probes_time_out()
    {
        // Set before initialization so that the switch request uses it. One second is well inside
        // the eight seconds the test waits.
        NetworkSettings.ProbeTimeoutMilliseconds = 1000;
        _server.Hang(InternalOnlineLogger.SwitchPath);
        OnlineLogger.InitializeInternalLogger();
        Assert.True(_f.FramesUntilReal(() => _f.Texts(LogKind.Log).Contains("Online logging is disabled"), timeoutSeconds: 8));
        Assert.False(InternalOnlineLogger.Instance!.CanSend);
    }

    [Fact]
    public void The_disable_file_stops_every_request()
    {
        // The file's presence is enough, whatever it contains, and it must exist before the logger
        // starts.
        File.WriteAllText(Path.Combine(AppFolders.ApplicationData, InternalOnlineLogger.DisableFileName), "");
        OnlineLogger.InitializeInternalLogger();
        _f.Frames(30);
        Assert.NotNull(InternalOnlineLogger.Instance);
        Assert.False(InternalOnlineLogger.Instance!.CanSend);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void An_empty_queue_uploads_nothing_and_a_queued_record_goes_out_once()
    {
        var logger = StartLogger("1");
        // The condition is never true, so this simply runs frames for 0.3 s and gives an unwanted
        // upload time to arrive.
        _f.FramesUntilReal(() => false, 0.3);
        Assert.DoesNotContain(_server.Requests, r => r.Path == InternalOnlineLogger.UploadPath);

        logger.WriteLog("saved", ["SAVE_FILE"], InternalOnlineLogger.LogLevel.ERROR, "trace");
        Assert.True(_f.FramesUntilReal(() => _server.Requests.Any(r => r.Path == InternalOnlineLogger.UploadPath)));
        // Single also fails if the record was sent twice by now.
        var upload = _server.Requests.Single(r => r.Path == InternalOnlineLogger.UploadPath);
        Assert.Equal("POST", upload.Method);
        Assert.StartsWith("text/plain", upload.ContentType);
        var record = Assert.Single(Open(upload.Body)["logs"]!.AsArray())!;
        Assert.Equal("saved", (string?)record["message"]);
        Assert.Equal(3, (int)record["level"]!);
        Assert.Equal(logger.UUID, (string?)record["uuid"]);
        // A record leaves the queue once it has been uploaded.
        Assert.Empty(logger.Unsent);
    }

    [Fact]
    public void The_uuid_comes_from_the_store_when_it_is_there()
    {
        // The stored value has comma-separated parts, and the UUID is the middle one.
        KeyValueStore.SetString(InternalOnlineLogger.StoreKey, "x,stored-id,y");
        OnlineLogger.InitializeInternalLogger();
        Assert.Equal("stored-id", InternalOnlineLogger.Instance!.UUID);
    }

    /// <summary>Splits, checks the signature over the unescaped payload and decrypts it, independently of the product's code.</summary>
    private static JsonNode Open(string body)
    {
        // The body is the escaped payload, a semicolon and the signature. The signature is hex, so
        // the last semicolon is the separator.
        var semicolon = body.LastIndexOf(';');
        var escaped = body[..semicolon];
        var signature = body[(semicolon + 1)..];
        // Base64 may contain these three characters, which must travel as %2B, %2F and %3D.
        Assert.DoesNotContain('+', escaped);
        Assert.DoesNotContain('/', escaped);
        Assert.DoesNotContain('=', escaped);
        // The signature covers the unescaped Base64 text, so unescaping has to come before the
        // HMAC.
        var payload = Uri.UnescapeDataString(escaped);
        var expected = Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes(SecretText[..63]), Encoding.UTF8.GetBytes(payload))).ToLowerInvariant();
        Assert.Equal(expected, signature);
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(KeyText);
        var plain = aes.DecryptCbc(Convert.FromBase64String(payload), Encoding.ASCII.GetBytes(IvText), PaddingMode.PKCS7);
        Assert.False(plain.Length >= 3 && plain[0] == 0xEF, "no byte-order mark");
        return JsonNode.Parse(plain)!;
    }

    [Fact]
    public void The_body_escapes_the_payload_and_signs_it_unescaped()
    {
        var crypto = new OnlineLoggerCrypto(Key, Iv);
        // Enough records that the Base64 text is certain to hold +, / and =-padding somewhere.
        var batch = Enumerable.Range(0, 40).Select(i => new LogData { message = "m" + i + new string('x', i), tags = ["T"], level = i % 8, NOnce = i.ToString() }).ToArray();
        var body = InternalOnlineLogger.BuildUploadBody(crypto, batch, Secret);
        // The same key, IV and input give the same ciphertext, so this shows the payload as it was
        // before escaping.
        var payload = crypto.EncryptPayload(JsonData.Serialize(new LogDataContainer { logs = batch }));
        Assert.True(payload.Contains('+') || payload.Contains('/'), "the test needs a payload with + or /");
        Assert.Contains("%2", body);
        var logs = Open(body)["logs"]!.AsArray();
        Assert.Equal(40, logs.Count);
        // The names are compared in order, so reordering the fields of the record fails here too.
        Assert.Equal(["uuid", "productID", "message", "tags", "level", "stackTrace", "PID", "timestamp", "NOnce", "Version"],
            logs[0]!.AsObject().Select(p => p.Key));
        Assert.Equal("1.0.0", (string?)logs[0]!["Version"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Encrypting_nothing_is_refused(string? text)
    {
        var e = Assert.Throws<ArgumentNullException>(() => new OnlineLoggerCrypto(Key, Iv).EncryptPayload(text));
        Assert.Equal("originalString", e.ParamName);
        // The runtime adds the parameter name to the message of an ArgumentNullException, so only
        // its start is compared.
        Assert.StartsWith("The string which needs to be encrypted can not be null.", e.Message);
    }

    [Fact]
    public void Signatures_are_lower_case_hex_of_hmac_sha256() =>
        Assert.Equal(Convert.ToHexString(HMACSHA256.HashData(Encoding.UTF8.GetBytes("k"), Encoding.UTF8.GetBytes("text"))).ToLowerInvariant(),
            new OnlineLoggerCrypto(Key, Iv).SignPayload("text", Convert.ToBase64String(Encoding.UTF8.GetBytes("k"))));

    /// <summary>
    /// A null key stands for the valid one, so the second case fails on its IV alone.
    /// </summary>
    [Theory]
    [InlineData("c2hvcnQ=", "iv")]
    [InlineData(null, "not base64!")]
    public void Keys_of_the_wrong_form_are_refused(string? key, string iv) =>
        Assert.ThrowsAny<Exception>(() => new OnlineLoggerCrypto(key ?? Key, iv));

    [Fact]
    public void Without_the_internal_logger_the_online_logger_handles_nothing()
    {
        // The constructor logs an error but does not throw, and leaves a logger with no tags to
        // handle.
        var logger = new OnlineLogger();
        Assert.Contains("InternalLogger not initialized, call OnlineLogger.InitializeInternalLogger() first", _f.Texts(LogKind.Error));
        Assert.Empty(logger.HandledTags!);
        Assert.False(logger.CanHandle(["SAVE_FILE"], false));
    }

    [Fact]
    public void A_second_initialisation_warns_and_keeps_one_instance()
    {
        OnlineLogger.InitializeInternalLogger();
        OnlineLogger.InitializeInternalLogger();
        Assert.Contains("Internal logger already initialized", _f.Texts(LogKind.Warning));
        // Counting the scene objects shows that the second call added none.
        Assert.Single(_f.World.AllObjects(), o => o.Name == InternalOnlineLogger.ObjectName);
    }

    [Fact]
    public void Asking_for_the_instance_before_init_is_an_error()
    {
        Assert.Null(InternalOnlineLogger.Instance);
        Assert.Contains("Call Init first!", _f.Texts(LogKind.Error));
    }

    [Theory]
    [InlineData(new[] { "SAVE_FILE" }, InternalOnlineLogger.LogLevel.ERROR)]
    [InlineData(new[] { "SAVE_FILE", "CRITICAL" }, InternalOnlineLogger.LogLevel.CRITICAL)]
    public void Tagged_facade_errors_are_queued_with_their_level(string[] tags, InternalOnlineLogger.LogLevel level)
    {
        // With sending disabled, records stay in Unsent, where the test can read them.
        File.WriteAllText(Path.Combine(AppFolders.ApplicationData, InternalOnlineLogger.DisableFileName), "");
        ZELKLogger.Init();
        OnlineLogger.InitializeInternalLogger();
        // The OnlineLogger is created after the internal logger, because its constructor looks for
        // that instance.
        ZELKLogger.RegisterLogger(new OnlineLogger());
        ZELKLogger.LogError("broken save", tags);
        ZELKLogger.LogError("untagged");
        // Two errors were logged but only one is queued: the one without tags is not taken by the
        // online logger.
        var record = Assert.Single(InternalOnlineLogger.Instance!.Unsent);
        // LogError queues at ERROR level, and a CRITICAL tag raises it to CRITICAL.
        Assert.Equal(("broken save", (int)level), (record.message, record.level));
        Assert.InRange(record.timestamp, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.Equal(Environment.ProcessId, record.PID);
    }

    [Fact]
    public void A_filtered_stack_trace_drops_its_first_lines()
    {
        var whole = InternalOnlineLogger.GetFilteredStackTrace(0).Split(Environment.NewLine);
        var cut = InternalOnlineLogger.GetFilteredStackTrace(2).Split(Environment.NewLine);
        Assert.Equal(whole.Length - 2, cut.Length);
        Assert.Equal(whole[^1], cut[^1]);
        // A count larger than the trace removes nothing: asking to drop 10,000 lines gives back
        // the whole trace, not an empty one.
        Assert.Equal(whole.Length, InternalOnlineLogger.GetFilteredStackTrace(10_000).Split(Environment.NewLine).Length);
    }
}
