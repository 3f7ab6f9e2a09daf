/*
 * Finds the right and wrong vehicles by comparing picture variants instead of relying on fixed
 * positions. Kind names the vehicle type of the current round, and Row splits the board by whether
 * a car shows the same variant of that type as the model on top. The first test clicks all matches
 * of each round and follows the gate that closes between rounds; the second keeps clicking refused
 * vehicles until the log announces the bad end. Both must wait for the open gate before reading
 * the row, because kind and variants change with the round.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The model-and-row game played through the protocol at both levels, to its good and to its bad end.</summary>
public sealed class FindBigVehiclesTests
{
    private const string Game = "/FindBigVehicles", Type = "FindBigVehicles";

    private static readonly GameId Alike = new(3, 2);

    /// <summary>
    /// Takes the last segment of the path at the current index, so a value such as "a/b/Kind" gives
    /// "Kind". That name is also the child object under the model and under each car.
    /// </summary>
    private static string Kind(GameSession s) =>
        s.Values(Game, Type)["topCarTypes"]!.AsArray()[s.Int(Game, Type, "currentTopCarIndex")]!.GetValue<string>().Split('/')[^1];

    /// <summary>The row's vehicles in the model's variant (true) or in the other one.</summary>
    private static List<int> Row(GameSession s, bool matching, int vehicles)
    {
        var kind = Kind(s);
        int model = s.Shown("/Board/TopCar/" + kind);
        // A car matches when its child of this kind shows the same index as the model: with the
        // model at 1, cars showing 1, 0, 1 give places 0 and 2 for true and place 1 for false.
        return Enumerable.Range(0, vehicles).Where(i => (s.Shown($"/Board/Car{i}/{kind}") == model) == matching).ToList();
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Every_vehicle_like_the_model_found_a_round_for_each_kind_ends_well_with_the_found_looks_shown(string difficulty)
    {
        using var s = GameSession.Start(Alike.SceneName, 4, difficulty);
        var (rounds, vehicles) = PlanLevels.Reported(s, Alike, difficulty);
        // The goal has been spoken once by the time the session has started; the speaker button
        // must say it again, raising the count to 2.
        Assert.Equal((1, "cap3game2_instruction"), s.Goal());
        s.Click("/TopBar/Speaker");
        Assert.Equal(2, s.Goal().Times);
        var kinds = new List<string>();
        int found = 0;
        for (int round = 0; round < rounds; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            Assert.Equal(round + 1, PlanLevels.Round(s));
            var kind = Kind(s);
            kinds.Add(kind);
            var right = Row(s, matching: true, vehicles);
            // Matches make up half the row, rounded either way: 7 vehicles allow 3 or 4, and 6
            // allow only 3.
            Assert.Contains(right.Count, new[] { vehicles / 2, vehicles - vehicles / 2 });
            Assert.Equal(vehicles - right.Count, Row(s, matching: false, vehicles).Count);
            Assert.All(Enumerable.Range(0, vehicles), i => Assert.InRange(PlanLevels.NarrowSide(s, $"/Board/Car{i}"), 80, 2000));
            found += right.Count;

            s.Click($"/Board/Car{right[0]}");
            // The variant's own sequence, one level deeper, must switch to child 1, the look of a
            // found vehicle. The path repeats the kind with the variant number appended.
            int variant = s.Shown($"/Board/Car{right[0]}/{kind}");
            Assert.Equal(1, s.Shown($"/Board/Car{right[0]}/{kind}/{kind}{variant}"));
            // This holds in each round, so the counter counts the vehicles found in the current
            // round and starts again with the next one.
            Assert.Equal(1, s.Int(Game, Type, "asked"));
            // The round waits for every vehicle like the model.
            foreach (int car in right[1..^1])
            {
                s.Click($"/Board/Car{car}");
                Assert.True(s.Bool(Game, Type, "canClick"));
            }
            s.Click($"/Board/Car{right[^1]}");
            Assert.False(s.Bool(Game, Type, "canClick"));
            // The changed kind proves that a new round was set up, and the open gate that it can
            // be clicked. After the last round there is nothing to wait for.
            if (round < rounds - 1) s.WaitUntil(() => s.Bool(Game, Type, "canClick") && Kind(s) != kind, "the next kind");
        }
        // As many different kinds as rounds means that no kind came up twice.
        Assert.Equal(rounds, kinds.Distinct().Count());
        Assert.Equal(Alike.OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(found, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Wrong_vehicles_shake_and_cost_a_life_each_until_none_is_left(string difficulty)
    {
        using var s = GameSession.Start(Alike.SceneName, 8, difficulty);
        var (_, vehicles) = PlanLevels.Reported(s, Alike, difficulty);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
        // This first refusal, made before the loop, already costs one of the five lives, so the
        // loop has four left to spend.
        int first = Row(s, matching: false, vehicles)[0];
        var at = PlanLevels.LocalPosition(s, $"/Board/Car{first}").ToJsonString();
        s.Click($"/Board/Car{first}");
        s.Step(3);
        Assert.NotEqual(at, PlanLevels.LocalPosition(s, $"/Board/Car{first}").ToJsonString());
        // The log entry ends the loop; the limit of 12 clicks only keeps a game that never ends
        // from looping forever.
        for (int click = 0; click < 12 && !s.Logs().Contains("END GAME BAD!"); click++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            var values = s.Values(Game, Type);
            // The game keeps refused and found vehicles in two lists of object paths. Both are
            // joined so that no vehicle already used is picked again.
            var clicked = values["alreadyClicked"]!.AsArray().Concat(values["alreadyClickedGood"]!.AsArray()).Select(p => p!.GetValue<string>()).ToList();
            // With three wrong vehicles in a row of six, for example, the clicks are three wrong,
            // one right, then two wrong, which makes five lives.
            var wrong = Row(s, matching: false, vehicles).Where(i => !clicked.Contains($"/Board/Car{i}")).ToList();
            // Once every wrong vehicle has been refused, a right click lets them cost a life again.
            s.Click($"/Board/Car{(wrong.Count > 0 ? wrong[0] : Row(s, matching: true, vehicles).First(i => !clicked.Contains($"/Board/Car{i}")))}");
        }
        Assert.Equal(Alike.OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
