namespace App.Tests.Games;

/// <summary>The jobs-and-vehicles game played through the protocol, to its good and to its bad end.</summary>
public sealed class JobVehiclesTests
{
    private const string Game = "/JobVehicles", Type = "JobVehicles";

    /// <summary>How grey the vehicle's shown picture is: 1 all grey, 0 in its colours.</summary>
    private static double Grey(GameSession s, int vehicle)
    {
        var picture = $"/Board/Vehicle{vehicle}/Vehicle{vehicle}_{s.Shown($"/Board/Vehicle{vehicle}")}";
        var components = s.Send($$"""{"cmd":"inspect","path":"{{picture}}"}""")["components"]!.AsArray();
        return components.FirstOrDefault(c => c!["type"]!.GetValue<string>() == "ZELKGrayscale")?["values"]!["Intensity"]!.GetValue<double>() ?? 0;
    }

    [Fact]
    public void Five_jobs_given_their_vehicles_end_well_each_driving_to_the_middle()
    {
        using var s = GameSession.Start("cap3game3", seed: 6);
        Assert.Equal((1, "cap3game3_instruction"), s.Goal());
        s.Click("/TopBar/Speaker");
        Assert.Equal(2, s.Goal().Times);
        for (int round = 0; round < 5; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            int good = s.Int(Game, Type, "currentGoodVehicleIndex"), job = s.Int(Game, Type, "currentJobIndex");
            var pictures = Enumerable.Range(0, 4).Select(i => s.Shown($"/Board/Vehicle{i}")).ToList();
            Assert.Equal(4, pictures.Distinct().Count());
            Assert.Equal(job, pictures[good]);
            Assert.Equal(job, s.Shown("/Board/Job"));

            s.Click($"/Board/Vehicle{good}");
            Assert.All(Enumerable.Range(0, 4).Where(i => i != good), i => Assert.False(s.Active($"/Board/Vehicle{i}")));
            s.Wait(0.6);
            var at = s.Values($"/Board/Vehicle{good}", "Transform")["Position"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
            Assert.Equal([0.2, 0.55], [Math.Round(at[0], 3), Math.Round(at[1], 3)]);
            if (round < 4) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next job");
        }
        Assert.Equal("c3o3g.mp4", s.MovieOpened());
        Assert.Equal(5, s.Logs().Count(l => l == "Good click!"));
    }

    [Fact]
    public void A_refused_vehicle_turns_grey_and_the_fifth_refusal_ends_badly()
    {
        using var s = GameSession.Start("cap3game3", seed: 2);
        int good = s.Int(Game, Type, "currentGoodVehicleIndex");
        var wrong = Enumerable.Range(0, 4).Where(i => i != good).ToList();
        s.Click($"/Board/Vehicle{wrong[0]}");
        s.Click($"/Board/Vehicle{wrong[0]}");
        Assert.Equal(4, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        Assert.Equal(1.0, Grey(s, wrong[0]));
        Assert.Equal(0.0, Grey(s, wrong[1]));
        s.Click($"/Board/Vehicle{wrong[1]}");
        s.Click($"/Board/Vehicle{wrong[2]}");
        s.Click($"/Board/Vehicle{good}");
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the next job");

        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0.0, Grey(s, i)));
        good = s.Int(Game, Type, "currentGoodVehicleIndex");
        foreach (var i in Enumerable.Range(0, 4).Where(i => i != good).Take(2)) s.Click($"/Board/Vehicle{i}");
        Assert.Equal("c3o3b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
