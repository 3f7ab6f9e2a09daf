using ZelkEngine;

namespace ZelkUtils.Common.Logging;

/// <summary>
/// Writes to the engine console. Its writes are guarded so that the facade does not capture them
/// again, and it refuses captured entries, which came from the console in the first place.
/// </summary>
public class DefaultLogger : AbstractLogger
{
    public const string TagsDataKey = "Tags";

    public override bool CanHandle(string[] tags, bool isCapture) => !isCapture;

    public override void Log(string[] tags, object? message) => Guarded(() => ZelkEngine.Console.Log(WriteTag(tags, message)));

    public override void Log(string[] tags, object? message, EngineObject? context) =>
        Guarded(() => ZelkEngine.Console.Log(WriteTag(tags, message), context));

    public override void LogWarning(string[] tags, object? message) => Guarded(() => ZelkEngine.Console.LogWarning(WriteTag(tags, message)));

    public override void LogWarning(string[] tags, object? message, EngineObject? context) =>
        Guarded(() => ZelkEngine.Console.LogWarning(WriteTag(tags, message), context));

    public override void LogError(string[] tags, object? message) => Guarded(() => ZelkEngine.Console.LogError(WriteTag(tags, message)));

    public override void LogError(string[] tags, object? message, EngineObject? context) =>
        Guarded(() => ZelkEngine.Console.LogError(WriteTag(tags, message), context));

    public override void LogException(string[] tags, Exception exception) => LogException(tags, exception, null);

    public override void LogException(string[] tags, Exception exception, EngineObject? context)
    {
        // The tags travel with the exception; the console prints exceptions without a prefix.
        if (tags is { Length: > 0 }) exception.Data[TagsDataKey] = tags;
        Guarded(() => ZelkEngine.Console.LogException(exception, context));
    }

    private static void Guarded(Action write)
    {
        CaptureGuard.IgnoreCapture = true;
        try
        {
            write();
        }
        finally
        {
            CaptureGuard.IgnoreCapture = false;
        }
    }
}
