/*
 * Plays the tree game by clicking balls and the OK button, and follows it through fields read from
 * the ChristmasTree component. A click counts only while the gate canClick is open, so the helpers
 * wait for it after each ball. One test answers every round correctly and the other makes five
 * mistakes, and each ends by checking which outro movie was opened.
 */
namespace App.Tests.Games;

/// <summary>The tree-decorating game played through the protocol, to its good and to its bad outro.</summary>
public sealed class ChristmasTreeTests
{
    private const string Game = "/ChristmasTree", Type = "ChristmasTree", Lives = "/TopBar/LifeHUD";

    private static void WaitForGate(GameSession s) => s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");

    private static void PlaceBalls(GameSession s, int count)
    {
        for (int i = 0; i < count; i++)
        {
            s.Click("/Note/Ball");
            WaitForGate(s);
        }
    }

    [Fact]
    public void Five_right_counts_fill_the_tree_and_end_well_and_the_number_never_repeats_in_two_rounds_running()
    {
        using var s = GameSession.Start("cap2game1", seed: 4);
        var numbers = new List<int>();
        for (int round = 0; round < 5; round++)
        {
            WaitForGate(s);
            int asked = s.Int(Game, Type, "BallsAsked");
            numbers.Add(asked);
            PlaceBalls(s, asked);
            Assert.Equal(asked, s.Values(Game, Type)["temporaryBallsOnTreeList"]!.AsArray().Count);
            s.Click("/OkButton");
            Assert.Equal(ChristmasTree.HappyFace, s.Int("/Girl", "ObjectSequence", "_currentChild"));
            // asked tells the round and BallsAsked the number of balls wanted. The fifth round
            // leads to the outro, so there is no next round to wait for.
            if (round < 4) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.Equal("c2o1g.mp4", s.MovieOpened());
        // Pairs each number with the one after it: 3, 5, 2 would give (3, 5) and (5, 2).
        Assert.All(numbers.Zip(numbers.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void Ok_before_any_ball_costs_a_life_once_a_ball_taken_back_allows_it_again_and_the_fifth_wrong_count_ends_badly()
    {
        using var s = GameSession.Start("cap2game1", seed: 8);
        WaitForGate(s);
        s.Click("/OkButton");
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        Assert.Equal(ChristmasTree.SadFace, s.Int("/Girl", "ObjectSequence", "_currentChild"));
        // Right after a wrong OK, OK waits for a ball to move.
        s.Click("/OkButton");
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        s.Wait(1.1);
        Assert.Equal(ChristmasTree.NeutralFace, s.Int("/Girl", "ObjectSequence", "_currentChild"));

        // The first OK took one of five lives, so four rounds remain. Placing a ball and taking it
        // back makes OK count again while the tree stays empty, so each count is wrong.
        for (int lives = 4; lives > 0; lives--)
        {
            PlaceBalls(s, 1);
            var ball = s.Values(Game, Type)["temporaryBallsOnTreeList"]!.AsArray().Single()!.GetValue<string>();
            s.Click(ball);
            WaitForGate(s);
            Assert.False(s.Active(ball));
            Assert.Equal(0, s.Int(Game, Type, "ballsMovedToTree"));
            s.Click("/OkButton");
        }
        Assert.Equal("c2o1b.mp4", s.MovieOpened());
        var logs = s.Logs();
        // Six OK clicks were sent, but the one right after the first mistake was ignored and must
        // not be logged.
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
