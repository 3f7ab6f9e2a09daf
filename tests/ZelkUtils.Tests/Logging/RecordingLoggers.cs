/*
 * Keeps what a logger is given, so that tests can compare it afterwards. Both loggers turn each
 * overridden call into a LoggedMessage with a kind word and hand it to their own Recorder, whose
 * list is locked for adding and for copying. Tests read Messages, which is a fresh snapshot each
 * time.
 */
using ZelkEngine;
using ZelkUtils.Common.Logging;

namespace ZelkUtils.Tests.Logging;

public sealed record LoggedMessage(string Kind, string[] Tags, string Text, EngineObject? Context = null);

/// <summary>Records what reaches it; shared by the unfiltered and filtered test loggers.</summary>
public sealed class Recorder
{
    public List<LoggedMessage> Messages { get; } = new();

    public void Add(string kind, string[] tags, object? message, EngineObject? context = null)
    {
        // A null message is stored as the text "null", so Text is never null.
        lock (Messages) Messages.Add(new LoggedMessage(kind, tags, message?.ToString() ?? "null", context));
    }

    public LoggedMessage[] Snapshot()
    {
        // The copy lets a test enumerate the messages while another thread is still adding to the
        // list.
        lock (Messages) return Messages.ToArray();
    }
}

public sealed class RecordingLogger : UnfilteredLogger
{
    public Recorder Recorder { get; } = new();

    public LoggedMessage[] Messages => Recorder.Snapshot();

    public override void Log(string[] tags, object? message) => Recorder.Add("Log", tags, message);

    public override void Log(string[] tags, object? message, EngineObject? context) => Recorder.Add("Log", tags, message, context);

    public override void LogWarning(string[] tags, object? message) => Recorder.Add("Warning", tags, message);

    public override void LogError(string[] tags, object? message) => Recorder.Add("Error", tags, message);

    /// <summary>
    /// Only the exception's message is kept: InvalidOperationException("broken") is recorded as
    /// "broken", without its type name.
    /// </summary>
    public override void LogException(string[] tags, Exception exception) => Recorder.Add("Exception", tags, exception.Message);
}

public sealed class RecordingFilteredLogger(string[]? handledTags) : FilteredLogger(handledTags)
{
    public Recorder Recorder { get; } = new();

    public LoggedMessage[] Messages => Recorder.Snapshot();

    public override void Log(string[] tags, object? message) => Recorder.Add("Log", tags, message);

    public override void LogWarning(string[] tags, object? message) => Recorder.Add("Warning", tags, message);

    public override void LogError(string[] tags, object? message) => Recorder.Add("Error", tags, message);
}
