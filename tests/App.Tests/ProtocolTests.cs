/*
 * Starts the product in one scene and sends it load commands over the automation protocol, first
 * to another scene and then back. After each load it waits for the scene and looks for the
 * navigator's log line. A load of an unknown scene must be refused with a helpful error, and the
 * process must still obey quit afterwards.
 */
namespace App.Tests;

/// <summary>The product's side of the automation protocol.</summary>
public class ProtocolTests
{
    [Fact]
    public void Load_goes_back_and_forth_between_scenes_through_the_navigator_and_refuses_an_unknown_name()
    {
        using var dir = new TempDir();
        using var p = AppProcess.Start("--headless", "--automation", "--data-root", dir.Path, "--scene", "DemoInput");
        Assert.True(p.Send("""{"cmd":"waitFor","scene":"DemoInput","timeout":20}""")["ok"]!.GetValue<bool>(), p.Stderr);

        // The navigator writes down each scene it loads.
        foreach (var scene in new[] { "DemoUI", "DemoInput" })
        {
            // In this raw string the doubled braces insert the scene name and the single ones are
            // JSON.
            var asked = p.Send($$"""{"cmd":"load","scene":"{{scene}}"}""");
            Assert.True(asked["ok"]!.GetValue<bool>(), asked.ToJsonString());
            Assert.True(p.Send($$"""{"cmd":"waitFor","scene":"{{scene}}","timeout":20}""")["ok"]!.GetValue<bool>(), p.Stderr);
            var logs = p.Send("""{"cmd":"logs"}""")["entries"]!.AsArray().Select(e => e!["text"]!.GetValue<string>());
            Assert.Contains("Loading:" + scene, logs);
        }

        var unknown = p.Send("""{"cmd":"load","scene":"Nowhere"}""");
        Assert.False(unknown["ok"]!.GetValue<bool>());
        Assert.StartsWith("field \"scene\": there is no scene \"Nowhere\"; the scenes are: ", unknown["error"]!.GetValue<string>());
        // The error lists the scenes that exist, separated by commas.
        Assert.Contains("DemoInput, ", unknown["error"]!.GetValue<string>());

        p.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, p.WaitForExit());
    }
}
