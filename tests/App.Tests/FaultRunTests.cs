/*
 * Starts the product as a separate process on damaged content, leftover files, a resetting display
 * or a read-only data folder, and judges it by exit code, standard error, log lines and the files
 * left behind. ContentCopy builds a private installation whose content files are links, so a test
 * can damage one and start that copy. Mounts changes a folder's mount for the length of a test,
 * and RootFact skips tests that need that privilege. Disposal order matters throughout: processes
 * must end before their mounts and folders are taken away.
 */
using System.Diagnostics;
using App.Tests.Games;

namespace App.Tests;

/// <summary>The product run on a data folder that faults: read-only, full.</summary>
public class FaultRunTests
{
    /// <summary>Runs the product headless on the data root until the logo plays, then quits; returns standard error.</summary>
    private static string RunToVideoPlayer(string dataRoot)
    {
        // A fresh GUID in the name keeps runs that overlap from sharing or deleting each other's
        // script.
        var script = Path.Combine(Path.GetTempPath(), "zelk-script-" + Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllLines(script, ["""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""", """{"cmd":"quit"}"""]);
        try
        {
            using var p = AppProcess.Start("--headless", "--script", script, "--data-root", dataRoot);
            // The output is drained before the wait for the exit; a child blocked on a full pipe
            // would never end.
            var output = p.ReadAllOutput();
            Assert.True(p.WaitForExit() == 0, output + "\n" + p.Stderr);
            return p.Stderr;
        }
        finally
        {
            File.Delete(script);
        }
    }

    /// <summary>
    /// Relative to the Content folder, as ContentCopy's Read, Replace and Remove expect.
    /// </summary>
    private const string Plan = "Resources/contentPlan.json";

    /// <summary>Each way the content can be damaged, as the change it makes to a copy of the content.</summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "truncated", "not valid JSON" },
        { "a chapter list that is text", "not valid JSON" },
        { "a game scene that is a number", "not valid JSON" },
        { "no chapters", "has no chapters" },
        { "chapters that are null", "content plan" },
        { "a game that is null", "content plan" },
        { "a game off the scene scheme", "the scene scheme names it" },
        { "a game whose scene is not built", "the scene \"cap1game5\"" },
        { "a missing game intro", "the movie c1i1.mp4" },
        { "a missing voice", "the voice \"cap2game1_instruction\"" },
    };

    /// <summary>
    /// The names must match the keys of Damages exactly: a name without a case of its own falls to
    /// the default and removes the voice file.
    /// </summary>
    private static void Damage(ContentCopy copy, string damage)
    {
        var plan = copy.Read(Plan);
        // Parses a new tree for each call and edits it in place. The value the change returns is
        // ignored; it only lets a plain assignment serve as the lambda.
        string Edited(Func<System.Text.Json.Nodes.JsonNode, System.Text.Json.Nodes.JsonNode?> change)
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(plan)!;
            change(node);
            return node.ToJsonString();
        }
        switch (damage)
        {
            // Half of the text leaves the outer object unclosed, so the parser itself must refuse
            // it.
            case "truncated": copy.Replace(Plan, plan[..(plan.Length / 2)]); break;
            case "a chapter list that is text": copy.Replace(Plan, Edited(n => n["chapters"] = "cap1")); break;
            case "a game scene that is a number": copy.Replace(Plan, Edited(n => n["chapters"]![0]!["games"]![0]!["scene"] = 11)); break;
            case "no chapters": copy.Replace(Plan, Edited(n => n["chapters"] = new System.Text.Json.Nodes.JsonArray())); break;
            case "chapters that are null": copy.Replace(Plan, Edited(n => n["chapters"] = null)); break;
            // Assigning null keeps the slot, so the list has its old length with an empty second
            // entry.
            case "a game that is null": copy.Replace(Plan, Edited(n => n["chapters"]![0]!["games"]![1] = null)); break;
            // Still valid JSON and still a string, so only the check of the name's form can refuse
            // it.
            case "a game off the scene scheme": copy.Replace(Plan, Edited(n => n["chapters"]![0]!["games"]![1]!["scene"] = "cap1joc2")); break;
            case "a game whose scene is not built":
                copy.Replace(Plan, Edited(n =>
                {
                    var games = n["chapters"]![0]!["games"]!.AsArray();
                    // Fills the chapter up to five games: with three present it adds cap1game4 and
                    // cap1game5. The message expected for this damage names cap1game5, so the two
                    // must change together.
                    for (int i = games.Count + 1; i <= 5; i++)
                    {
                        // A JSON node can have only one parent, so the first game is cloned before
                        // it is added again.
                        var game = games[0]!.DeepClone();
                        game["scene"] = "cap1game" + i;
                        games.Add(game);
                    }
                    return n;
                }));
                break;
            case "a missing game intro": copy.Remove("StreamingAssets/c1i1.mp4"); break;
            default: copy.Remove("Audio/Voice/cap2game1_instruction.ogg"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Damaged_content_stops_the_start_before_the_window_with_one_line_a_desktop_notice_and_exit_1(string damage, string said)
    {
        using var copy = new ContentCopy();
        using var dir = new TempDir();
        using var tools = new TempDir();
        Damage(copy, damage);
        // A desktop dialog tool that writes down what it was asked to show, and a display that does not exist:
        // the start must end before it would open a window on it.
        var shown = Path.Combine(tools.Path, "shown.txt");
        var zenity = Path.Combine(tools.Path, "zenity");
        // The script writes each argument on a line of its own, so the notice's text can be
        // searched for in the file.
        File.WriteAllText(zenity, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{shown}'\n");
        // Without the execute bit the script could not be started as a command.
        File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var desktop = new Dictionary<string, string?> { ["DISPLAY"] = ":99", ["PATH"] = tools.Path + ":" + Environment.GetEnvironmentVariable("PATH") };

        using var run = copy.Start(desktop, "--data-root", dir.Path);
        run.CloseInput();
        Assert.Equal(1, run.WaitForExit());

        // Blank lines are dropped and exactly one must remain, so a stack trace or a second
        // message fails the test.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(said, line);
        // The dialog tool is a process of its own and may write after the product has ended, so
        // the file is polled for up to 100 times 50 ms, about five seconds.
        for (int i = 0; i < 100 && !File.Exists(shown); i++) Thread.Sleep(50);
        Assert.Contains("Jocul nu poate porni", File.ReadAllText(shown));
    }

    [Fact]
    public void A_logo_cut_short_says_so_on_screen_and_the_start_up_goes_on()
    {
        using var copy = new ContentCopy();
        using var dir = new TempDir();
        // The logo with its index first, cut in half: it opens, plays, and fails part way.
        var whole = Path.Combine(dir.Path, "whole.mp4");
        // The streams are copied without encoding and the index is moved to the front. With the
        // index at the end, the half file would lose it and fail on opening instead of part way.
        using (var ffmpeg = System.Diagnostics.Process.Start("ffmpeg", ["-v", "error", "-y", "-i", Path.Combine(copy.Content, "StreamingAssets", "logo.mp4"), "-c", "copy", "-movflags", "+faststart", whole]))
            ffmpeg.WaitForExit();
        var bytes = File.ReadAllBytes(whole);
        // The link goes first, because writing to its path would follow it and cut the built logo
        // itself.
        File.Delete(Path.Combine(copy.Content, "StreamingAssets", "logo.mp4"));
        File.WriteAllBytes(Path.Combine(copy.Content, "StreamingAssets", "logo.mp4"), bytes[..(bytes.Length / 2)]);

        using var run = copy.Start(null, "--headless", "--automation", "--data-root", dir.Path);
        Assert.True(run.Send("""{"cmd":"waitFor","log":"Error playing video: DecodeFailed","timeout":30}""")["ok"]!.GetValue<bool>(), run.Stderr);
        // Lets two frames pass after the log line before the notice is inspected.
        run.Send("""{"cmd":"step","frames":2}""");
        var notice = run.Send("""{"cmd":"inspect","path":"/Canvas/FailureNotice"}""");
        Assert.True(notice["active"]?.GetValue<bool>(), notice.ToJsonString() + "\n" + run.Stderr);
        // The component is found by its type, and Single also fails if the notice carries two
        // audio sources.
        var voice = notice["components"]!.AsArray().Single(c => c!["type"]!.GetValue<string>() == "AudioSource")!["values"]!;
        Assert.Equal(("film_oprit", true), (voice["Clip"]!.GetValue<string>(), voice["IsPlaying"]!.GetValue<bool>()));
        // On a first run the guides' intro follows the logo in place, as after a logo that played.
        Assert.True(run.Send("""{"cmd":"waitFor","log":"First run: the intro follows the logo in place","timeout":10}""")["ok"]!.GetValue<bool>(), run.Stderr);
        run.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, run.WaitForExit());
    }

    [Fact]
    public void Starts_in_a_row_under_a_display_server_that_resets_each_reach_the_main_interface()
    {
        Assert.True(File.Exists("/usr/bin/xvfb-run"), "xvfb-run is missing: ./test installs it (apt-get install xvfb xauth)");
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "starts.jsonl");
        File.WriteAllLines(script, ["""{"cmd":"waitFor","scene":"Interface","timeout":60}""", """{"cmd":"quit"}"""]);
        // xvfb-run's own server options: it resets when its last client leaves, as it did between the display check and the window.
        for (int start = 0; start < 3; start++)
        {
            // A random server number from 200 to 29999 makes a clash with another display
            // unlikely.
            string[] display = ["xvfb-run", "-n", Random.Shared.Next(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24"];
            // Each start has its own data folder, so no start depends on what the one before it
            // saved.
            using var p = AppProcess.Start(display, "--data-root", Path.Combine(dir.Path, "data" + start), "--script", script);
            var output = p.ReadAllOutput();
            Assert.True(p.WaitForExit() == 0, $"start {start}: {output}\n{p.Stderr}");
        }
    }

    [Fact]
    public void A_whole_copy_of_the_content_starts()
    {
        // The control for the damage tests: if an untouched copy did not start, their failures
        // could come from the copying.
        using var copy = new ContentCopy();
        using var dir = new TempDir();
        using var run = copy.Start(null, "--headless", "--automation", "--data-root", dir.Path);
        Assert.True(run.Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""")["ok"]!.GetValue<bool>(), run.Stderr);
        run.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, run.WaitForExit());
    }

    [Fact]
    public void Start_up_removes_the_leftovers_of_earlier_runs_and_nothing_else()
    {
        using var dir = new TempDir();
        var persistent = Directory.CreateDirectory(Path.Combine(dir.Path, "persistent")).FullName;
        var temp = Directory.CreateDirectory(Path.Combine(dir.Path, "temp")).FullName;
        // A refused 1.2 GB copy and a store set aside as large, both sparse.
        foreach (var huge in new[] { "Ana_points.sav", "keyvalue.json.bad" })
        {
            using var f = File.Create(Path.Combine(persistent, huge));
            f.SetLength(1_200_000_000);
        }
        File.WriteAllText(Path.Combine(persistent, "setup.bin.part"), "half");
        File.WriteAllText(Path.Combine(temp, "movie.mp4.part"), "half");
        var movie = Path.Combine(dir.Path, "kept.mp4");
        File.WriteAllText(movie, "movie");
        // A leftover link whose target must survive: clean-up has to delete the link and leave the
        // movie it points to.
        File.CreateSymbolicLink(Path.Combine(temp, "probe-0123456789abcdef0123456789abcdef"), movie);
        // Names close to the leftovers but not among them; probe.txt.keep, for one, shares only
        // the prefix of the probe link.
        string[] kept = [Path.Combine(persistent, "Ion_points.sav"), Path.Combine(persistent, "notes.txt"), Path.Combine(temp, "probe.txt.keep"), movie];
        // Only three are written here, since the fourth is the movie, which already has its
        // content.
        foreach (var k in kept.Take(3)) File.WriteAllText(k, "small");

        RunToVideoPlayer(dir.Path);

        // The run itself adds keyvalue.json and settings.sav. Log and lock files are filtered out,
        // and the expected names stand in sorted order to match Order().
        Assert.Equal(["Ion_points.sav", "keyvalue.json", "notes.txt", "settings.sav"],
            Directory.GetFiles(persistent).Select(Path.GetFileName).Where(n => !n!.EndsWith(".log", StringComparison.Ordinal) && !n.EndsWith(".lock", StringComparison.Ordinal)).Order());
        // Lists folders and links as well as files, so a remaining probe link would show up.
        Assert.Equal(["probe.txt.keep"], Directory.GetFileSystemEntries(temp).Select(Path.GetFileName));
        Assert.True(File.Exists(movie));
    }

    [RootFact]
    public void On_a_read_only_data_folder_the_main_interface_buttons_work_and_each_failed_save_is_one_error()
    {
        using var dir = new TempDir();
        var persistent = Path.Combine(dir.Path, "persistent");
        // The first session runs while the folder can still be written: it gets the first-run
        // intro out of the way and leaves the persistent folder in place as the mount point.
        using (var first = GameSession.Start("Interface", dir.Path)) ShellFlowTests.SkipFirstRunIntro(first);

        // Declared between the folder and the session, so that disposal in reverse order ends the
        // session, then unmounts, then removes the folder.
        using var readOnly = Mounts.ReadOnlyBind(persistent);
        using var s = GameSession.Start("Interface", dir.Path);
        s.WaitForScene("Interface");
        s.Click("/Top/setari");
        ParentGateTests.PassGate(s);
        Assert.True(s.Active("/Panels/SettingsScreen"));
        s.Click("/Panels/SettingsScreen/Frame/Apply");
        s.Wait(0.5);
        s.Click("/Top/cuprins");
        Assert.True(s.Active("/Panels/Cuprins/Frame/cap2game1"));

        var logs = s.Logs();
        // Single fails on none as well as on two: the failed save must be reported, and only once.
        Assert.Single(logs, l => l.StartsWith("Could not save the key-value store", StringComparison.Ordinal));
        Assert.DoesNotContain(logs, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}

/// <summary>
/// The product with its whole content, each content file a link to the built one, so that a test can damage
/// one file (replace or remove its link) without touching the build.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    private readonly TempDir _dir = new();

    public ContentCopy()
    {
        // Assemblies and their JSON files are real copies, so the product runs from this folder
        // and finds the linked Content beside it.
        foreach (var file in Directory.GetFiles(AppContext.BaseDirectory).Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
            File.Copy(file, Path.Combine(_dir.Path, Path.GetFileName(file)));
        var built = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            // Keeps the path below Content, so Audio/Voice/x.ogg in the build is linked at
            // Audio/Voice/x.ogg here.
            var link = Path.Combine(Content, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, file);
        }
        // Native libraries the product loads from beside it.
        foreach (var folder in new[] { "runtimes" }.Select(f => Path.Combine(AppContext.BaseDirectory, f)).Where(Directory.Exists))
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // Taken relative to the base directory and not to the folder itself, so that
                // runtimes stays the first part of the path.
                var link = Path.Combine(_dir.Path, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(link)!);
                File.CreateSymbolicLink(link, file);
            }
    }

    public string Content => Path.Combine(_dir.Path, "Content");

    /// <summary>Puts <paramref name="text"/> in the place of the content file <paramref name="relative"/>.</summary>
    public void Replace(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        // Deleting first is what protects the build: a write to the link would go through to the
        // built file.
        File.Delete(path);
        File.WriteAllText(path, text);
    }

    public string Read(string relative) => File.ReadAllText(Path.Combine(Content, relative));

    /// <summary>
    /// Deleting a file that is not there raises no error, so a misspelt name would leave the
    /// content whole.
    /// </summary>
    public void Remove(string relative) => File.Delete(Path.Combine(Content, relative));

    public AppProcess Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        AppProcess.StartDll(Path.Combine(_dir.Path, "Zelk.dll"), null, environment, args);

    /// <summary>
    /// Dispose this after the process started from it; the tests do so by declaring the copy before
    /// the run.
    /// </summary>
    public void Dispose() => _dir.Dispose();
}

/// <summary>A test that mounts folders of its own; skipped, saying why, when the tests do not run as root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        // Setting Skip in the constructor makes the runner report the test as skipped without
        // running its body, so no mount is attempted.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) Skip = "needs root on Linux to mount a read-only or a small folder";
    }
}

/// <summary>Mounts made for one test and undone after it.</summary>
public sealed class Mounts : IDisposable
{
    private readonly string _folder;

    private Mounts(string folder) => _folder = folder;

    /// <summary>The folder shown again over itself, read-only: what is in it stays readable, nothing can be written.</summary>
    public static Mounts ReadOnlyBind(string folder)
    {
        Run("mount", "--bind", folder, folder);
        // Linux needs this second step, because a plain bind mount takes over the options of the
        // file system below it.
        Run("mount", "-o", "remount,bind,ro", folder);
        return new Mounts(folder);
    }

    /// <summary>A tmpfs of <paramref name="kilobytes"/> over the folder.</summary>
    public static Mounts Small(string folder, int kilobytes)
    {
        // The mount point must exist; whatever the folder held is hidden until the unmount. A size
        // of 64 is passed as size=64k.
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        return new Mounts(folder);
    }

    /// <summary>
    /// The lazy unmount detaches the folder at once, even if something still holds a file open in
    /// it.
    /// </summary>
    public void Dispose() => Run("umount", "-l", _folder);

    private static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read to its end before the wait, so a long message cannot fill the
        // pipe and block the program.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }
}
