/*
 * Plays a fixed scene at the default difficulty and works out the answer from the game's missing
 * type and the types shown on the table. The good run checks the layout of each of the five rounds
 * before clicking, and the bad run spends four lives in the first round and the last in the
 * second. RightSweet reads the current layout, so its result is valid only until the next round
 * replaces the sweets. Clicks show their effect in the life display, the log and the final movie.
 */
namespace App.Tests.Games;

/// <summary>The missing sweet found on the table, played through the protocol to both outros.</summary>
public sealed class FindCandyTests
{
    private const string Game = "/FindCandy", Type = "FindCandy", Lives = "/TopBar/LifeHUD";
    private const int Places = 5;

    private static string Boot(int i) => "/Boot/BootCandy" + i;

    private static string Table(int i) => "/Table/TableCandy" + i;

    /// <summary>The table sweet showing the type the boot lacks.</summary>
    private static int RightSweet(GameSession s)
    {
        // Single makes this a check as well as a search: it throws if no table sweet, or more than
        // one, shows the missing type.
        int missing = s.Int(Game, Type, "MissingType");
        return Enumerable.Range(0, Places).Single(i => s.Shown(Table(i)) == missing);
    }

    [Fact]
    public void Five_rounds_each_with_the_boots_sweets_on_the_table_and_one_missing_from_the_boot_end_well()
    {
        using var s = GameSession.Start("cap4game1", seed: 5);
        Assert.Equal(5, s.Int(Game, Type, "toAsk"));
        for (int round = 0; round < 5; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            // The types are read at all five boot places, the hidden one included; only the list
            // after the next keeps the visible ones.
            var boot = Enumerable.Range(0, Places).Select(i => s.Shown(Boot(i))).ToArray();
            var table = Enumerable.Range(0, Places).Select(i => s.Shown(Table(i))).ToArray();
            var visibleInBoot = Enumerable.Range(0, Places).Where(i => s.Active(Boot(i))).Select(i => boot[i]).ToArray();
            // Both sides are sorted, so the table must hold the same types as the boot but may
            // place them differently.
            Assert.Equal(boot.Order(), table.Order());
            Assert.Equal(Places, table.Distinct().Count());
            Assert.Equal(Places - 1, visibleInBoot.Length);
            // Removing the four visible types from the five on the table leaves one: table 0 to 4
            // with 0, 1, 3, 4 in the boot gives 2.
            int missing = Assert.Single(table.Except(visibleInBoot));
            Assert.Equal(s.Int(Game, Type, "MissingType"), missing);

            int right = RightSweet(s);
            s.Click(Table(right));
            Assert.False(s.Bool(Game, Type, "canClick"));
            // A right click hides the other four sweets and leaves the chosen one out of the
            // check.
            Assert.All(Enumerable.Range(0, Places).Where(i => i != right), i => Assert.False(s.Active(Table(i))));
            // The counter holds the finished rounds, so it becomes 1 after round 0. The fifth
            // round leads to the movie instead.
            if (round < 4) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.Equal("c4o1g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Good click!"));
        Assert.Contains("END GAME GOOD!", logs);
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void Each_wrong_sweet_costs_one_life_once_and_the_fifth_life_lost_ends_badly()
    {
        using var s = GameSession.Start("cap4game1", seed: 7);
        int right = RightSweet(s);
        var wrong = Enumerable.Range(0, Places).Where(i => i != right).ToArray();
        // Four different wrong sweets take the lives from 5 to 1 without ending the round.
        foreach (var i in wrong) s.Click(Table(i));
        Assert.Equal(1, s.Int(Lives, "LifeHUD", "currentLifes"));
        s.Click(Table(wrong[0]));
        Assert.Equal(1, s.Int(Lives, "LifeHUD", "currentLifes"));

        s.Click(Table(right));
        // The next answer must be read from the new layout, so both the counter and the gate have
        // to change first.
        s.WaitUntil(() => s.Int(Game, Type, "asked") == 1 && s.Bool(Game, Type, "canClick"), "the second round");
        s.Click(Table(Enumerable.Range(0, Places).First(i => i != RightSweet(s))));
        Assert.Equal("c4o1b.mp4", s.MovieOpened());
        var logs = s.Logs();
        // Six clicks hit wrong sweets, but the repeated one is neither charged nor logged, which
        // leaves five.
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
