using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The map game played through the protocol: the relief coloured after the legend, to the outro.</summary>
public sealed class RomanianMapTests
{
    private const string Game = "/RomanianMap", Type = "RomanianMap", Lives = "/TopBar/LifeHUD";

    /// <summary>Each zone's shape (clicked at its place, inside its zone) and the shape it shows.</summary>
    private static (string Path, int Shape)[] ZoneShapes(GameSession s) =>
        s.Values(Game, Type)["mapForms"]!.AsArray().Select(n => n!.GetValue<string>()).Select(p => (p, s.Int(p, "ObjectSequence", "_currentChild"))).ToArray();

    private static int LegendShape(GameSession s, int slot) => s.Int("/Legend/Slot" + slot, "ObjectSequence", "_currentChild");

    [Theory]
    [InlineData("medie", 1)]
    [InlineData("mare", 2)]
    public void Every_zone_coloured_after_its_legend_shape_ends_well_and_a_coloured_zone_takes_no_more_taps(string level, int maps)
    {
        using var s = GameSession.Start(SceneNames.Game(1, 4), seed: 3, difficulty: level);
        Assert.Equal((level, maps, 3), (s.GameStatus().Difficulty, s.GameStatus().Rounds, s.GameStatus().Choices));
        for (int map = 0; map < maps; map++) ColourTheMap(s, map == maps - 1);
        Assert.Equal(new GameId(1, 4).OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Contains("END GAME GOOD!", logs);
        Assert.DoesNotContain("Bad click!", logs);
        Assert.Equal(3 * maps, logs.Count(l => l.StartsWith("selectedLeftFormIndex: ", StringComparison.Ordinal)));
    }

    /// <summary>Colours one map whole, slot after slot; before the last the next map comes blank behind the fade.</summary>
    private static void ColourTheMap(GameSession s, bool last)
    {
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open map");
        var zones = ZoneShapes(s);
        Assert.Equal(11, zones.Length);
        Assert.Equal(3, Enumerable.Range(0, 3).Select(j => LegendShape(s, j)).Distinct().Count());
        int coloured = 0;
        for (int slot = 0; slot < 3; slot++)
        {
            s.Click("/Legend/Slot" + slot);
            Assert.Equal(slot, s.Int(Game, Type, "selectedLeftFormIndex"));
            foreach (var (path, _) in zones.Where(z => z.Shape == LegendShape(s, slot)))
            {
                s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the end of the celebration");
                s.ClickPosition(path);
                coloured++;
                Assert.Equal(coloured, s.Int(Game, Type, "mapFormsColored"));
                if (coloured == zones.Length) break;
                // The celebration closes the map; once it is over the coloured zone counts no more.
                Assert.False(s.Bool(Game, Type, "canClick"));
                s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the end of the celebration");
                s.ClickPosition(path);
                Assert.Equal(coloured, s.Int(Game, Type, "mapFormsColored"));
            }
        }
        if (last) return;
        // The next map comes blank, with its shapes back on every zone.
        s.WaitUntil(() => s.Int(Game, Type, "mapFormsColored") == 0 && s.Bool(Game, Type, "canClick"), "the next map");
        Assert.All(ZoneShapes(s), z => Assert.True(s.Active(z.Path)));
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Wrong_zones_cost_a_life_each_once_and_the_fifth_ends_badly(string level)
    {
        using var s = GameSession.Start(SceneNames.Game(1, 4), 5, level);
        s.Click("/Legend/Slot0");
        var wrong = ZoneShapes(s).Where(z => z.Shape != LegendShape(s, 0)).Select(z => z.Path).ToArray();
        Assert.True(wrong.Length >= 5);

        s.ClickPosition(wrong[0]);
        s.ClickPosition(wrong[0]);
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        foreach (var path in wrong.Skip(1).Take(4)) s.ClickPosition(path);

        Assert.Equal(new GameId(1, 4).OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        // A refused zone tapped again is not even looked at.
        Assert.Equal(5, logs.Count(l => l.StartsWith("targetIndex: ", StringComparison.Ordinal)));
        Assert.Contains("END GAME BAD!", logs);
        Assert.True(logs.LastIndexOf("Bad click!") < logs.IndexOf("END GAME BAD!"));
    }
}
