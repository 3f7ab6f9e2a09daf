namespace ZelkEngine;

/// <summary>
/// Saves whose last write failed (a full or read-only disk), each with the way to write it again. They are
/// retried at every scene load and once more when the application quits; a save that still cannot be written
/// then leaves one error, and its copies written last stay as they were.
/// </summary>
public static class PendingSaves
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Func<bool>> s_pending = new(StringComparer.Ordinal);

    /// <summary>Names of the saves waiting for a retry.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_lock) return s_pending.Keys.ToArray();
        }
    }

    public static bool IsPending(string name)
    {
        lock (s_lock) return s_pending.ContainsKey(name);
    }

    /// <summary>The save <paramref name="name"/> failed; <paramref name="retry"/> writes it again and tells whether it was written.</summary>
    public static void Failed(string name, Func<bool> retry)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(retry);
        lock (s_lock) s_pending[name] = retry;
    }

    /// <summary>The save <paramref name="name"/> was written: nothing of it is waiting any more.</summary>
    public static void Written(string name)
    {
        lock (s_lock) s_pending.Remove(name);
    }

    /// <summary>Writes every waiting save again; returns how many still wait.</summary>
    public static int RetryAll()
    {
        KeyValuePair<string, Func<bool>>[] waiting;
        lock (s_lock)
        {
            if (s_pending.Count == 0) return 0;
            waiting = s_pending.ToArray();
        }
        foreach (var (name, retry) in waiting)
        {
            bool written;
            try
            {
                written = retry();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                written = false;
            }
            // A save that failed again while retrying has put its newer retry in place; keep that one.
            if (written)
                lock (s_lock)
                    if (s_pending.TryGetValue(name, out var current) && current == retry) s_pending.Remove(name);
        }
        lock (s_lock) return s_pending.Count;
    }

    /// <summary>The last chance, after the quit notifications: one error for each save that still cannot be written.</summary>
    internal static void RetryAtQuit()
    {
        if (RetryAll() == 0) return;
        foreach (var name in Names)
            Console.LogError($"Could not save {name} before quitting: the data folder {AppFolders.PersistentData} may be full or read-only. The copies written last are kept.");
    }

    internal static void Reset()
    {
        lock (s_lock) s_pending.Clear();
    }
}
