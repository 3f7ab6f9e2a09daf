/*
 * Drives the settings panel of the running app through a GameSession, by clicking scene paths and
 * reading component values back. The sessions first get past the first-run intro. A click on the
 * settings button then leads to the parents' gate, and only passing that gate makes the panel
 * active, so the steps must keep this order. Two tests pass a temporary folder as the data root:
 * one to carry saved choices from one process to the next, the other to plant a store and read it
 * afterwards.
 */
using App.Tests.Games;

namespace App.Tests;

/// <summary>The main interface's settings button driven headless through the protocol: the volumes and the long press.</summary>
public class ShellSettingsTests
{
    private const string Settings = "/Panels/SettingsScreen";

    [Fact]
    public void An_effects_volume_set_in_the_settings_is_on_the_games_sounds_after_three_scene_changes()
    {
        using var s = GameSession.Start("Interface");
        ShellFlowTests.SkipFirstRunIntro(s);
        s.Click("/Top/setari");
        ParentGateTests.PassGate(s);
        Assert.True(s.Active(Settings));
        s.PressAlong(Settings + "/Frame/Rows/Sound/SFX/Slider", 0.25);
        // The press at 0.25 need not land on exactly that value, so the slider's own value is read
        // back and serves as the expected volume. The range check only proves that the press moved
        // it to about the right place.
        float chosen = s.Values(Settings + "/Frame/Rows/Sound/SFX/Slider", "Slider")["Value"]!.GetValue<float>();
        Assert.InRange(chosen, 0.1f, 0.4f);
        s.Click(Settings + "/Frame/Apply");
        s.Wait(0.5);
        Assert.False(s.Active(Settings));

        // The game comes last because its sounds are the ones examined. The two scenes before it
        // make the volume survive changes that play no part in the result.
        foreach (var scene in new[] { "Revista", "Interface", "cap1game1" })
        {
            s.Send($$"""{"cmd":"load","scene":"{{scene}}"}""");
            s.WaitForScene(scene);
        }
        // The click has to wait for canClick. The circle's number is read from the component only
        // then, so the click goes to the circle that is current at that moment.
        s.WaitUntil(() => s.Bool("/CountWood", "CountWood", "canClick"), "an open gate");
        s.Click($"/Board/SmallCircle{s.Int("/CountWood", "CountWood", "currentSmallCirclesCount")}");

        var sounds = s.Sounds();
        // Single also fails when the clip sounded twice or not at all, so this checks one right
        // answer as well as its volume.
        Assert.Equal(chosen, sounds.Single(v => v.Clip == "good_answer").Volume, 0.01f);
        // The voices keep theirs.
        Assert.Equal(1f, sounds.First(v => v.Clip == "cap1game1_instruction").Volume, 0.01f);
    }

    private const string Display = Settings + "/Frame/Rows/Display", Sound = Settings + "/Frame/Rows/Sound";

    private static float Slider(GameSession s, string row) => s.Values(Sound + "/" + row + "/Slider", "Slider")["Value"]!.GetValue<float>();

    /// <summary>
    /// Reads the text the selector shows, so the expected values are the Romanian words on screen
    /// and change with the interface's wording.
    /// </summary>
    private static string Option(GameSession s, string row) => s.Values(Display + "/" + row + "/Selector/Option", "Label")["Text"]!.GetValue<string>();

    private static void OpenSettings(GameSession s)
    {
        s.Click("/Top/setari");
        ParentGateTests.PassGate(s);
        Assert.True(s.Active(Settings));
    }

    [Fact]
    public void The_desktop_settings_have_no_mobile_rows_and_what_is_applied_is_there_after_a_restart()
    {
        using var dir = new TempDir();
        (float Music, float Movies, string Quality) chosen;
        // The inner block ends the first session before the second starts on the same folder, so
        // what the second shows can only have come from disk.
        using (var first = GameSession.StartProduct(dir.Path))
        {
            ParentGateTests.PastFirstRunIntro(first);
            OpenSettings(first);
            Assert.False(first.Active(Display + "/AndroidVideoAPI"));
            Assert.False(first.Active(Display + "/MobileVideoLoadMode"));
            Assert.True(first.Active(Display + "/WindowSize"));
            Assert.Equal("Fereastră", Option(first, "WindowMode"));

            first.PressAlong(Sound + "/Music/Slider", 0.3);
            first.PressAlong(Sound + "/Movies/Slider", 0.6);
            first.Click(Display + "/Quality/Selector/Left");
            first.Click(Display + "/WindowMode/Selector/Right");
            // Taken before Apply, while the panel still shows the choices; these are what the
            // second session must show.
            chosen = (Slider(first, "Music"), Slider(first, "Movies"), Option(first, "Quality"));
            first.Click(Settings + "/Frame/Apply");
            first.Wait(0.5);
            // Full screen asks to be kept, as a new size does.
            Assert.True(first.Active("/Panels/MessageBox"));
            first.Click("/Panels/MessageBox/Frame/Yes");
            first.Step(3);
            first.Send("""{"cmd":"quit"}""");
            // Waiting for the exit keeps the two processes from using one data root at once, and
            // the code 0 rules out a crash on the way out.
            Assert.Equal(0, first.Process.WaitForExit());
        }

        using var second = GameSession.StartProduct(dir.Path);
        second.WaitForScene("Interface");
        OpenSettings(second);
        Assert.Equal(chosen.Music, Slider(second, "Music"), 0.01f);
        Assert.Equal(chosen.Movies, Slider(second, "Movies"), 0.01f);
        Assert.Equal(chosen.Quality, Option(second, "Quality"));
        Assert.Equal("Ecran întreg", Option(second, "WindowMode"));
    }

    [Fact]
    public void The_difficulty_row_opens_the_difficulty_choice_which_comes_back_to_the_main_interface_with_it()
    {
        using var s = GameSession.Start("Interface");
        ShellFlowTests.SkipFirstRunIntro(s);
        OpenSettings(s);
        const string Row = Sound + "/Difficulty/Button";
        Assert.Equal("<b>Grupa mijlocie</b>", s.Values(Row + "/Label", "Label")["Text"]!.GetValue<string>());
        s.Click(Row);
        s.WaitForScene("DifficultySelector");
        s.Click("/grupa_mare");
        s.WaitForScene("Interface");
        OpenSettings(s);
        Assert.Equal("<b>Grupa mare</b>", s.Values(Row + "/Label", "Label")["Text"]!.GetValue<string>());
    }

    /// <summary>
    /// The two holds lie close on either side of five seconds: 5.2 must clear the store and 4.9
    /// must leave it alone.
    /// </summary>
    [Theory]
    [InlineData(5.2, false)]
    [InlineData(4.9, true)]
    public void Holding_the_settings_button_five_seconds_clears_the_video_failure_memory_and_a_shorter_hold_keeps_it(double seconds, bool kept)
    {
        using var dir = new TempDir();
        // The store is written before the session starts, so the app finds the entry already there
        // when it opens this data root.
        var store = Path.Combine(dir.Path, "persistent", "keyvalue.json");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllText(store, """{"BLOCK_ANDROID_VIDEO_ERROR":{"string":"1700000000"}}""");
        using var s = GameSession.Start("Interface", dir.Path);
        ShellFlowTests.SkipFirstRunIntro(s);
        // Reaching the main interface has stored the logo's retries as 0.
        Assert.Contains("LOGO_RETRY_COUNT", File.ReadAllText(store), StringComparison.Ordinal);

        // Press and release share the button's centre, so the pointer never leaves the button and
        // the hold can still end as a click.
        var (x, y, w, h) = s.ScreenRect("/Top/setari");
        s.PressAt(x + w / 2, y + h / 2);
        s.Wait(seconds);
        s.Pointer("up", x + w / 2, y + h / 2);
        s.Step(3);

        var stored = File.ReadAllText(store);
        // Both entries must share one fate, and the log line appears only when they go: with 4.9
        // seconds both stay and nothing is logged.
        Assert.Equal(kept, stored.Contains("LOGO_RETRY_COUNT", StringComparison.Ordinal));
        Assert.Equal(kept, stored.Contains("BLOCK_ANDROID_VIDEO_ERROR", StringComparison.Ordinal));
        Assert.Equal(!kept, s.Logs().Contains("The video failure memory was cleared."));
        // The release is still a click on the button: the parents' gate in front of the settings opens.
        Assert.True(s.Active(ParentGateTests.Gate));
        Assert.False(s.Active(Settings));
    }
}
