using System.Text.Json.Nodes;

namespace App.Tests;

/// <summary>The real executable, headless, driven through the automation protocol.</summary>
public class StartupFlowTests
{
    [Fact]
    public void Start_up_runs_in_order_to_the_video_player_with_the_logo_record()
    {
        using var dir = new TempDir();
        using var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path, "--seed", "7");

        var reached = p.Send("""{"cmd":"waitFor","scene":"VideoPlayer","timeout":20}""");
        Assert.True(reached["ok"]!.GetValue<bool>(), reached.ToJsonString());

        var status = p.Send("""{"cmd":"status"}""");
        Assert.Equal("VideoPlayer", status["scene"]!.GetValue<string>());
        // The video scene has opened behind the loading screen, which is still up.
        Assert.True(status["loading"]!.GetValue<bool>());

        var tree = p.Send("""{"cmd":"tree"}""");
        var paths = tree["objects"]!.AsArray().Select(o => o!["path"]!.GetValue<string>()).ToList();
        Assert.Contains("/CONFIG", paths);
        Assert.Contains("/Main Camera", paths);
        Assert.DoesNotContain("/GlobalInit", paths);
        Assert.Contains("/LOADING_SCREEN", paths);

        var config = p.Send("""{"cmd":"inspect","path":"/CONFIG"}""");
        Assert.Contains("\"VERSION_STRING\":\"0.1.0\"", config.ToJsonString());

        var movie = p.Send("""{"cmd":"inspect","path":"/VideoPlayer"}""");
        Assert.Contains("logo.mp4", movie.ToJsonString());

        var left = p.Send("""{"cmd":"waitFor","log":"Cleaning up tweens","timeout":20}""");
        Assert.True(left["ok"]!.GetValue<bool>(), left.ToJsonString());
        Assert.False(p.Send("""{"cmd":"status"}""")["loading"]!.GetValue<bool>());

        var logs = p.Send("""{"cmd":"logs","since":0}""");
        var texts = logs["entries"]!.AsArray().Select(e => e!["text"]!.GetValue<string>()).ToList();
        int version = texts.FindIndex(t => t == "VERSION:0.1.0");
        int services = texts.FindIndex(t => t.EndsWith("True", StringComparison.Ordinal));
        int loading = texts.FindIndex(t => t == "Loading:VideoPlayer");
        Assert.True(version >= 0 && services > version && loading > services, string.Join("\n", texts));

        var bye = p.Send("""{"cmd":"quit"}""");
        Assert.True(bye["ok"]!.GetValue<bool>());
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
