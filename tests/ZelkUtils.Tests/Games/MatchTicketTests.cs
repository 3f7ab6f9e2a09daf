/*
 * Plays MatchTicket, where the top shows one half of a design, a panel covers the other, and the
 * player picks the bottom ticket that completes it. Build makes tickets as sequences of designs,
 * each holding a sequence of two halves, and runs two frames so that the first round is open. The
 * tests find the right ticket through the game's own indices, click it with BottomTicketClicked
 * and let NextRound run frames until clicks are taken or the game is over. They cover level
 * selection, the draw, lost hearts and scenes that cannot be played.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;
using static ZelkUtils.Tests.Games.GamePieces;

namespace ZelkUtils.Tests.Games;

public sealed class MatchTicketTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Where bottom ticket i rests. Build places the tickets with it and the rounds test checks
    /// their return against it.
    /// </summary>
    private static Vector3 BottomAt(int i) => new(i * 3, -2, 0);

    /// <summary>Top half h shows half h of its design; the tickets below show whichever half the game asks.</summary>
    private MatchTicket Build(int designs, int tickets = 4, int halves = 2, int? bottomDesigns = null, int rounds = 4,
        Dictionary<string, IReadOnlyDictionary<string, int>>? levels = null)
    {
        MatchTicket game;
        _f.StartIn("cap3game5");
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("MatchTicket").AddComponent<MatchTicket>();
            game.topTickets = Enumerable.Range(0, halves).Select(h =>
            {
                var top = Sequence("Top" + h, designs, (d, under) =>
                {
                    var half = Sequence("Top" + h + "_" + d, 2, under);
                    // The first top ticket keeps showing half 0 and the second half 1 in every
                    // design. A third one, built only for the refusal test, shows half 0 again.
                    half.setCurrentChildIndex(h % 2);
                    return half.SceneObject;
                });
                top.Transform.Position = new Vector3(h * 2, 3, 0);
                return top;
            }).ToArray();
            game.bottomTickets = Enumerable.Range(0, tickets).Select(i =>
            {
                // Giving bottomDesigns makes the bottom tickets poorer in designs than the top,
                // which the game must refuse.
                var ticket = Sequence("Ticket" + i, bottomDesigns ?? designs, (d, under) => Sequence("Ticket" + i + "_" + d, 2, under).SceneObject, clickable: true);
                ticket.Transform.Position = BottomAt(i);
                return ticket;
            }).ToArray();
            var panel = new SceneObject("Panel").AddComponent<SpriteRenderer>();
            game.quastionPanelTransform = panel.Transform;
            game.quastionPanelRenderer = panel;
            game.quastionRenderer = new SceneObject("Mark", panel.Transform).AddComponent<SpriteRenderer>();
            game.goodEffect = Burst();
            game.lifeHUD = Lives();
            // Counts only when no level table is given; otherwise the level's rounds replace it.
            game.toAsk = rounds;
            game.levels = levels;
        }
        _f.Frames(2);
        return game;
    }

    /// <summary>
    /// The medie row stays at 4 and 4, so it can always be played and serves as the fallback; only
    /// mare varies.
    /// </summary>
    private static Dictionary<string, IReadOnlyDictionary<string, int>> Table(int mareRounds, int mareChoices) => new()
    {
        ["medie"] = new Dictionary<string, int> { ["rounds"] = 4, ["choices"] = 4 },
        ["mare"] = new Dictionary<string, int> { ["rounds"] = mareRounds, ["choices"] = mareChoices },
    };

    /// <summary>
    /// Row one shows that medie ignores mare's 6 rounds. Row two takes them. The last two rows ask
    /// for no rounds, or for 7 choices from 4 tickets, and both end with medie's 4 and 4.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 4, 4, 4, null)]
    [InlineData(1, 6, 4, 6, 4, null)]
    [InlineData(1, 0, 4, 4, 4, "the level mare cannot be played: rounds 0")]
    [InlineData(1, 6, 7, 4, 4, "the level mare cannot be played: choices 7 with 4 tickets")]
    public void The_level_gives_the_rounds_and_a_row_the_tickets_cannot_play_falls_back_to_medie_with_one_error(
        int difficulty, int mareRounds, int mareChoices, int rounds, int choices, string? error)
    {
        DificultyLevel.SelectedDifficulty = difficulty;
        // The 99 rounds appear in no level, so a game that kept its own number would be noticed.
        var g = Build(designs: 6, rounds: 99, levels: Table(mareRounds, mareChoices));

        Assert.Equal(rounds, g.toAsk);
        Assert.Equal(rounds, g.Rounds);
        Assert.Equal(choices, g.Choices);
        var errors = _f.Texts(LogKind.Error).ToList();
        if (error is null) Assert.Empty(errors);
        else Assert.Equal("MatchTicket (cap3game5): " + error + "; it plays medie.", Assert.Single(errors));
    }

    /// <summary>
    /// The outer index of a ticket is its design; this reads the inner one, the half.
    /// </summary>
    private static uint HalfShown(ObjectSequence ticket) => ticket.CurrentChild!.GetComponent<ObjectSequence>()!.CurrentChildIndex;

    private void NextRound(MatchTicket g) => Assert.True(_f.FramesUntil(() => g.canClick || g.gameIsDead), "the next round");

    /// <summary>
    /// Two designs are the tightest case: they must alternate, and all three wrong tickets have to
    /// show the same other design.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_design_never_comes_twice_in_a_row_and_no_wrong_ticket_shows_it(int designs)
    {
        var g = Build(designs, rounds: 10);
        // No design has index -1, so the first round passes the comparison with the last one.
        int last = -1;
        for (int round = 0; round < 10; round++)
        {
            Assert.True(g.canClick);
            int design = g.currentTopChildrenIndex;
            Assert.NotEqual(last, design);
            last = design;
            var hidden = g.topTickets[g.hiddenTopTicketIndex];
            // With two halves, 1 minus the hidden index is the other half: 0 gives 1 and 1 gives
            // 0.
            var shown = g.topTickets[1 - g.hiddenTopTicketIndex];
            Assert.False(hidden.SceneObject.ActiveSelf);
            Assert.True(shown.SceneObject.ActiveSelf);
            Assert.Equal((uint)design, shown.CurrentChildIndex);
            Assert.Equal(HalfShown(hidden), (uint)g.hiddenTopTicketPartIndex);
            Assert.Equal(hidden.Transform.Position, g.quastionPanelTransform!.Position);
            // From the second round on this shows that the panel, faded out by the last right
            // click, is visible again.
            Assert.Equal(1f, g.quastionPanelRenderer!.Color.A);
            Assert.Equal(1f, g.quastionRenderer!.Color.A);
            foreach (var (ticket, i) in g.bottomTickets.Select((t, i) => (t, i)))
            {
                Assert.True(ticket.SceneObject.ActiveSelf);
                Assert.Equal(BottomAt(i), ticket.Transform.Position);
                Assert.Equal((uint)g.hiddenTopTicketPartIndex, HalfShown(ticket));
                // Works in both directions: the right ticket must show the design and no other
                // ticket may.
                Assert.Equal(i == g.currentGoodBottomTicketIndex, ticket.CurrentChildIndex == design);
            }

            var right = g.bottomTickets[g.currentGoodBottomTicketIndex];
            g.BottomTicketClicked(right, MouseEventType.CLICK);
            Assert.False(g.canClick);
            Assert.All(g.bottomTickets.Where(t => t != right), t => Assert.False(t.SceneObject.ActiveSelf));
            // The small extra time lets the move finish, so the ticket's position can be compared
            // exactly.
            _f.Host.RunSeconds(g.ticketMoveTime + 0.05);
            Assert.Equal(hidden.Transform.Position, right.Transform.Position);
            Assert.Equal(0f, g.quastionPanelRenderer.Color.A);
            NextRound(g);
        }
        Assert.True(g.gameIsDead);
        Assert.Equal(10, g.asked);
        Assert.Equal("c3o5g.mp4", MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(10, _f.Texts(LogKind.Log).Count(t => t == "Good click!"));
    }

    [Fact]
    public void A_wrong_ticket_costs_one_life_once_and_the_fifth_wrong_one_ends_badly()
    {
        var g = Build(designs: 6);
        // Made into an array now, because the index of the right ticket belongs to this round and
        // may differ in the next.
        var wrong = g.bottomTickets.Where((_, i) => i != g.currentGoodBottomTicketIndex).ToArray();
        g.BottomTicketClicked(wrong[0], MouseEventType.CLICK);
        g.BottomTicketClicked(wrong[0], MouseEventType.CLICK);
        Assert.Equal(4, g.lifeHUD!.currentLifes);
        g.BottomTicketClicked(wrong[1], MouseEventType.CLICK);
        g.BottomTicketClicked(wrong[2], MouseEventType.CLICK);
        // Three different wrong tickets leave two of the five hearts, and the round stays open for
        // the right one.
        Assert.True(g.canClick);
        g.BottomTicketClicked(g.bottomTickets[g.currentGoodBottomTicketIndex], MouseEventType.CLICK);
        NextRound(g);

        Assert.Empty(g.alreadyClicked);
        // Two wrong tickets are enough to spend the remaining hearts: 2, 1, 0.
        foreach (var t in g.bottomTickets.Where((_, i) => i != g.currentGoodBottomTicketIndex).Take(2)) g.BottomTicketClicked(t, MouseEventType.CLICK);
        Assert.True(g.gameIsDead);
        Assert.False(g.canClick);
        Assert.Equal("c3o5b.mp4", MovieConfig.lastInstance!.targetMovie);
        // Three in the first round and two in the second; the repeated click on the same ticket
        // writes no line.
        Assert.Equal(5, _f.Texts(LogKind.Log).Count(t => t == "Bad click!"));
    }

    /// <summary>
    /// One design cannot change from round to round, three halves are not a pair, and bottom
    /// tickets with 3 designs cannot answer a top with 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2, null, "too few ticket designs (1)")]
    [InlineData(4, 3, null, "exactly two halves, the scene gives 3")]
    [InlineData(4, 2, 3, "every ticket needs the 4 designs")]
    public void A_scene_short_of_designs_or_halves_logs_why_and_does_not_start(int designs, int halves, int? bottomDesigns, string why)
    {
        var g = Build(designs, halves: halves, bottomDesigns: bottomDesigns);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("MatchTicket cannot start", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal));
        Assert.False(g.canClick);
        // Still null, so the scene was refused before the random draw of designs was set up.
        Assert.Null(g.rndTopTicketChildren);
    }
}
