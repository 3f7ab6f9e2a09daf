/*
 * Plays a game that shows one shape after another and asks how many rectangles it is made of, with
 * one button for each possible answer. The constructor builds three buttons, the lives and the
 * game, and the first frame in a test picks the level and the sequence of shapes. Answer taps a
 * button and NextShape waits until the game takes clicks again or is over. The tests follow the
 * mix of shapes, the level table with its fallback, wrong answers and both endings.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class ShapeRectangleCountTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly LifeHUD _lives;
    private readonly SpriteRenderer[] _buttons;
    private readonly ShapeRectangleCount _game;

    public ShapeRectangleCountTests()
    {
        _f.StartIn(SceneNames.Game(1, 2));
        _lives = GamePieces.Lives();
        _buttons = Buttons();
        _game = NewGame(_buttons, _lives);
    }

    /// <summary>
    /// The button at index n - 1 stands for the answer n, so the order of the array carries the
    /// meaning.
    /// </summary>
    private static SpriteRenderer[] Buttons(int count = 3) => Enumerable.Range(1, count).Select(n =>
    {
        var o = new SceneObject("Answer" + n);
        o.AddComponent<BoxCollider2D>();
        var renderer = o.AddComponent<SpriteRenderer>();
        o.AddComponent<SpriteMouseEvent>();
        return renderer;
    }).ToArray();

    /// <summary>
    /// The lives may be null, which suits tests that look at the sequence and never answer wrongly.
    /// </summary>
    private static ShapeRectangleCount NewGame(SpriteRenderer[] buttons, LifeHUD? lives)
    {
        using (ConstructionScope.Begin())
        {
            var game = new SceneObject("Game").AddComponent<ShapeRectangleCount>();
            game.lifeHUD = lives;
            // The template makes a shape with 16 pictures, so shape numbers run from 0 to 15, the
            // range that RectanglesOf is tested with.
            game._shapeTemplate = new Template("Shape", () => GamePieces.Sequence("Shape", 16).SceneObject);
            game._answerButtons = buttons;
            return game;
        }
    }

    /// <summary>
    /// A button without the grayscale component counts as not grey, as does one whose intensity is
    /// anything but 1.
    /// </summary>
    private static bool IsGrey(SpriteRenderer button) => button.SceneObject.GetComponent<ZELKGrayscale>() is { Intensity: 1f };

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// This can be read only after the first frame of a game that has started, because _shape is
    /// null until then.
    /// </summary>
    private int Shown => (int)_game._shape!.GetComponent<ObjectSequence>()!.CurrentChildIndex;

    /// <summary>
    /// Takes the number of rectangles, not an index, and taps the constructor's buttons. A test
    /// that gives the game other buttons cannot use it.
    /// </summary>
    private void Answer(int rectangles) => GamePieces.Tap(_buttons[rectangles - 1]);

    // Without a celebration effect a right answer is over at once; the shape then slides away for half a second.
    private void NextShape() => Assert.True(_f.FramesUntil(() => _game.canClick || _game.gameIsDead, 120));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Six_shapes_are_asked_two_for_each_answer_and_right_answers_end_the_game_well(int seed)
    {
        PlatformRandom.InitState(seed);
        _f.Frames();
        Assert.Equal(6, _game._toAsk);
        Assert.Equal(6, _game._sequence.Distinct().Count());
        // Grouped by answer and sorted, the six shapes must give two each for 1, 2 and 3
        // rectangles.
        Assert.Equal([2, 2, 2], _game._sequence.GroupBy(ShapeRectangleCount.RectanglesOf).OrderBy(g => g.Key).Select(g => g.Count()));

        var asked = new List<int>();
        for (int q = 0; q < 6; q++)
        {
            // On the first turn this returns at once. Later it waits for the next shape, so that
            // Shown is not read from the one just answered.
            NextShape();
            asked.Add(Shown);
            Assert.Equal(ShapeRectangleCount.RectanglesOf(Shown), _game._rectanglesCount);
            Answer(_game._rectanglesCount);
            // A right answer closes the buttons at once, before the shape has moved away.
            Assert.False(_game.canClick);
        }
        _f.Frames();

        // The shapes seen on screen must match the planned sequence in order, not just in number.
        Assert.Equal(_game._sequence, asked);
        Assert.True(_game.gameIsDead);
        Assert.Equal(new GameId(1, 2).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(6, _f.Count("Good click!"));
        Assert.Equal(1, _f.Count("END GAME GOOD!"));
    }

    /// <summary>The game's two levels as the content plan writes them.</summary>
    private static Dictionary<string, IReadOnlyDictionary<string, int>> Levels(int mareRounds, int mareChoices) => new()
    {
        ["medie"] = new Dictionary<string, int> { ["rounds"] = 6, ["choices"] = 3 },
        ["mare"] = new Dictionary<string, int> { ["rounds"] = mareRounds, ["choices"] = mareChoices },
    };

    /// <summary>
    /// The rounds are shared evenly among the answers: 6 over 3 and 8 over 4 both give two shapes
    /// for each.
    /// </summary>
    [Theory]
    [InlineData(DificultyLevel.Medie, 6, 3, new[] { 2, 2, 2 })]
    [InlineData(DificultyLevel.Mare, 8, 4, new[] { 2, 2, 2, 2 })]
    public void Each_level_asks_its_rounds_with_its_answer_buttons_every_shape_answerable(int difficulty, int rounds, int answers, int[] perAnswer)
    {
        DificultyLevel.SelectedDifficulty = difficulty;
        var buttons = Buttons(4);
        var game = _game;
        // Four buttons replace the three from the constructor before the first frame, because mare
        // needs a fourth.
        game._answerButtons = buttons;
        game.levels = Levels(8, 4);
        _f.Frames();

        Assert.Equal((rounds, answers), (game.Rounds, game.Choices));
        Assert.Equal(DificultyLevel.Names[difficulty], game.Level.Name);
        Assert.Equal(perAnswer, game._sequence.GroupBy(ShapeRectangleCount.RectanglesOf).OrderBy(g => g.Key).Select(g => g.Count()));
        Assert.Equal(rounds, game._sequence.Distinct().Count());
        // Every shape's answer has its button in play, and only those buttons show.
        Assert.All(game._sequence, shape => Assert.InRange(ShapeRectangleCount.RectanglesOf(shape), 1, answers));
        // On medie four buttons exist but three are in play, so the fourth must be hidden.
        Assert.Equal(answers, buttons.Count(b => b.SceneObject.ActiveSelf));
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    /// <summary>
    /// Each row breaks one limit: no rounds at all, five choices with four buttons, and 16 rounds,
    /// which would need four shapes for each answer while the groups 10 to 12 and 13 to 15 hold
    /// three each.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "rounds 0")]
    [InlineData(8, 5, "choices 5")]
    [InlineData(16, 4, "rounds 16")]
    public void A_mare_row_the_game_cannot_play_falls_back_to_medie_with_one_error_naming_the_game_and_the_value(int rounds, int choices, string named)
    {
        DificultyLevel.SelectedDifficulty = DificultyLevel.Mare;
        var game = _game;
        game._answerButtons = Buttons(4);
        game.levels = Levels(rounds, choices);
        _f.Frames();

        Assert.Equal(("medie", 6, 3), (game.Level.Name, game.Rounds, game.Choices));
        // Single also fails on a second error, so the bad row must be reported exactly once.
        var error = Assert.Single(_f.Texts(LogKind.Error));
        Assert.Contains(nameof(ShapeRectangleCount), error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void Without_a_level_table_the_game_plays_its_own_values_after_one_error()
    {
        // Mare is chosen on purpose: without a table the game still plays medie, with 6 rounds and
        // 3 choices.
        DificultyLevel.SelectedDifficulty = DificultyLevel.Mare;
        _f.Frames();

        Assert.Equal(("medie", 6, 3), (_game.Level.Name, _game.Rounds, _game.Choices));
        Assert.Contains("no level table", Assert.Single(_f.Texts(LogKind.Error)));
    }

    [Fact]
    public void The_shapes_come_in_another_order_with_another_seed()
    {
        var orders = new HashSet<string>();
        foreach (var seed in new[] { 1, 2, 3, 4 })
        {
            PlatformRandom.InitState(seed);
            // Each seed gets a game of its own, and the seed is set before the frame in which that
            // game draws its shapes.
            var game = NewGame(Buttons(), null);
            _f.Frames();
            // Answers are joined instead of shape numbers, so two runs with different shapes but
            // the same run of answers count as one order.
            orders.Add(string.Join(",", game._sequence.Select(ShapeRectangleCount.RectanglesOf)));
        }
        // Not the groups one after the other: the answers are mixed.
        Assert.True(orders.Count > 1, "every seed asked the answers in the same order: " + string.Join(" / ", orders));
    }

    /// <summary>
    /// The rows are the first and last shape of each group: 0 to 4, 5 to 9, 10 to 12 and 13 to 15.
    /// A shifted boundary fails on one of them.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(12, 3)]
    [InlineData(13, 4)]
    [InlineData(15, 4)]
    public void A_shape_is_made_of_as_many_rectangles_as_its_group_says(int shape, int rectangles) =>
        Assert.Equal(rectangles, ShapeRectangleCount.RectanglesOf(shape));

    [Fact]
    public void A_refused_button_turns_grey_costs_one_life_and_cannot_be_pressed_again_until_the_next_shape()
    {
        _f.Frames();
        // The remainder gives a button from 1 to 3 that is not the right one: 1 leads to 2, 2 to 3
        // and 3 to 1.
        int right = _game._rectanglesCount, wrong = right % 3 + 1;

        Answer(wrong);
        // The second press on the refused button does nothing, so one life and one "Bad click!"
        // are all it costs.
        Answer(wrong);

        Assert.Equal(4, _lives.currentLifes);
        Assert.True(IsGrey(_buttons[wrong - 1]));
        Assert.False(IsGrey(_buttons[right - 1]));
        Assert.Equal(1, _f.Count("Bad click!"));
        Assert.True(_game.canClick);

        Answer(right);
        Assert.Equal(1, _f.Count("Good click!"));
        // Once answered, the right button alone stays visible.
        Assert.All(Enumerable.Range(1, 3), n => Assert.Equal(n == right, _buttons[n - 1].SceneObject.ActiveSelf));

        NextShape();
        Assert.All(_buttons, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.All(_buttons, b => Assert.False(IsGrey(b)));
        // The refusal ended with the old shape, so a wrong answer now costs a life again, from 4
        // to 3.
        Answer(_game._rectanglesCount % 3 + 1);
        Assert.Equal(3, _lives.currentLifes);
    }

    [Fact]
    public void The_last_life_ends_the_game_badly_and_closes_the_buttons_so_nothing_is_answered_after_the_end()
    {
        _f.Frames();
        // Four of the five lives are taken, so the next wrong answer is the last.
        for (int i = 0; i < 4; i++) _lives.decreaseLifes();
        int wrong = _game._rectanglesCount % 3 + 1, right = _game._rectanglesCount;

        Answer(wrong);
        // This would be a good click if the game still took answers. The count of 0 below shows
        // that it was ignored.
        Answer(right);

        Assert.True(_game.gameIsDead);
        Assert.False(_game.canClick);
        Assert.Equal(new GameId(1, 2).OutroMovie(false), MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(1, _f.Count("END GAME BAD!"));
        Assert.Equal((1, 0), (_f.Count("Bad click!"), _f.Count("Good click!")));
        // Of these three messages the end must come last, which means the wrong click was logged
        // before it.
        Assert.Equal("END GAME BAD!", _f.Texts(LogKind.Log).Last(l => l is "Bad click!" or "Good click!" or "END GAME BAD!"));
    }

    [Fact]
    public void Fewer_answer_buttons_than_the_level_asks_keep_the_game_from_starting()
    {
        // The default level needs three answers and there are two buttons. That _shape stays null
        // shows the game never got as far as making one.
        _game._answerButtons = _buttons[..2];
        _f.Frames();
        Assert.Null(_game._shape);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("2 answer buttons"));
    }
}
