/*
 * Runs one scripted session per difficulty and answers each crossing by reading the game's own
 * state, so no expected answer is written down in advance. Arrive blocks until the wanted crossing
 * accepts clicks and returns its light, which RightSign and WrongSign turn into the object path to
 * click. The outcome is then read from the life display, the console log and the name of the movie
 * handed to the video scene. Arrive must come before each crossing's clicks, because the light
 * belongs to the current crossing only.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The road-safety game played through the protocol at both levels: the right sign at every crossing, or the wrong one.</summary>
public sealed class DrivingTests
{
    private const string Game = "/Driving", Type = "Driving", Lives = "/TopBar/LifeHUD";

    private static readonly GameId Crossing = new(3, 1);

    /// <summary>Waits for the crossing to stop in front of the car and returns its light.</summary>
    private static int Arrive(GameSession s, int crossing)
    {
        // The counter rules out the crossing just answered, and the flag rules out a car still
        // driving; a click needs both. The limit is 15 simulated seconds instead of the default
        // 10.
        s.WaitUntil(() => s.Int(Game, Type, "asked") == crossing && s.Bool(Game, Type, "canSignClick"), "crossing " + crossing, 15);
        // This field holds the path of the light object, not its colour, so a second inspection of
        // that path is needed to get the shown child.
        var light = s.Values(Game, Type)["stopSignSequence"]!.GetValue<string>();
        return s.Int(light, "ObjectSequence", "_currentChild");
    }

    /// <summary>
    /// Every light except red maps to driving on, amber included, which is why the first test
    /// separately asserts that the car never stops at amber.
    /// </summary>
    private static string RightSign(int light) => light == Driving.Red ? "/SignLetCross" : "/SignDriveOn";

    private static string WrongSign(int light) => light == Driving.Red ? "/SignDriveOn" : "/SignLetCross";

    /// <summary>The colour a sign's picture is drawn in: red, green, blue, alpha.</summary>
    private static double[] Tint(GameSession s, string sign) =>
        new[] { "r", "g", "b", "a" }.Select(c => s.Values(sign, "SpriteRenderer")["Color"]![c]!.GetValue<double>()).ToArray();

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void Right_signs_end_well_the_last_without_the_crossing_leaving_and_two_wrong_signs_at_one_crossing_cost_one_life(string difficulty)
    {
        using var s = GameSession.Start(Crossing.SceneName, 2, difficulty);
        var (rounds, _) = PlanLevels.Reported(s, Crossing, difficulty);
        // While the car drives the signs wait greyed, but never see-through.
        Assert.Equal(1.0, Tint(s, "/SignDriveOn")[3]);
        // Red below 1 shows the darkening, while the alpha of exactly 1 checked above shows that
        // the sign stays opaque.
        Assert.True(Tint(s, "/SignDriveOn")[0] < 1.0);
        foreach (var sign in new[] { "/SignDriveOn", "/SignLetCross" }) Assert.InRange(PlanLevels.NarrowSide(s, sign), 80, 2000);
        var lights = new List<int>();
        for (int crossing = 0; crossing < rounds; crossing++)
        {
            int light = Arrive(s, crossing);
            // Full white leaves the picture's own colours unchanged, so the grey must be gone by
            // the time clicks are accepted.
            Assert.Equal([1.0, 1.0, 1.0, 1.0], Tint(s, RightSign(light)));
            Assert.NotEqual(Driving.Amber, light);
            lights.Add(light);
            if (crossing == 0)
            {
                // The position is taken before the click so that three frames later any difference
                // proves the refused sign is moving.
                var at = PlanLevels.LocalPosition(s, WrongSign(light)).ToJsonString();
                s.Click(WrongSign(light));
                s.Step(3);
                Assert.NotEqual(at, PlanLevels.LocalPosition(s, WrongSign(light)).ToJsonString());
                // The second click on the refused sign must be free: five lives minus one leaves
                // 4, and the gate stays open so that the right sign can still be given.
                s.Click(WrongSign(light));
                Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
                Assert.True(s.Bool(Game, Type, "canSignClick"));
            }
            s.Click(RightSign(light));
            // A right sign closes the gate at once. The last crossing is left out, because there
            // the game goes on to its ending.
            if (crossing < rounds - 1) Assert.False(s.Bool(Game, Type, "canSignClick"));
        }
        Assert.Equal(Crossing.OutroMovie(true), s.MovieOpened());
        // At least one red light means the let-cross sign was the right answer at least once in
        // this run.
        Assert.Contains(Driving.Red, lights);
        var logs = s.Logs();
        // Good clicks match the rounds exactly, and the single bad one shows that the repeated
        // wrong click at the first crossing was not logged either.
        Assert.Equal(rounds, logs.Count(l => l == "Good click!"));
        Assert.Single(logs, l => l == "Bad click!");
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void A_wrong_sign_at_every_crossing_costs_a_life_and_the_fifth_ends_badly(string difficulty)
    {
        using var s = GameSession.Start(Crossing.SceneName, 12, difficulty);
        PlanLevels.Reported(s, Crossing, difficulty);
        // Five crossings are enough because the game starts with five lives and each pass spends
        // one.
        for (int crossing = 0; crossing < 5; crossing++)
        {
            int light = Arrive(s, crossing);
            // The reported round counts from 1 while the crossing counts from 0, so crossing 0 is
            // round 1.
            Assert.Equal(crossing + 1, PlanLevels.Round(s));
            s.Click(WrongSign(light));
            // The fifth wrong sign ends the game, so the life count and the right sign are
            // skipped. Before that the display goes 4, 3, 2, 1 for crossings 0 to 3.
            if (crossing == 4) break;
            Assert.Equal(4 - crossing, s.Int(Lives, "LifeHUD", "currentLifes"));
            // The right sign is still needed after the wrong one, since Arrive waits for the
            // counter to move to the next crossing.
            s.Click(RightSign(light));
        }
        Assert.Equal(Crossing.OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
