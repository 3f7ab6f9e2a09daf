/*
 * Sends each message to the default log file and to the extra writers whose tags match. The error,
 * warning and exception methods put their level in front of the tags and then share one Log
 * method. That method collects the matching writers from a tag-to-writers map under the lock and
 * writes after releasing it. Registration enters a writer once per tag it handles, so one writer
 * can sit in several sets, and removal and disposal walk the same map under the same lock.
 */
namespace ZelkUtils.Common.Logging.File;

/// <summary>
/// Writes every message to the default log file, and to each additional writer registered for one of the
/// message's tags. Writers are registered and removed by type.
/// </summary>
public sealed class FileLogger : UnfilteredLogger
{
    private readonly object _Lock = new();
    /// <summary>
    /// Tags match by exact case. No set in here is left empty: registration adds a writer as soon
    /// as it makes a set, and removal drops a set with its last writer.
    /// </summary>
    private readonly Dictionary<string, HashSet<LogFileWriter>> WritersByTags = new(StringComparer.Ordinal);

    /// <summary>Opens the default log file.</summary>
    public FileLogger() => DefaultFileWriter = new DefaultFileWriter();

    public DefaultFileWriter DefaultFileWriter { get; }

    public override void LogError(string[] tags, object? message) => Log(AddTag(tags, "ERROR"), message);

    public override void LogWarning(string[] tags, object? message) => Log(AddTag(tags, "WARNING"), message);

    public override void LogException(string[] tags, Exception exception)
    {
        if (exception is null) return;
        Log(AddTag(tags, "EXCEPTION"), exception.ToString());
    }

    public override void Log(string[] tags, object? message)
    {
        List<LogFileWriter>? tagged = null;
        if (tags is { Length: > 0 })
        {
            lock (_Lock)
            {
                if (WritersByTags.Count > 0)
                {
                    // Merging into a set gives each writer the message once: a writer handling
                    // both "ERROR" and "NET" is found twice for ["ERROR", "NET"] but written to
                    // once.
                    var set = new HashSet<LogFileWriter>();
                    foreach (var tag in tags)
                        if (WritersByTags.TryGetValue(tag, out var writers)) set.UnionWith(writers);
                    tagged = set.ToList();
                }
            }
        }
        DefaultFileWriter.Write(tags ?? [], message);
        // Null means there were no tags or no registered writers. Past this point the tags are
        // known to be non-null.
        if (tagged is null) return;
        foreach (var writer in tagged) writer.Write(tags!, message);
    }

    public bool RegisterWriter<W>() where W : LogFileWriter, new()
    {
        lock (_Lock)
        {
            // Checked before the writer is constructed, because the LogFileWriter constructor
            // already subscribes to the quitting event.
            if (!VerifyWriterType<W>()) return false;
            return ProcessNewWriter(new W());
        }
    }

    public bool RegisterWriter<W, P>(P param, Func<P, W> constructor) where W : LogFileWriter
    {
        ArgumentNullException.ThrowIfNull(constructor);
        if (param is null) return false;
        lock (_Lock)
        {
            if (!VerifyWriterType<W>()) return false;
            // The factory runs while the lock is held, so tagged messages from other threads wait
            // until it returns.
            return ProcessNewWriter(constructor(param));
        }
    }

    public bool RemoveWriter<W>() where W : LogFileWriter
    {
        if (typeof(W) == typeof(DefaultFileWriter)) return false;
        bool removed = false;
        lock (_Lock)
        {
            foreach (var tag in WritersByTags.Keys.ToList())
            {
                var set = WritersByTags[tag];
                // The type test also accepts subclasses of W, and at most one writer is taken out
                // per tag.
                if (set.FirstOrDefault(w => w is W) is not { } writer) continue;
                set.Remove(writer);
                removed = true;
                if (set.Count == 0) WritersByTags.Remove(tag);
            }
        }
        return removed;
    }

    /// <summary>The registered writers for <paramref name="tag"/> (empty when none).</summary>
    public IReadOnlyCollection<LogFileWriter> WritersFor(string tag)
    {
        lock (_Lock) return WritersByTags.TryGetValue(tag, out var set) ? set.ToList() : [];
    }

    public override void Dispose()
    {
        lock (_Lock)
        {
            // Distinct is needed because a writer handling several tags appears in several sets.
            foreach (var writer in WritersByTags.Values.SelectMany(s => s).Distinct().ToList()) writer.Dispose();
            WritersByTags.Clear();
            DefaultFileWriter.Dispose();
        }
        base.Dispose();
    }

    /// <summary>The tags with <paramref name="tag"/> first, unless it is already there or blank.</summary>
    internal static string[] AddTag(string[]? existingTags, string tag)
    {
        // With the tag "ERROR", ["NET"] becomes the new array ["ERROR", "NET"], while ["NET",
        // "ERROR"] comes back as the same array in its old order.
        if (existingTags is null || existingTags.Length == 0) return [tag];
        if (Array.IndexOf(existingTags, tag) >= 0 || string.IsNullOrWhiteSpace(tag)) return existingTags;
        return [tag, .. existingTags];
    }

    /// <summary>Called under the lock.</summary>
    private bool VerifyWriterType<W>()
    {
        if (typeof(W) == typeof(DefaultFileWriter))
        {
            ZelkEngine.Console.LogError("DefaultFileWriter cannot be registered");
            return false;
        }
        // A registered subclass of W counts as W and blocks it, but a registered base class does
        // not block a subclass.
        return !WritersByTags.Values.Any(set => set.Any(w => w is W));
    }

    /// <summary>Called under the lock.</summary>
    private bool ProcessNewWriter(LogFileWriter writer)
    {
        if (writer.HandledTags is not { } handled)
        {
            ZelkEngine.Console.LogWarning("Custom file writers must have non null HandledTags");
            return false;
        }
        foreach (var tag in handled)
        {
            if (!WritersByTags.TryGetValue(tag, out var set)) WritersByTags[tag] = set = new HashSet<LogFileWriter>();
            set.Add(writer);
        }
        return true;
    }
}
