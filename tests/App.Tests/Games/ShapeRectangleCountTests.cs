namespace App.Tests.Games;

/// <summary>The rectangle-counting game played through the protocol, from its first shape to its outro.</summary>
public sealed class ShapeRectangleCountTests
{
    private const string Game = "/ShapeRectangleCount", Type = "ShapeRectangleCount", Lives = "/TopBar/LifeHUD";

    private static void Answer(GameSession s, int rectangles) => s.Click("/Answers/Answer" + rectangles);

    private static int NextShape(GameSession s)
    {
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the next shape");
        return s.Int(Game, Type, "_rectanglesCount");
    }

    [Fact]
    public void Six_right_answers_end_well_and_a_refused_button_greys_out_for_one_life()
    {
        using var s = GameSession.Start("cap1game2", seed: 4);
        Assert.Equal(6, s.Int(Game, Type, "_toAsk"));
        for (int q = 0; q < 6; q++)
        {
            int right = NextShape(s);
            Assert.Equal(q + 1, s.Int(Game, Type, "_sequenceIndex"));
            if (q == 0)
            {
                int wrong = right % 3 + 1;
                Answer(s, wrong);
                Answer(s, wrong);
                Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
                Assert.StartsWith("Grayscale", s.Values("/Answers/Answer" + wrong, "SpriteRenderer")["SharedMaterial"]!.GetValue<string>());
            }
            Answer(s, right);
            // The celebration and the shape sliding away keep the buttons closed.
            Assert.False(s.Bool(Game, Type, "canClick"));
            Assert.All(new[] { 1, 2, 3 }.Where(n => n != right), n => Assert.False(s.Active("/Answers/Answer" + n)));
        }
        Assert.Equal("c1o2g.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(6, logs.Count(l => l == "GOOD!"));
        Assert.Equal(1, logs.Count(l => l == "BAD!"));
        Assert.Contains("GAME DONE!", logs);
    }

    [Fact]
    public void Two_wrong_buttons_a_shape_end_badly_on_the_fifth_without_a_bad_after_it()
    {
        using var s = GameSession.Start("cap1game2", seed: 8);
        for (int q = 0; q < 3; q++)
        {
            int right = NextShape(s);
            var wrong = new[] { 1, 2, 3 }.Where(n => n != right).ToArray();
            Answer(s, wrong[0]);
            if (q == 2) break;
            Answer(s, wrong[1]);
            Assert.Equal(5 - 2 * (q + 1), s.Int(Lives, "LifeHUD", "currentLifes"));
            Answer(s, right);
        }
        Assert.Equal("c1o2b.mp4", s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(4, logs.Count(l => l == "BAD!"));
        Assert.Equal("GAME END BAD LOOSER!", logs.Last(l => l is "BAD!" or "GOOD!" or "GAME END BAD LOOSER!"));
        Assert.DoesNotContain("END GAME BAD!", logs);
    }
}
