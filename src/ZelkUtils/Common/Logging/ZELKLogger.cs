/*
 * Fans log calls out from static methods to a list of loggers. The public overloads wrap a single
 * tag or a missing one into an array and end in a private method per level, which asks each
 * logger's CanHandle before handing it the message. The first use of Instance builds the facade
 * through Init, so no explicit start is needed. Console entries arrive through EngineLogReceived
 * and take the same private methods with isCapture set to true, which lets a logger refuse them.
 * Registration swaps the list under a lock, while dispatch reads it without one.
 */
using ZelkEngine;
using ZelkUtils.Common.Logging.File;

namespace ZelkUtils.Common.Logging;

/// <summary>
/// The one logging facade: every message goes to each registered logger that can handle its tags,
/// in registration order. Entries written straight to the engine console are captured and passed
/// on to the other loggers.
/// </summary>
public sealed class ZELKLogger
{
    private static readonly string[] NoTags = [];
    /// <summary>
    /// These shared arrays are handed to the loggers as they are, not copied. A logger must not
    /// write into the tags it receives, or later messages would carry the changed tag.
    /// </summary>
    private static readonly string[] ErrorTags = ["ERROR"];
    private static readonly string[] AssertTags = ["ASSERT"];
    private static readonly string[] WarningTags = ["WARNING"];
    private static readonly string[] ExceptionTags = ["EXCEPTION"];

    /// <summary>
    /// Held by both Init and ResetForTests, so building and tearing down the facade cannot overlap.
    /// </summary>
    private static readonly object s_initLock = new();
    private static ZELKLogger? _Instance;
    /// <summary>
    /// The initializer matters for its side effect: it hands ResetForTests to ProcessState under
    /// this type.
    /// </summary>
    private static readonly bool s_registered = ProcessState.Register(typeof(ZELKLogger), ResetForTests);

    /// <summary>
    /// Taken by whoever changes the logger list, so that two changes cannot start from the same old
    /// array and lose one of them. Dispatch does not take it.
    /// </summary>
    private readonly object _gate = new();

    // Replaced whole on every change, so a dispatch on another thread walks a list nobody mutates.
    private volatile AbstractLogger[] _loggers = [];

    private ZELKLogger()
    {
    }

    /// <summary>The facade; created on first use.</summary>
    public static ZELKLogger Instance
    {
        get
        {
            Init();
            return _Instance!;
        }
    }

    /// <summary>The file logger made by <see cref="Init"/>; file writers are registered with it through the facade.</summary>
    public FileLogger? FileLogger { get; private set; }

    /// <summary>The registered loggers in dispatch order.</summary>
    public IReadOnlyList<AbstractLogger> Loggers => _loggers;

    /// <summary>Creates the facade and registers the console logger, then the file logger; later calls do nothing.</summary>
    public static void Init()
    {
        // Once the facade exists, this check spares each log call the lock.
        if (_Instance is not null) return;
        lock (s_initLock)
        {
            // Checked again because another thread may have built the facade while this one waited
            // for the lock.
            if (_Instance is not null) return;
            var facade = new ZELKLogger();
            // Made first, so that the default log file exists before anything is logged.
            facade.FileLogger = new FileLogger();
            // Calls Add on the local facade and not RegisterLogger, which would go through
            // Instance and re-enter Init while _Instance is still null.
            facade.Add(new DefaultLogger());
            facade.Add(facade.FileLogger);
            _Instance = facade;
            // Only now: a warning of the file logger's creation (a folder that cannot be written) stays a console
            // line instead of asking for the facade that is still being made, which would start it again.
            ZelkEngine.Console.LogReceivedThreaded += EngineLogReceived;
        }
    }

    // Registration ------------------------------------------------------------------------

    public static void RegisterLogger(AbstractLogger logger) => Instance.Add(logger);

    /// <summary>
    /// Takes a logger out of dispatch without disposing it. Removing one that is not registered
    /// only logs a warning, while null throws. FileLogger keeps its reference even when the file
    /// logger is removed here.
    /// </summary>
    public static void RemoveLogger(AbstractLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var facade = Instance;
        if (logger is DefaultLogger) ZelkEngine.Console.LogWarning("Removing default logger");
        bool removed;
        lock (facade._gate)
        {
            // Works on a copy and publishes it as a new array, so a dispatch already under way
            // finishes on the old list and may still reach the removed logger.
            var list = facade._loggers.ToList();
            removed = list.Remove(logger);
            if (removed) facade._loggers = list.ToArray();
        }
        // Logged after the lock is released, because the console entry can be captured and
        // dispatched to the loggers, whose code should not run while _gate is held.
        if (!removed) ZelkEngine.Console.LogWarning("Logger not registered");
    }

    /// <summary>
    /// Removes the loggers of type T and of types derived from it, so AbstractLogger as T empties
    /// the list. Finding no match is silent, unlike in the other overload.
    /// </summary>
    public static void RemoveLogger<T>() where T : AbstractLogger
    {
        if (typeof(T) == typeof(DefaultLogger)) ZelkEngine.Console.LogWarning("Removing default logger");
        var matching = Instance._loggers.OfType<T>().ToList();
        foreach (var logger in matching) RemoveLogger(logger);
    }

    /// <summary>
    /// Appends at the end, which makes registration order the dispatch order. A logger already in
    /// the list is not added twice: the list stays as it is and an error is logged instead of an
    /// exception thrown.
    /// </summary>
    private void Add(AbstractLogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        bool duplicate;
        lock (_gate)
        {
            // The search and the swap share one lock; otherwise two threads could both find the
            // logger absent and both add it.
            duplicate = Array.IndexOf(_loggers, logger) >= 0;
            if (!duplicate) _loggers = [.. _loggers, logger];
        }
        if (duplicate) ZelkEngine.Console.LogError("Logger already registered");
    }

    public static void RegisterFileWriter<W>() where W : LogFileWriter, new()
    {
        // Comparing with true treats a missing file logger and a refused registration alike.
        if (Instance.FileLogger?.RegisterWriter<W>() != true) ZelkEngine.Console.LogError("File writer not registered");
    }

    public static void RegisterFileWriter<W, P>(P param, Func<P, W> factoryMethod) where W : LogFileWriter
    {
        var fileLogger = Instance.FileLogger;
        if (fileLogger is not null && !fileLogger.RegisterWriter(param, factoryMethod)) RegisterLogger(fileLogger);
    }

    /// <summary>
    /// Returns true only if the file logger reports the writer removed; otherwise an error is
    /// logged and the caller gets false.
    /// </summary>
    public static bool RemoveFileWriter<W>() where W : LogFileWriter
    {
        var removed = Instance.FileLogger?.RemoveWriter<W>() == true;
        if (!removed) ZelkEngine.Console.LogError("File writer not registered");
        return removed;
    }

    // Capture --------------------------------------------------------------------------------

    /// <summary>Passes an engine console entry on to the loggers, unless the entry is the facade's own output.</summary>
    public static void EngineLogReceived(string message, string stackTrace, LogKind type)
    {
        // Without this check, a logger that writes to the console while handling a message would
        // get its own line back as a new entry, and could go on doing so without end.
        if (CaptureGuard.IgnoreCapture) return;
        // The entry's kind becomes its tag, so a captured warning arrives tagged WARNING, while a
        // plain entry has no tag. The stack trace is not passed on.
        switch (type)
        {
            case LogKind.Error:
                LogError(message, ErrorTags, true);
                break;
            case LogKind.Assert:
                LogError(message, AssertTags, true);
                break;
            case LogKind.Warning:
                LogWarning(message, WarningTags, true);
                break;
            case LogKind.Log:
                Log(message, NoTags, true);
                break;
            case LogKind.Exception:
                // Only text is available here, not an Exception object, so the entry goes out as
                // an error and the EXCEPTION tag tells it apart.
                LogError(message, ExceptionTags, true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown console entry kind.");
        }
    }

    // Error ----------------------------------------------------------------------------------

    public static void LogError(object? message) => LogError(message, NoTags, false);

    public static void LogError(object? message, EngineObject? context) => LogError(message, context, NoTags, false);

    /// <summary>
    /// The tag is wrapped in a one-element array, so loggers deal with arrays only.
    /// </summary>
    public static void LogError(object? message, string tag) => LogError(message, [tag], false);

    public static void LogError(object? message, EngineObject? context, string tag) => LogError(message, context, [tag], false);

    public static void LogError(object? message, string[] tags) => LogError(message, tags, false);

    public static void LogError(object? message, EngineObject? context, string[] tags) => LogError(message, context, tags, false);

    /// <summary>
    /// The list is read once per message, so a logger registered during the walk first sees the
    /// next message. Nothing is caught here: an exception from one logger reaches the caller, and
    /// the loggers after it miss the message.
    /// </summary>
    private static void LogError(object? message, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.LogError(tags, message);
    }

    /// <summary>
    /// Kept apart from the overload without context because it calls a different logger method. A
    /// null context still takes this path and is passed on as null.
    /// </summary>
    private static void LogError(object? message, EngineObject? context, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.LogError(tags, message, context);
    }

    // Exception ------------------------------------------------------------------------------

    public static void LogException(Exception exception) => LogException(exception, NoTags, false);

    public static void LogException(Exception exception, EngineObject? context) => LogException(exception, context, NoTags, false);

    public static void LogException(Exception exception, string tag) => LogException(exception, [tag], false);

    public static void LogException(Exception exception, EngineObject? context, string tag) => LogException(exception, context, [tag], false);

    public static void LogException(Exception exception, string[] tags) => LogException(exception, tags, false);

    public static void LogException(Exception exception, EngineObject? context, string[] tags) => LogException(exception, context, tags, false);

    /// <summary>
    /// Captured entries do not come this way, since EngineLogReceived sends exceptions to LogError;
    /// isCapture is false for each caller.
    /// </summary>
    private static void LogException(Exception exception, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.LogException(tags, exception);
    }

    private static void LogException(Exception exception, EngineObject? context, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.LogException(tags, exception, context);
    }

    // Warning --------------------------------------------------------------------------------

    public static void LogWarning(object? message) => LogWarning(message, NoTags, false);

    public static void LogWarning(object? message, EngineObject? context) => LogWarning(message, context, NoTags, false);

    public static void LogWarning(object? message, string tag) => LogWarning(message, [tag], false);

    public static void LogWarning(object? message, EngineObject? context, string tag) => LogWarning(message, context, [tag], false);

    public static void LogWarning(object? message, string[] tags) => LogWarning(message, tags, false);

    public static void LogWarning(object? message, EngineObject? context, string[] tags) => LogWarning(message, context, tags, false);

    /// <summary>
    /// Serves direct calls and captured warnings alike; isCapture is what lets a logger tell them
    /// apart.
    /// </summary>
    private static void LogWarning(object? message, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.LogWarning(tags, message);
    }

    private static void LogWarning(object? message, EngineObject? context, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.LogWarning(tags, message, context);
    }

    // Plain ------------------------------------------------------------------------------------

    public static void Log(object? message) => Log(message, NoTags, false);

    public static void Log(object? message, EngineObject? context) => Log(message, context, NoTags, false);

    public static void Log(object? message, string tag) => Log(message, [tag], false);

    public static void Log(object? message, EngineObject? context, string tag) => Log(message, context, [tag], false);

    public static void Log(object? message, string[] tags) => Log(message, tags, false);

    public static void Log(object? message, EngineObject? context, string[] tags) => Log(message, context, tags, false);

    /// <summary>
    /// Captured plain entries also arrive here, with the empty tag array, so CanHandle has only
    /// isCapture to distinguish them from an untagged direct call.
    /// </summary>
    private static void Log(object? message, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.Log(tags, message);
    }

    private static void Log(object? message, EngineObject? context, string[] tags, bool isCapture)
    {
        foreach (var logger in Instance._loggers)
            if (logger.CanHandle(tags, isCapture)) logger.Log(tags, message, context);
    }

    /// <summary>Forgets the facade and its console subscription, so a test starts from nothing.</summary>
    internal static void ResetForTests()
    {
        lock (s_initLock)
        {
            // Unsubscribes before the file logger is disposed, so a console entry written
            // meanwhile is not dispatched to it. If the handler stayed attached, the next Init
            // would add a second one and each entry would be passed on twice.
            if (_Instance is not null) ZelkEngine.Console.LogReceivedThreaded -= EngineLogReceived;
            _Instance?.FileLogger?.Dispose();
            // With the field null again, the next use of Instance builds a new facade holding just
            // the two default loggers.
            _Instance = null;
        }
    }
}
