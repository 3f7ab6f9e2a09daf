/*
 * Plays the torn-ticket scene through a GameSession, taking the right answer from the game's own
 * fields instead of fixing it by seed. Each round waits for the canClick gate, reads the design,
 * the good bottom ticket and the hidden top half, and checks the board against them before it
 * clicks. The asked counter tells one round from the next, and the movie opened at the end tells
 * the good outcome from the bad.
 */
namespace App.Tests.Games;

/// <summary>The torn-ticket game played through the protocol, to its good and to its bad end.</summary>
public sealed class MatchTicketTests
{
    private const string Game = "/MatchTicket", Type = "MatchTicket";

    [Fact]
    public void Four_tickets_made_whole_end_well_and_no_design_comes_twice_in_a_row()
    {
        using var s = GameSession.Start("cap3game5", seed: 7);
        Assert.Equal((1, "cap3game5_instruction"), s.Goal());
        s.Click("/TopBar/Speaker");
        Assert.Equal(2, s.Goal().Times);
        // No design has index -1, so the first round passes the comparison with the one before.
        int last = -1;
        for (int round = 0; round < 4; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            int design = s.Int(Game, Type, "currentTopChildrenIndex"), good = s.Int(Game, Type, "currentGoodBottomTicketIndex");
            int hidden = s.Int(Game, Type, "hiddenTopTicketIndex");
            Assert.NotEqual(last, design);
            last = design;
            // The top halves are 0 and 1, so 1 - hidden is the one on show: with 0 hidden,
            // TopTicket1 carries the design.
            Assert.False(s.Active($"/Board/TopTicket{hidden}"));
            Assert.Equal(design, s.Shown($"/Board/TopTicket{1 - hidden}"));
            // Comparing the two truths checks both directions: the good ticket shows the design
            // and none of the other three does.
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(i == good, s.Shown($"/Board/Ticket{i}") == design));
            // Below, every ticket shows the half that is missing above.
            Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(hidden, s.Shown($"/Board/Ticket{i}/Ticket{i}_{s.Shown($"/Board/Ticket{i}")}")));

            s.Click($"/Board/Ticket{good}");
            Assert.False(s.Bool(Game, Type, "canClick"));
            if (round < 3) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next ticket");
        }
        Assert.Equal("c3o5g.mp4", s.MovieOpened());
        Assert.Equal(4, s.Logs().Count(l => l == "Good click!"));
    }

    [Fact]
    public void Wrong_halves_cost_a_life_each_and_the_fifth_ends_badly()
    {
        using var s = GameSession.Start("cap3game5", seed: 3);
        int good = s.Int(Game, Type, "currentGoodBottomTicketIndex");
        // Three wrong tickets clicked twice each take lives from 5 to 2, since the second click on
        // the same ticket costs nothing.
        foreach (var i in Enumerable.Range(0, 4).Where(i => i != good))
        {
            s.Click($"/Board/Ticket{i}");
            s.Click($"/Board/Ticket{i}");
        }
        Assert.Equal(2, s.Int("/TopBar/LifeHUD", "LifeHUD", "currentLifes"));
        s.Click($"/Board/Ticket{good}");
        // Both conditions are needed: asked tells the new round from the old one, and the gate
        // tells that a click will count.
        s.WaitUntil(() => s.Int(Game, Type, "asked") == 1 && s.Bool(Game, Type, "canClick"), "the next ticket");

        good = s.Int(Game, Type, "currentGoodBottomTicketIndex");
        foreach (var i in Enumerable.Range(0, 4).Where(i => i != good).Take(2)) s.Click($"/Board/Ticket{i}");
        Assert.Equal("c3o5b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
