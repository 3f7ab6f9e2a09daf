/*
 * Plays the rectangle-counting scene through a GameSession at both levels. NextShape waits for the
 * canClick gate and reads the right count from the game, and Answer clicks the button that bears a
 * number, so right and wrong answers follow from the shape on show. One test answers every shape
 * rightly after a single mistake; the other gives wrong answers until the lives run out and checks
 * that nothing is answered after the end.
 */
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>The rectangle-counting game played through the protocol, from its first shape to its outro.</summary>
public sealed class ShapeRectangleCountTests
{
    private const string Game = "/ShapeRectangleCount", Type = "ShapeRectangleCount", Lives = "/TopBar/LifeHUD";

    private static (string, string, int, int) Status(GameSession s)
    {
        // Leaves out the fifth member, so that a test can compare the other four as one tuple.
        var (scene, difficulty, rounds, choices, _) = s.GameStatus();
        return (scene, difficulty, rounds, choices);
    }

    /// <summary>
    /// Buttons are numbered from 1 by the count they stand for, so the right count is also the
    /// right button.
    /// </summary>
    private static void Answer(GameSession s, int rectangles) => s.Click("/Answers/Answer" + rectangles);

    private static int NextShape(GameSession s)
    {
        s.WaitUntil(() => s.Bool(Game, Type, "canClick"), "the next shape");
        return s.Int(Game, Type, "_rectanglesCount");
    }

    [Theory]
    [InlineData("medie", 6, 3)]
    [InlineData("mare", 8, 4)]
    public void All_right_answers_end_well_and_a_refused_button_greys_out_for_one_life(string level, int rounds, int answers)
    {
        using var s = GameSession.Start(SceneNames.Game(1, 2), seed: 4, difficulty: level);
        Assert.Equal((SceneNames.Game(1, 2), level, rounds, answers), Status(s));
        Assert.Equal(rounds, s.Int(Game, Type, "_toAsk"));
        // The last button is there and the one after it is not: with three answers, Answer3 exists
        // and Answer4 does not.
        Assert.True(s.Active("/Answers/Answer" + answers));
        Assert.False(s.Exists("/Answers/Answer" + (answers + 1)));
        for (int q = 0; q < rounds; q++)
        {
            int right = NextShape(s);
            Assert.InRange(right, 1, answers);
            // The index already counts the shape on show, so it reads 1 during the first question.
            Assert.Equal(q + 1, s.Int(Game, Type, "_sequenceIndex"));
            if (q == 0)
            {
                // Takes the next button and wraps at the end: with three answers, 1 gives 2 and 3
                // gives 1. It cannot equal the right one while there are at least two answers.
                int wrong = right % answers + 1;
                Answer(s, wrong);
                Answer(s, wrong);
                Assert.Equal(4, s.Int(Lives, "LifeHUD", "currentLifes"));
                Assert.Equal(1f, s.Values("/Answers/Answer" + wrong, "ZELKGrayscale")["Intensity"]!.GetValue<float>());
            }
            Answer(s, right);
            // The celebration and the shape sliding away keep the buttons closed.
            Assert.False(s.Bool(Game, Type, "canClick"));
            // The right click also puts away every other button at once.
            Assert.All(Enumerable.Range(1, answers).Where(n => n != right), n => Assert.False(s.Active("/Answers/Answer" + n)));
        }
        Assert.Equal(new GameId(1, 2).OutroMovie(true), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(rounds, logs.Count(l => l == "Good click!"));
        Assert.Equal(1, logs.Count(l => l == "Bad click!"));
        Assert.Contains("END GAME GOOD!", logs);
    }

    [Theory]
    [InlineData("medie", 3)]
    [InlineData("mare", 4)]
    public void Two_wrong_buttons_a_shape_end_badly_on_the_fifth_and_nothing_is_answered_after_the_end(string level, int answers)
    {
        using var s = GameSession.Start(SceneNames.Game(1, 2), seed: 8, difficulty: level);
        for (int q = 0; q < 3; q++)
        {
            int right = NextShape(s);
            // With three answers these are exactly the two clicked below; with four, one wrong
            // button stays untouched.
            var wrong = Enumerable.Range(1, answers).Where(n => n != right).ToArray();
            Answer(s, wrong[0]);
            // Two wrong clicks on each of the first two shapes leave one life, so the first wrong
            // click here is the fifth and ends the game.
            if (q == 2) break;
            Answer(s, wrong[1]);
            // Two lives go per shape: 3 are left after the first and 1 after the second.
            Assert.Equal(5 - 2 * (q + 1), s.Int(Lives, "LifeHUD", "currentLifes"));
            Answer(s, right);
        }
        Assert.Equal(new GameId(1, 2).OutroMovie(false), s.MovieOpened());
        var logs = s.Logs();
        Assert.Equal(5, logs.Count(l => l == "Bad click!"));
        // Among clicks and ending, the ending must be the last entry, which proves that no answer
        // was logged after it.
        Assert.Equal("END GAME BAD!", logs.Last(l => l is "Bad click!" or "Good click!" or "END GAME BAD!"));
    }
}
