/*
 * Drives a sweet-picking game in a live session, reading the asked kind and the kind of the sweets
 * from the running game rather than assuming what a seed gives. The winning test clicks the
 * matching sweets round by round, waiting for canClick before each click, and ends at the good
 * movie. The losing test clicks sweets of other kinds until the lives run out. Both finish by
 * counting log lines, so a click that was ignored or counted twice shows up there.
 */
namespace App.Tests.Games;

/// <summary>The sweets of the crate's kind picked, played through the protocol to both outros.</summary>
public sealed class PickupCandyTests
{
    private const string Game = "/PickupCandy", Type = "PickupCandy";
    private const int Sweets = 12;

    private static string Sweet(int i) => "/Sweets/Candy" + i;

    /// <summary>
    /// The index is the sweet's number and the value the kind it shows, so positions found in this
    /// array can go straight back into Sweet.
    /// </summary>
    private static int[] Kinds(GameSession s) => Enumerable.Range(0, Sweets).Select(i => s.Shown(Sweet(i))).ToArray();

    [Fact]
    public void Three_rounds_ask_kinds_0_and_1_first_never_one_twice_and_each_ends_only_with_its_six_sweets_in_the_crate()
    {
        using var s = GameSession.Start("cap4game2", seed: 5);
        var asked = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            int crate = s.Int(Game, Type, "currentCrateIndex");
            Assert.Equal(crate, s.Shown("/Crate"));
            Assert.DoesNotContain(crate, asked);
            asked.Add(crate);
            // Kinds 0 and 1 fill the first two rounds in either order, which leaves 2 or 3 for the
            // third.
            Assert.True(round < 2 ? crate <= 1 : crate >= 2, $"round {round + 1} asks kind {crate}");
            var kinds = Kinds(s);
            Assert.Equal([0, 1, 2, 3], kinds.Distinct().Order());
            var right = Enumerable.Range(0, Sweets).Where(i => kinds[i] == crate).ToArray();
            Assert.Equal(6, right.Length);
            for (int n = 0; n < right.Length; n++)
            {
                s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a sweet");
                Assert.Equal(round, s.Int(Game, Type, "asked"));
                s.Click(Sweet(right[n]));
                if (n < right.Length - 1)
                {
                    s.WaitUntil(() => !s.Active(Sweet(right[n])), "the sweet in the crate");
                    // Counts down: after the first of six sweets (n = 0) five are left. The sixth
                    // is not checked here because it ends the round.
                    Assert.Equal(right.Length - 1 - n, s.Int(Game, Type, "goodCandyCount"));
                }
            }
            if (round < 2) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.Equal([0, 1], asked.Take(2).Order());
        Assert.Equal("c4o2g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(18, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void Five_sweets_of_other_kinds_end_the_game_badly()
    {
        using var s = GameSession.Start("cap4game2", seed: 8);
        int crate = s.Int(Game, Type, "currentCrateIndex");
        var kinds = Kinds(s);
        var wrong = Enumerable.Range(0, Sweets).Where(i => kinds[i] != crate).ToArray();
        foreach (var i in wrong.Take(4)) s.Click(Sweet(i));
        // A sweet already refused costs nothing more: four different wrong ones take 5 lives to 1,
        // and this repeat leaves it at 1.
        s.Click(Sweet(wrong[0]));
        Assert.Equal(1, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        s.Click(Sweet(wrong[4]));
        Assert.Equal("c4o2b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
