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

    private static string PersistentPath => s_persistent ??= Path.Combine(PersistentBase(), DataFolderName);

    private static string DocumentsPath => s_documents ??= DefaultDocuments();

    private static string ApplicationDataPath => s_appData ??= Default(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config");

    // One folder per user: another account's temporary folder of the same name is not ours to write in.
    private static string TemporaryPath => s_temp ??= Path.Combine(Path.GetTempPath(), PortableName(DataFolderName + "-" + Environment.UserName));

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

    /// <summary>Makes every folder. Null when every folder is there, otherwise which folder cannot be made and why.</summary>
    public static string? Prepare()
    {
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

    /// <summary>
    /// The user's own data folder: <c>$XDG_DATA_HOME</c> (or <c>~/.local/share</c>) on Linux, the roaming
    /// application data on Windows, Application Support on macOS.
    /// </summary>
    private static string PersistentBase() => OperatingSystem.IsWindows()
        ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
        : Default(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", ".local/share");

    /// <summary>The data folder's own name: the package name on Linux (lower case by its custom), capitalised elsewhere.</summary>
    internal static string DataFolderName
    {
        get
        {
            var name = PortableName(AppInfo.PackageName);
            return OperatingSystem.IsLinux() ? name : char.ToUpperInvariant(name[0]) + name[1..];
        }
    }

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
