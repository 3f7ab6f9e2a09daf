/*
 * Plays the parking scene through a GameSession and reads the game's state back by object path,
 * type and field name. Both tests go through Coming, which waits for the canClick gate and tells
 * which kind has arrived; they then click a zone under /Board and compare the girl's face, the
 * parking places, the lives and the log. Paths and field names are plain strings, so a rename in
 * the scene or the game shows up only when the tests run.
 */
namespace App.Tests.Games;

/// <summary>The parking game played through the protocol, to its good and to its bad end.</summary>
public sealed class MatchTheVehiclesTests
{
    private const string Game = "/MatchTheVehicles", Type = "MatchTheVehicles", Girl = "/Board/Girl";

    /// <summary>
    /// The order is the game's own: currentVehicleIndex picks from it, and a parked place shows the
    /// child of the same index, so a train is 2 in both.
    /// </summary>
    private static readonly string[] Keys = ["car", "bus", "train", "truck"];

    private static int Face(GameSession s) => s.Shown(Girl);

    private static string Coming(GameSession s)
    {
        // The gate comes first, so that the index read next belongs to a vehicle that can already
        // be parked.
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "a vehicle to arrive");
        return Keys[s.Int(Game, Type, "currentVehicleIndex")];
    }

    [Fact]
    public void Every_vehicle_parked_at_its_zone_ends_well_with_the_train_once_and_no_pair_twice()
    {
        using var s = GameSession.Start("cap3game4", seed: 3);
        Assert.Equal((1, "cap3game4_instruction"), s.Goal());
        s.Click("/TopBar/Speaker");
        Assert.Equal(2, s.Goal().Times);
        var came = new List<(string Kind, int Variant)>();
        for (int n = 0; n < 7; n++)
        {
            var kind = Coming(s);
            // Added before the place is worked out, so the count below includes this vehicle and
            // needs the - 1.
            came.Add((kind, s.Int(Game, Type, "currentVehicleTypeIndex")));
            // A kind's first vehicle takes its first place, the second its second.
            var place = $"/Board/{kind}Place{came.Count(c => c.Kind == kind) - 1}";
            Assert.False(s.Active(place));
            s.Click("/Board/Zone-" + kind);
            Assert.Equal(1, Face(s));
            Assert.True(s.Active(place));
            Assert.Equal(Array.IndexOf(Keys, kind), s.Shown(place));
            // The seventh parking ends the game, so the counter is awaited only for the first six.
            if (n < 6) s.WaitUntil(() => s.Int(Game, Type, "smallVehiclesInPosition") == n + 1, "the small copy to park");
        }
        Assert.Single(came, c => c.Kind == "train");
        Assert.Equal(7, came.Distinct().Count());
        Assert.Equal("c3o4g.mp4", s.MovieOpened());
        Assert.Equal(7, s.Logs().Count(l => l == "Good click!"));
    }

    [Fact]
    public void Wrong_zones_sadden_the_girl_and_cost_the_lives()
    {
        using var s = GameSession.Start("cap3game4", seed: 5);
        var kind = Coming(s);
        // Six clicks on three zones cost three lives, 5 down to 2: a zone already refused for this
        // vehicle takes no second life.
        foreach (var other in Keys.Where(k => k != kind))
        {
            s.Click("/Board/Zone-" + other);
            s.Click("/Board/Zone-" + other);
            Assert.Equal(2, Face(s));
        }
        Assert.Equal(2, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        s.Click("/Board/Zone-" + kind);
        Assert.Equal(1, Face(s));
        s.WaitUntil(() => Face(s) == 0, "the girl's calm face once it has parked");

        kind = Coming(s);
        // Zones refused for the first vehicle count again for the second; two of them spend the
        // last two lives, 3 + 2 = 5.
        foreach (var other in Keys.Where(k => k != kind).Take(2)) s.Click("/Board/Zone-" + other);
        Assert.Equal("c3o4b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
