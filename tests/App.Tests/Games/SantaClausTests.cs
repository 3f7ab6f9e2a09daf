/*
 * Plays a game that runs on its own clock: houses pass, and a tap acts on the house currently on
 * screen. NextHouse waits for a house other than the last one seen and tells whether it expects a
 * gift, and the tests loop on it until they have the sort of house they need. They must tap right
 * after that, before the house moves on. The outcome depends on whether a gift was delivered, not
 * just on the lives left.
 */
namespace App.Tests.Games;

/// <summary>The gift-delivery run played through the protocol: taps while houses pass under the sleigh.</summary>
public sealed class SantaClausTests
{
    private const string Game = "/SantaClaus", Type = "SantaClaus", Lives = "/TopBar/LifeHUD";

    /// <summary>
    /// Invariant culture keeps the decimal point; with a comma, as in 8,7, the command would not be
    /// valid JSON.
    /// </summary>
    private static void Tap(GameSession s, double x, double y) =>
        s.Send($$"""{"cmd":"click","x":{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"y":{{y.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"space":"world"}""");

    /// <summary>Waits for the next house under the sleigh and tells whether it waits for a gift.</summary>
    private static bool NextHouse(GameSession s, string? after)
    {
        string? house = null;
        // The property is null while no house is on screen. Passing null for after accepts the
        // first house that comes.
        s.WaitUntil(() => (house = s.Values(Game, Type)["currentHouseOnScreen"]?.GetValue<string>()) is { } h && h != after, "a house under the sleigh", 30);
        return s.Int(house!, "ObjectSequence", "_currentChild") == SantaClaus.ExpectsGift;
    }

    [Fact]
    public void A_gift_delivered_ends_the_run_well_and_taps_in_the_close_corner_or_twice_over_one_house_count_once()
    {
        using var s = GameSession.Start("cap2game2", seed: 6);
        string? last = null;
        while (true)
        {
            bool gift = NextHouse(s, last);
            last = s.Values(Game, Type)["currentHouseOnScreen"]!.GetValue<string>();
            if (!gift) continue;
            // The corner tap neither closes the gate nor counts as a delivery.
            Tap(s, 8.7, 4.6);
            Assert.True(s.Bool(Game, Type, "canClick"));
            Tap(s, 0, -1);
            Tap(s, 0, -1);
            break;
        }
        Assert.True(s.Bool(Game, Type, "deliveredAtLeastOneGift"));
        Assert.Equal(5, s.Int(Lives, "LifeHUD", "currentLifes"));
        // A delivery does not end the run at once, so the ending is awaited before the movie is
        // checked.
        s.WaitForLog("END GAME GOOD!", 30);
        Assert.Equal("c2o2g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Single(logs, l => l == "Good click!");
        Assert.DoesNotContain("Bad click!", logs);
        Assert.Contains("END GAME GOOD!", logs);
    }

    [Fact]
    public void A_tap_over_a_sleeping_house_costs_a_life_and_a_run_without_a_gift_ends_badly_with_lives_left()
    {
        using var s = GameSession.Start("cap2game2", seed: 6);
        string? last = null;
        while (NextHouse(s, last)) last = s.Values(Game, Type)["currentHouseOnScreen"]!.GetValue<string>();
        Tap(s, -2, 0);
        // Four lives remain, so the bad movie below comes from the missing gift and not from
        // running out of lives.
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        Assert.Equal("c2o2b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Single(logs, l => l == "Bad click!");
        Assert.DoesNotContain("Good click!", logs);
        Assert.Contains("END GAME BAD!", logs);
    }
}
