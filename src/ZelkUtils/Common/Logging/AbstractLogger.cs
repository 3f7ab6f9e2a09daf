using System.Text;
using ZelkEngine;

namespace ZelkUtils.Common.Logging;

/// <summary>
/// Base of every logger registered with <see cref="ZELKLogger"/>. A logger says through
/// <see cref="CanHandle"/> which messages it wants and overrides the kinds it writes; the forms
/// with a context fall back to the forms without one, and a kind it does not override is ignored.
/// </summary>
public abstract class AbstractLogger : IDisposable
{
    public virtual void LogError(string[] tags, object? message) { }

    public virtual void LogError(string[] tags, object? message, EngineObject? context) => LogError(tags, message);

    public virtual void LogException(string[] tags, Exception exception) { }

    public virtual void LogException(string[] tags, Exception exception, EngineObject? context) => LogException(tags, exception);

    public virtual void LogWarning(string[] tags, object? message) { }

    public virtual void LogWarning(string[] tags, object? message, EngineObject? context) => LogWarning(tags, message);

    public virtual void Log(string[] tags, object? message) { }

    public virtual void Log(string[] tags, object? message, EngineObject? context) => Log(tags, message);

    /// <summary>Whether this logger takes a message with these tags; captured console entries have <paramref name="isCapture"/> set.</summary>
    public virtual bool CanHandle(string[] tags, bool isCapture) => false;

    /// <summary>The message with its tags in front: "[A][B] message", or the message alone without tags.</summary>
    public virtual string WriteTag(string[] tags, object? message)
    {
        var text = message?.ToString() ?? "null";
        if (tags is null || tags.Length == 0) return text;
        var sb = new StringBuilder();
        foreach (var tag in tags) sb.Append('[').Append(tag).Append(']');
        return sb.Append(' ').Append(text).ToString();
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }

    // One-tag conveniences.

    public void LogError(string tag, object? message) => LogError([tag], message);

    public void LogError(string tag, object? message, EngineObject? context) => LogError([tag], message, context);

    public void LogException(string tag, Exception exception) => LogException([tag], exception);

    public void LogException(string tag, Exception exception, EngineObject? context) => LogException([tag], exception, context);

    public void LogWarning(string tag, object? message) => LogWarning([tag], message);

    public void LogWarning(string tag, object? message, EngineObject? context) => LogWarning([tag], message, context);

    public void Log(string tag, object? message) => Log([tag], message);

    public void Log(string tag, object? message, EngineObject? context) => Log([tag], message, context);
}
