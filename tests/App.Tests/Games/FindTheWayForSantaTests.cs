namespace App.Tests.Games;

/// <summary>The road-finding game played through the protocol: the stones in the order of the board.</summary>
public sealed class FindTheWayForSantaTests
{
    private const string Game = "/FindTheWayForSanta", Type = "FindTheWayForSanta", Lives = "/TopBar/LifeHUD";
    private const int Tiles = 5;

    private static int Shape(GameSession s, string path) => s.Int(path, "ObjectSequence", "_currentChild");

    /// <summary>The stone showing the shape asked at <paramref name="place"/> of the order.</summary>
    private static int RightTile(GameSession s, int place)
    {
        int shape = Shape(s, "/Board/Form" + place);
        return Enumerable.Range(0, Tiles).Single(t => s.Active("/Stones/Tile" + t) && Shape(s, "/Stones/Tile" + t) == shape);
    }

    [Fact]
    public void Santa_walks_the_stones_in_the_board_order_to_his_house_and_the_game_ends_well()
    {
        using var s = GameSession.Start("cap2game3", seed: 2);
        for (int place = 0; place < Tiles; place++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            Assert.Equal(place, s.Int(Game, Type, "currentRoadFormIndex"));
            int tile = RightTile(s, place);
            s.Click("/Stones/Tile" + tile);
            Assert.False(s.Bool(Game, Type, "canClick"));
            if (place < Tiles - 1) s.WaitUntil(() => !s.Active("/Stones/Tile" + tile), "Santa on the stone");
        }
        Assert.Equal("c2o3g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(Tiles, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void A_wrong_stone_costs_one_life_until_the_next_right_one_and_the_fifth_life_lost_ends_badly()
    {
        using var s = GameSession.Start("cap2game3", seed: 3);
        int right = RightTile(s, 0);
        var wrong = Enumerable.Range(0, Tiles).Where(t => t != right).ToArray();
        s.Click("/Stones/Tile" + wrong[0]);
        s.Click("/Stones/Tile" + wrong[0]);
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        foreach (var t in wrong.Skip(1)) s.Click("/Stones/Tile" + t);
        Assert.Equal(1, s.Int(Lives, "LifeHUD", "currentLifes"));

        // A right stone forgives the wrong ones: the first of them costs again.
        s.Click("/Stones/Tile" + right);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
        int next = RightTile(s, 1);
        s.Click("/Stones/Tile" + wrong.First(t => t != next));
        Assert.Equal("c2o3b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
