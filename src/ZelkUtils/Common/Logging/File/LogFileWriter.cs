using System.Globalization;
using System.Text;
using ZelkEngine;

namespace ZelkUtils.Common.Logging.File;

/// <summary>
/// A log file of one run: <c>&lt;base&gt;_&lt;dd-MM-yyyy-HH-mm-ss&gt;.log</c> in <see cref="FolderPath"/>, opened for
/// appending and flushed after every entry. Entries from many threads never interleave. A writer that
/// fails once stays silent for the rest of the run. Closed when the application quits.
/// </summary>
public abstract class LogFileWriter : IDisposable
{
    public const string TimeFormat = "dd-MM-yyyy-HH-mm-ss";
    public const int MaxNameClashes = 10;

    /// <summary>Frames of the logging code itself, dropped from the stack written with every entry.</summary>
    private const string LoggingFramePrefix = "at ZelkUtils.Common.Logging";

    /// <summary>The frame of the call that produced the trace.</summary>
    private const string TraceFramePrefix = "at System.Environment.get_StackTrace";

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    protected readonly string BaseFileName;
    protected volatile bool IsUsable;
    protected StreamWriter? Writer;
    protected bool CreateWasCalled;
    protected readonly object _WriteLock = new();
    protected bool IsDisposed;

    protected LogFileWriter(string baseFileName)
    {
        BaseFileName = baseFileName;
        AppInfo.Quitting += Dispose;
    }

    public string? FullFilePath { get; private set; }

    /// <summary>Tags of the messages this writer takes; null for the default writer, which takes every message.</summary>
    public abstract IReadOnlySet<string>? HandledTags { get; }

    /// <summary>Whether old files of the same base name are deleted.</summary>
    public abstract bool GuardFileCount { get; }

    public abstract int MaxFileCount { get; }

    public abstract string FolderPath { get; }

    /// <summary>The application's persistent data folder.</summary>
    public static string GetDefaultLogFolder() => AppFolders.PersistentData;

    public virtual void Write(string[] tags, object? message) => Write(WriteTag(tags, message));

    /// <summary>"[A][B] message" with the tags upper-cased, or the message alone without tags.</summary>
    public virtual string WriteTag(string[] tags, object? message)
    {
        var text = message?.ToString() ?? "null";
        if (tags is null || tags.Length == 0) return text;
        var sb = new StringBuilder();
        foreach (var tag in tags) sb.Append('[').Append(tag.ToUpperInvariant()).Append(']');
        return sb.Append(' ').Append(text).ToString();
    }

    /// <summary>Opens this run's file; problems are console warnings and leave the writer unusable.</summary>
    protected void CreateFile()
    {
        CreateWasCalled = true;
        var folder = FolderPath;
        if (string.IsNullOrWhiteSpace(BaseFileName) || string.IsNullOrWhiteSpace(folder))
        {
            ZelkEngine.Console.LogWarning("BaseFileName or FolderPath is null or empty (" + BaseFileName + ")");
            return;
        }
        var name = BaseFileName + "_" + DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (!EnforceFileCountGuard())
        {
            IsUsable = false;
            ZelkEngine.Console.LogWarning("Failed to enforce file count guard, will not log to file (" + BaseFileName + ")");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name + ".log");
            for (int n = 1; System.IO.File.Exists(path); n++)
            {
                if (n > MaxNameClashes)
                {
                    ZelkEngine.Console.LogWarning("Failed to find available file name (" + BaseFileName + ")");
                    return;
                }
                path = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, n) + ".log");
            }
            Writer = new StreamWriter(OpenFile(path), s_utf8) { AutoFlush = true };
            FullFilePath = path;
            IsUsable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            ZelkEngine.Console.LogWarning("Error during file creation (" + BaseFileName + ")");
        }
    }

    /// <summary>Opens the stream of a new log file; writers with a special destination may open it their own way.</summary>
    protected virtual Stream OpenFile(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    /// <summary>Deletes the oldest files of this base name so that, with the new one, at most <see cref="MaxFileCount"/> remain.</summary>
    protected bool EnforceFileCountGuard()
    {
        if (!GuardFileCount) return true;
        try
        {
            var folder = FolderPath;
            if (!Directory.Exists(folder)) return true;
            var files = new DirectoryInfo(folder).GetFiles("*" + BaseFileName + "*.log").OrderBy(f => f.LastWriteTimeUtc).ToList();
            if (files.Count >= MaxFileCount)
                foreach (var old in files.Take(files.Count - MaxFileCount + 1)) old.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Writes one entry: time, text, the filtered stack of the logging thread.</summary>
    protected void Write(string text)
    {
        if (!CreateWasCalled)
        {
            ZelkEngine.Console.LogError("CreateFile should be called before Write (" + BaseFileName + ")");
            return;
        }
        if (!IsUsable) return;
        var entry = new StringBuilder(text.Length + 512)
            .Append('[').Append(DateTime.Now.ToString("HH-mm-ss", CultureInfo.InvariantCulture)).Append(']')
            .Append(text).Append('\n');
        AppendFilteredStack(entry, Environment.StackTrace);
        entry.Append('\n');
        string? failure = null;
        lock (_WriteLock)
        {
            try
            {
                Writer?.WriteLine(entry.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // Silent before the warning goes out: the facade hands the warning back to this writer.
                IsUsable = false;
                failure = e.Message;
            }
        }
        if (failure is not null)
            ZelkEngine.Console.LogWarning("Error during file writing (" + BaseFileName + ") - " + failure + " - " + text);
    }

    /// <summary>The stack without the logging code's frames and the frame that produced it, one trimmed line each.</summary>
    internal static void AppendFilteredStack(StringBuilder sb, string stack)
    {
        bool first = true;
        foreach (var raw in stack.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n'))
        {
            var line = raw.TrimStart();
            // Blank lines would read as the end of the entry.
            if (line.Length == 0 || line.StartsWith(LoggingFramePrefix, StringComparison.Ordinal) || line.StartsWith(TraceFramePrefix, StringComparison.Ordinal)) continue;
            if (!first) sb.Append('\n');
            first = false;
            sb.Append(line);
        }
    }

    public virtual void Dispose()
    {
        lock (_WriteLock)
        {
            if (IsDisposed) return;
            IsDisposed = true;
            AppInfo.Quitting -= Dispose;
            try
            {
                Writer?.Flush();
                Writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Closing a file that can no longer be written loses nothing more.
            }
            Writer = null;
            IsUsable = false;
        }
        GC.SuppressFinalize(this);
    }
}
