/*
 * Plays the sleigh run through a GameSession at both levels, tapping world positions instead of
 * named objects because houses keep passing by. NextHouse follows currentHouseOnScreen from one
 * house to the next and tells whether the house waits for a gift. One test serves a single house
 * and lets the run finish well; the other taps only a house without a wish and lets the run finish
 * badly with lives to spare.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The gift-delivery run played through the protocol at both levels: taps while houses pass under the sleigh.</summary>
public sealed class SantaClausTests
{
    private const string Game = "/SantaClaus", Type = "SantaClaus", Lives = "/TopBar/LifeHUD";

    private static readonly GameId Gifts = new(2, 2);

    /// <summary>
    /// Invariant formatting keeps the point in 8.7; a culture that writes 8,7 would break the JSON
    /// of the command.
    /// </summary>
    private static void Tap(GameSession s, double x, double y) =>
        s.Send($$"""{"cmd":"click","x":{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"y":{{y.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"space":"world"}""");

    /// <summary>Waits for the next house under the sleigh and tells which it is and whether it waits for a gift.</summary>
    private static (string House, bool Gift) NextHouse(GameSession s, string? after)
    {
        string? house = null;
        // Each poll stores the house it saw, so the one that ends the wait is the one returned. A
        // null (no house) and the house given as after are both passed over; a null after accepts
        // the first house.
        s.WaitUntil(() => (house = s.Values(Game, Type)["currentHouseOnScreen"]?.GetValue<string>()) is { } h && h != after, "a house under the sleigh", 40);
        return (house!, s.Shown(house!) == SantaClaus.ExpectsGift);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void A_gift_delivered_lights_its_house_and_ends_the_run_well_and_taps_in_the_close_corner_or_twice_over_one_house_count_once(string difficulty)
    {
        using var s = GameSession.Start(Gifts.SceneName, 6, difficulty);
        var (_, houses) = PlanLevels.Reported(s, Gifts, difficulty);
        // In this game the choices of the level are the number of houses in the run.
        Assert.Equal(houses, s.Values(Game, Type)["obstacles"]!.AsArray().Count);
        string? last = null;
        while (true)
        {
            var (house, gift) = NextHouse(s, last);
            last = house;
            if (!gift) continue;
            // A tap in the corner must neither deliver a gift nor close the gate, so the house can
            // still be served by the next tap.
            Tap(s, 8.7, 4.6);
            Assert.True(s.Bool(Game, Type, "canClick"));
            // Two taps over one house must leave a single "Good click!" in the log.
            Tap(s, 0, -1);
            Tap(s, 0, -1);
            // The gift lands: the house's wish goes and its windows light up.
            s.WaitUntil(() => s.Shown(house) == SantaClaus.Served, "the served house");
            break;
        }
        Assert.True(s.Bool(Game, Type, "deliveredAtLeastOneGift"));
        Assert.Equal(5, s.Int(Lives, "LifeHUD", "currentLifes"));
        // One served house is enough: the rest of the run passes without a tap and still ends
        // well.
        s.WaitForLog("END GAME GOOD!", 40);
        Assert.Equal(Gifts.OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Single(logs, l => l == "Good click!");
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Theory]
    [InlineData("medie")]
    [InlineData("mare")]
    public void A_tap_over_a_sleeping_house_shakes_it_and_costs_a_life_and_a_run_without_a_gift_ends_badly_with_lives_left(string difficulty)
    {
        using var s = GameSession.Start(Gifts.SceneName, 6, difficulty);
        PlanLevels.Reported(s, Gifts, difficulty);
        string? last = null;
        while (NextHouse(s, last) is (var house, true)) last = house;
        // The loop stops at the first house without a wish and leaves last on the one before it,
        // so the sleeping house is read from the game again.
        var sleeping = s.Values(Game, Type)["currentHouseOnScreen"]!.GetValue<string>();
        var at = PlanLevels.LocalPosition(s, sleeping).ToJsonString();
        Tap(s, -2, 0);
        s.Step(3);
        Assert.NotEqual(at, PlanLevels.LocalPosition(s, sleeping).ToJsonString());
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        // Four lives are left, so the bad end comes from a run without any delivery and not from
        // lost lives.
        s.WaitForLog("END GAME BAD!", 40);
        Assert.Equal(Gifts.OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Single(logs, l => l == "Bad click!");
        Assert.DoesNotContain("Good click!", logs);
        Assert.Contains("END GAME BAD!", logs);
    }
}
