/*
 * Fills a box with the pictures that belong, leaving out the odd object, whose position comes from
 * currentBadItemPositionIndex. IntoTheBox clicks an object and waits until positionInBoxIndex has
 * risen, and the tests then wait for canClick before the next click. That index runs on through
 * the whole game, from 0 to 8 before the last picture, while the odd object has to be read again
 * each round. One test fills all nine places, the other mixes in clicks on the odd object until
 * the lives are gone.
 */
namespace App.Tests.Games;

/// <summary>The three objects that belong put in the box, played through the protocol to both outros.</summary>
public sealed class TraditionalItemsInBoxTests
{
    private const string Game = "/TraditionalItemsInBox", Type = "TraditionalItemsInBox", Lives = "/TopBar/LifeHUD";
    private const int Objects = 4;

    private static string Item(int i) => "/Objects/Object" + i;

    private static int Odd(GameSession s) => s.Int(Game, Type, "currentBadItemPositionIndex");

    private static float[] Position(GameSession s, string path) =>
        s.Values(path, "Transform")["Position"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();

    private static void IntoTheBox(GameSession s, int item)
    {
        // Read before the click, since the index may already have risen by the time the click
        // returns.
        int next = s.Int(Game, Type, "positionInBoxIndex") + 1;
        s.Click(Item(item));
        s.WaitUntil(() => s.Int(Game, Type, "positionInBoxIndex") == next, "the picture in the box");
    }

    [Fact]
    public void Three_rounds_fill_the_boxs_places_in_order_and_the_pictures_stay_there()
    {
        using var s = GameSession.Start("cap4game4", seed: 5);
        for (int round = 0; round < 3; round++)
        {
            s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
            int odd = Odd(s);
            // The odd object shows picture 1 and the three that belong show picture 0.
            Assert.All(Enumerable.Range(0, Objects), i => Assert.Equal(i == odd ? 1 : 0, s.Shown(Item(i))));
            var belong = Enumerable.Range(0, Objects).Where(i => i != odd).ToArray();
            for (int n = 0; n < belong.Length; n++)
            {
                s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a picture");
                // The ninth picture ends the game at once.
                if (round == 2 && n == belong.Length - 1)
                {
                    // Eight places are filled, so the next picture goes to the last one.
                    Assert.Equal(8, s.Int(Game, Type, "positionInBoxIndex"));
                    s.Click(Item(belong[n]));
                    break;
                }
                IntoTheBox(s, belong[n]);
                if (n == 0)
                {
                    // The object that gave its picture away is empty for the rest of the round.
                    s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a picture");
                    s.Click(Item(belong[0]));
                    // Three places per round come before this one, so the index stays at 1, 4 or 7
                    // when the emptied object is clicked.
                    Assert.Equal(round * 3 + 1, s.Int(Game, Type, "positionInBoxIndex"));
                }
            }
            if (round < 2)
            {
                s.WaitUntil(() => s.Int(Game, Type, "asked") == round + 1, "the next round");
                // Every picture of the rounds so far is still in its place.
                for (int place = 0; place < (round + 1) * 3; place++)
                {
                    // Covers the earlier rounds as well: places 0 to 2 after the first round, 0 to
                    // 5 after the second.
                    Assert.True(s.Active("/InBox" + place));
                    Assert.Equal(Position(s, "/Box/Place" + place), Position(s, "/InBox" + place));
                }
            }
        }
        Assert.Equal("c4o4g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(9, logs.Count(l => l == "Good click!"));
        Assert.DoesNotContain("Bad click!", logs);
    }

    [Fact]
    public void The_odd_object_costs_a_life_once_between_right_ones_and_the_fifth_loss_ends_badly()
    {
        using var s = GameSession.Start("cap4game4", seed: 6);
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "an open gate");
        int odd = Odd(s);
        var belong = Enumerable.Range(0, Objects).Where(i => i != odd).ToArray();
        s.Click(Item(odd));
        // The second click in a row on the odd object is free, hence 4 lives and not 3.
        s.Click(Item(odd));
        Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
        foreach (var item in belong)
        {
            IntoTheBox(s, item);
            // The third picture ends the round, so the wait also accepts a risen asked in place of
            // an open gate.
            s.WaitUntil(() => s.Bool(Game, Type, "canClick") || s.Int(Game, Type, "asked") == 1, "the gate after a picture");
            // Each right picture makes the odd object chargeable again. It is clicked after the
            // first and second pictures, taking the lives from 4 to 2, and not after the third,
            // when the round is over.
            if (s.Int(Game, Type, "asked") == 0) s.Click(Item(odd));
        }
        Assert.Equal(2, s.Int(Lives, "LifeHUD", "currentLifes"));

        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the second round");
        odd = Odd(s);
        s.Click(Item(odd));
        // A right picture has to come between the two clicks on the odd object, or the second
        // would cost nothing and the game would not end.
        IntoTheBox(s, Enumerable.Range(0, Objects).First(i => i != odd));
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the gate after a picture");
        s.Click(Item(odd));
        Assert.Equal("c4o4b.mp4", s.MovieOpened());
        var logs = s.Logs();
        // The odd object was clicked six times, and the immediate repeat was not counted.
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME BAD!", logs);
    }
}
