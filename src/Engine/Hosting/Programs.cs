namespace ZelkEngine;

/// <summary>
/// The system's programs that the application runs (ffmpeg, curl, dialog tools), found beside the program (where
/// a family on Windows puts the ffmpeg it downloaded) or on the PATH.
/// </summary>
public static class Programs
{
    /// <summary>
    /// The full path of <paramref name="name"/> beside the program or in the first PATH folder that has it
    /// ("name.exe" first on Windows), or null.
    /// </summary>
    public static string? Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        string[] names = OperatingSystem.IsWindows() && !name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) ? [name + ".exe", name] : [name];
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in path.Prepend(AppContext.BaseDirectory))
            foreach (var n in names)
            {
                var candidate = Path.Combine(folder, n);
                if (File.Exists(candidate)) return Path.GetFullPath(candidate);
            }
        return null;
    }
}
