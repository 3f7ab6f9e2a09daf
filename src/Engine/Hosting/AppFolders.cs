namespace ZelkEngine;

/// <summary>The application's folders: persistent data, documents, application data, temporary files, shipped content.</summary>
public static class AppFolders
{
    // Characters one of the desktop systems forbids in a file name (Windows the most), and its device names.
    private static readonly char[] s_forbidden = ['<', '>', ':', '"', '/', '\\', '|', '?', '*'];

    private static readonly HashSet<string> s_deviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    private static string? s_persistent, s_documents, s_appData, s_temp;
    private static readonly bool s_registered = ProcessState.Register(typeof(AppFolders), () => { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"); Configure(null); });

    /// <summary>Folder of the shipped content (beside the executable unless set).</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The read-only streaming-assets folder.</summary>
    public static string StreamingAssets => Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>The data root given with --data-root, or null for the user's standard folders.</summary>
    public static string? DataRoot { get; private set; }

    public static string PersistentData => Ensure(PersistentPath);

    public static string Documents => Ensure(DocumentsPath);

    /// <summary>The user's application-data folder (shared by all applications).</summary>
    public static string ApplicationData => Ensure(ApplicationDataPath);

    public static string Temporary => Ensure(TemporaryPath);

    private static string PersistentPath => s_persistent ??= ProductFolder(PersistentBase(), PortableName);

    private static string DocumentsPath => s_documents ??= DefaultDocuments();

    private static string ApplicationDataPath => s_appData ??= Default(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config");

    private static string TemporaryPath => s_temp ??= ProductFolder(Path.GetTempPath(), PortableName);

    /// <summary>Puts every folder under <paramref name="dataRoot"/>, or back to the user's standard folders for null.</summary>
    public static void Configure(string? dataRoot)
    {
        DataRoot = dataRoot is null ? null : Path.GetFullPath(dataRoot);
        if (DataRoot is null)
        {
            s_persistent = s_documents = s_appData = s_temp = null;
            return;
        }
        s_persistent = Path.Combine(DataRoot, "persistent");
        s_documents = Path.Combine(DataRoot, "documents");
        s_appData = Path.Combine(DataRoot, "appdata");
        s_temp = Path.Combine(DataRoot, "temp");
    }

    /// <summary>
    /// Makes every folder, after moving a persistent data folder that an earlier version named with characters other
    /// systems forbid (a colon from the product name) to its portable name. Null when every folder is there,
    /// otherwise which folder cannot be made and why.
    /// </summary>
    public static string? Prepare()
    {
        if (DataRoot is null) MoveFolderOfEarlierName();
        foreach (var (what, path) in new (string, Func<string>)[]
        {
            ("persistent data", () => PersistentPath),
            ("documents", () => DocumentsPath),
            ("application data", () => ApplicationDataPath),
            ("temporary", () => TemporaryPath),
        })
        {
            var folder = "";
            try
            {
                folder = path();
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"the {what} folder \"{folder}\" cannot be made: {e.Message.TrimEnd('.')}";
            }
        }
        return null;
    }

    /// <summary>
    /// <paramref name="name"/> as a folder name that Windows, macOS and Linux all accept: forbidden and control
    /// characters become "_", trailing dots and spaces go, and a device name such as CON gets a "_".
    /// </summary>
    public static string PortableName(string name)
    {
        var s = new string(name.Select(c => c < ' ' || Array.IndexOf(s_forbidden, c) >= 0 ? '_' : c).ToArray()).Trim().TrimEnd('.', ' ');
        if (s.Length == 0) return "_";
        return s_deviceNames.Contains(s.Split('.')[0]) ? s + "_" : s;
    }

    /// <summary>The name earlier versions gave: only what the running system forbids was replaced.</summary>
    private static string EarlierName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var s = new string(name.Select(c => invalid.Contains(c) ? '_' : c).ToArray()).Trim();
        return s.Length == 0 ? "_" : s;
    }

    /// <summary>Once: the earlier folder's contents go to the portable one (what the portable one already has stays), then the earlier folder goes.</summary>
    private static void MoveFolderOfEarlierName()
    {
        var earlier = ProductFolder(PersistentBase(), EarlierName);
        var portable = PersistentPath;
        if (string.Equals(earlier, portable, StringComparison.Ordinal) || !Directory.Exists(earlier)) return;
        try
        {
            if (!Directory.Exists(portable))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(portable)!);
                Directory.Move(earlier, portable);
                return;
            }
            foreach (var entry in Directory.EnumerateFileSystemEntries(earlier).ToList())
            {
                var target = Path.Combine(portable, Path.GetFileName(entry));
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (Directory.Exists(entry)) Directory.Move(entry, target);
                else File.Move(entry, target);
            }
            if (!Directory.EnumerateFileSystemEntries(earlier).Any()) Directory.Delete(earlier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.LogWarning($"The data folder \"{earlier}\" could not be moved to \"{portable}\": {e.Message}");
        }
    }

    private static string PersistentBase() => Default(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", ".local/share");

    private static string ProductFolder(string basePath, Func<string, string> name) =>
        Path.Combine(basePath, name(AppInfo.CompanyName), name(AppInfo.ProductName));

    private static string Default(Environment.SpecialFolder folder, string xdgVariable, string homeRelative)
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetFolderPath(folder);
        var xdg = Environment.GetEnvironmentVariable(xdgVariable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
    }

    private static string DefaultDocuments()
    {
        var docs = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(docs)) docs = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Documents");
        return docs;
    }

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}
