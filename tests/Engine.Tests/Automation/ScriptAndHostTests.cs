/*
 * Checks how a driver's run begins and ends. A script stops at its first failed command with exit
 * code 1 and otherwise ends with 0, while an interactive session carries on after errors and ends
 * with 0 when its input does. Automation.Attach chooses between the two from the host options and
 * puts the driver on the host, so those tests call Host.Run themselves instead of using the
 * fixture's Run. The desktop tests use a fake backend with a real clock to show that frames go on
 * while commands are awaited.
 */
using System.Text.Json.Nodes;
using ZelkEngine;

namespace Engine.Tests.Automation;

public class ScriptAndHostTests
{
    private static double Num(JsonNode? n) => n!.GetValue<double>();

    private static bool Ok(JsonObject a) => a["ok"]!.GetValue<bool>();

    [Fact]
    public void A_script_skips_comments_and_blank_lines_and_quits_with_zero_at_its_end()
    {
        using var f = new AutomationFixture();

        var a = f.Run("""
            # start-up
            // still a comment
            {"cmd":"step","frames":2}

              {"cmd":"status"}
            """, AutomationSource.Script);

        Assert.Equal(2, a.Count);
        Assert.All(a, x => Assert.True(Ok(x)));
        Assert.Equal(3, Num(a[0]["line"]));
        Assert.Equal(5, Num(a[1]["line"]));
        Assert.Equal(0, f.ExitCode);
        Assert.False(f.Driver!.Failed);
        Assert.False(f.Host.IsRunning);
    }

    [Fact]
    public void A_script_quits_with_one_at_its_first_failed_command()
    {
        using var f = new AutomationFixture();

        var a = f.Run("""
            {"cmd":"step","frames":2}
            {"cmd":"waitFor","scene":"Never","timeout":0.1}
            {"cmd":"step","frames":50}
            """, AutomationSource.Script);

        Assert.Equal(2, a.Count);
        Assert.False(Ok(a[1]));
        Assert.Equal(2, Num(a[1]["line"]));
        Assert.Equal(1, f.ExitCode);
        Assert.True(f.Driver!.Failed);
        // Two frames come from the step and six from the wait, since 0.1 second is six frames of
        // 1/60. The step of 50 is never reached.
        Assert.Equal(2 + 6, f.Host.FramesRun);
        Assert.Contains(ZelkEngine.Console.EntriesSince(0), e => e.Kind == LogKind.Error && e.Text.Contains("line 2"));
    }

    [Theory]
    [InlineData("{\"cmd\":\"nope\"}")]
    [InlineData("garbage")]
    public void In_a_script_a_bad_command_is_a_failure_too(string line)
    {
        using var f = new AutomationFixture();

        var a = f.Run(line + "\n" + """{"cmd":"status"}""", AutomationSource.Script);

        // The status line after the bad one gets no answer, because the script has already ended.
        Assert.Single(a);
        Assert.Equal(1, f.ExitCode);
    }

    [Fact]
    public void Quit_in_a_script_ends_it_early_with_zero()
    {
        using var f = new AutomationFixture();

        // The second command does not exist and would end the script with 1 if it were read.
        var a = f.Run("""
            {"cmd":"quit"}
            {"cmd":"fly"}
            """, AutomationSource.Script);

        Assert.Single(a);
        Assert.Equal(0, f.ExitCode);
    }

    [Fact]
    public void Attach_runs_the_script_file_of_the_options()
    {
        using var f = new AutomationFixture();
        // A fresh GUID keeps test runs at the same time from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"automation-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(file, "{\"cmd\":\"step\",\"frames\":3}\n");
        try
        {
            var output = new StringWriter();
            // The factory throws, so the test fails if standard input is opened although a script
            // was given.
            var driver = ZelkEngine.Automation.Attach(f.Host, new HostOptions { ScriptFile = file }, () => throw new InvalidOperationException("no standard input for scripts"), output);

            Assert.NotNull(driver);
            Assert.Same(driver, f.Host.Driver);
            Assert.Equal(AutomationSource.Script, driver.Source);
            Assert.Equal(0, f.Host.Run());
            Assert.Equal(3, Num(Assert.Single(AutomationFixture.Parse(output.ToString()))["frame"]));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Attach_with_a_missing_script_logs_an_error_and_quits_with_one()
    {
        using var f = new AutomationFixture();
        var file = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.jsonl");

        // A missing file does not throw: the caller gets null, no driver is set, and the error
        // goes to the console with a request to quit.
        var driver = ZelkEngine.Automation.Attach(f.Host, new HostOptions { ScriptFile = file }, () => TextReader.Null, TextWriter.Null);

        Assert.Null(driver);
        Assert.Null(f.Host.Driver);
        Assert.True(AppInfo.QuitRequested);
        Assert.Equal(1, AppInfo.QuitExitCode);
        Assert.Contains(ZelkEngine.Console.EntriesSince(0), e => e.Kind == LogKind.Error && e.Text.Contains(file));
    }

    [Fact]
    public void Attach_speaks_on_standard_streams_for_automation_and_does_nothing_otherwise()
    {
        using var f = new AutomationFixture();

        // With neither option set, the input factory must not even be called.
        Assert.Null(ZelkEngine.Automation.Attach(f.Host, new HostOptions(), () => throw new InvalidOperationException("not asked for"), TextWriter.Null));
        Assert.Null(f.Host.Driver);

        var output = new StringWriter();
        var driver = ZelkEngine.Automation.Attach(f.Host, new HostOptions { Automation = true }, () => new StringReader("{\"cmd\":\"status\"}"), output);
        Assert.Equal(AutomationSource.Interactive, driver!.Source);
        // The reader ends after one line, and the end of input is what makes the host quit.
        Assert.Equal(0, f.Host.Run());
        Assert.Equal("Empty", Assert.Single(AutomationFixture.Parse(output.ToString()))["scene"]!.GetValue<string>());
    }

    [Fact]
    public async Task On_the_desktop_the_driver_never_waits_for_commands()
    {
        var backend = new FakeDesktopBackend { CloseAfterFrames = 5 };
        using var f = new AutomationFixture(backend);
        // Declared after the fixture and therefore disposed first, which frees a blocked reading
        // thread before the host goes away.
        using var silent = new SilentReader();

        // Guards against a hang: a blocking driver would never let the five frames run.
        var run = Task.Run(() => f.Run(silent));

        // If the driver did block, this would throw a TimeoutException after 30 seconds instead of
        // hanging the test run.
        var answers = await run.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(answers);
        Assert.Equal(5, f.Host.FramesRun);
    }

    [Fact]
    public void On_the_desktop_commands_run_between_real_time_frames_and_screenshots_are_written()
    {
        using var f = new AutomationFixture(new FakeDesktopBackend());
        // The directory does not exist yet, so the screenshot command has to create it.
        var file = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}", "frame.png");
        try
        {
            // Backslashes in a Windows path are doubled because the path is placed inside a JSON
            // string.
            var a = f.Run($$"""
                {"cmd":"screenshot","file":"{{file.Replace("\\", "\\\\")}}"}
                {"cmd":"step","frames":3}
                {"cmd":"waitFor","log":"never","timeout":0.05}
                {"cmd":"status"}
                """);

            Assert.True(a[0]["ok"]!.GetValue<bool>(), a[0].ToJsonString());
            Assert.Equal(file, a[0]["file"]!.GetValue<string>());
            Assert.Equal(FakeDesktopBackend.Png, File.ReadAllBytes(file));
            // The screenshot needs at least one frame and the step three more. The real clock may
            // let further frames run between commands, so only a minimum is certain.
            Assert.True(Num(a[1]["frame"]) >= 4);
            Assert.StartsWith("timeout", a[2]["error"]!.GetValue<string>());
            Assert.True(Num(a[3]["unscaledTime"]) >= 0.05);
            // The timed-out wait failed, yet the session answered the next command and still ended
            // with 0.
            Assert.Equal(0, f.ExitCode);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }
}
