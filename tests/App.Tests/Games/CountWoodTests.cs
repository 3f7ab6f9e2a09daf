/*
 * Plays the log-counting game from outside: each round shows a big and a small pile, and the
 * player picks the circle over the right number for each. The tests read the two counts from the
 * CountWood component, turn them into circle positions and click by path. One test plays every
 * round right to the good outro, the other spends the five lives one by one to the bad outro. Both
 * depend on the counts being stored one lower than the number of logs.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The log-counting game played through the protocol, from its first round to its outro.</summary>
public sealed class CountWoodTests
{
    private const string Game = "/CountWood", Type = "CountWood";

    private static readonly string Scene = SceneNames.Game(1, 1);

    [Theory]
    [InlineData("medie", 3, 8, 1, 5)]
    [InlineData("mare", 4, 10, 6, 10)]
    public void Every_round_of_right_circles_ends_well_with_the_good_outro_counting_the_level_s_numbers(string level, int rounds, int choices, int smallest, int largest)
    {
        using var s = GameSession.Start(Scene, seed: 5, difficulty: level);
        // The last value is the current round, which the status counts from 1.
        Assert.Equal((Scene, level, rounds, choices, 1), s.GameStatus());
        var bigCounts = new HashSet<int>();
        for (int round = 0; round < rounds; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            Assert.Equal(round + 1, s.GameStatus().Round);
            // Both fields hold the number of logs less one: a value of 4 means five logs, Log0 to
            // Log4.
            int big = s.Int(Game, Type, "currentBigCirclesCount"), small = s.Int(Game, Type, "currentSmallCirclesCount");
            bigCounts.Add(big + 1);
            // k + 1 logs show, and the circle above the number k + 1 is the right one.
            Assert.True(s.Active($"/Board/BigPile/Log{big}"));
            // Skipped at the level's largest number, where no further log is expected to exist.
            if (big + 1 < largest) Assert.False(s.Active($"/Board/BigPile/Log{big + 1}"));
            // Circles are numbered from the level's smallest number. At mare, where that is 6, a
            // field value of 7 means eight logs and circle 8 - 6 = 2.
            int at = big + 1 - smallest;
            Assert.Equal(big, s.Shown($"/Board/BigNumber{at}"));
            s.Click($"/Board/BigCircle{at}");
            Assert.Equal(1, s.Int(Game, Type, "goodClicks"));
            // A second tap on a circle already found must not count again, so goodClicks stays at
            // 1.
            s.Click($"/Board/BigCircle{at}");
            Assert.Equal(1, s.Int(Game, Type, "goodClicks"));
            s.Click($"/Board/SmallCircle{small}");
            // With both piles answered the round is over, and the gate shuts at once.
            Assert.False(s.Bool(Game, Type, "canClick"));
            if (round < rounds - 1) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.All(bigCounts, n => Assert.InRange(n, smallest, largest));
        Assert.Equal(new GameId(1, 1).OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        // Two right circles a round: 6 for the three rounds of medie, 8 for the four of mare.
        Assert.Equal(2 * rounds, logs.Count(l => l == "Good click!"));
        Assert.Contains("END GAME GOOD!", logs);
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Theory]
    [InlineData("medie", 1, 3)]
    [InlineData("mare", 6, 5)]
    public void Wrong_circles_shake_and_cost_a_life_each_and_the_fifth_ends_badly_while_a_circle_counts_once_a_round(string level, int smallest, int smallCircles)
    {
        using var s = GameSession.Start(Scene, seed: 9, difficulty: level);
        // Here big is already the circle's position, not the raw field as in the test above; small
        // is used as it is.
        int big = s.Int(Game, Type, "currentBigCirclesCount") + 1 - smallest, small = s.Int(Game, Type, "currentSmallCirclesCount");
        // Four of the five big circles are wrong, and with one wrong small circle they make
        // exactly the five mistakes that end the game.
        var wrongBig = Enumerable.Range(0, 5).Where(i => i != big).ToArray();
        int wrongSmall = Enumerable.Range(0, smallCircles).First(i => i != small);

        var home = Position(s, $"/Board/BigCircle{wrongBig[0]}");
        s.Click($"/Board/BigCircle{wrongBig[0]}");
        // The tapped circle itself answers: it shakes, and comes back to its place.
        var shaken = new List<string>();
        // Samples six frames, since a shaking circle may pass through its resting place in any
        // single one.
        for (int i = 0; i < 6; i++)
        {
            s.Step(1);
            shaken.Add(Position(s, $"/Board/BigCircle{wrongBig[0]}"));
        }
        Assert.Contains(shaken, p => p != home);
        s.Wait(0.6);
        Assert.Equal(home, Position(s, $"/Board/BigCircle{wrongBig[0]}"));
        // The same wrong circle again costs nothing more, so four lives remain.
        s.Click($"/Board/BigCircle{wrongBig[0]}");
        Assert.Equal(4, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        // A wrong circle of one pile does not block the other.
        s.Click($"/Board/SmallCircle{small}");
        Assert.Equal(1, s.Int(Game, Type, "goodClicks"));
        s.Click($"/Board/SmallCircle{wrongSmall}");
        // The two middle wrong circles; with the small one before them they take the lives from 4
        // to 1 and leave the last wrong circle for the end.
        foreach (var i in wrongBig.Skip(1).SkipLast(1)) s.Click($"/Board/BigCircle{i}");
        Assert.Equal(1, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        Assert.True(s.Active("/TopBar/LifeHUD/Heart0"));
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(s.Active($"/TopBar/LifeHUD/Heart{i}")));

        // The right circle's place is read before the tap that ends the game, so the later press
        // can go to screen coordinates without looking the circle up again.
        var (x, y, w, h) = s.ScreenRect($"/Board/BigCircle{big}");
        s.Click($"/Board/BigCircle{wrongBig[^1]}");
        // A tap during the fade after the end reaches nothing, not even the right circle.
        s.PressAt(x + w / 2, y + h / 2);
        s.Pointer("up", x + w / 2, y + h / 2);
        s.Step(2);
        Assert.Equal(new GameId(1, 1).OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal((5, 1), (logs.Count(l => l == "Bad click!"), logs.Count(l => l == "Good click!")));
        // The end line must be the last of the three kinds, so no tap was judged after it.
        Assert.Equal("END GAME BAD!", logs.Last(l => l is "Bad click!" or "Good click!" or "END GAME BAD!"));
    }

    private static string Position(GameSession s, string path) => s.Values(path, "Transform")["Position"]!.ToJsonString();
}
