/*
 * Checks the static ZELKLogger facade in both directions: messages sent through it to the console
 * and the registered loggers, and entries written straight to the engine console, which are
 * captured and passed to the loggers. The constructor starts the fixture, initialises the facade,
 * registers one unfiltered and one filtered recorder and then empties the console. Tests then log
 * one way or the other and compare the recorders with the console entries in the fixture. The rest
 * covers registration, removal, tag filtering, exceptions and threads.
 */
using ZelkEngine;
using ZelkUtils.Common.Logging;

namespace ZelkUtils.Tests.Logging;

public sealed class ZELKLoggerTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly RecordingLogger _all = new();
    /// <summary>
    /// Takes only messages tagged SAVE_FILE, so it shows whether filtering lets the right ones
    /// through.
    /// </summary>
    private readonly RecordingFilteredLogger _saveFiles = new([CommonTags.FILE_TAG]);

    public ZELKLoggerTests()
    {
        _f.Start();
        ZELKLogger.Init();
        ZELKLogger.RegisterLogger(_all);
        ZELKLogger.RegisterLogger(_saveFiles);
        // Must come last in the setup: tests assert on the whole console, and an entry left from
        // starting or registering would break their Assert.Single checks.
        ZelkEngine.Console.Clear();
    }

    public void Dispose() => _f.Dispose();

    private string[] ConsoleTexts => _f.Logs.Select(e => e.Text).ToArray();

    [Fact]
    public void Init_registers_the_console_and_file_loggers_once()
    {
        // Drops the two recorders registered by the constructor, so that the list holds just what
        // Init adds. The second Init must not add the pair again.
        ZELKLogger.ResetForTests();
        ZELKLogger.Init();
        ZELKLogger.Init();
        Assert.Collection(ZELKLogger.Instance.Loggers,
            l => Assert.IsType<DefaultLogger>(l),
            l => Assert.Same(ZELKLogger.Instance.FileLogger, l));
    }

    [Fact]
    public void Tagged_message_reaches_console_with_prefix_and_every_logger_that_takes_the_tag_once()
    {
        // Its only tag differs from the one logged below, so it must stay empty while _saveFiles
        // gets the message.
        var otherTags = new RecordingFilteredLogger(["NETWORK"]);
        ZELKLogger.RegisterLogger(otherTags);

        ZELKLogger.Log("x", CommonTags.FILE_TAG);

        var entry = Assert.Single(_f.Logs);
        Assert.Equal((LogKind.Log, "[SAVE_FILE] x"), (entry.Kind, entry.Text));
        // The console logger's own entry is not captured back: exactly one message each.
        Assert.Equal([new LoggedMessage("Log", ["SAVE_FILE"], "x")], _all.Messages, LoggedEquals);
        Assert.Equal([new LoggedMessage("Log", ["SAVE_FILE"], "x")], _saveFiles.Messages, LoggedEquals);
        Assert.Empty(otherTags.Messages);
    }

    [Fact]
    public void Untagged_message_reaches_console_as_is_and_no_filtered_logger()
    {
        ZELKLogger.LogWarning("x");

        var entry = Assert.Single(_f.Logs);
        Assert.Equal((LogKind.Warning, "x"), (entry.Kind, entry.Text));
        var m = Assert.Single(_all.Messages);
        // A call without tags hands the loggers an empty array, not null.
        Assert.Equal(("Warning", 0), (m.Kind, m.Tags.Length));
        Assert.Empty(_saveFiles.Messages);
    }

    [Fact]
    public void Several_tags_are_written_in_order_without_separators()
    {
        ZELKLogger.LogError("Loaded", ["A", "B"]);
        Assert.Equal(["[A][B] Loaded"], ConsoleTexts);
        Assert.Equal(LogKind.Error, _f.Logs[0].Kind);
    }

    /// <summary>
    /// The recorders know no separate kind for assertions: an assertion arrives as "Error" and only
    /// its ASSERT tag tells it from a real error. Plain log entries get no tag at all.
    /// </summary>
    [Theory]
    [InlineData(LogKind.Error, "Error", "ERROR")]
    [InlineData(LogKind.Assert, "Error", "ASSERT")]
    [InlineData(LogKind.Warning, "Warning", "WARNING")]
    [InlineData(LogKind.Log, "Log", null)]
    public void Console_entries_written_by_other_code_are_captured_with_their_kind_tag(LogKind kind, string expectedKind, string? expectedTag)
    {
        switch (kind)
        {
            case LogKind.Error: ZelkEngine.Console.LogError("direct"); break;
            case LogKind.Assert: ZelkEngine.Console.LogAssertion("direct"); break;
            case LogKind.Warning: ZelkEngine.Console.LogWarning("direct"); break;
            default: ZelkEngine.Console.Log("direct"); break;
        }

        string[] tags = expectedTag is null ? [] : [expectedTag];
        Assert.Equal([new LoggedMessage(expectedKind, tags, "direct")], _all.Messages, LoggedEquals);
        // Not written to the console a second time.
        Assert.Equal(["direct"], ConsoleTexts);
    }

    [Fact]
    public void Console_exception_is_captured_as_error_text_tagged_EXCEPTION()
    {
        // A captured exception arrives through LogError as finished text with the type name in
        // front. One logged through the facade arrives through LogException instead, and is
        // recorded as its message alone.
        ZelkEngine.Console.LogException(new IOException("disk gone"));

        Assert.Equal([new LoggedMessage("Error", ["EXCEPTION"], "IOException: disk gone")], _all.Messages, LoggedEquals);
        Assert.Single(_f.Logs);
    }

    [Fact]
    public void Unknown_console_kind_is_out_of_range()
    {
        // Calls the capture handler directly with a number cast to LogKind, because the console's
        // own methods offer no way to send an unknown kind.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ZELKLogger.EngineLogReceived("m", "", (LogKind)7));
        Assert.Equal("type", e.ParamName);
    }

    [Theory]
    [InlineData(null, "null")]
    [InlineData("T", "[T] null")]
    public void Null_message_prints_as_null(string? tag, string expected)
    {
        // Both branches log a null message. With tag "T" the prefix is still written, which gives
        // "[T] null".
        if (tag is null) ZELKLogger.Log(null);
        else ZELKLogger.Log(null, tag);
        Assert.Equal([expected], ConsoleTexts);
    }

    [Fact]
    public void Context_reaches_the_loggers_that_take_it()
    {
        var obj = new SceneObject("Ctx");
        ZELKLogger.Log("with context", obj, "T");
        var m = Assert.Single(_all.Messages);
        // Context is checked by itself because LoggedEquals doesn't compare it.
        Assert.Same(obj, m.Context);
        Assert.Equal(["[T] with context"], ConsoleTexts);
    }

    [Fact]
    public void Registering_a_logger_twice_keeps_one_entry_and_reports_it()
    {
        // The constructor has already registered _all, so this is the second registration.
        ZELKLogger.RegisterLogger(_all);

        Assert.Single(ZELKLogger.Instance.Loggers, l => ReferenceEquals(l, _all));
        Assert.Contains(_f.Logs, e => e.Kind == LogKind.Error && e.Text == "Logger already registered");
        // The facade's own report goes straight to the console and is captured like any other entry.
        Assert.Contains(_all.Messages, m => m.Kind == "Error" && m.Tags.SequenceEqual(["ERROR"]) && m.Text == "Logger already registered");
    }

    [Fact]
    public void Loggers_are_called_in_registration_order()
    {
        var order = new List<string>();
        ZELKLogger.RegisterLogger(new OrderLogger("first", order));
        ZELKLogger.RegisterLogger(new OrderLogger("second", order));
        ZELKLogger.Log("m");
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Removing_the_console_logger_by_type_warns_and_capture_goes_on()
    {
        ZELKLogger.RemoveLogger<DefaultLogger>();

        Assert.Contains("Removing default logger", _f.Texts(LogKind.Warning));
        Assert.DoesNotContain(ZELKLogger.Instance.Loggers, l => l is DefaultLogger);
        // Removes the warning about the default logger, so that the check for an empty console
        // below sees only the facade call.
        ZelkEngine.Console.Clear();

        ZELKLogger.Log("facade only");
        Assert.Empty(_f.Logs);
        // Capture doesn't depend on DefaultLogger: with it gone, facade messages no longer reach
        // the console, but console entries still reach the other loggers.
        ZelkEngine.Console.LogWarning("engine");
        Assert.Contains(_all.Messages, m => m.Kind == "Warning" && m.Text == "engine" && m.Tags.SequenceEqual(["WARNING"]));
    }

    [Fact]
    public void Removing_by_type_takes_subclasses_too()
    {
        ZELKLogger.RegisterLogger(new RecordingLogger());
        // Both RecordingLogger instances derive from UnfilteredLogger and go together. _saveFiles
        // is a FilteredLogger and stays.
        ZELKLogger.RemoveLogger<UnfilteredLogger>();
        Assert.DoesNotContain(ZELKLogger.Instance.Loggers, l => l is UnfilteredLogger);
        Assert.Contains(ZELKLogger.Instance.Loggers, l => ReferenceEquals(l, _saveFiles));
        Assert.DoesNotContain("Removing default logger", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void Removing_unregistered_or_null_logger()
    {
        // This instance was never registered, which only gives a warning. Null is treated as a
        // caller's mistake and throws.
        ZELKLogger.RemoveLogger(new RecordingLogger());
        Assert.Contains("Logger not registered", _f.Texts(LogKind.Warning));
        var e = Assert.Throws<ArgumentNullException>(() => ZELKLogger.RemoveLogger(null!));
        Assert.Equal("logger", e.ParamName);
    }

    /// <summary>
    /// One matching tag among several is enough, case matters ("save_file" is refused), and null or
    /// empty tags are refused without an exception. The isCapture flag makes no difference to these
    /// results.
    /// </summary>
    [Theory]
    [InlineData(new[] { "X", "SAVE_FILE" }, true)]
    [InlineData(new[] { "save_file" }, false)]
    [InlineData(new string[0], false)]
    [InlineData(null, false)]
    public void Filtered_logger_compares_tags_exactly(string[]? tags, bool expected)
    {
        Assert.Equal(expected, _saveFiles.CanHandle(tags!, isCapture: false));
        Assert.Equal(expected, _saveFiles.CanHandle(tags!, isCapture: true));
    }

    [Fact]
    public void Filtered_logger_without_tags_is_reported_and_takes_nothing()
    {
        // The error is logged on construction; the logger is never registered here.
        var none = new RecordingFilteredLogger([]);
        Assert.Contains("You created a FilteredLogger that can handle no tags!", _f.Texts(LogKind.Error));
        Assert.False(none.CanHandle(["SAVE_FILE"], false));
    }

    [Fact]
    public void Exception_keeps_its_tags_in_its_data_and_is_written_once()
    {
        var e = new InvalidOperationException("broken");
        ZELKLogger.LogException(e, CommonTags.FILE_TAG);

        // The console text of an exception has no "[SAVE_FILE]" prefix, so its Data dictionary is
        // where the tags can be found.
        Assert.Equal(new[] { "SAVE_FILE" }, e.Data[DefaultLogger.TagsDataKey]);
        var entry = Assert.Single(_f.Logs);
        Assert.Equal((LogKind.Exception, "InvalidOperationException: broken"), (entry.Kind, entry.Text));
        Assert.Equal([new LoggedMessage("Exception", ["SAVE_FILE"], "broken")], _all.Messages, LoggedEquals);
    }

    [Fact]
    public void Exception_without_tags_gets_no_tag_data()
    {
        var e = new InvalidOperationException("broken");
        ZELKLogger.LogException(e);
        Assert.False(e.Data.Contains(DefaultLogger.TagsDataKey));
    }

    [Fact]
    public void Capture_guard_is_per_thread()
    {
        // The flag is set on the test's thread only. The entry written here is therefore skipped,
        // while the one from the other thread is captured.
        CaptureGuard.IgnoreCapture = true;
        try
        {
            ZelkEngine.Console.Log("guarded here");
            var other = new Thread(() => ZelkEngine.Console.Log("other thread"));
            other.Start();
            // Waits until the other thread has logged, or the assertion could run before its
            // message is recorded.
            other.Join();
        }
        finally
        {
            // Restored even on failure, because the test runner may use this thread again and
            // later captures on it would be lost.
            CaptureGuard.IgnoreCapture = false;
        }
        Assert.Equal(["other thread"], _all.Messages.Select(m => m.Text));
    }

    [Fact]
    public void Dispatch_on_another_thread_survives_registration_at_the_same_time()
    {
        Exception? failure = null;
        var stop = false;
        // Logs without pause, so that messages are being passed to the loggers while the main
        // thread changes the list of loggers.
        var writer = new Thread(() =>
        {
            try
            {
                while (!Volatile.Read(ref stop)) ZelkEngine.Console.Log("busy");
            }
            catch (Exception e)
            {
                // Kept for the assertion after Join. An exception that left the thread would end
                // the whole test process instead of failing this test.
                failure = e;
            }
        });
        writer.Start();
        try
        {
            for (int i = 0; i < 2000; i++)
            {
                var l = new RecordingLogger();
                ZELKLogger.RegisterLogger(l);
                ZELKLogger.RemoveLogger(l);
            }
        }
        finally
        {
            // In a finally block so that the writer ends even if registration throws; otherwise
            // its loop would go on for good.
            Volatile.Write(ref stop, true);
        }
        writer.Join();
        Assert.Null(failure);
    }

    /// <summary>
    /// The record's built-in equality compares the Tags arrays by reference, so two messages with
    /// equal tags in different arrays would differ. This compares the tags one by one and leaves
    /// Context out. Hashing Kind alone is coarse but agrees with the equality.
    /// </summary>
    private static readonly EqualityComparer<LoggedMessage> LoggedEquals = EqualityComparer<LoggedMessage>.Create(
        (a, b) => a!.Kind == b!.Kind && a.Text == b.Text && a.Tags.SequenceEqual(b.Tags),
        m => m.Kind.GetHashCode());

    private sealed class OrderLogger(string name, List<string> order) : UnfilteredLogger
    {
        /// <summary>
        /// Only this overload notes the name, so the order is seen for plain Log calls without a
        /// context.
        /// </summary>
        public override void Log(string[] tags, object? message) => order.Add(name);
    }
}
