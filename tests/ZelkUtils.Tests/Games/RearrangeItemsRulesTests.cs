/*
 * Checks that RearrangeItems starts only when there are as many objects as sizes, and that the
 * square awaiting an object is the one that blinks. Game builds squares, items and their sizes
 * without running a frame; the frames each test runs afterwards make the game validate the layout
 * and begin. The blink test then follows one right click from the first square to the second,
 * reading the alpha of the two renderers.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class RearrangeItemsRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public RearrangeItemsRulesTests()
    {
        _f.World.Scenes.Register("cap4game3", _ => { });
        _f.Start("cap4game3");
    }

    public void Dispose() => _f.Dispose();

    private static RearrangeItems Game(int objects, int sizes, int kinds = 2)
    {
        var game = new SceneObject("RearrangeItems").AddComponent<RearrangeItems>();
        // A square needs no children, only the renderer added next, whose alpha carries the blink.
        game.squares = Enumerable.Range(0, objects).Select(i => GamePieces.Sequence("Square" + i, 0).SceneObject).ToArray();
        foreach (var square in game.squares) square.AddComponent<SpriteRenderer>();
        game.items = new ObjectSequence[objects];
        game.itemSizes = new MultiDimensionalSpriteArray[objects];
        for (int i = 0; i < objects; i++)
        {
            var item = new SceneObject("Item" + i);
            item.Transform.Position = new System.Numerics.Vector3(i * 3, 2, 0);
            game.itemSizes[i] = new MultiDimensionalSpriteArray(kinds);
            // Each kind holds every size, so an item's outer index picks the kind and the inner
            // one the size.
            for (int k = 0; k < kinds; k++) game.itemSizes[i][k] = GamePieces.Sequence("Item" + i + "_" + k, sizes, item.Transform);
            game.items[i] = item.AddComponent<ObjectSequence>();
            game.items[i].children = game.itemSizes[i].elements.Select(s => s.SceneObject).ToArray();
            item.AddComponent<BoxCollider2D>();
            item.AddComponent<SequenceMouseEvent>();
        }
        return game;
    }

    /// <summary>
    /// The counts must be equal: 3 objects cannot fill 4 sizes, and 5 objects would make two of
    /// them alike.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "there are fewer objects (3) than sizes (4)")]
    [InlineData(5, 4, "there are more objects (5) than sizes (4), two would share a size")]
    public void Objects_and_sizes_that_do_not_match_are_reported_and_the_game_does_not_start(int objects, int sizes, string problem)
    {
        var game = Game(objects, sizes);
        _f.Frames(2);

        Assert.Contains("RearrangeItems cannot start: " + problem + ".", _f.Texts(LogKind.Error));
        Assert.Null(game.rndItem);
        Assert.False(game.canClick);
    }

    [Fact]
    public void The_square_whose_turn_it_is_blinks_and_a_right_object_leaves_it_opaque_and_sets_the_next_one_blinking()
    {
        var game = Game(4, 4);
        _f.Frames(2);
        var first = game.squares[0].GetComponent<SpriteRenderer>()!;
        var second = game.squares[1].GetComponent<SpriteRenderer>()!;
        // The 0.01 allows for a fade that stops just short of its target alpha.
        Assert.True(_f.FramesUntil(() => first.Color.A <= game.squareFadeAmount + 0.01f, 60), "the first square fades");
        Assert.True(_f.FramesUntil(() => first.Color.A >= 0.99f, 60), "and comes back");
        Assert.Equal(1f, second.Color.A);

        // Rank 0 belongs to the first square. Single also fails the test if no item or more than
        // one has that rank.
        var smallest = game.items.Single(i => game.RankOf(Array.IndexOf(game.items, i)) == 0);
        game.ItemClicked(smallest, MouseEventType.CLICK);
        // The click itself stops the blink and restores full alpha, before the object has moved at
        // all.
        Assert.Null(game.startSquareBlink);
        Assert.Equal(1f, first.Color.A);
        // The turn passes to the next square only on arrival, hence the much longer frame limit.
        Assert.True(_f.FramesUntil(() => game.currentSquareIndex == 1, 600), "the object arrives");
        // Gives a blink left running on the first square time to show before its alpha is checked
        // again.
        _f.Frames(40);
        Assert.Equal(1f, first.Color.A);
        Assert.True(_f.FramesUntil(() => second.Color.A < 0.9f, 60), "the second square blinks");
    }
}
