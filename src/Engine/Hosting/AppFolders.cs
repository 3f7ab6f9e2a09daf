namespace ZelkEngine;

/// <summary>The application's folders: persistent data, documents, application data, temporary files, shipped content.</summary>
public static class AppFolders
{
    private static string? s_persistent, s_documents, s_appData, s_temp;

    /// <summary>Folder of the shipped content (beside the executable unless set).</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The read-only streaming-assets folder.</summary>
    public static string StreamingAssets => Path.Combine(ContentRoot, "StreamingAssets");

    /// <summary>The data root given with --data-root, or null for the user's standard folders.</summary>
    public static string? DataRoot { get; private set; }

    public static string PersistentData => Ensure(s_persistent ??= Default(Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", ".local/share", product: true));

    public static string Documents => Ensure(s_documents ??= DefaultDocuments());

    /// <summary>The user's application-data folder (shared by all applications).</summary>
    public static string ApplicationData => Ensure(s_appData ??= Default(Environment.SpecialFolder.ApplicationData, "XDG_CONFIG_HOME", ".config", product: false));

    public static string Temporary => Ensure(s_temp ??= Path.Combine(Path.GetTempPath(), Sanitize(AppInfo.CompanyName), Sanitize(AppInfo.ProductName)));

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

    private static string Default(Environment.SpecialFolder folder, string xdgVariable, string homeRelative, bool product)
    {
        string basePath;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            basePath = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        }
        else basePath = Environment.GetFolderPath(folder);
        return product ? Path.Combine(basePath, Sanitize(AppInfo.CompanyName), Sanitize(AppInfo.ProductName)) : basePath;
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

    private static string Sanitize(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var s = new string(name.Select(c => invalid.Contains(c) ? '_' : c).ToArray()).Trim();
        return s.Length == 0 ? "_" : s;
    }
}
