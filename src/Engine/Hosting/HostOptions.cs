/*
 * Turns the command line into an immutable record of host settings, or into one error message.
 * Parse begins with a record of defaults and walks the arguments once, replacing the record with a
 * changed copy for each option it knows, so a repeated option takes its last value. The first bad
 * argument ends the walk, and a check on options that exclude each other follows it. EngineHost
 * then reads the record to set up folders, random seed and redrawing, and hands it to the backend
 * when it opens.
 */
using System.Globalization;

namespace ZelkEngine;

/// <summary>The executable's command line.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Parse does not read this text, so an option added or changed there must be edited here by
    /// hand, as must the default of 60 frames.
    /// </summary>
    public const string Usage = """
        usage: Zelk [options]
          --headless          no window, no audio device, no GPU; simulated clock at 60 frames per second
          --automation        speak the automation protocol on standard input and output
          --script FILE       run the protocol commands of FILE (one JSON object per line), then quit
          --data-root DIR     keep persistent data, documents, application data and temporary files under DIR
          --seed N            seed the random generator
          --scene NAME        start in the named scene (skips the start-up sequence)
          --window WxH        window size, for example 1280x720 (by default the largest 16:9 window
                              that fits the display, or the size and place it had when last closed)
          --fullscreen        start in full screen
          --fps N             frame cap of the window (60 by default, 0 = uncapped)
          --offline           report the connectivity check as connected without probing
                              (the older word disable_connectivity means the same)
          --difficulty medie|mare  the games' level for this run (for testers)
          --redraw always     draw every frame, even one that looks like the last

        Automation coordinates ("x", "y") are screen pixels counted from the bottom left with y up
        (1920x1080 headless), or world units with "space":"world".
        """;

    public const int DefaultFrameCap = 60;

    /// <summary>
    /// Has to stay a constant, like the older word, because Parse matches both as case patterns.
    /// </summary>
    public const string OfflineOption = "--offline";

    /// <summary>The older bare word for <see cref="OfflineOption"/>, still accepted from scripts that give it.</summary>
    public const string OfflineWord = "disable_connectivity";

    public bool Headless { get; init; }
    public bool Automation { get; init; }
    public string? ScriptFile { get; init; }
    /// <summary>
    /// Null selects the user's standard folders; AppFolders.Configure turns a relative path into a
    /// full one.
    /// </summary>
    public string? DataRoot { get; init; }
    /// <summary>
    /// Null means EngineHost does not seed the generator, while 0 is a seed like any other.
    /// </summary>
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    /// <summary>The window's size, or null for the largest 16:9 window that fits the display (or the size it last had).</summary>
    public int? WindowWidth { get; init; }
    /// <summary>
    /// Parse sets this together with the width; HeadlessBackend keeps its reference size unless
    /// both are present.
    /// </summary>
    public int? WindowHeight { get; init; }
    public bool FullScreen { get; init; }

    /// <summary>The connectivity check reports connected without probing.</summary>
    public bool Offline { get; init; }

    /// <summary>Most frames a second the window draws; 0 for no cap.</summary>
    public int FrameCap { get; init; } = DefaultFrameCap;

    /// <summary>The games' level for this run as given (the product checks the word); null when not given.</summary>
    public string? Difficulty { get; init; }

    /// <summary>Draw every frame, even when nothing changed (--redraw always).</summary>
    public bool RedrawAlways { get; init; }

    /// <summary>Every argument as given.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = Array.Empty<string>();

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what is wrong and the result is null.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // The arguments are copied, so later changes to the caller's list do not reach the record.
        var o = new HostOptions { Arguments = args.ToArray() };
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the next argument as the value of option a and moves i past it, so the loop
            // does not read it as an option. A value cannot begin with two dashes: "--scene
            // --headless" fails, but "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"option {a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--headless": o = o with { Headless = true }; break;
                    case "--automation": o = o with { Automation = true }; break;
                    case "--script": o = o with { ScriptFile = Value() }; break;
                    case "--data-root":
                        var root = Value();
                        // Path.GetFullPath, which AppFolders.Configure calls on this value, throws
                        // on an empty string.
                        if (string.IsNullOrWhiteSpace(root)) throw new FormatException("--data-root needs a folder, not an empty value");
                        o = o with { DataRoot = root };
                        break;
                    case "--seed":
                        var seed = Value();
                        // A leading sign is accepted; a number outside the int range, such as
                        // 2147483648, fails here too.
                        if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                            throw new FormatException($"--seed needs a whole number, not \"{seed}\"");
                        o = o with { Seed = n };
                        break;
                    case "--scene": o = o with { Scene = Value() }; break;
                    case "--window":
                        var size = Value();
                        var parts = size.Split('x');
                        // Only digits around one lower-case x pass: "1280x720" gives 1280 and 720,
                        // while "1280X720" stays one part and "1280x" leaves an empty height.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64)
                            throw new FormatException($"--window needs WIDTHxHEIGHT of at least 64x64, not \"{size}\"");
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    case "--fullscreen": o = o with { FullScreen = true }; break;
                    case "--difficulty": o = o with { Difficulty = Value() }; break;
                    case "--fps":
                        var fps = Value();
                        // NumberStyles.None refuses a minus sign, so only the upper bound needs
                        // testing; RealTimeClock throws on a negative cap.
                        if (!int.TryParse(fps, NumberStyles.None, CultureInfo.InvariantCulture, out var cap) || cap > 1000)
                            throw new FormatException($"--fps needs a whole number of frames a second from 0 (uncapped) to 1000, not \"{fps}\"");
                        o = o with { FrameCap = cap };
                        break;
                    case "--redraw":
                        var redraw = Value();
                        if (redraw != "always") throw new FormatException($"--redraw takes \"always\", not \"{redraw}\"");
                        o = o with { RedrawAlways = true };
                        break;
                    case OfflineOption or OfflineWord: o = o with { Offline = true }; break;
                    // Stray words that follow no option end up here too.
                    default: throw new FormatException($"unknown option \"{a}\"");
                }
            }
            catch (FormatException e)
            {
                // Errors from Value and from the cases above meet here, and the partly filled
                // record is dropped.
                error = e.Message;
                return null;
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (o.Automation && o.ScriptFile is not null)
        {
            error = "--automation and --script cannot be used together";
            return null;
        }
        return o;
    }
}
