/*
 * Walks a path of stones by matching the shape at each place of the board with the stone that
 * shows it. Shape reads the picture index of any object, and RightTile uses it to find the stone
 * for one place among those still active. In the good run each step closes the gate and removes
 * the stone once Santa reaches it, so the next lookup has to wait. The bad run spends four lives
 * on the first place and the fifth on the second.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The road-finding game played through the protocol at both levels: the stones in the order of the board.</summary>
public sealed class FindTheWayForSantaTests
{
    private const string Game = "/FindTheWayForSanta", Type = "FindTheWayForSanta", Lives = "/TopBar/LifeHUD";

    private static readonly GameId Road = new(2, 3);

    private static int Shape(GameSession s, string path) => s.Int(path, "ObjectSequence", "_currentChild");

    /// <summary>The stone showing the shape asked at <paramref name="place"/> of the order.</summary>
    private static int RightTile(GameSession s, int place, int tiles)
    {
        int shape = Shape(s, "/Board/Form" + place);
        // Stones already walked are inactive and are skipped before their shape is read. Single
        // throws unless exactly one remaining stone fits.
        return Enumerable.Range(0, tiles).Single(t => s.Active("/Stones/Tile" + t) && Shape(s, "/Stones/Tile" + t) == shape);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Santa_walks_the_stones_in_the_board_order_to_his_house_and_the_game_ends_well(string difficulty)
    {
        using var s = GameSession.Start(Road.SceneName, 2, difficulty);
        var (_, tiles) = PlanLevels.Reported(s, Road, difficulty);
        // The board has one form for each stone. Their shapes must all differ, or RightTile could
        // not find a single answer for a place.
        var order = Enumerable.Range(0, tiles).Select(p => Shape(s, "/Board/Form" + p)).ToList();
        Assert.Equal(tiles, order.Distinct().Count());
        for (int place = 0; place < tiles; place++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            Assert.Equal(place, s.Int(Game, Type, "currentRoadFormIndex"));
            int tile = RightTile(s, place, tiles);
            Assert.InRange(PlanLevels.NarrowSide(s, "/Stones/Tile" + tile), 80, 2000);
            s.Click("/Stones/Tile" + tile);
            // The gate stays closed while Santa walks; the wait below ends when the stone has
            // gone. The last stone is not awaited, as the ending follows it.
            Assert.False(s.Bool(Game, Type, "canClick"));
            if (place < tiles - 1) s.WaitUntil(() => !s.Active("/Stones/Tile" + tile), "Santa on the stone");
        }
        Assert.Equal(Road.OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(tiles, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void A_wrong_stone_shakes_and_costs_one_life_until_the_next_right_one_and_the_fifth_life_lost_ends_badly(string difficulty)
    {
        using var s = GameSession.Start(Road.SceneName, 3, difficulty);
        var (_, tiles) = PlanLevels.Reported(s, Road, difficulty);
        int right = RightTile(s, 0, tiles);
        var wrong = Enumerable.Range(0, tiles).Where(t => t != right).ToArray();
        // The resting position is noted first, so that a different one three frames after the
        // click proves the shake.
        var at = PlanLevels.LocalPosition(s, "/Stones/Tile" + wrong[0]).ToJsonString();
        s.Click("/Stones/Tile" + wrong[0]);
        s.Step(3);
        Assert.NotEqual(at, PlanLevels.LocalPosition(s, "/Stones/Tile" + wrong[0]).ToJsonString());
        // Clicking the same refused stone again is free, so the count stays at 4.
        s.Click("/Stones/Tile" + wrong[0]);
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        // Three more wrong stones bring the lives from 4 to 1. With the one already refused this
        // takes four wrong stones, hence at least five in all.
        foreach (var t in wrong.Skip(1).Take(3)) s.Click("/Stones/Tile" + t);
        Assert.Equal(1, s.Int(Lives, "LifeHUD", "currentLifes"));

        // A right stone forgives the wrong ones: the first of them costs again.
        s.Click("/Stones/Tile" + right);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
        int next = RightTile(s, 1, tiles);
        // The list was made for the first place, so it may contain the stone that is right for the
        // second; that one must be passed over.
        s.Click("/Stones/Tile" + wrong.First(t => t != next));
        Assert.Equal(Road.OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        // The doubled click is missing from the log as well: four refusals at the first place and
        // one at the second.
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
