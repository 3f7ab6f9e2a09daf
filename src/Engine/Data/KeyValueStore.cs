using System.Globalization;

namespace ZelkEngine;

/// <summary>
/// A small persistent store of integers, floats and strings by key, kept in <see cref="FileName"/> in the
/// persistent data folder. It is read on first use, written (atomically) by <see cref="Save"/> and when the
/// application quits. A save merges this process's changes into what is on disk, so that it never drops keys
/// another writer saved meanwhile. Safe to use from any thread.
/// </summary>
public static class KeyValueStore
{
    public const string FileName = "keyvalue.json";

    /// <summary>Largest file that is read, as for the save copies: a bigger one is damage and is moved aside.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The store's name among <see cref="PendingSaves"/>.</summary>
    public const string PendingName = "the key-value store";

    private const string IntTag = "int", FloatTag = "float", StringTag = "string";

    private enum EntryKind { Int, Float, String }

    private readonly record struct Entry(EntryKind Kind, int Int = 0, float Float = 0, string? Text = null);

    private static readonly object s_lock = new();
    private static Dictionary<string, Entry>? s_entries;
    private static string? s_path;

    // Keys set or deleted since the last load or save, and whether everything was deleted meanwhile.
    private static readonly HashSet<string> s_changed = new(StringComparer.Ordinal);
    private static bool s_cleared;
    private static readonly bool s_registered = ProcessState.Register(typeof(KeyValueStore), Reset);

    private static bool Dirty => s_cleared || s_changed.Count > 0;

    /// <summary>The store's file (in the persistent data folder at the time of first use).</summary>
    public static string FilePath
    {
        get
        {
            lock (s_lock)
            {
                EnsureLoaded();
                return s_path!;
            }
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, Int: value));

    public static void SetFloat(string key, float value) => Set(key, new Entry(EntryKind.Float, Float: value));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryKind.String, Text: value));
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or it is not an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, EntryKind.Int, out var e) ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        TryGet(key, EntryKind.Float, out var e) ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, EntryKind.String, out var e) ? e.Text! : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) return EnsureLoaded().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            if (EnsureLoaded().Remove(key)) s_changed.Add(key);
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            var entries = EnsureLoaded();
            if (entries.Count == 0) return;
            entries.Clear();
            s_changed.Clear();
            s_cleared = true;
        }
    }

    /// <summary>
    /// Writes the store to its file now: the entries on disk, with this process's changes since its last load or
    /// save laid over them. Entries another writer saved meanwhile are kept, and are read from now on.
    /// </summary>
    /// <exception cref="IOException">The file could not be written (the previous file is left as it was).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Save()
    {
        lock (s_lock)
        {
            var entries = EnsureLoaded();
            var merged = s_cleared ? new Dictionary<string, Entry>(StringComparer.Ordinal) : ReadForMerge(s_path!);
            if (merged is null) merged = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
            else
                foreach (var key in s_changed)
                {
                    if (entries.TryGetValue(key, out var entry)) merged[key] = entry;
                    else merged.Remove(key);
                }
            try
            {
                AtomicFile.WriteAllText(s_path!, Serialize(merged));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The changes stay marked, so the retry (or the next save) writes them.
                PendingSaves.Failed(PendingName, RetrySave);
                throw;
            }
            PendingSaves.Written(PendingName);
            s_entries = merged;
            s_changed.Clear();
            s_cleared = false;
        }
    }

    /// <summary><see cref="Save"/>, with a failure written as a console error: for callers that carry on without the file.</summary>
    public static bool TrySave()
    {
        lock (s_lock)
        {
            try
            {
                Save();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.LogError($"Could not save the key-value store to {s_path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>Reads the store now rather than on first use (the engine services do this at start-up).</summary>
    internal static void Load()
    {
        lock (s_lock) EnsureLoaded();
    }

    /// <summary>Forgets the loaded entries without saving, so that the next use reads the file again (for tests).</summary>
    internal static void Reset()
    {
        lock (s_lock)
        {
            AppInfo.Quitting -= SaveAtQuit;
            s_entries = null;
            s_path = null;
            s_changed.Clear();
            s_cleared = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            EnsureLoaded()[key] = entry;
            s_changed.Add(key);
        }
    }

    private static bool TryGet(string key, EntryKind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            return EnsureLoaded().TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    // A failure here is left to the pending saves' last retry, which reports it once.
    private static void SaveAtQuit() => RetrySave();

    private static bool RetrySave()
    {
        lock (s_lock)
        {
            if (s_entries is null || !Dirty) return true;
            try
            {
                Save();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Loads the store on first use. Called under the lock.</summary>
    private static Dictionary<string, Entry> EnsureLoaded()
    {
        if (s_entries is not null) return s_entries;
        s_path = Path.Combine(AppFolders.PersistentData, FileName);
        s_entries = Read(s_path);
        s_changed.Clear();
        s_cleared = false;
        AppInfo.Quitting -= SaveAtQuit;
        AppInfo.Quitting += SaveAtQuit;
        return s_entries;
    }

    private static Dictionary<string, Entry> Read(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, Entry>(StringComparer.Ordinal);
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes) return SetAside(path, $"it holds {length} bytes, more than the {MaxFileBytes} it may have");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.LogWarning($"Could not read the key-value store {path}: {e.Message}. Starting with an empty store.");
            return new Dictionary<string, Entry>(StringComparer.Ordinal);
        }
        try
        {
            return Parse(text);
        }
        catch (FormatException e)
        {
            return SetAside(path, e.Message);
        }
    }

    /// <summary>Moves a damaged file aside as ".bad" and starts with an empty store.</summary>
    private static Dictionary<string, Entry> SetAside(string path, string damage)
    {
        var kept = path + ".bad";
        string where;
        try
        {
            File.Move(path, kept, overwrite: true);
            where = $"the file was kept as {kept}";
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            where = $"the file could not be moved aside ({moveError.Message})";
        }
        Console.LogWarning($"The key-value store {path} is damaged ({damage}); {where}. Starting with an empty store.");
        return new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    /// <summary>The entries on disk to merge a save into; null when there is no readable file (the save then writes this process's entries).</summary>
    private static Dictionary<string, Entry>? ReadForMerge(string path)
    {
        try
        {
            return File.Exists(path) && new FileInfo(path).Length <= MaxFileBytes ? Parse(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Reads the file's text: an object whose members each hold one typed value, for example {"K": {"int": 3}}.</summary>
    private static Dictionary<string, Entry> Parse(string text)
    {
        var root = JNode.Parse(text);
        if (root.Kind != JNodeKind.Object) throw new FormatException("the top level is not an object");
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (key, node) in root.Members)
        {
            if (node.Kind != JNodeKind.Object || node.Count != 1)
                throw new FormatException($"the entry \"{key}\" is not an object with one typed value");
            var (tag, value) = node.Members.First();
            entries[key] = tag switch
            {
                IntTag when value is JNumber { IsInteger: true } n && n.AsLong is >= int.MinValue and <= int.MaxValue => new Entry(EntryKind.Int, Int: n.AsInt),
                FloatTag when value is JNumber n => new Entry(EntryKind.Float, Float: (float)n.AsDouble),
                // Non-finite floats are written as strings ("NaN", "Infinity").
                FloatTag when value is JString s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    => new Entry(EntryKind.Float, Float: f),
                StringTag when value.Kind == JNodeKind.String => new Entry(EntryKind.String, Text: value.Value),
                _ => throw new FormatException($"the entry \"{key}\" has no valid int, float or string value"),
            };
        }
        return entries;
    }

    private static string Serialize(Dictionary<string, Entry> entries)
    {
        var root = new JObject();
        foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
        {
            var e = entries[key];
            root[key] = e.Kind switch
            {
                EntryKind.Int => new JObject { [IntTag] = e.Int },
                EntryKind.Float => new JObject { [FloatTag] = e.Float },
                _ => new JObject { [StringTag] = e.Text },
            };
        }
        return root.ToJson(indented: true) + "\n";
    }
}
