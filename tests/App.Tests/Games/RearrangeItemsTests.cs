/*
 * Plays the size-ordering scene through a GameSession, where four objects go onto four squares
 * from the smallest to the largest. Ranks reads the size each object shows, and the tests turn
 * that around to find the object for the current square. Place clicks it and waits until
 * currentSquareIndex has moved on; the canClick gate must then open again before the next click.
 * One test plays four clean rounds and checks how the pictures sit, the other follows the lives
 * through refused objects to the bad end.
 */
namespace App.Tests.Games;

/// <summary>Objects put on the squares smallest first, played through the protocol to both outros.</summary>
public sealed class RearrangeItemsTests
{
    private const string Game = "/RearrangeItems", Type = "RearrangeItems", Lives = "/TopBar/LifeHUD";
    private const int Items = 4;

    private static string Item(int i) => "/Items/Item" + i;

    /// <summary>Per object, the size rank it shows in this round's kind.</summary>
    private static int[] Ranks(GameSession s)
    {
        // The result is indexed by object and holds size ranks: [2, 0, 3, 1] means that object 1
        // is the smallest and goes first. It holds for one round only and must be read again in
        // the next.
        int kind = s.Int(Game, Type, "currentItemIndex");
        return Enumerable.Range(0, Items).Select(i => s.Shown($"{Item(i)}/Item{i}_Kind{kind}")).ToArray();
    }

    private static void Place(GameSession s, int item, int square)
    {
        // The object must be the one the square expects and the gate must be open, or the index
        // does not move and the wait fails. The game's very last placement cannot go through here,
        // because it ends the game.
        s.Click(Item(item));
        s.WaitUntil(() => s.Int(Game, Type, "currentSquareIndex") == square + 1, "the object on its square");
    }

    /// <summary>The centre of the object's rectangle on screen, in pixels.</summary>
    private static (double X, double Y) Centre(GameSession s, string path)
    {
        var (x, y, w, h) = s.ScreenRect(path);
        return (x + w / 2, y + h / 2);
    }

    /// <summary>The picture object <paramref name="item"/> shows: its kind this round, in its size.</summary>
    private static string Picture(GameSession s, int item)
    {
        int kind = s.Int(Game, Type, "currentItemIndex");
        var kindPath = $"{Item(item)}/Item{item}_Kind{kind}";
        // For object 1 showing kind 2 in size 0 this gives
        // /Items/Item1/Item1_Kind2/Item1_Kind2_Size0.
        return $"{kindPath}/Item{item}_Kind{kind}_Size{s.Shown(kindPath)}";
    }

    [Fact]
    public void Four_rounds_of_four_kinds_each_size_once_placed_smallest_first_end_well()
    {
        using var s = GameSession.Start("cap4game3", seed: 5);
        var kinds = new List<int>();
        for (int round = 0; round < 4; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            kinds.Add(s.Int(Game, Type, "currentItemIndex"));
            var ranks = Ranks(s);
            // Sorted ranks equal to 0 to 3 prove that each size appears exactly once.
            Assert.Equal([0, 1, 2, 3], ranks.Order());
            for (int square = 0; square < Items; square++)
            {
                // Looks the table up backwards: with ranks [2, 0, 3, 1], square 0 takes object 1
                // and square 1 takes object 3.
                int item = Array.IndexOf(ranks, square);
                if (square > 0) s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a placement");
                // The last placement of the game ends it at once.
                if (round == 3 && square == Items - 1)
                {
                    s.Click(Item(item));
                    break;
                }
                Place(s, item, square);
                // Every size sits in the middle of its square, not on its bottom.
                var (px, py) = Centre(s, Picture(s, item));
                var (sx, sy) = Centre(s, "/Squares/Square" + square);
                Assert.True(Math.Abs(px - sx) < 1.5 && Math.Abs(py - sy) < 1.5, $"size {square} centred at ({px}, {py}), its square at ({sx}, {sy})");
            }
            if (round < 3) s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
        }
        Assert.Equal(4, kinds.Distinct().Count());
        Assert.Equal("c4o3g.mp4", s.MovieOpened());
        var logs = s.Logs();
        // Four rounds of four placements, the one that ends the game included.
        Assert.Equal(16, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void A_larger_object_first_costs_a_life_once_until_the_next_right_placement_and_the_fifth_loss_ends_badly()
    {
        using var s = GameSession.Start("cap4game3", seed: 8);
        var ranks = Ranks(s);
        // Captures the variable and not its present array, so once ranks is read again for the
        // second round this finds that round's objects.
        int Of(int rank) => Array.IndexOf(ranks, rank);
        int LivesLeft() => s.Int(Lives, "LifeHUD", "currentLifes");

        // The first square expects rank 0, so rank 3 is refused: one life goes on the first click,
        // none on the second, and the square stays 0.
        s.Click(Item(Of(3)));
        Assert.Equal(4, LivesLeft());
        s.Click(Item(Of(3)));
        Assert.Equal(4, LivesLeft());
        Assert.Equal(0, s.Int(Game, Type, "currentSquareIndex"));

        Place(s, Of(0), 0);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a placement");
        // The placement in between makes rank 3 cost a life again, and rank 2 costs its own: 4
        // down to 2.
        s.Click(Item(Of(3)));
        s.Click(Item(Of(2)));
        Assert.Equal(2, LivesLeft());
        Place(s, Of(1), 1);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a placement");
        s.Click(Item(Of(3)));
        Assert.Equal(1, LivesLeft());
        Place(s, Of(2), 2);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a placement");
        Place(s, Of(3), 3);

        s.WaitUntil(() => s.Int(Game, Type, "asked") == 1 && s.Bool(Game, Type, "canClick"), "the second round");
        ranks = Ranks(s);
        // Only rank 0 fits the first square of a round, so rank 1 takes the last life: 1 + 2 + 1 +
        // 1 = 5.
        s.Click(Item(Of(1)));
        Assert.Equal("c4o3b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
