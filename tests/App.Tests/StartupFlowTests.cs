using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>The real executable, headless, driven through the automation protocol.</summary>
public class StartupFlowTests
{
    /// <summary>Console texts from <paramref name="since"/>.</summary>
    private static List<string> Logs(AppProcess p, int since = 0) =>
        p.Send($$"""{"cmd":"logs","since":{{since}}}""")["entries"]!.AsArray().Select(e => e!["text"]!.GetValue<string>()).ToList();

    /// <summary>
    /// Waits in simulated time for a console entry containing <paramref name="text"/> and gives every entry so far.
    /// The headless clock keeps step with the movie's decoder, so simulated seconds cover the movie's.
    /// </summary>
    private static List<string> WaitForLog(AppProcess p, string text, double timeout = 10)
    {
        var answer = p.Send($$"""{"cmd":"waitFor","log":"{{text}}","timeout":{{timeout}}}""");
        Assert.True(answer["ok"]!.GetValue<bool>(), answer.ToJsonString());
        return Logs(p);
    }

    [Fact]
    public void Start_up_runs_in_order_to_the_video_player_which_plays_the_logo_then_the_intro_in_its_place_and_then_the_main_interface()
    {
        using var dir = new TempDir();
        using var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path, "--seed", "7");

        var reached = p.Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""");
        Assert.True(reached["ok"]!.GetValue<bool>(), reached.ToJsonString());

        var tree = p.Send("""{"cmd":"tree"}""");
        var paths = tree["objects"]!.AsArray().Select(o => o!["path"]!.GetValue<string>()).ToList();
        Assert.Contains("/CONFIG", paths);
        Assert.Contains("/Main Camera", paths);
        Assert.Contains("/VideoPlayer", paths);
        Assert.DoesNotContain("/GlobalInit", paths);
        // The video scene opens behind the loading screen, which waits for the player to be ready; waitFor answers once it is gone.
        Assert.Contains(Logs(p), t => t.StartsWith("Loading screen template set", StringComparison.Ordinal));
        Assert.DoesNotContain("/LOADING_SCREEN", paths);
        var status = p.Send("""{"cmd":"status"}""");
        Assert.False(status["loading"]!.GetValue<bool>());
        Assert.True(status["interactive"]!.GetValue<bool>());

        var config = p.Send("""{"cmd":"inspect","path":"/CONFIG"}""");
        Assert.Contains("\"VERSION_STRING\":\"0.1.0\"", config.ToJsonString());

        var texts = WaitForLog(p, "the intro follows the logo");
        var log = string.Join("\n", texts);
        int version = texts.FindIndex(t => t == "VERSION:0.1.0");
        int services = texts.FindIndex(t => t.EndsWith("True", StringComparison.Ordinal));
        int loading = texts.FindIndex(t => t == "Loading:VideoPlayer");
        Assert.True(version >= 0 && services > version && loading > services, log);
        // The logo record asks for a temporary copy; on the first run its end plays the intro in its place.
        int copied = texts.FindIndex(t => t.StartsWith("Extracted logo.mp4 to ", StringComparison.Ordinal));
        int next = texts.FindIndex(t => t == "First run: the intro follows the logo in place.");
        Assert.True(copied > loading && next > copied, log);
        Assert.DoesNotContain(texts, t => t.StartsWith("Error playing video:", StringComparison.Ordinal));
        Assert.DoesNotContain(texts, t => t.StartsWith("No MovieConfig", StringComparison.Ordinal));
        Assert.True(p.Send("""{"cmd":"click","path":"/Skip"}""")["ok"]!.GetValue<bool>());
        var home = p.Send("""{"cmd":"waitFor","scene":"Interface","timeout":10}""");
        Assert.True(home["ok"]!.GetValue<bool>(), home.ToJsonString());

        var bye = p.Send("""{"cmd":"quit"}""");
        Assert.True(bye["ok"]!.GetValue<bool>());
        Assert.Equal(0, p.WaitForExit());
        Assert.Empty(Directory.GetFiles(dir.Path, "zelk_tmp*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_third_run_without_reaching_the_main_interface_skips_the_logo()
    {
        using var dir = new TempDir();
        for (int run = 1; run <= 3; run++)
        {
            using var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path);
            // Each run quits while the logo plays, before the main interface proves that it played.
            var texts = WaitForLog(p, run < 3 ? "Extracted logo.mp4" : "Loading Interface");
            var log = string.Join("\n", texts);
            Assert.True(texts.Contains("Loading Interface FORCED_TEMP_FILE") == (run == 3), log);
            // Two starts are allowed; the third moves on as if the logo had been watched.
            Assert.True(texts.Any(t => t.StartsWith("Extracted logo.mp4 to ", StringComparison.Ordinal)) == run < 3, log);
            Assert.DoesNotContain("Skipping video playback, player has repeated fail flag set!", texts);
            p.Send("""{"cmd":"quit"}""");
            Assert.Equal(0, p.WaitForExit());
        }
    }

    [Fact]
    public void The_video_scene_opened_on_its_own_plays_the_debug_record_and_its_continue_button_asks_for_the_main_interface()
    {
        using var dir = new TempDir();
        using var p = AppProcess.Start("--headless", "--automation", "--scene", "VideoPlayer", "--data-root", dir.Path);
        p.Send("""{"cmd":"step","frames":2}""");
        var player = p.Send("""{"cmd":"inspect","path":"/VideoPlayer"}""").ToJsonString();
        Assert.Contains("cap1part2.mp4", player);
        // The debug record shows restart and continue instead of back and skip.
        var tree = p.Send("""{"cmd":"tree"}""");
        var active = tree["objects"]!.AsArray().Where(o => o!["active"]!.GetValue<bool>()).Select(o => o!["path"]!.GetValue<string>()).ToList();
        Assert.Contains("/Canvas/Continue", active);
        Assert.Contains("/Canvas/Restart", active);
        Assert.DoesNotContain("/Back", active);
        Assert.DoesNotContain("/Skip", active);

        var click = p.Send("""{"cmd":"click","path":"/Canvas/Continue"}""");
        Assert.True(click["ok"]!.GetValue<bool>(), click.ToJsonString());
        p.Send("""{"cmd":"step","frames":3}""");
        var texts = Logs(p);
        int loading = texts.IndexOf("Loading:Interface");
        Assert.True(loading >= 0, string.Join("\n", texts));
        p.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, p.WaitForExit());
    }

    [Fact]
    public void A_bad_command_answers_an_error_naming_the_field_and_the_session_goes_on()
    {
        using var dir = new TempDir();
        using var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path);
        var bad = p.Send("""{"cmd":"step","frames":"many"}""");
        Assert.False(bad["ok"]!.GetValue<bool>());
        Assert.Contains("frames", bad["error"]!.GetValue<string>());
        var good = p.Send("""{"cmd":"step","frames":3}""");
        Assert.True(good["ok"]!.GetValue<bool>(), good.ToJsonString());
        p.CloseInput();
        Assert.Equal(0, p.WaitForExit());
    }
}
