using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The colour-by-numbers game played through the protocol, picture after picture, to its outro.</summary>
public sealed class ColorizeByNumbersTests
{
    private const string Game = "/ColorizeByNumbers", Type = "ColorizeByNumbers", Lives = "/TopBar/LifeHUD";

    /// <summary>The shown picture's zone labels (clicked at their place, inside their zone), the number each shows, and whether it still shows.</summary>
    private static (string Path, int Number, bool Open)[] Labels(GameSession s)
    {
        var game = s.Values(Game, Type);
        var labels = game["formNumbers"]![game["currentFormIndex"]!.GetValue<int>()]!.AsArray().Select(n => n!.GetValue<string>());
        return labels.Select(l => (l, s.Int(l, "ObjectSequence", "_currentChild"), s.Active(l))).ToArray();
    }

    private static void Pick(GameSession s, int circle)
    {
        if (s.Int(Game, Type, "selectedNumberIndex") != circle) s.Click("/Palette/Circle" + circle);
    }

    [Theory]
    [InlineData("medie", 3)]
    [InlineData("mare", 4)]
    public void Every_picture_coloured_by_its_numbers_ends_well_with_the_level_s_colours(string level, int colours)
    {
        using var s = GameSession.Start(SceneNames.Game(1, 3), seed: 6, difficulty: level);
        var (_, played, rounds, choices, _) = s.GameStatus();
        Assert.Equal((level, 4, colours), (played, rounds, choices));
        Assert.True(s.Exists("/Palette/Circle" + (colours - 1)));
        Assert.False(s.Exists("/Palette/Circle" + colours));
        var numbers = new HashSet<int>();
        var seen = new List<int>();
        while (s.Scene == SceneNames.Game(1, 3) && !s.Bool(Game, Type, "gameIsDead"))
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open picture");
            seen.Add(s.Int(Game, Type, "currentFormIndex"));
            var labels = Labels(s);
            Assert.All(labels, l => Assert.True(l.Open));
            foreach (var (path, number, _) in labels)
            {
                numbers.Add(number);
                Pick(s, number);
                Assert.True(s.Active("/Palette/Marker" + number));
                s.ClickPosition(path);
                Assert.False(s.Active(path));
            }
            // The picture's celebration closes it; the next picture follows.
            Assert.False(s.Bool(Game, Type, "canClick"));
            if (seen.Count < 4) s.WaitUntil(() => s.Int(Game, Type, "currentFormIndex") != seen[^1], "the next picture");
            else break;
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
        // Every colour is needed somewhere in the game.
        Assert.Equal(colours, numbers.Count);
        Assert.Equal(new GameId(1, 3).OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Contains("END GAME GOOD!", logs);
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Wrong_zones_cost_a_life_each_once_until_a_right_one_and_the_fifth_ends_badly(string level)
    {
        using var s = GameSession.Start(SceneNames.Game(1, 3), 2, level);
        Pick(s, 0);
        var first = Labels(s).First(l => l.Number != 0);
        s.ClickPosition(first.Path);
        s.ClickPosition(first.Path);
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        Assert.True(s.Active(first.Path));

        var refused = new HashSet<string> { first.Path };
        while (s.Scene == SceneNames.Game(1, 3))
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick") || s.Scene != SceneNames.Game(1, 3), "an open picture");
            if (s.Scene != SceneNames.Game(1, 3)) break;
            int picked = s.Int(Game, Type, "selectedNumberIndex");
            var open = Labels(s).Where(l => l.Open).ToArray();
            var wrong = open.FirstOrDefault(l => l.Number != picked && !refused.Contains(l.Path));
            if (wrong.Path is not null)
            {
                s.ClickPosition(wrong.Path);
                refused.Add(wrong.Path);
                continue;
            }
            // Every wrong zone left has been refused once: a right zone makes them cost again.
            var right = open.FirstOrDefault(l => l.Number == picked);
            if (right.Path is null) Pick(s, open[0].Number);
            else s.ClickPosition(right.Path);
            refused.Clear();
        }
        Assert.Equal(new GameId(1, 3).OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        // The wrong zone that ends the last life is still told so, and nothing is answered after the end.
        Assert.Contains("END GAME BAD!", logs);
        Assert.True(logs.LastIndexOf("Bad click!") < logs.IndexOf("END GAME BAD!"));
    }
}

/// <summary>Thin zones keep thin art but a finger-wide target.</summary>
public sealed class ColorizeByNumbersTargetTests
{
    private const string Game = "/ColorizeByNumbers", Type = "ColorizeByNumbers";

    [Fact]
    public void A_tap_just_beside_the_thin_chimney_colours_it()
    {
        // The house is the picture shown first with one of these seeds.
        GameSession? s = null;
        foreach (var seed in Enumerable.Range(1, 20))
        {
            s = GameSession.Start(SceneNames.Game(1, 3), seed: seed);
            if (s.Int(Game, Type, "currentFormIndex") == 0) break;
            s.Dispose();
            s = null;
        }
        Assert.NotNull(s);
        using (s)
        {
            const string label = "/Pictures/house/chimneyLabel";
            int number = s.Int(label, "ObjectSequence", "_currentChild");
            s.Click("/Palette/Circle" + number);
            // 70 px wide in its art; 5 px left of its left edge, in the sky above the roof.
            s.Send("""{"cmd":"click","x":2.10,"y":1.55,"space":"world"}""");

            Assert.False(s.Active(label));
            Assert.DoesNotContain("Bad click!", s.Logs());
            Assert.Equal(5, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        }
    }
}
