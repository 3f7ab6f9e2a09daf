/*
 * Plays the second chapter's first game from outside, clicking objects by path and reading the
 * ChristmasTree component's fields to learn how many balls are asked for, which hang on the tree
 * and whether the gate is open. A round waits for canClick, places balls one at a time and presses
 * OK, which judges the count. PlanLevels supplies what the level promises, so the tests follow the
 * content plan instead of fixed round numbers. The outro movie and the log lines tell a good end
 * from a bad one.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The tree-decorating game played through the protocol at both levels, to its good and to its bad outro.</summary>
public sealed class ChristmasTreeTests
{
    private const string Game = "/ChristmasTree", Type = "ChristmasTree", Lives = "/TopBar/LifeHUD";

    private static readonly GameId Tree = new(2, 1);

    private static void WaitForGate(GameSession s) => s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");

    private static void PlaceBalls(GameSession s, int count)
    {
        for (int i = 0; i < count; i++)
        {
            s.Click("/Note/Ball");
            // The gate is awaited after each ball, so the next click, on a ball or on OK, comes
            // when the game takes clicks again.
            WaitForGate(s);
        }
    }

    [Theory]
    [InlineData("medie", 4)]
    [InlineData("mare", 4)]
    public void Right_counts_fill_the_tree_and_end_well_and_the_number_never_repeats_in_two_rounds_running(string difficulty, int seed)
    {
        using var s = GameSession.Start(Tree.SceneName, seed, difficulty);
        var (rounds, mostBalls) = PlanLevels.Reported(s, Tree, difficulty);
        var numbers = new List<int>();
        for (int round = 0; round < rounds; round++)
        {
            WaitForGate(s);
            Assert.Equal(round + 1, PlanLevels.Round(s));
            int asked = s.Int(Game, Type, "BallsAsked");
            numbers.Add(asked);
            PlaceBalls(s, asked);
            Assert.Equal(asked, s.Values(Game, Type)["temporaryBallsOnTreeList"]!.AsArray().Count);
            s.Click("/OkButton");
            Assert.Equal(ChristmasTree.HappyFace, s.Int("/Girl", "ObjectSequence", "_currentChild"));
            // The field asked counts from zero, so after round 0 the test waits for 1. The last
            // round has no successor and is followed by the outro.
            if (round < rounds - 1) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.Equal(Tree.OutroMovie(true), s.MovieOpened());
        Assert.All(numbers, n => Assert.InRange(n, 1, mostBalls));
        // Pairs each number with the next: 3, 5, 3 gives (3, 5) and (5, 3) and passes, while 3, 3
        // fails.
        Assert.All(numbers.Zip(numbers.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        var logs = s.Logs();
        Assert.Equal(rounds, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Ok_before_any_ball_costs_a_life_once_a_ball_taken_back_allows_it_again_and_the_fifth_wrong_count_ends_badly(string difficulty)
    {
        using var s = GameSession.Start(Tree.SceneName, 8, difficulty);
        PlanLevels.Reported(s, Tree, difficulty);
        WaitForGate(s);
        // The resting place is kept as JSON text, to compare with the place during the shake and
        // after it.
        var okAt = PlanLevels.LocalPosition(s, "/OkButton").ToJsonString();
        s.Click("/OkButton");
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        Assert.Equal(ChristmasTree.SadFace, s.Int("/Girl", "ObjectSequence", "_currentChild"));
        // The wrong count answers on OK itself: it shakes.
        s.Step(3);
        Assert.NotEqual(okAt, PlanLevels.LocalPosition(s, "/OkButton").ToJsonString());
        // Right after a wrong OK, OK waits for a ball to move.
        s.Click("/OkButton");
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        s.Wait(1.1);
        Assert.Equal(ChristmasTree.NeutralFace, s.Int("/Girl", "ObjectSequence", "_currentChild"));
        Assert.Equal(okAt, PlanLevels.LocalPosition(s, "/OkButton").ToJsonString());

        // Four rounds of the loop, with lives at 4, 3, 2 and 1. Each hangs one ball and takes it
        // back, which makes OK answer again with the count still at 0. With the first wrong OK
        // that makes the five bad clicks counted below.
        for (int lives = 4; lives > 0; lives--)
        {
            PlaceBalls(s, 1);
            // The list holds object paths, so its only entry can be clicked directly.
            var ball = s.Values(Game, Type)["temporaryBallsOnTreeList"]!.AsArray().Single()!.GetValue<string>();
            s.Click(ball);
            WaitForGate(s);
            Assert.False(s.Active(ball));
            Assert.Equal(0, s.Int(Game, Type, "ballsMovedToTree"));
            s.Click("/OkButton");
        }
        Assert.Equal(Tree.OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Every_ball_the_note_and_ok_are_at_least_80_pixels_across(string difficulty)
    {
        using var s = GameSession.Start(Tree.SceneName, difficulty: difficulty);
        var slots = s.Values(Game, Type)["ballsOnTree"]!.AsArray().Select(b => b!.GetValue<string>()).ToList();
        // The tree must have enough slots for the level's number of choices and rounds, as the
        // game's own SlotsNeeded works it out.
        Assert.True(slots.Count >= ChristmasTree.SlotsNeeded(PlanLevels.Of(Tree, difficulty).Choices, PlanLevels.Of(Tree, difficulty).Rounds));
        // The slots are hidden until a ball hangs there: the tree shows them all in the last round at most.
        WaitForGate(s);
        // The rule is the lower bound of 80; 2000 only closes the range.
        foreach (var path in new[] { "/Note/Ball", "/OkButton" }) Assert.InRange(PlanLevels.NarrowSide(s, path), 80, 2000);
        PlaceBalls(s, 1);
        var ball = s.Values(Game, Type)["temporaryBallsOnTreeList"]!.AsArray().Single()!.GetValue<string>();
        Assert.InRange(PlanLevels.NarrowSide(s, ball), 80, 2000);
    }
}
