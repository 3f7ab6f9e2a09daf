/*
 * Checks where a game's difficulty comes from by driving the running product through a
 * GameSession: click the first game's button, let its intro open, then see which scene loads and
 * what the status reports. A session started with difficulty null must ask the player or remember
 * an earlier choice, while one started with a level goes straight to the game. OpenFirstGame is
 * the shared way in and stops once the intro movie has opened, so each test waits for the scene
 * that follows.
 */
using App.Tests.Games;
using ZelkUtils.Interface.Navigation;

namespace App.Tests;

/// <summary>The difficulty a profile plays: chosen before its first game, kept in the profile, given for a run by testers.</summary>
public class DifficultyFlowTests
{
    private static readonly string FirstGame = SceneNames.Game(1, 1);

    /// <summary>From the main interface (after the product's intro on a first run): the first game's button, its intro played to its end.</summary>
    private static void OpenFirstGame(GameSession s, bool firstRun = true)
    {
        // The flag has to match the data folder: false belongs to a folder that an earlier session
        // has already taken past its first run.
        if (firstRun) ShellFlowTests.SkipFirstRunIntro(s);
        else s.WaitForScene(SceneNames.Interface);
        s.Click("/Chapters/Chapter1/" + FirstGame);
        Assert.Equal(new GameId(1, 1).IntroMovie, s.MovieOpened());
    }

    [Fact]
    public void A_profile_s_first_game_waits_behind_the_difficulty_screen_and_the_choice_is_kept_for_the_next_run()
    {
        using var dir = new TempDir();
        // The inner block closes the first session before the second opens the same folder, so the
        // second can learn the level only from what was kept there.
        using (var s = GameSession.Start(SceneNames.Interface, dir.Path, difficulty: null))
        {
            OpenFirstGame(s);
            s.WaitForScene(SceneNames.DifficultySelector, 120);
            // Each card says its name under the pointer, as every control a child may touch does.
            var (x, y, w, h) = s.ScreenRect("/grupa_mare");
            s.Pointer("move", x + w / 2, y + h / 2);
            s.Step(3);
            Assert.Contains(s.Sounds(), c => c.Clip == "grupa_mare");
            s.Click("/grupa_mare");
            s.WaitForScene(FirstGame, 30);
            Assert.Equal((FirstGame, "mare"), (s.GameStatus().Scene, s.GameStatus().Difficulty));
            s.Send("""{"cmd":"quit"}""");
        }
        using var again = GameSession.Start(SceneNames.Interface, dir.Path, difficulty: null);
        OpenFirstGame(again, firstRun: false);
        again.WaitForScene(FirstGame, 120);
        Assert.Equal("mare", again.GameStatus().Difficulty);
        // Reaching the game does not prove the screen was skipped; the absence of its loading line
        // does.
        Assert.DoesNotContain(again.Logs(), l => l == "Loading:" + SceneNames.DifficultySelector);
    }

    [Fact]
    public void Escape_on_the_difficulty_screen_before_the_first_game_returns_home_without_a_choice()
    {
        using var s = GameSession.Start(SceneNames.Interface, difficulty: null);
        OpenFirstGame(s);
        s.WaitForScene(SceneNames.DifficultySelector, 120);
        s.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        s.WaitForScene(SceneNames.Interface);

        // Meeting the screen a second time shows that Escape stored nothing, since a kept choice
        // would lead straight to the game.
        s.Click("/Chapters/Chapter1/" + FirstGame);
        Assert.Equal(new GameId(1, 1).IntroMovie, s.MovieOpened());
        s.WaitForScene(SceneNames.DifficultySelector, 120);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void A_run_given_a_difficulty_plays_it_without_the_screen(string level)
    {
        using var s = GameSession.Start(SceneNames.Interface, difficulty: level);
        OpenFirstGame(s);
        s.WaitForScene(FirstGame, 120);
        Assert.Equal(level, s.GameStatus().Difficulty);
    }

    [Fact]
    public void The_status_reports_no_game_outside_the_games()
    {
        using var s = GameSession.Start(SceneNames.Interface);
        ShellFlowTests.SkipFirstRunIntro(s);
        Assert.Null(s.Send("""{"cmd":"status"}""")["game"]);
    }
}
