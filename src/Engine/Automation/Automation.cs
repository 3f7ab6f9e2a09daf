using System.Text;

namespace ZelkEngine;

/// <summary>Turns on the automation protocol for --automation (standard input and output) or --script FILE.</summary>
public static class Automation
{
    /// <summary>Extra members of the "status" answer; the product adds its own (for example "loading").</summary>
    public static IDictionary<string, Func<object?>> StatusProviders { get; } = new Dictionary<string, Func<object?>>(StringComparer.Ordinal);

    /// <summary>
    /// Whether the active scene takes input beyond being loaded and started (the product's loading screen gone,
    /// its navigator idle); null: a started scene always does. Read by "status" and by "waitFor" of a scene.
    /// </summary>
    public static Func<bool>? TakesInput { get; set; }

    /// <summary>
    /// How the "load" command asks for a registered scene: the product sends it through its navigator, as its own
    /// buttons do; false when the request is refused. Null loads it through the world's scene loader.
    /// </summary>
    public static Func<string, bool>? SceneRequest { get; set; }

    /// <summary>
    /// Creates the driver the options ask for and sets it as the host's driver; null when the options ask
    /// for none or the script cannot be read (the application then quits with exit code 1).
    /// </summary>
    public static AutomationDriver? Attach(EngineHost host, HostOptions options)
    {
        if (!options.Automation && options.ScriptFile is null) return null;
        var stdout = new StreamWriter(System.Console.OpenStandardOutput(), new UTF8Encoding(false));
        // Standard output carries answers only; stray writes of any other code go to standard error.
        System.Console.SetOut(System.Console.Error);
        return Attach(host, options, () => new StreamReader(System.Console.OpenStandardInput(), new UTF8Encoding(false)), stdout);
    }

    internal static AutomationDriver? Attach(EngineHost host, HostOptions options, Func<TextReader> openInput, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        AutomationDriver driver;
        if (options.ScriptFile is { } file)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.LogError($"The script \"{file}\" could not be read: {e.Message}");
                AppInfo.Quit(1);
                return null;
            }
            driver = new AutomationDriver(host, new StringReader(text), output, AutomationSource.Script);
        }
        else if (options.Automation) driver = new AutomationDriver(host, openInput(), output, AutomationSource.Interactive);
        else return null;
        host.Driver = driver;
        return driver;
    }
}
