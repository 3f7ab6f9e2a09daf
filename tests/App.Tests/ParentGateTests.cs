/*
 * Drives the running game through a GameSession and checks what stands behind the gate: the
 * settings panel, two grown-ups' scenes and the links out of the corner. A test clicks a guarded
 * button, sees the gate become active, then holds its button, answers its sum or presses Escape,
 * and looks at which panel or scene came up. Tests on the main interface start with OnInterface,
 * because a fresh profile is first taken to the intro movie. The gate paths and hold helpers are
 * internal, so other test classes can pass the gate the same way.
 */
using App.Tests.Games;

namespace App.Tests;

/// <summary>The parents' gate through the protocol: what it guards on the main interface and on the parents' corner, and what passes it.</summary>
public class ParentGateTests
{
    internal const string Gate = "/ParentGate";
    internal const string Hold = Gate + "/Frame/ParentGateHold";
    private const string Settings = "/Panels/SettingsScreen";

    /// <summary>Holds the gate's button for <paramref name="seconds"/> and lets it go.</summary>
    internal static void HoldGate(GameSession s, double seconds)
    {
        // The rectangle is left, top, width and height, so x + w / 2 and y + h / 2 is the button's
        // middle; press and release must use the same point.
        var (x, y, w, h) = s.ScreenRect(Hold);
        s.PressAt(x + w / 2, y + h / 2);
        s.Wait(seconds);
        s.Pointer("up", x + w / 2, y + h / 2);
        // Two steps let the game handle the release before a caller checks the result.
        s.Step(2);
    }

    /// <summary>
    /// Holds for 3 + 0.2 = 3.2 seconds; the margin keeps the hold from ending a frame short of the
    /// limit.
    /// </summary>
    internal static void PassGate(GameSession s) => HoldGate(s, ParentGateSeconds + 0.2);

    /// <summary>
    /// The test's own copy of the hold time. If the gate's time changes, this must follow, and the
    /// short hold of 2.5 seconds below must stay under it.
    /// </summary>
    private const double ParentGateSeconds = 3;

    /// <summary>
    /// An empty string sends no type command, so the field is submitted as it stands. The text goes
    /// into the JSON unescaped and must hold no quotes or backslashes.
    /// </summary>
    private static void Answer(GameSession s, string typed)
    {
        s.Click(Gate + "/Frame/Answer");
        if (typed.Length > 0) s.Send($$"""{"cmd":"type","text":"{{typed}}"}""");
        s.Click(Gate + "/Frame/Submit");
        s.Step(2);
    }

    /// <summary>
    /// Takes the sum from the open gate's own state, so a test works with whatever numbers it
    /// shows: 4 and 7 would give 11.
    /// </summary>
    private static int RightAnswer(GameSession s)
    {
        var gate = s.Values(Gate, "ParentGate");
        return gate["sumA"]!.GetValue<int>() + gate["sumB"]!.GetValue<int>();
    }

    /// <summary>A product started on a fresh data folder: past the logo and the intro that follows it, on the main interface.</summary>
    internal static void PastFirstRunIntro(GameSession s)
    {
        // The logo plays in the same VideoPlayer scene, so the scene name alone would match too
        // early; the movie's name tells the two apart.
        s.WaitUntil(() => s.Scene == "VideoPlayer" && s.MovieOpened() == "intro.mp4", "the intro after the logo", 30);
        s.Click("/Skip");
        s.WaitForScene("Interface");
    }

    private static GameSession OnInterface()
    {
        var s = GameSession.Start("Interface");
        ShellFlowTests.SkipFirstRunIntro(s);
        return s;
    }

    [Fact]
    public void A_click_on_the_settings_shows_the_gate_quick_taps_and_a_short_hold_never_pass_and_three_seconds_open_the_settings()
    {
        using var s = OnInterface();
        s.Click("/Top/setari");
        Assert.True(s.Active(Gate));
        Assert.False(s.Active(Settings));

        // A child's taps, one after another, each start the ring over.
        for (int i = 0; i < 8; i++) s.Click(Hold);
        // Half a second under the limit, so the gate must stay.
        HoldGate(s, 2.5);
        Assert.True(s.Active(Gate));
        Assert.False(s.Active(Settings));
        // Release sets the held time back to zero, so separate holds cannot add up to three
        // seconds.
        Assert.Equal(0f, s.Values(Gate, "ParentGate")["held"]!.GetValue<float>());

        PassGate(s);
        Assert.False(s.Active(Gate));
        Assert.True(s.Active(Settings));
    }

    [Fact]
    public void The_right_sum_opens_the_settings()
    {
        using var s = OnInterface();
        s.Click("/Top/setari");
        Answer(s, RightAnswer(s).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(s.Active(Gate));
        Assert.True(s.Active(Settings));
    }

    [Fact]
    public void Three_wrong_sums_letters_nothing_or_a_wrong_number_close_the_gate_back_to_the_childs_screen()
    {
        using var s = OnInterface();
        s.Click("/Top/setari");
        Answer(s, "ab");
        Answer(s, "");
        // Two wrong answers, letters and nothing, are counted but leave the gate open; the third
        // closes it.
        Assert.True(s.Active(Gate));
        Assert.Equal(2, s.Int(Gate, "ParentGate", "wrongAnswers"));
        // One more than the right sum is wrong for any pair of numbers; it is read again here so
        // that it fits the sum shown now.
        Answer(s, (RightAnswer(s) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(s.Active(Gate));
        Assert.False(s.Active(Settings));
        Assert.Equal("Interface", s.Scene);
        // The child's screen takes clicks again: the chapter opens.
        s.Click("/Chapters/Chapter1/cap1");
        s.WaitForScene("Interface_Capitol");
    }

    [Fact]
    public void Escape_closes_the_gate_and_nothing_behind_it_opens()
    {
        using var s = OnInterface();
        s.Click("/Top/PrivacyPolicy");
        Assert.True(s.Active(Gate));
        s.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        s.Step(2);
        Assert.False(s.Active(Gate));
        // Gives a scene that was wrongly started time to appear before the name is checked.
        s.Wait(1);
        Assert.Equal("Interface", s.Scene);
    }

    [Theory]
    [InlineData("/Top/PrivacyPolicy", "PrivacyPolicy")]
    [InlineData("/Top/ParentsCorner", "ParentsCorner")]
    public void The_grown_ups_screens_of_the_main_interface_open_only_past_the_gate(string button, string scene)
    {
        using var s = OnInterface();
        s.Click(button);
        // A button that skipped the gate would have changed the scene within this second.
        s.Wait(1);
        Assert.Equal("Interface", s.Scene);
        Assert.True(s.Active(Gate));
        PassGate(s);
        s.WaitForScene(scene);
    }

    [Theory]
    [InlineData("/Canvas/Site")]
    [InlineData("/Canvas/Store")]
    public void Every_link_out_of_the_product_asks_the_gate_before_it_opens(string link)
    {
        using var s = GameSession.Start("ParentsCorner");
        s.WaitForScene("ParentsCorner");
        // Only log lines written after this count are looked at, so earlier ones cannot affect
        // either check.
        int before = s.Logs().Count;
        s.Click(link);
        Assert.True(s.Active(Gate));
        // An opened link is seen by its log line: absent while the gate is up, present once it is
        // passed.
        Assert.DoesNotContain(s.Logs().Skip(before), l => l.StartsWith("OpenURL", StringComparison.Ordinal));
        PassGate(s);
        Assert.Contains(s.Logs().Skip(before), l => l.StartsWith("OpenURL", StringComparison.Ordinal));
        Assert.Equal("ParentsCorner", s.Scene);
    }
}
