namespace App.Tests.Games;

/// <summary>The log-counting game played through the protocol, from its first round to its outro.</summary>
public sealed class CountWoodTests
{
    private const string Game = "/CountWood", Type = "CountWood";

    [Fact]
    public void Three_rounds_of_right_circles_end_well_with_the_good_outro()
    {
        using var s = GameSession.Start("cap1game1", seed: 5);
        Assert.Equal(3, s.Int(Game, Type, "toAsk"));
        for (int round = 0; round < 3; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            int big = s.Int(Game, Type, "currentBigCirclesCount"), small = s.Int(Game, Type, "currentSmallCirclesCount");
            // k + 1 logs show, and the circle above the number k + 1 is the right one.
            Assert.True(s.Active($"/Board/BigPile/Log{big}"));
            if (big < 4) Assert.False(s.Active($"/Board/BigPile/Log{big + 1}"));
            s.Click($"/Board/BigCircle{big}");
            Assert.Equal(1, s.Int(Game, Type, "goodClicks"));
            s.Click($"/Board/BigCircle{big}");
            Assert.Equal(1, s.Int(Game, Type, "goodClicks"));
            s.Click($"/Board/SmallCircle{small}");
            Assert.False(s.Bool(Game, Type, "canClick"));
            if (round < 2) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.Equal("c1o1g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(6, logs.Count(l => l == "Good click!"));
        Assert.Contains("END GAME GOOD!", logs);
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void Wrong_circles_cost_a_life_each_and_the_fifth_ends_badly_while_a_circle_counts_once_a_round()
    {
        using var s = GameSession.Start("cap1game1", seed: 9);
        int big = s.Int(Game, Type, "currentBigCirclesCount"), small = s.Int(Game, Type, "currentSmallCirclesCount");
        var wrongBig = Enumerable.Range(0, 5).Where(i => i != big).ToArray();
        int wrongSmall = Enumerable.Range(0, 3).First(i => i != small);

        s.Click($"/Board/BigCircle{wrongBig[0]}");
        s.Click($"/Board/BigCircle{wrongBig[0]}");
        Assert.Equal(4, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        // A wrong circle of one pile does not block the other.
        s.Click($"/Board/SmallCircle{small}");
        Assert.Equal(1, s.Int(Game, Type, "goodClicks"));
        s.Click($"/Board/SmallCircle{wrongSmall}");
        foreach (var i in wrongBig.Skip(1).SkipLast(1)) s.Click($"/Board/BigCircle{i}");
        Assert.Equal(1, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        Assert.True(s.Active("/TopBar/LifeHUD/Heart0"));
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(s.Active($"/TopBar/LifeHUD/Heart{i}")));

        s.Click($"/Board/BigCircle{wrongBig[^1]}");
        Assert.Equal("c1o1b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
