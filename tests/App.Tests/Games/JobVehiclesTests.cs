/*
 * Tells two numbers apart throughout: the place of a vehicle on the board and the picture it
 * shows, which is also the number of the job it serves. The tests read both from the game after
 * the gate opens, click by place and check by picture. Grey reports how far a refused vehicle has
 * lost its colours, which the bad run uses to see the marks appear and then clear with the next
 * job. Lives, log and movie confirm each ending.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The jobs-and-vehicles game played through the protocol at both levels, to its good and to its bad end.</summary>
public sealed class JobVehiclesTests
{
    private const string Game = "/JobVehicles", Type = "JobVehicles";

    private static readonly GameId Jobs = new(3, 3);

    /// <summary>How grey the vehicle's shown picture is: 1 all grey, 0 in its colours.</summary>
    private static double Grey(GameSession s, int vehicle)
    {
        // The picture is a child named after both place and shown index: vehicle 2 showing picture
        // 5 gives /Board/Vehicle2/Vehicle2_5.
        var picture = $"/Board/Vehicle{vehicle}/Vehicle{vehicle}_{s.Shown($"/Board/Vehicle{vehicle}")}";
        var components = s.Send($$"""{"cmd":"inspect","path":"{{picture}}"}""")["components"]!.AsArray();
        // A picture without the grayscale component counts as fully coloured, so a missing
        // component gives 0 and not an error.
        return components.FirstOrDefault(c => c!["type"]!.GetValue<string>() == "ZELKGrayscale")?["values"]!["Intensity"]!.GetValue<double>() ?? 0;
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Every_job_given_its_vehicle_ends_well_each_driving_to_the_middle(string difficulty)
    {
        using var s = GameSession.Start(Jobs.SceneName, 6, difficulty);
        var (rounds, vehicles) = PlanLevels.Reported(s, Jobs, difficulty);
        Assert.Equal((1, "cap3game3_instruction"), s.Goal());
        s.Click("/TopBar/Speaker");
        Assert.Equal(2, s.Goal().Times);
        var jobs = new List<int>();
        for (int round = 0; round < rounds; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            // The first value is a place on the board, the second a picture number; they are equal
            // only by chance.
            int good = s.Int(Game, Type, "currentGoodVehicleIndex"), job = s.Int(Game, Type, "currentJobIndex");
            jobs.Add(job);
            var pictures = Enumerable.Range(0, vehicles).Select(i => s.Shown($"/Board/Vehicle{i}")).ToList();
            // Different pictures at all places mean only one vehicle can fit the job. With
            // pictures 4, 1, 6 and job 1 the right place is 1.
            Assert.Equal(vehicles, pictures.Distinct().Count());
            Assert.Equal(job, pictures[good]);
            Assert.Equal(job, s.Shown("/Board/Job"));
            Assert.All(Enumerable.Range(0, vehicles), i => Assert.InRange(PlanLevels.NarrowSide(s, $"/Board/Vehicle{i}"), 80, 2000));

            s.Click($"/Board/Vehicle{good}");
            Assert.All(Enumerable.Range(0, vehicles).Where(i => i != good), i => Assert.False(s.Active($"/Board/Vehicle{i}")));
            // The drive takes time, so the position is read after 0.6 simulated seconds and
            // rounded to three decimals before it is compared.
            s.Wait(0.6);
            var at = s.Values($"/Board/Vehicle{good}", "Transform")["Position"]!.AsArray().Select(v => v!.GetValue<double>()).ToArray();
            Assert.Equal([0.2, 0.55], [Math.Round(at[0], 3), Math.Round(at[1], 3)]);
            if (round < rounds - 1) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next job");
        }
        // No job is asked twice in a game.
        Assert.Equal(rounds, jobs.Distinct().Count());
        Assert.Equal(Jobs.OutroMovie(true), s.MovieOpened());
        Assert.Equal(rounds, s.Logs().Count(l => l == "Good click!"));
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void A_refused_vehicle_turns_grey_and_the_fifth_refusal_ends_badly(string difficulty)
    {
        using var s = GameSession.Start(Jobs.SceneName, 2, difficulty);
        var (_, vehicles) = PlanLevels.Reported(s, Jobs, difficulty);
        int good = s.Int(Game, Type, "currentGoodVehicleIndex");
        var wrong = Enumerable.Range(0, vehicles).Where(i => i != good).ToList();
        s.Click($"/Board/Vehicle{wrong[0]}");
        // The second click on the same vehicle costs nothing, so one life is gone and 4 remain.
        s.Click($"/Board/Vehicle{wrong[0]}");
        Assert.Equal(4, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        Assert.Equal(1.0, Grey(s, wrong[0]));
        // Only the clicked vehicle turns grey; another wrong one keeps its colours until it is
        // refused too.
        Assert.Equal(0.0, Grey(s, wrong[1]));
        s.Click($"/Board/Vehicle{wrong[1]}");
        // This is the third refusal, leaving two lives. It needs at least four vehicles on the
        // board, three wrong and one right.
        s.Click($"/Board/Vehicle{wrong[2]}");
        s.Click($"/Board/Vehicle{good}");
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the next job");

        // The next job starts with no grey left, even at the places refused before.
        Assert.All(Enumerable.Range(0, vehicles), i => Assert.Equal(0.0, Grey(s, i)));
        good = s.Int(Game, Type, "currentGoodVehicleIndex");
        // The right place is read again for the new job, and two more refusals make the fifth: 3 +
        // 2.
        foreach (var i in Enumerable.Range(0, vehicles).Where(i => i != good).Take(2)) s.Click($"/Board/Vehicle{i}");
        Assert.Equal(Jobs.OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
