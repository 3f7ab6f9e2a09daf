/*
 * Turns the log calls it receives into queued records: each override checks the initialization
 * flag, drops null input, picks a severity and hands text, tags and stack trace to
 * InternalOnlineLogger, which uploads them later. InitializeInternalLogger has to run before an
 * instance is constructed, because the constructor empties HandledTags when the flag is unset and
 * nothing here refills them.
 */
using ZelkEngine;

namespace ZelkUtils.Common.Logging.Online;

/// <summary>The facade's logger for the collector: takes messages tagged "SAVE_FILE" and queues them with a severity.</summary>
public sealed class OnlineLogger : FilteredLogger
{
    public const string HandledTag = CommonTags.FILE_TAG;

    /// <summary>
    /// Records that initialization was requested, not that an instance still lives; once that
    /// instance is destroyed, InternalOnlineLogger.Log drops records silently.
    /// </summary>
    public static bool InternalLoggerInitialized { get; private set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(OnlineLogger), ResetForTests);

    public OnlineLogger() : base([HandledTag])
    {
        CheckinInit(false);
    }

    public static void InitializeInternalLogger()
    {
        if (InternalLoggerInitialized)
        {
            ZelkEngine.Console.LogWarning("Internal logger already initialized");
            return;
        }
        InternalLoggerInitialized = true;
        InternalOnlineLogger.Init();
    }

    /// <summary>Without the internal logger this logger handles nothing.</summary>
    public bool CheckinInit(bool silent)
    {
        if (!InternalLoggerInitialized)
        {
            if (!silent) ZelkEngine.Console.LogError("InternalLogger not initialized, call OnlineLogger.InitializeInternalLogger() first");
            HandledTags = [];
        }
        return InternalLoggerInitialized;
    }

    public override void LogError(string[] tags, object? message)
    {
        if (!CheckinInit(true) || message is null) return;
        // The helper already leaves out its own frame, so 2 normally removes this override and its
        // direct caller from the trace.
        InternalOnlineLogger.Log(message.ToString() ?? "", tags, ErrorLevel(tags), InternalOnlineLogger.GetFilteredStackTrace(2));
    }

    public override void LogException(string[] tags, Exception exception)
    {
        if (!CheckinInit(true) || exception is null) return;
        // The stack comes from the exception itself, so one that was never thrown is queued with
        // an empty trace.
        InternalOnlineLogger.LogException(exception, tags, ErrorLevel(tags));
    }

    public override void LogWarning(string[] tags, object? message)
    {
        if (!CheckinInit(true) || message is null) return;
        InternalOnlineLogger.Log(message.ToString() ?? "", tags, InternalOnlineLogger.LogLevel.WARNING, InternalOnlineLogger.GetFilteredStackTrace(2));
    }

    public override void Log(string[] tags, object? message)
    {
        if (!CheckinInit(true) || message is null) return;
        InternalOnlineLogger.Log(message.ToString() ?? "", tags, InternalOnlineLogger.LogLevel.INFO, InternalOnlineLogger.GetFilteredStackTrace(2));
    }

    /// <summary>
    /// The match is exact and case-sensitive: ["SAVE_FILE", "CRITICAL"] gives CRITICAL (2), while
    /// ["SAVE_FILE"] or null tags give ERROR (3).
    /// </summary>
    private static InternalOnlineLogger.LogLevel ErrorLevel(string[] tags) =>
        tags is not null && Array.IndexOf(tags, CommonTags.CRITICAL) >= 0 ? InternalOnlineLogger.LogLevel.CRITICAL : InternalOnlineLogger.LogLevel.ERROR;

    internal static void ResetForTests() => InternalLoggerInitialized = false;
}
