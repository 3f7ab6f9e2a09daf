using App.Tests.Games;

namespace App.Tests;

/// <summary>
/// The screens around the games, driven headless through the automation protocol as a child would. The headless
/// clock keeps step with the movies' decoder, so a movie that plays to its end is waited for in simulated time.
/// </summary>
public class ShellFlowTests
{
    private const string CountWood = "/CountWood";

    /// <summary>A fresh profile's first visit plays the intro; skipping it returns to the main interface.</summary>
    internal static void SkipFirstRunIntro(GameSession session)
    {
        session.WaitForScene("VideoPlayer");
        Assert.Equal("intro.mp4", session.MovieOpened());
        session.Click("/Skip");
        session.WaitForScene("Interface");
    }

    /// <summary>
    /// Plays the log-counting game to its good end (the right circle of both piles, three rounds) and presses
    /// continue on its outro.
    /// </summary>
    internal static void PlayCountWoodWellAndContinue(GameSession s)
    {
        s.WaitForScene("cap1game1", 120);
        for (int round = 0; round < 3; round++)
        {
            s.WaitUntil(() => s.Bool(CountWood, "CountWood", "canClick"), "an open gate");
            s.Click($"/Board/BigCircle{s.Int(CountWood, "CountWood", "currentBigCirclesCount")}");
            s.Click($"/Board/SmallCircle{s.Int(CountWood, "CountWood", "currentSmallCirclesCount")}");
            if (round < 2) s.WaitUntil(() => s.Int(CountWood, "CountWood", "asked") == round + 1, "the next round");
        }
        Assert.Equal("c1o1g.mp4", s.MovieOpened());
        s.WaitForScene("VideoPlayer");
        s.Click("/Canvas/Continue");
    }

    /// <summary>The movie the open video scene plays now (it may change in place).</summary>
    private static string Playing(GameSession s) => Path.GetFileName(s.Values("/VideoPlayer", "VideoPlayer")["Path"]!.GetValue<string>());

    [Fact]
    public void The_first_run_goes_from_the_logo_straight_into_the_intro_and_then_home_and_the_next_run_plays_no_intro()
    {
        using var dir = new TempDir();
        using (var first = GameSession.StartProduct(dir.Path))
        {
            first.WaitUntil(() => first.Scene == "VideoPlayer" && Playing(first) == "intro.mp4", "the intro after the logo", 30);
            // The intro took the logo's place in the same video scene: the main interface never showed between them.
            Assert.DoesNotContain(first.Logs(), t => t.Contains("Loading:Interface", StringComparison.Ordinal) || t.Contains("Loading Interface", StringComparison.Ordinal));
            first.Click("/Skip");
            first.WaitForScene("Interface");
            first.Send("""{"cmd":"quit"}""");
            Assert.Equal(0, first.Process.WaitForExit());
        }
        using var second = GameSession.StartProduct(dir.Path);
        second.WaitForScene("Interface");
        second.Wait(2);
        Assert.Equal("Interface", second.Scene);
        Assert.DoesNotContain(second.Logs(), t => t.Contains("intro.mp4", StringComparison.Ordinal));
    }

    [Fact]
    public void Chapter_3_opens_at_its_first_lesson_saying_its_title_one_tap_plays_the_lesson_and_then_its_game_and_Escape_returns_home()
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click("/Chapters/Chapter3/cap3");
        // The title goes on speaking while the chapter interface loads.
        Assert.Equal("cap3_title", session.Values("/CarriedVoice", "AudioSource")["Clip"]!.GetValue<string>());
        session.WaitForScene("Interface_Capitol");
        Assert.Equal("/cap3/1", session.Values("/CapitolInterface", "CapitolInterface")["ActiveELement"]!.GetValue<string>());

        session.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        session.WaitForScene("Interface");

        session.Click("/Chapters/Chapter3/cap3");
        session.WaitForScene("Interface_Capitol");
        session.Click("/cap3/1");
        Assert.Equal("cap3part1.mp4", session.MovieOpened());
        // At the lesson's end the chapter goes on to its next action, the first game.
        session.WaitForScene("cap3game1", 120);
    }

    [Theory]
    [InlineData("/Chapters/Chapter1/cap1game1", "c1i1.mp4", "cap1game1")]
    [InlineData("/Chapters/Chapter3/cap3game5", "c3i5.mp4", "cap3game5")]
    [InlineData("/Chapters/Chapter4/cap4game4", "c4i4.mp4", "cap4game4")]
    public void A_game_button_plays_the_games_intro_and_then_opens_the_game(string button, string movie, string game)
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click(button);
        Assert.Equal(movie, session.MovieOpened());
        session.WaitForScene(game, 120);
    }

    [Fact]
    public void The_song_and_the_book_opened_from_the_main_interface_go_back_there_and_a_press_carried_over_clicks_nothing()
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click("/Top/Cantec");
        session.WaitForScene("Cantec");
        session.Click("/Back");
        session.WaitForScene("Interface");

        session.Click("/Top/Cantec");
        session.WaitForScene("Cantec");
        // A finger held on the song's back button while the main interface comes in, released on the book's button there.
        var (x, y, w, h) = session.ScreenRect("/Back");
        session.PressAt(x + w / 2, y + h / 2);
        session.Send("""{"cmd":"load","scene":"Interface"}""");
        session.WaitForScene("Interface");
        var (bx, by, bw, bh) = session.ScreenRect("/Top/Revista");
        Assert.True(Math.Abs(bx + bw / 2 - (x + w / 2)) < bw / 2 && Math.Abs(by + bh / 2 - (y + h / 2)) < bh / 2, "the book's button lies under the finger");
        session.Pointer("up", x + w / 2, y + h / 2);
        session.Wait(1);
        Assert.Equal("Interface", session.Scene);

        session.Click("/Top/Revista");
        session.WaitForScene("Revista");
        session.Click("/Close");
        session.WaitForScene("Interface");
    }

    [Fact]
    public void The_table_of_contents_says_an_entrys_name_under_the_pointer_and_opens_its_game()
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click("/Top/cuprins");
        const string entry = "/Panels/Cuprins/Frame/cap2game1";
        Assert.True(session.Active(entry));

        var (x, y, w, h) = session.ScreenRect(entry);
        session.Pointer("move", x + w / 2, y + h / 2);
        session.Step(2);
        Assert.Contains(session.Sounds(), s => s.Clip == "cap2game1");

        session.Click(entry);
        Assert.Equal("c2i1.mp4", session.MovieOpened());
    }

    [Fact]
    public void A_game_played_well_from_the_main_interface_returns_there_after_its_outro_with_a_star_on_its_button()
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        Assert.False(session.Exists("/Chapters/Chapter1/cap1game1/cap1game1_star"));
        session.Click("/Chapters/Chapter1/cap1game1");
        PlayCountWoodWellAndContinue(session);

        session.WaitForScene("Interface");
        Assert.True(session.Exists("/Chapters/Chapter1/cap1game1/cap1game1_star"));
        Assert.False(session.Exists("/Chapters/Chapter1/cap1game2/cap1game2_star"));
    }

    [Fact]
    public void A_game_played_from_its_chapter_goes_on_to_the_next_lesson_after_its_outro()
    {
        using var session = GameSession.Start("Interface");
        SkipFirstRunIntro(session);
        session.Click("/Chapters/Chapter1/cap1");
        session.WaitForScene("Interface_Capitol");
        session.Click("/cap1/2");
        PlayCountWoodWellAndContinue(session);

        // The next lesson plays in place, in the same video scene.
        session.WaitUntil(() => Playing(session) == "cap1part2.mp4", "the second lesson");
        Assert.Equal("VideoPlayer", session.Scene);
    }
}
