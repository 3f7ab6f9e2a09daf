/*
 * Checks when PickupCandy refuses to start and how it deals sweets and orders its rounds. The
 * constructor opens the scene, Game builds a crate and a row of sweets, and the first frames then
 * let the game judge its layout or open round one. Tests may still change the game's fields or
 * seed the random source before those frames. Clicks go straight to CandyClicked, and canClick
 * tells when the next one is accepted.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class PickupCandyRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public PickupCandyRulesTests()
    {
        // Both scenes are registered with builders that add nothing, so the tests supply the game
        // objects themselves.
        _f.World.Scenes.Register("cap4game2", _ => { });
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        _f.Start("cap4game2");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A crate of <paramref name="kinds"/> kinds and sweets of <paramref name="sweetKinds"/> kinds, three looks each.</summary>
    private static PickupCandy Game(int sweets, int kinds, int sweetKinds)
    {
        var game = new SceneObject("PickupCandy").AddComponent<PickupCandy>();
        game.crate = GamePieces.Sequence("Crate", kinds);
        game.candies = new ObjectSequence[sweets];
        game.candyTypes = new MultiDimensionalSpriteArray[sweets];
        for (int i = 0; i < sweets; i++)
        {
            var sweet = new SceneObject("Candy" + i);
            game.candyTypes[i] = new MultiDimensionalSpriteArray(sweetKinds);
            for (int k = 0; k < sweetKinds; k++) game.candyTypes[i][k] = GamePieces.Sequence("Candy" + i + "_" + k, 3, sweet.Transform);
            game.candies[i] = sweet.AddComponent<ObjectSequence>();
            // The children are the same objects as in candyTypes, in the same order, so a sweet's
            // CurrentChildIndex is also its kind.
            game.candies[i].children = game.candyTypes[i].elements.Select(s => s.SceneObject).ToArray();
            sweet.AddComponent<BoxCollider2D>();
            sweet.AddComponent<SequenceMouseEvent>();
        }
        return game;
    }

    [Theory]
    [InlineData(3, 3, 3, "the crate shows 3 kinds of sweet, 4 are needed")]
    [InlineData(5, 4, 4, "toAsk is 5 rounds but the crate shows only 4 kinds of sweet, each asked once")]
    [InlineData(3, 4, 3, "the sweet Candy0 has 3 kinds, the crate 4")]
    public void A_layout_short_of_kinds_is_reported_by_what_is_short_and_the_game_does_not_start(int toAsk, int kinds, int sweetKinds, string problem)
    {
        var game = Game(12, kinds, sweetKinds);
        // Set before the first frames, because the layout is checked against toAsk during them.
        game.toAsk = toAsk;
        _f.Frames(2);

        Assert.Contains("PickupCandy cannot start: " + problem + ".", _f.Texts(LogKind.Error));
        Assert.Null(game.rndCandyType);
        Assert.False(game.canClick);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_only_three_wrong_sweets_every_kind_still_shows_and_the_rounds_ask_0_and_1_first(int seed)
    {
        // The seed has to be in place before the frames that deal the sweets, or the rows would
        // not be repeatable.
        PlatformRandom.InitState(seed);
        var game = Game(9, 4, 4);
        _f.Frames(2);
        var asked = new List<int>();
        for (int round = 0; round < game.toAsk; round++)
        {
            Assert.True(_f.FramesUntil(() => game.canClick), "round " + round + " opens");
            asked.Add(game.currentCrateIndex);
            var kinds = game.candies.Select(c => (int)c.CurrentChildIndex).ToArray();
            // Three wrong sweets must cover the three kinds not asked for, one each, or a kind
            // would be missing from this list.
            Assert.Equal([0, 1, 2, 3], kinds.Distinct().Order());
            Assert.Equal(game.goodCandies, kinds.Count(k => k == game.currentCrateIndex));
            // ToArray takes the right sweets before any click, since the sweets' kinds may change
            // while the loop runs.
            foreach (var right in game.candies.Where(c => c.CurrentChildIndex == game.currentCrateIndex).ToArray())
            {
                Assert.True(_f.FramesUntil(() => game.canClick));
                // asked counts finished rounds, so it must not move until the last right sweet of
                // the round is taken.
                Assert.Equal(round, game.asked);
                game.CandyClicked(right, MouseEventType.CLICK);
            }
            Assert.True(_f.FramesUntil(() => game.asked == round + 1), "round " + round + " ends");
        }
        Assert.Equal([0, 1], asked.Take(2).Order());
        // Kinds 0 and 1 fill the first two rounds in either order, which leaves 2 or 3 for the
        // third.
        Assert.True(asked[2] >= 2);
        Assert.True(game.gameIsDead);
    }
}
