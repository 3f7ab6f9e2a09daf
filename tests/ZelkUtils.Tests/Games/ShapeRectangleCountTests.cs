using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class ShapeRectangleCountTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly Material _grey = new(Shader.Find(ZELKGrayscale.ShaderName)!);
    private readonly LifeHUD _lives;
    private readonly SpriteRenderer[] _buttons;
    private readonly ShapeRectangleCount _game;

    public ShapeRectangleCountTests()
    {
        _f.StartIn("cap1game2");
        _lives = GamePieces.Lives();
        _buttons = Buttons();
        _game = NewGame(_buttons, _lives);
    }

    private static SpriteRenderer[] Buttons() => Enumerable.Range(1, 3).Select(n =>
    {
        var o = new SceneObject("Answer" + n);
        o.AddComponent<BoxCollider2D>();
        var renderer = o.AddComponent<SpriteRenderer>();
        o.AddComponent<SpriteMouseEvent>();
        return renderer;
    }).ToArray();

    private ShapeRectangleCount NewGame(SpriteRenderer[] buttons, LifeHUD? lives)
    {
        using (ConstructionScope.Begin())
        {
            var game = new SceneObject("Game").AddComponent<ShapeRectangleCount>();
            game.lifeHUD = lives;
            game._shapeTemplate = new Template("Shape", () => GamePieces.Sequence("Shape", 13).SceneObject);
            game._answerButtons = buttons;
            game._matGrayscaleMaterial = _grey;
            game._defaultMaterial = Material.DefaultSprite;
            return game;
        }
    }

    public void Dispose() => _f.Dispose();

    private int Shown => (int)_game._shape!.GetComponent<ObjectSequence>()!.CurrentChildIndex;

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
        Assert.Equal([2, 2, 2], _game._sequence.GroupBy(ShapeRectangleCount.RectanglesOf).OrderBy(g => g.Key).Select(g => g.Count()));

        var asked = new List<int>();
        for (int q = 0; q < 6; q++)
        {
            NextShape();
            asked.Add(Shown);
            Assert.Equal(ShapeRectangleCount.RectanglesOf(Shown), _game._rectanglesCount);
            Answer(_game._rectanglesCount);
            Assert.False(_game.canClick);
        }
        _f.Frames();

        Assert.Equal(_game._sequence, asked);
        Assert.True(_game.gameIsDead);
        Assert.Equal("c1o2g.mp4", MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(6, _f.Count("GOOD!"));
        Assert.Equal(1, _f.Count("GAME DONE!"));
        Assert.Equal(0, _f.Count("END GAME GOOD!"));
    }

    [Fact]
    public void The_shapes_come_in_another_order_with_another_seed()
    {
        var orders = new HashSet<string>();
        foreach (var seed in new[] { 1, 2, 3, 4 })
        {
            PlatformRandom.InitState(seed);
            var game = NewGame(Buttons(), null);
            _f.Frames();
            orders.Add(string.Join(",", game._sequence.Select(ShapeRectangleCount.RectanglesOf)));
        }
        // Not the groups one after the other: the answers are mixed.
        Assert.True(orders.Count > 1, "every seed asked the answers in the same order: " + string.Join(" / ", orders));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(12, 3)]
    public void A_shape_is_made_of_as_many_rectangles_as_its_group_says(int shape, int rectangles) =>
        Assert.Equal(rectangles, ShapeRectangleCount.RectanglesOf(shape));

    [Fact]
    public void A_refused_button_turns_grey_costs_one_life_and_cannot_be_pressed_again_until_the_next_shape()
    {
        _f.Frames();
        int right = _game._rectanglesCount, wrong = right % 3 + 1;

        Answer(wrong);
        Answer(wrong);

        Assert.Equal(4, _lives.currentLifes);
        Assert.Same(_grey, _buttons[wrong - 1].SharedMaterial);
        Assert.Equal(1, _f.Count("BAD!"));
        Assert.True(_game.canClick);

        Answer(right);
        Assert.Equal(1, _f.Count("GOOD!"));
        Assert.All(Enumerable.Range(1, 3), n => Assert.Equal(n == right, _buttons[n - 1].SceneObject.ActiveSelf));

        NextShape();
        Assert.All(_buttons, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.All(_buttons, b => Assert.Same(Material.DefaultSprite, b.SharedMaterial));
        Answer(_game._rectanglesCount % 3 + 1);
        Assert.Equal(3, _lives.currentLifes);
    }

    [Fact]
    public void The_last_life_ends_the_game_badly_without_a_bad_after_it_and_closes_the_buttons()
    {
        _f.Frames();
        for (int i = 0; i < 4; i++) _lives.decreaseLifes();
        int wrong = _game._rectanglesCount % 3 + 1, right = _game._rectanglesCount;

        Answer(wrong);
        Answer(right);

        Assert.True(_game.gameIsDead);
        Assert.False(_game.canClick);
        Assert.Equal("c1o2b.mp4", MovieConfig.lastInstance!.targetMovie);
        Assert.Equal(1, _f.Count("GAME END BAD LOOSER!"));
        Assert.Equal(0, _f.Count("BAD!") + _f.Count("GOOD!") + _f.Count("END GAME BAD!"));
    }

    [Fact]
    public void Fewer_than_three_answer_buttons_keep_the_game_from_starting()
    {
        _game._answerButtons = _buttons[..2];
        _f.Frames();
        Assert.Null(_game._shape);
        Assert.Contains(_f.Texts(LogKind.Error), e => e.Contains("3 answer buttons"));
    }
}
