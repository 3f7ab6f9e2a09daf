namespace ZelkEngine;

/// <summary>
/// The ordered sorting layers the product defines; renderers in an earlier layer are drawn first.
/// "Default" always exists: a name the product has not defined draws in it.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private static string[] s_names = [DefaultName];
    private static Dictionary<string, int> s_indexOf = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    /// <summary>The layers, first drawn first.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Changes whenever the list is redefined, so renderers can cache their index.</summary>
    public static int Version { get; private set; }
    private static readonly bool s_registered = ProcessState.Register(typeof(SortingLayers), () => Define(DefaultName));

    /// <summary>Replaces the list. "Default" is put first when the names leave it out.</summary>
    public static void Define(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = new List<string>(names.Length + 1);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!names.Contains(DefaultName)) list.Add(DefaultName);
        list.AddRange(names);
        for (int i = 0; i < list.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(list[i])) throw new ArgumentException("A sorting layer needs a name.", nameof(names));
            if (!index.TryAdd(list[i], i)) throw new ArgumentException($"The sorting layer \"{list[i]}\" is defined twice.", nameof(names));
        }
        s_names = list.ToArray();
        s_indexOf = index;
        s_warned.Clear();
        Version++;
    }

    public static bool Contains(string? name) => name is not null && s_indexOf.ContainsKey(name);

    /// <summary>The layer's place in the drawing order; an unknown name gives "Default"'s place and one warning per name.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return s_indexOf[DefaultName];
        if (s_indexOf.TryGetValue(name, out var i)) return i;
        if (s_warned.Add(name)) Console.LogWarning($"Sorting layer \"{name}\" is not defined; drawing it in \"{DefaultName}\".");
        return s_indexOf[DefaultName];
    }
}
