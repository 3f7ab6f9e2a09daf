using System.Diagnostics;
using System.Text;

namespace ZelkEngine;

/// <summary>Kinds of console entries, in the engine's numbering.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public readonly record struct ConsoleEntry(int Index, LogKind Kind, string Text, string StackTrace, DateTime Time, int ThreadId, int Frame);

/// <summary>
/// The engine console. Every entry is kept (for the automation protocol), written to standard error
/// and reported through <see cref="LogReceivedThreaded"/> on the thread that wrote it.
/// </summary>
public static class Console
{
    public const int MaxKeptEntries = 100_000;

    private static readonly object s_lock = new();
    private static readonly List<ConsoleEntry> s_entries = new();
    private static int s_firstIndex;
    private static TextWriter? s_output = System.Console.Error;
    private static readonly bool s_registered = ProcessState.Register(typeof(Console), () => { Output = System.Console.Error; Clear(clearSubscribers: true); });

    /// <summary>Raised for every entry, synchronously, on the thread that wrote it: text, stack trace, kind.</summary>
    public static event Action<string, string, LogKind>? LogReceivedThreaded;

    /// <summary>Where entries are printed; null prints nothing.</summary>
    public static TextWriter? Output
    {
        get { lock (s_lock) return s_output; }
        set { lock (s_lock) s_output = value; }
    }

    /// <summary>Colour the printed entries (on when standard error is a terminal).</summary>
    public static bool UseColor { get; set; } = !System.Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null;

    /// <summary>Index the next entry will get.</summary>
    public static int NextIndex
    {
        get { lock (s_lock) return s_firstIndex + s_entries.Count; }
    }

    public static void Log(object? message, EngineObject? context = null) => Write(LogKind.Log, Text(message), context, Trace());

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogKind.Warning, Text(message), context, Trace());

    public static void LogError(object? message, EngineObject? context = null) => Write(LogKind.Error, Text(message), context, Trace());

    public static void LogAssertion(object? message, EngineObject? context = null) => Write(LogKind.Assert, Text(message), context, Trace());

    public static void LogException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogKind.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception.ToString());
    }

    /// <summary>Writes an assertion entry when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object? message = null, EngineObject? context = null)
    {
        if (!condition) Write(LogKind.Assert, message is null ? "Assertion failed" : Text(message), context, Trace());
    }

    /// <summary>Entries from index <paramref name="since"/> on (older ones may have been dropped).</summary>
    public static IReadOnlyList<ConsoleEntry> EntriesSince(int since)
    {
        lock (s_lock)
        {
            var start = Math.Max(0, since - s_firstIndex);
            return start >= s_entries.Count ? Array.Empty<ConsoleEntry>() : s_entries.GetRange(start, s_entries.Count - start);
        }
    }

    /// <summary>Forgets every kept entry and every subscriber (for tests).</summary>
    public static void Clear(bool clearSubscribers = false)
    {
        lock (s_lock)
        {
            s_firstIndex += s_entries.Count;
            s_entries.Clear();
        }
        if (clearSubscribers) LogReceivedThreaded = null;
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    /// <summary>The stack from the caller of the console on.</summary>
    private static string Trace()
    {
        var frames = new StackTrace(1, false).GetFrames();
        int first = 0;
        while (first < frames.Length && frames[first].GetMethod()?.DeclaringType == typeof(Console)) first++;
        return new StackTrace(frames[first..]).ToString();
    }

    private static void Write(LogKind kind, string text, EngineObject? context, string stack)
    {
        lock (s_lock)
        {
            var entry = new ConsoleEntry(s_firstIndex + s_entries.Count, kind, text, stack, DateTime.Now, Environment.CurrentManagedThreadId, Time.FrameCount);
            s_entries.Add(entry);
            if (s_entries.Count > MaxKeptEntries)
            {
                s_entries.RemoveRange(0, MaxKeptEntries / 10);
                s_firstIndex += MaxKeptEntries / 10;
            }
            Print(kind, text, context, kind is LogKind.Exception ? stack : null);
        }
        LogReceivedThreaded?.Invoke(text, stack, kind);
    }

    private static void Print(LogKind kind, string text, EngineObject? context, string? detail)
    {
        if (s_output is null) return;
        var sb = new StringBuilder();
        var (label, color) = kind switch
        {
            LogKind.Error => ("error", "\u001b[31m"),
            LogKind.Assert => ("assert", "\u001b[35m"),
            LogKind.Warning => ("warning", "\u001b[33m"),
            LogKind.Exception => ("exception", "\u001b[31;1m"),
            _ => ("", ""),
        };
        if (UseColor && color.Length > 0) sb.Append(color);
        if (label.Length > 0) sb.Append(label).Append(": ");
        sb.Append(text);
        if (context is not null) sb.Append(" (").Append(context.Name).Append(')');
        if (detail is not null) sb.Append('\n').Append(detail);
        if (UseColor && color.Length > 0) sb.Append("\u001b[0m");
        try
        {
            s_output.WriteLine(sb.ToString());
            s_output.Flush();
        }
        catch (IOException)
        {
            // A closed standard error must not take the application down.
        }
    }
}
