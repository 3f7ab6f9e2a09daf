namespace ZelkEngine;

/// <summary>
/// Every piece of process-wide state a run changes (singletons, statics), each with the reset that puts it
/// back as a fresh process has it. A class registers its reset beside the state it guards, from a static
/// initialiser, so whatever a run has touched is known here and one call clears it all.
/// </summary>
public static class ProcessState
{
    private static readonly object s_lock = new();
    private static readonly List<(string Name, Action Reset)> s_entries = new();

    /// <summary>
    /// Registers the reset of the state named <paramref name="name"/>. A name registers once: registering it
    /// again (a singleton made a second time) replaces its reset and keeps its place.
    /// </summary>
    /// <returns>True, so the call can initialise a static field beside the state.</returns>
    public static bool Register(string name, Action reset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
        {
            var i = s_entries.FindIndex(e => e.Name == name);
            if (i >= 0) s_entries[i] = (name, reset);
            else s_entries.Add((name, reset));
        }
        return true;
    }

    /// <summary>Registers the reset of <paramref name="owner"/>'s state under the type's full name.</summary>
    public static bool Register(Type owner, Action reset) => Register(owner.FullName ?? owner.Name, reset);

    /// <summary>The names registered so far, in the order they first registered.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_lock) return s_entries.ConvertAll(e => e.Name);
        }
    }

    /// <summary>
    /// Runs every registered reset in the order they first registered. Every reset runs even when one throws;
    /// the failures are thrown together afterwards.
    /// </summary>
    public static void ResetAll()
    {
        (string Name, Action Reset)[] entries;
        lock (s_lock) entries = s_entries.ToArray();
        List<Exception>? failures = null;
        foreach (var (name, reset) in entries)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                (failures ??= new()).Add(new InvalidOperationException($"Resetting {name} failed: {e.Message}", e));
            }
        }
        if (failures is not null) throw new AggregateException("Process state could not be reset.", failures);
    }
}
