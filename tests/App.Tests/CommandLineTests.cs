/*
 * Checks the program from outside, as a process: its exit code, its answers on standard output and
 * its messages on standard error. In these tests code 2 marks a wrong option, code 1 a failed
 * script command or an environment the program cannot run in, and code 0 a normal end. Each test
 * starts its own process, and those that need a data folder give it a temporary one, so no run
 * sees another's saved data. Output is read or input closed before the exit code is awaited.
 */
namespace App.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seed", "twelve")]
    [InlineData("--window", "12")]
    [InlineData("--script")]
    [InlineData("--difficulty", "grea")]
    [InlineData("--difficulty", "Mare")]
    [InlineData("--difficulty")]
    public void Bad_options_print_the_usage_and_exit_with_2(params string[] args)
    {
        using var p = AppProcess.Start(args);
        // Closing standard input leaves the process no commands to wait for, so it cannot sit
        // waiting for one from the test.
        p.CloseInput();
        Assert.Equal(2, p.WaitForExit());
        Assert.Contains("usage: Zelk", p.Stderr);
        Assert.Contains("error:", p.Stderr);
    }

    [Fact]
    public void A_script_stops_with_exit_code_1_at_its_first_failed_command()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "fail.jsonl");
        File.WriteAllLines(script,
        [
            """{"cmd":"step","frames":2}""",
            """{"cmd":"waitFor","scene":"NoSuchScene","timeout":0.5}""",
            """{"cmd":"quit"}""",
        ]);
        using var p = AppProcess.Start("--headless", "--data-root", dir.Path, "--script", script);
        // Reading to the end comes before waiting for the exit, since a process that fills its
        // output pipe blocks until somebody reads it.
        var output = p.ReadAllOutput();
        Assert.Equal(1, p.WaitForExit());
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three commands but two answers: the step succeeds, the wait fails, and the quit after it
        // is never answered.
        Assert.Equal(2, answers.Length);
        Assert.Contains("\"ok\":true", answers[0]);
        Assert.Contains("\"ok\":false", answers[1]);
    }

    [Fact]
    public void A_tester_s_script_waits_through_the_logo_for_the_intro_that_follows_it_in_simulated_time()
    {
        using var dir = new TempDir();
        var script = Path.Combine(dir.Path, "logo.jsonl");
        File.WriteAllLines(script,
        [
            """{"cmd":"waitFor","log":"the intro follows the logo","timeout":10}""",
            """{"cmd":"quit"}""",
        ]);
        using var p = AppProcess.Start("--headless", "--data-root", dir.Path, "--script", script);
        var output = p.ReadAllOutput();

        Assert.Equal(0, p.WaitForExit());
        // The first output line is the answer to the waitFor command; it carries the matched log
        // text and the seconds waited.
        var waited = System.Text.Json.Nodes.JsonNode.Parse(output.Split('\n')[0])!;
        Assert.Equal("First run: the intro follows the logo in place.", waited["text"]!.GetValue<string>());
        // The logo (3.6 s) took its length of simulated time: the clock neither outran its decoder nor hung after it.
        Assert.InRange(waited["seconds"]!.GetValue<double>(), 3.6, 10);
    }

    /// <summary>
    /// Null means the variable is absent, not empty, for both kinds of Linux display. A desktop
    /// session's own values would otherwise let the display check pass.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>The lines of standard error, trimmed, blank ones left out.</summary>
    private static string[] Lines(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Help_needs_no_display_and_says_how_the_protocol_counts_coordinates()
    {
        // The first argument is the place for a command to run the program under, such as
        // xvfb-run; null starts it directly.
        using var p = AppProcess.Start(null, NoDisplay, "--help");
        var output = p.ReadAllOutput();
        Assert.Equal(0, p.WaitForExit());
        Assert.StartsWith("usage: Zelk", output);
        Assert.Contains("bottom left with y up", output);
        Assert.Contains("(1920x1080 headless)", output);
        Assert.Contains("--difficulty medie|mare", output);
    }

    [Theory]
    [InlineData(2, "error: unknown option \"--bogus\"", "--bogus")]
    [InlineData(2, "error: --data-root needs a folder, not an empty value", "--data-root", "")]
    [InlineData(2, "error: there is no scene \"Nope\"; the scenes are: ", "--scene", "Nope")]
    [InlineData(2, "error: --difficulty needs medie or mare, not \"usor\"", "--difficulty", "usor")]
    [InlineData(1, "error: The desktop version needs a display (DISPLAY is not set). Run it on a desktop session", "--data-root", "{dir}")]
    public void Usage_errors_come_before_the_display_check_and_each_problem_is_one_line(int code, string line, params string[] args)
    {
        using var dir = new TempDir();
        // Attribute arguments must be constants, so the temporary folder is filled in here for
        // {dir}. An empty argument stays an argument of its own, which the case of the empty
        // --data-root needs.
        using var p = AppProcess.Start(null, NoDisplay, args.Select(a => a.Replace("{dir}", dir.Path, StringComparison.Ordinal)).ToArray());
        p.CloseInput();
        Assert.Equal(code, p.WaitForExit());
        // Only the start of the first line is compared, because the list of scenes and other help
        // may follow it.
        Assert.StartsWith(line, Lines(p.Stderr)[0]);
        // This text opens the lines of a .NET stack trace, so an unhandled exception fails the
        // test even if the first line is right.
        Assert.DoesNotContain("   at ", p.Stderr);
        if (code == 1) Assert.Single(Lines(p.Stderr));
    }

    /// <summary>
    /// Each case is a function because the test's temporary folder does not exist yet when the data
    /// is listed. The function prepares the obstacle on disk and returns the root to use; 300
    /// characters exceed the 255 bytes that common Linux file systems allow for a name.
    /// </summary>
    public static TheoryData<string, Func<string, string>> UnusableDataRoots() => new()
    {
        { "a file", dir => { var f = Path.Combine(dir, "file"); File.WriteAllText(f, ""); return f; } },
        { "a process's folder", _ => "/proc/1" },
        { "a name too long", dir => Path.Combine(dir, new string('a', 300)) },
        { "a folder that cannot be written", dir => { var ro = Path.Combine(dir, "ro"); Directory.CreateDirectory(ro); TempDir.SetAccess(ro, writable: false); return ro; } },
    };

    [Theory]
    [MemberData(nameof(UnusableDataRoots))]
    public void An_unusable_data_root_is_one_line_naming_the_folder_and_exit_code_1(string what, Func<string, string> make)
    {
        using var dir = new TempDir();
        var root = make(dir.Path);
        // Run as an ordinary user because root may write to a folder whatever its permission bits
        // say, and the read-only case would then succeed.
        using var p = AppProcess.Start(AppProcess.AsUnprivilegedUser, "--headless", "--data-root", root);
        p.CloseInput();
        Assert.True(p.WaitForExit() == 1, what + "\n" + p.Stderr);
        var line = Assert.Single(Lines(p.Stderr));
        // The message names the persistent folder inside the root, not the root itself, since that
        // is the one the program tries to make.
        Assert.StartsWith($"error: the persistent data folder \"{Path.Combine(root, "persistent")}\" cannot be made: ", line);
        Assert.EndsWith("Give --data-root a folder you can write to.", line);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("""{"saveFileKey": null}""", "cannot be read")]
    [InlineData("""{"saveFileKey": "short"}""", "saveFileKey must be 8 ASCII characters")]
    public void Missing_or_broken_product_settings_are_one_line_and_exit_code_1(string? contents, string reason)
    {
        // Null contents stand for a missing settings file; other text becomes the file's contents.
        // The key "short" has 5 characters where 8 are required, so it parses as JSON but is still
        // refused.
        using var copy = new AppCopy(contents);
        using var dir = new TempDir();
        using var p = copy.Start("--headless", "--data-root", dir.Path);
        p.CloseInput();
        Assert.True(p.WaitForExit() == 1, p.Stderr);
        var line = Assert.Single(Lines(p.Stderr));
        Assert.StartsWith("error: ", line);
        Assert.Contains(reason, line);
        Assert.EndsWith("restore the file that comes with the product.", line);
    }
}
