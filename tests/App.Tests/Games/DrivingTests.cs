namespace App.Tests.Games;

/// <summary>The road-safety game played through the protocol: the right sign at every crossing, or the wrong one.</summary>
public sealed class DrivingTests
{
    private const string Game = "/Driving", Type = "Driving", Lives = "/TopBar/LifeHUD";

    /// <summary>Waits for the crossing to stop in front of the car and returns its light.</summary>
    private static int Arrive(GameSession s, int crossing)
    {
        s.WaitUntil(() => s.Int(Game, Type, "asked") == crossing && s.Bool(Game, Type, "canSignClick"), "crossing " + crossing, 15);
        var light = s.Values(Game, Type)["stopSignSequence"]!.GetValue<string>();
        return s.Int(light, "ObjectSequence", "_currentChild");
    }

    private static string RightSign(int light) => light == Driving.Red ? "/SignLetCross" : "/SignDriveOn";

    private static string WrongSign(int light) => light == Driving.Red ? "/SignDriveOn" : "/SignLetCross";

    [Fact]
    public void Five_right_signs_end_well_the_last_without_the_crossing_leaving_and_two_wrong_signs_at_one_crossing_cost_one_life()
    {
        using var s = GameSession.Start("cap3game1", seed: 2);
        var lights = new List<int>();
        for (int crossing = 0; crossing < 5; crossing++)
        {
            int light = Arrive(s, crossing);
            Assert.NotEqual(Driving.Amber, light);
            lights.Add(light);
            if (crossing == 0)
            {
                s.Click(WrongSign(light));
                s.Click(WrongSign(light));
                Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
                Assert.True(s.Bool(Game, Type, "canSignClick"));
            }
            s.Click(RightSign(light));
            if (crossing < 4) Assert.False(s.Bool(Game, Type, "canSignClick"));
        }
        Assert.Equal("c3o1g.mp4", s.MovieOpened());
        Assert.Contains(Driving.Red, lights);
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Good click!"));
        Assert.Single(logs, l => l == "Bad click!");
    }

    [Fact]
    public void A_wrong_sign_at_every_crossing_costs_a_life_and_the_fifth_ends_badly()
    {
        using var s = GameSession.Start("cap3game1", seed: 12);
        for (int crossing = 0; crossing < 5; crossing++)
        {
            int light = Arrive(s, crossing);
            s.Click(WrongSign(light));
            if (crossing == 4) break;
            Assert.Equal(4 - crossing, s.Int(Lives, "LifeHUD", "currentLifes"));
            s.Click(RightSign(light));
        }
        Assert.Equal("c3o1b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
