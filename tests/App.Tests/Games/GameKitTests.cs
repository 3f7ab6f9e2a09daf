/*
 * Checks behaviour common to the game scenes instead of the rules of one game. The first test
 * loads each scene of the content plan in turn within a single running process and compares the
 * plan with what the scene builds and reports. The second gives one right answer and measures the
 * celebration while it is still on screen.
 */
using Zelk.App;
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>What the kit gives every game scene, seen through the protocol.</summary>
public sealed class GameKitTests
{
    [Fact]
    public void Every_game_of_the_plan_builds_the_class_its_plan_names_and_reports_itself_in_the_status()
    {
        // The plan is read from the content next to the test assembly, so the list of scenes
        // follows the plan without a change here.
        var plan = ContentPlan.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "contentPlan.json")));
        using var s = GameSession.Start(SceneNames.Game(1, 1));
        foreach (var chapter in plan.Chapters)
            for (int n = 1; n <= chapter.Games.Count; n++)
            {
                var game = chapter.Games[n - 1];
                s.Send($$"""{"cmd":"load","scene":"{{game.Scene}}"}""");
                // The status is meaningful only once the scene is active and no longer loading;
                // each load gets 60 simulated seconds instead of the default 30.
                s.WaitForScene(game.Scene, 60);
                Assert.True(s.Exists("/" + game.ClassName), game.Scene + " has no " + game.ClassName);
                Assert.Equal(game.Scene, s.GameStatus().Scene);
            }
        // The log is read from its start, so this one check covers the scenes loaded so far in the
        // whole run.
        Assert.DoesNotContain(s.Logs(), l => l.StartsWith("The content plan names the game", StringComparison.Ordinal) || l.StartsWith("The content plan has no game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_right_answer_s_celebration_still_covers_a_quarter_of_the_screen_s_height_after_six_tenths_of_a_second()
    {
        using var s = GameSession.Start(SceneNames.Game(1, 1), seed: 3);
        s.WaitUntil(() => s.Bool("/CountWood", "CountWood", "canClick"), "an open gate");
        // The right circle's number equals the count asked for: a count of 4 means BigCircle4.
        s.Click("/Board/BigCircle" + s.Int("/CountWood", "CountWood", "currentBigCirclesCount"));
        s.Wait(0.6);

        var (_, _, w, h) = s.ScreenRect("/Celebration");
        // A quarter of 1080 is 270 pixels, and the width must reach the same size as the height.
        Assert.True(h >= 1080 / 4.0 && w >= 1080 / 4.0, $"the celebration is {w}x{h} px at 0.6 s");
        var stars = s.Values("/Celebration", "ParticleSystem");
        Assert.True(stars["ParticleCount"]!.GetValue<int>() >= 30);
        Assert.True(stars["FadeDelay"]!.GetValue<float>() >= 0.6f);
    }
}
