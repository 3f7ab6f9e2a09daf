/*
 * Plays scripts of JSON commands, one per line, through an automation session on the headless
 * host, and checks the answers against the frames that were run. AutomationFixture.Run takes a
 * whole script and gives back the list of answers, so a test has to place its FrameAction
 * components and hooks before that call. These components act at a chosen frame, which lets a
 * script meet a log entry, a scene load or a quit at a known moment. Times in commands become
 * frames at 60 a second, and the expected frame numbers rest on that.
 */
using System.Text.Json.Nodes;
using ZelkEngine;

namespace Engine.Tests.Automation;

public class SessionTests
{
    private static double Num(JsonNode? n) => n!.GetValue<double>();

    private static bool Ok(JsonObject a) => a["ok"]!.GetValue<bool>();

    /// <summary>
    /// The second value is text the error must contain. For a bad or missing field that is its name
    /// in quotes, so a client can tell which part of the command to correct. Values just past a
    /// limit are refused, not clamped: 100001 frames, 3601 seconds, or -1.
    /// </summary>
    [Theory]
    [InlineData("not json", "JSON")]
    [InlineData("[1,2]", "one JSON object")]
    [InlineData("null", "one JSON object")]
    [InlineData("""{"cmd":"status","cmd":"tree"}""", "'cmd'")]
    [InlineData("""{"frames":2}""", "\"cmd\"")]
    [InlineData("""{"cmd":5}""", "\"cmd\"")]
    [InlineData("""{"cmd":"fly"}""", "\"fly\"")]
    [InlineData("""{"cmd":"step","frames":"two"}""", "\"frames\"")]
    [InlineData("""{"cmd":"step","frames":1.5}""", "\"frames\"")]
    [InlineData("""{"cmd":"step","frames":-1}""", "\"frames\"")]
    [InlineData("""{"cmd":"step","frames":100001}""", "\"frames\"")]
    [InlineData("""{"cmd":"wait"}""", "\"seconds\"")]
    [InlineData("""{"cmd":"wait","seconds":3601}""", "\"seconds\"")]
    [InlineData("""{"cmd":"inspect"}""", "\"path\"")]
    [InlineData("""{"cmd":"inspect","path":3}""", "\"path\"")]
    [InlineData("""{"cmd":"click"}""", "\"path\"")]
    [InlineData("""{"cmd":"click","x":1}""", "\"y\"")]
    [InlineData("""{"cmd":"click","x":1,"y":1,"space":"moon"}""", "\"space\"")]
    [InlineData("""{"cmd":"pointer","x":1,"y":1}""", "\"action\"")]
    [InlineData("""{"cmd":"pointer","action":"jump","x":1,"y":1}""", "\"action\"")]
    [InlineData("""{"cmd":"pointer","action":"move"}""", "\"x\"")]
    [InlineData("""{"cmd":"pointer","action":"down","x":1,"y":1,"button":3}""", "\"button\"")]
    [InlineData("""{"cmd":"key"}""", "\"key\"")]
    [InlineData("""{"cmd":"key","key":"Nope"}""", "\"key\"")]
    [InlineData("""{"cmd":"key","key":"a","action":"hold"}""", "\"action\"")]
    [InlineData("""{"cmd":"type","text":true}""", "\"text\"")]
    [InlineData("""{"cmd":"waitFor"}""", "\"scene\"")]
    [InlineData("""{"cmd":"waitFor","scene":"A","log":"b"}""", "not both")]
    [InlineData("""{"cmd":"waitFor","scene":"A","timeout":-1}""", "\"timeout\"")]
    [InlineData("""{"cmd":"logs","since":-1}""", "\"since\"")]
    [InlineData("""{"cmd":"screenshot"}""", "\"file\"")]
    public void A_bad_command_answers_an_error_naming_the_problem_and_the_session_goes_on(string command, string expected)
    {
        using var f = new AutomationFixture();

        // A valid status follows each bad command, so the second answer shows that the session
        // still reads, and its frame 0 shows that the refused command ran no frame.
        var a = f.Run(command + "\n" + """{"cmd":"status"}""");

        Assert.Equal(2, a.Count);
        Assert.False(Ok(a[0]));
        Assert.Contains(expected, a[0]["error"]!.GetValue<string>());
        Assert.True(Ok(a[1]));
        Assert.Equal(0, Num(a[1]["frame"]));
    }

    [Fact]
    public void Headless_frames_run_only_for_the_commands_that_need_them()
    {
        using var f = new AutomationFixture();

        // The blank line gets no answer, so seven commands fill indexes 0 to 6: a[2] is the first
        // step, a[4] the half-second wait and a[6] the last status.
        var a = f.Run("""
            {"cmd":"status"}
            {"cmd":"tree"}

            {"cmd":"step","frames":5}
            {"cmd":"step","frames":0}
            {"cmd":"wait","seconds":0.5}
            {"cmd":"wait","seconds":0}
            {"cmd":"status"}
            """);

        Assert.All(a, x => Assert.True(Ok(x), x.ToJsonString()));
        Assert.Equal(0, Num(a[0]["frame"]));
        Assert.Equal(5, Num(a[2]["frame"]));
        // Zero frames is a valid step that leaves the count where it was.
        Assert.Equal(5, Num(a[3]["frame"]));
        // Half a second is 30 frames, on top of the 5 already stepped.
        Assert.Equal(35, Num(a[4]["frame"]));
        Assert.Equal(35, Num(a[6]["frame"]));
        // The host's own count agrees with the last answer, so status, tree and the two
        // zero-length commands ran nothing unseen.
        Assert.Equal(35, f.Host.FramesRun);
    }

    [Fact]
    public void WaitFor_log_sees_only_entries_written_after_it_started()
    {
        using var f = new AutomationFixture();
        // This text contains "ready" too, so a wait that searched older entries would answer at
        // once with the wrong text.
        ZelkEngine.Console.Log("ready too early");
        var logger = new SceneObject("Logger").AddComponent<FrameAction>();
        logger.AtFrame = 12;
        logger.Action = () => ZelkEngine.Console.Log("now ready to play");

        // The entry of frame 12 satisfies the first wait and is already old when the second
        // starts, so the second has to run out of time.
        var a = f.Run("""
            {"cmd":"waitFor","log":"ready","timeout":5}
            {"cmd":"waitFor","log":"ready","timeout":0.25}
            {"cmd":"status"}
            """);

        Assert.True(Ok(a[0]), a[0].ToJsonString());
        Assert.Equal("now ready to play", a[0]["text"]!.GetValue<string>());
        Assert.Equal(12, Num(a[0]["frame"]));
        Assert.Equal(12, Num(a[0]["frames"]));
        Assert.False(Ok(a[1]));
        Assert.StartsWith("timeout", a[1]["error"]!.GetValue<string>());
        // A timed-out wait still uses up its frames: 0.25 s is 15 frames after frame 12.
        Assert.Equal(12 + 15, Num(a[2]["frame"]));
    }

    [Fact]
    public void WaitFor_scene_holds_once_the_scene_is_active_and_times_out_in_bounded_frames()
    {
        using var f = new AutomationFixture();
        var loader = new SceneObject("Loader").AddComponent<FrameAction>();
        loader.AtFrame = 4;
        loader.Action = () => f.Host.World.Scenes.Load("Other");

        // The second wait finds its scene active already and must answer without a frame. The
        // third names a scene that is never loaded.
        var a = f.Run("""
            {"cmd":"waitFor","scene":"Other"}
            {"cmd":"waitFor","scene":"Other"}
            {"cmd":"waitFor","scene":"Never","timeout":0.5}
            {"cmd":"status"}
            """);

        Assert.Equal("Other", a[0]["scene"]!.GetValue<string>());
        // Loaded in frame 4, its components started in frame 5.
        Assert.Equal(5, Num(a[0]["frame"]));
        Assert.Equal(0, Num(a[1]["frames"]));
        // The error gives the limit, the scene waited for and the scene that is active instead.
        var error = a[2]["error"]!.GetValue<string>();
        Assert.StartsWith("timeout after 0.5 s", error);
        Assert.Contains("\"Never\"", error);
        Assert.Contains("\"Other\"", error);
        // The limit of 0.5 s bounds the wait to 30 frames after frame 5.
        Assert.Equal(5 + 30, Num(a[3]["frame"]));
    }

    [Fact]
    public void WaitFor_scene_answers_only_once_the_scene_takes_input_and_status_says_when()
    {
        using var f = new AutomationFixture();
        var loader = new SceneObject("Loader").AddComponent<FrameAction>();
        loader.AtFrame = 4;
        loader.Action = () => f.Host.World.Scenes.Load("Other");
        // The product's loading screen stays over the new scene until frame 20.
        ZelkEngine.Automation.TakesInput = () => Time.FrameCount >= 20;

        // Eight steps go past the load in frame 4, so the third answer shows the new scene active
        // but not yet interactive. The wait then has to run on from frame 8 to frame 20, where
        // TakesInput first gives true.
        var a = f.Run("""
            {"cmd":"status"}
            {"cmd":"step","frames":8}
            {"cmd":"status"}
            {"cmd":"waitFor","scene":"Other"}
            {"cmd":"status"}
            """);

        Assert.False(a[0]["interactive"]!.GetValue<bool>());
        Assert.Equal("Other", a[2]["scene"]!.GetValue<string>());
        Assert.False(a[2]["interactive"]!.GetValue<bool>());
        Assert.Equal(20, Num(a[3]["frame"]));
        Assert.True(a[4]["interactive"]!.GetValue<bool>());
    }

    [Fact]
    public void Quit_answers_then_quits_through_the_quit_path_and_reads_no_further()
    {
        using var f = new AutomationFixture();
        var listener = new SceneObject("Listener").AddComponent<FrameAction>();
        var quitting = 0;
        AppInfo.Quitting += () => quitting++;

        // The status after the quit must get no answer, which the single answer below proves.
        var a = f.Run("""
            {"cmd":"quit"}
            {"cmd":"status"}
            """);

        // Assert.Single fails on any other count and returns the one element, so this checks both
        // the number of answers and the success.
        Assert.True(Ok(Assert.Single(a)));
        Assert.Equal(0, f.ExitCode);
        Assert.True(AppInfo.QuitRequested);
        Assert.Equal(1, quitting);
        Assert.True(listener.QuitNotified);
        Assert.False(f.Host.IsRunning);
    }

    [Fact]
    public void The_end_of_input_quits_with_exit_code_zero()
    {
        using var f = new AutomationFixture();
        var listener = new SceneObject("Listener").AddComponent<FrameAction>();

        // No quit command is given: only the end of the text can end this session, and it must
        // still notify the components.
        var a = f.Run("""{"cmd":"step","frames":2}""");

        Assert.Single(a);
        Assert.Equal(0, f.ExitCode);
        Assert.True(listener.QuitNotified);
        Assert.Equal(2, f.Host.FramesRun);
    }

    [Fact]
    public void When_the_application_quits_during_a_command_that_command_still_answers()
    {
        using var f = new AutomationFixture();
        var quitter = new SceneObject("Quitter").AddComponent<FrameAction>();
        quitter.AtFrame = 3;
        // The quit comes in frame 3 of the 10 asked for, so the step stops early, and the status
        // after it is never answered.
        quitter.Action = () => AppInfo.Quit(4);

        var a = f.Run("""
            {"cmd":"step","frames":10}
            {"cmd":"status"}
            """);

        var answer = Assert.Single(a);
        Assert.True(Ok(answer));
        Assert.True(answer["quitting"]!.GetValue<bool>());
        Assert.Equal(3, Num(answer["frame"]));
        // The exit code is the one given to AppInfo.Quit, not the zero of a session that ends by
        // itself.
        Assert.Equal(4, f.ExitCode);
    }

    [Fact]
    public void A_waitFor_cut_short_by_quitting_is_an_error()
    {
        using var f = new AutomationFixture();
        var quitter = new SceneObject("Quitter").AddComponent<FrameAction>();
        quitter.AtFrame = 2;
        quitter.Action = () => AppInfo.Quit();

        // A step cut short by a quit still succeeds, but a wait whose condition was never met must
        // not look fulfilled, so here the answer is an error.
        var a = f.Run("""{"cmd":"waitFor","scene":"Never"}""");

        Assert.Contains("quit", Assert.Single(a)["error"]!.GetValue<string>());
    }

    [Fact]
    public void Screenshots_on_the_headless_host_say_they_need_the_desktop()
    {
        using var f = new AutomationFixture();

        // The command is well formed, with its "file" given, so the error can only come from the
        // host and not from the check of the fields.
        var a = f.Run("""{"cmd":"screenshot","file":"x.png"}""");

        Assert.Contains("desktop", a[0]["error"]!.GetValue<string>());
    }
}
