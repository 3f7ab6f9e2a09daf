/*
 * Walks through the product's screens as a child would, with one GameSession per test and nothing
 * shared between tests. Clicks, pointer moves and keys go in as protocol commands; scene names,
 * component values and the list of playing sounds come back and are compared. An input only shows
 * its effect once frames have run, so a Step, Wait or WaitForScene stands between an action and a
 * reading that depends on it. AtChapter brings a session to a chapter's cards, Hover and Ringed
 * tell what is spoken and which card is marked, and LoseCountWood plays one game to its bad
 * ending.
 */
using System.Text.Json.Nodes;
using App.Tests.Games;

namespace App.Tests;

/// <summary>
/// A child alone with the product, driven headless through the protocol: every control speaks, one tap acts,
/// nothing moves on without the child, Escape means back and the child's place is kept.
/// </summary>
public class ChildAloneTests
{
    private const string Capitol = "/CapitolInterface";
    private const string CountWood = "/CountWood";

    /// <summary>
    /// Each call sends a new status command, so two readings in a row are two separate snapshots.
    /// </summary>
    private static JsonObject Status(GameSession s) => s.Send("""{"cmd":"status"}""");

    /// <summary>The voices playing now, from the status's list of sounds.</summary>
    private static List<string> Voices(GameSession s) =>
        Status(s)["sounds"]!.AsArray().Where(x => x!["layer"]!.GetValue<string>() == "VOICE").Select(x => x!["clip"]!.GetValue<string>()).ToList();

    /// <summary>Active objects of the scene that take a click: pictures with pointer events and canvas buttons.</summary>
    private static List<string> Controls(GameSession s, params string[] except) =>
        s.Send("""{"cmd":"tree"}""")["objects"]!.AsArray()
            .Where(o => o!["active"]!.GetValue<bool>() && o["rect"] is not null)
            .Where(o => o!["components"]!.AsArray().Any(c => c!.GetValue<string>() is "MouseEventSystem" or "Button"))
            .Select(o => o!["path"]!.GetValue<string>())
            .Where(p => !except.Any(e => p.StartsWith(e, StringComparison.Ordinal)))
            .ToList();

    /// <summary>Moves the pointer off every control, then onto the centre of <paramref name="path"/>; the voices that start.</summary>
    private static List<string> Hover(GameSession s, string path)
    {
        // Leaving first makes the next move a fresh entry, even when the pointer already rests on
        // the control from an earlier check.
        s.Pointer("move", 960, 2);
        s.Step(2);
        // The rectangle is read only after the pointer has left, so the centre fits the control at
        // rest: a rectangle at 100, 200 of size 80 by 40 is hovered at 140, 220.
        var (x, y, w, h) = s.ScreenRect(path);
        s.Pointer("move", x + w / 2, y + h / 2);
        s.Step(2);
        return Voices(s);
    }

    /// <summary>
    /// Hovers the controls one after another and collects the silent ones, so a failure names them
    /// together instead of stopping at the first. The entries of except are path prefixes, so one
    /// entry leaves out a whole group of objects.
    /// </summary>
    private static void AssertEveryControlSpeaks(GameSession s, int atLeast, params string[] except)
    {
        var controls = Controls(s, except);
        // Without this lower bound an empty list of controls would pass the check below with
        // nothing tested.
        Assert.True(controls.Count >= atLeast, string.Join(", ", controls));
        // ToList runs the hovering once; left lazy, the count and the failure message would each
        // move the pointer over the controls again.
        var silent = controls.Where(c => Hover(s, c).Count == 0).ToList();
        Assert.True(silent.Count == 0, "silent under the pointer: " + string.Join(", ", silent));
    }

    /// <summary>
    /// Gives the path of the marked card, such as /cap1/4. The key has to keep this exact spelling,
    /// since it is looked up by name in the values the protocol returns.
    /// </summary>
    private static string Ringed(GameSession s) => s.Values(Capitol, "CapitolInterface")["ActiveELement"]!.GetValue<string>();

    /// <summary>
    /// Only the file name is kept, so comparisons do not depend on the folder the movie is played
    /// from. It needs a scene that has a /VideoPlayer object.
    /// </summary>
    private static string Playing(GameSession s) => Path.GetFileName(s.Values("/VideoPlayer", "VideoPlayer")["Path"]!.GetValue<string>());

    private static void Escape(GameSession s) => s.Send("""{"cmd":"key","key":"Escape","action":"press"}""");

    /// <summary>
    /// Starts from the main interface and enters the chapter by its button, so the product knows
    /// which chapter is open when later steps go back. The caller owns the session and disposes it.
    /// </summary>
    private static GameSession AtChapter(int chapter)
    {
        var s = GameSession.Start("Interface");
        ShellFlowTests.SkipFirstRunIntro(s);
        s.Click($"/Chapters/Chapter{chapter}/cap{chapter}");
        s.WaitForScene("Interface_Capitol");
        return s;
    }

    /// <summary>Loses the log-counting game on purpose: five different wrong circles.</summary>
    private static void LoseCountWood(GameSession s)
    {
        // The caller must already have set off towards the game; this wait covers whatever comes
        // before the scene opens.
        s.WaitForScene("cap1game1", 120);
        s.WaitUntil(() => s.Bool(CountWood, "CountWood", "canClick"), "an open gate");
        // Both wanted counts are read once, after the gate opens and before any click, because the
        // wrong circles are chosen from them.
        int big = s.Int(CountWood, "CountWood", "currentBigCirclesCount"), small = s.Int(CountWood, "CountWood", "currentSmallCirclesCount");
        // A wanted big count of 2 clicks circles 0, 1, 3 and 4, which are four mistakes; the small
        // circle below makes the fifth.
        foreach (var i in Enumerable.Range(0, 5).Where(i => i != big)) s.Click($"/Board/BigCircle{i}");
        // Takes the lowest wrong index: a wanted small count of 0 clicks circle 1, any other count
        // clicks circle 0.
        s.Click($"/Board/SmallCircle{Enumerable.Range(0, 3).First(i => i != small)}");
        Assert.Equal("c1o1b.mp4", s.MovieOpened());
        s.WaitForScene("VideoPlayer");
    }

    [Fact]
    public void A_click_sent_right_after_waitFor_arrives()
    {
        using var s = GameSession.Start("Interface");
        ShellFlowTests.SkipFirstRunIntro(s);
        s.Click("/Chapters/Chapter2/cap2");
        // Sent as a raw command so that the answer's own scene field can be checked, and so that
        // only status readings come between it and the click on /inapoi.
        var reached = s.Send("""{"cmd":"waitFor","scene":"Interface_Capitol","timeout":30}""");
        Assert.Equal("Interface_Capitol", reached["scene"]!.GetValue<string>());
        Assert.True(Status(s)["interactive"]!.GetValue<bool>());
        Assert.False(Status(s)["loading"]!.GetValue<bool>());

        s.Click("/inapoi");
        s.Send("""{"cmd":"waitFor","scene":"Interface","timeout":30}""");
        // Read after both scene changes, so a request that came in during either load would show
        // up here.
        Assert.DoesNotContain(s.Logs(), t => t.Contains("is already loading", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_control_of_the_chapter_interface_says_its_name_and_one_tap_on_a_card_plays_it()
    {
        using var s = AtChapter(2);
        AssertEveryControlSpeaks(s, atLeast: 8);
        // Besides checking the voice, this leaves the pointer on the card; the down and up
        // commands below carry no position and act where the pointer is.
        Assert.Equal(["cap2part2"], Hover(s, "/cap2/3"));

        // Held down, the card shows its pressed look in the frame of the press.
        var scale = s.Values("/cap2/3", "Transform")["LocalScale"]!.AsArray()[0]!.GetValue<float>();
        s.Send("""{"cmd":"pointer","action":"down"}""");
        s.Step(1);
        Assert.Equal("Pressed", s.Values("/cap2/3", "ButtonFeedback")["Look"]!.GetValue<string>());
        Assert.True(s.Values("/cap2/3", "Transform")["LocalScale"]!.AsArray()[0]!.GetValue<float>() < scale);
        s.Send("""{"cmd":"pointer","action":"up"}""");
        s.Step(1);
        Assert.Equal("cap2part2.mp4", s.MovieOpened());
    }

    [Fact]
    public void Every_control_of_the_song_the_book_and_the_difficulty_screen_says_its_name()
    {
        using var s = AtChapter(1);
        s.Send("""{"cmd":"load","scene":"Cantec"}""");
        s.WaitForScene("Cantec");
        AssertEveryControlSpeaks(s, atLeast: 3);

        // Going back to the chapter after each screen means the next one is again opened from the
        // chapter and not from the screen before it.
        Escape(s);
        s.WaitForScene("Interface_Capitol");
        s.Send("""{"cmd":"load","scene":"Revista"}""");
        s.WaitForScene("Revista");
        // The page's own pictures open their details; they are the book's content, not its controls.
        AssertEveryControlSpeaks(s, atLeast: 6, "/ClickableArea", "/Zone");

        Escape(s);
        s.WaitForScene("Interface_Capitol");
        s.Send("""{"cmd":"load","scene":"DifficultySelector"}""");
        s.WaitForScene("DifficultySelector");
        AssertEveryControlSpeaks(s, atLeast: 2);
    }

    [Fact]
    public void A_chapter_game_lost_on_purpose_waits_on_its_end_screen_saying_its_choices_and_goes_on_only_with_continue()
    {
        using var s = AtChapter(1);
        s.Click("/cap1/2");
        LoseCountWood(s);
        s.WaitUntil(() => s.Bool("/VideoPlayer", "FullscreenPlayer", "waitingAtEnd"), "the end of the outro", 60);
        // Thirty seconds hold two periods of 15 s. With the first saying at the hold, two sayings
        // are certain to fit even if the last one falls just outside the wait.
        s.Wait(30);

        Assert.Equal("VideoPlayer", s.Scene);
        Assert.Equal("c1o1b.mp4", Playing(s));
        // Said when the screen held, and again after every 15 s without a touch.
        Assert.True(s.Int("/VideoPlayer", "SpokenChoices", "TimesSaid") >= 2);
        Assert.Equal(["reia"], Hover(s, "/Canvas/Restart"));
        Assert.Equal(["continua"], Hover(s, "/Canvas/Continue"));

        s.Click("/Canvas/Continue");
        // The outro and the next lesson play in the same kind of scene, so the scene name could
        // not tell them apart; the movie's file name is polled instead.
        s.WaitUntil(() => Playing(s) == "cap1part2.mp4", "the next lesson");
    }

    [Fact]
    public void Close_and_Escape_from_a_chapter_game_land_on_the_chapter_with_the_ring_on_that_game_and_re_entering_starts_after_what_was_done()
    {
        using var s = AtChapter(1);
        // In the cards used by these tests an even card 2n opens game n and an odd card 2n-1 plays
        // lesson n, so card 4 leads to cap1game2 and card 3 to cap1part2.mp4.
        s.Click("/cap1/4");
        s.WaitForScene("cap1game2", 120);
        // Contains lets the check pass while another voice of the game is still sounding; the
        // comparisons with Equal elsewhere demand the name alone.
        Assert.Contains("inchide", Hover(s, "/TopBar/CloseButton"));
        Assert.Contains("asculta", Hover(s, "/TopBar/Speaker"));
        s.Click("/TopBar/CloseButton");
        s.WaitForScene("Interface_Capitol");
        Assert.Equal("/cap1/4", Ringed(s));

        s.Click("/cap1/4");
        s.WaitForScene("cap1game2", 120);
        Escape(s);
        s.WaitForScene("Interface_Capitol");
        Assert.Equal("/cap1/4", Ringed(s));

        // Two items done: the first lesson (skipped to its end) and the first game (lost).
        s.Click("/cap1/1");
        Assert.Equal("cap1part1.mp4", s.MovieOpened());
        s.WaitForScene("VideoPlayer");
        // Skipping the lesson leads straight on to the first game, which is the scene
        // LoseCountWood waits for.
        s.Click("/Skip");
        LoseCountWood(s);
        Escape(s);
        s.WaitForScene("Interface_Capitol");
        // The chapter has to be left and entered again, because the place to start from is checked
        // on entering.
        Escape(s);
        s.WaitForScene("Interface");
        s.Click("/Chapters/Chapter1/cap1");
        s.WaitForScene("Interface_Capitol");
        // Cards 1 and 2 are done, so the ring is on 3. Card 4 was opened twice but closed
        // unfinished, and that does not move the starting place.
        Assert.Equal("/cap1/3", Ringed(s));
    }

    [Fact]
    public void A_lessons_controls_step_aside_after_three_seconds_without_a_touch_and_come_back_with_one_clear_of_the_bottom_edge()
    {
        using var s = AtChapter(1);
        s.Click("/cap1/3");
        Assert.Equal("cap1part2.mp4", s.MovieOpened());
        s.WaitForScene("VideoPlayer");
        const string bar = "/Canvas/ButtonFrame";
        Assert.True(s.Bool(bar, "VideoControlElement", "showing"));
        // Every control of the bar lies more than 100 px above the bottom edge.
        foreach (var control in new[] { bar + "/Back", bar + "/Pause", bar + "/SeekBar", bar + "/Volume" })
            Assert.True(s.ScreenRect(control).Y >= 100, control);
        // There is no stop button in the bar; leaving the movie is done with Back.
        Assert.False(s.Exists(bar + "/Stop"));
        foreach (var (control, voice) in new[] { (bar + "/Back", "inapoi"), (bar + "/Pause", "pauza"), ("/Skip", "sari") })
            Assert.Equal([voice], Hover(s, control));

        // The hovers above count as touches, so the three seconds run from the last of them; the
        // extra half second keeps the reading clear of the limit.
        s.Wait(3.5);
        Assert.False(s.Bool(bar, "VideoControlElement", "showing"));
        Assert.False(s.Bool("/Skip", "VideoControlElement", "showing"));
        // A bare move without a press is enough to bring the controls back, and one frame later
        // they must be showing.
        s.Pointer("move", 900, 500);
        s.Step(1);
        Assert.True(s.Bool(bar, "VideoControlElement", "showing"));

        s.Wait(0.5);
        s.Click(bar + "/Back");
        s.WaitForScene("Interface_Capitol");
        Assert.Equal("/cap1/3", Ringed(s));
    }

    [Fact]
    public void The_testers_scene_list_has_a_back_button_and_Escape_back()
    {
        using var s = GameSession.Start("DebugScenes");
        s.Click("/Canvas/Back");
        // A fresh profile's main interface plays the intro first.
        ShellFlowTests.SkipFirstRunIntro(s);
        // The second visit is loaded from the main interface, so Escape has a screen to return to;
        // the intro has been skipped by then and does not have to be skipped again.
        s.Send("""{"cmd":"load","scene":"DebugScenes"}""");
        s.WaitForScene("DebugScenes");
        Escape(s);
        s.WaitForScene("Interface");
    }

    [Fact]
    public void The_songs_back_returns_to_the_chapter_it_was_opened_from_and_stays_there()
    {
        using var s = AtChapter(1);
        s.Send("""{"cmd":"load","scene":"Cantec"}""");
        s.WaitForScene("Cantec");
        s.Click("/Back");
        s.WaitForScene("Interface_Capitol");
        // Arriving is not enough: the two seconds give a late second scene change time to show
        // itself, and the loading flag below shows that none is still pending.
        s.Wait(2);
        Assert.Equal("Interface_Capitol", s.Scene);
        Assert.False(Status(s)["loading"]!.GetValue<bool>());
    }

    [Fact]
    public void Escape_closes_the_top_panel_or_leaves_the_screen_and_does_nothing_on_the_main_interface()
    {
        using var s = GameSession.Start("Interface");
        ShellFlowTests.SkipFirstRunIntro(s);
        // Escape is pressed with no panel open, and after a second the scene must be the same.
        Escape(s);
        s.Wait(1);
        Assert.Equal("Interface", s.Scene);

        foreach (var (button, panel) in new[] { ("/Top/setari", "/Panels/SettingsScreen"), ("/Top/cuprins", "/Panels/Cuprins") })
        {
            s.Click(button);
            // The settings are a grown-up's: behind the parents' gate.
            if (panel.EndsWith("SettingsScreen", StringComparison.Ordinal)) ParentGateTests.PassGate(s);
            s.Wait(0.5);
            Assert.True(s.Active(panel), panel);
            Escape(s);
            s.Wait(0.5);
            Assert.False(s.Active(panel), panel);
            // Escape has closed the panel only. Had it also left the screen, the scene name would
            // differ here.
            Assert.Equal("Interface", s.Scene);
        }

        foreach (var screen in new[] { "/Top/PrivacyPolicy", "/Top/Cantec", "/Top/Revista" })
        {
            s.Click(screen);
            if (screen == "/Top/PrivacyPolicy") ParentGateTests.PassGate(s);
            // Cuts off the five characters of "/Top/", so /Top/Cantec waits for the scene Cantec.
            // This relies on each of these buttons being named like the scene it opens.
            s.WaitForScene(screen[5..]);
            if (screen == "/Top/Revista")
            {
                s.Click("/OpenContents");
                s.Wait(0.5);
                Assert.True(s.Active("/Canvas/Contents"));
                // With the contents open the first Escape closes just that panel and stays in
                // Revista; the Escape after this block is the one that leaves.
                Escape(s);
                s.Wait(0.5);
                Assert.False(s.Active("/Canvas/Contents"));
                Assert.Equal("Revista", s.Scene);
            }
            Escape(s);
            s.WaitForScene("Interface");
        }

        s.Click("/Chapters/Chapter3/cap3");
        s.WaitForScene("Interface_Capitol");
        s.Send("""{"cmd":"load","scene":"DifficultySelector"}""");
        s.WaitForScene("DifficultySelector");
        Escape(s);
        // The selector was opened from chapter 3, so Escape returns to the chapter and not to the
        // main interface.
        s.WaitForScene("Interface_Capitol");
        s.Click("/cap3/3");
        Assert.Equal("cap3part2.mp4", s.MovieOpened());
        s.WaitForScene("VideoPlayer");
        Escape(s);
        s.WaitForScene("Interface_Capitol");
        Assert.Equal("/cap3/3", Ringed(s));
    }
}
