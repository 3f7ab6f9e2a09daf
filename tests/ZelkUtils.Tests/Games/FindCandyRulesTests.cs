/*
 * Plays the candy-finding game against the headless fixture and checks its start condition and the
 * make-up of each round. The constructor registers and starts the scenes, Game builds the pieces,
 * and each test runs two frames before it reads any state. A round is then driven by waiting for
 * canClick, clicking the right table sweet and waiting for the asked counter to move.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class FindCandyRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public FindCandyRulesTests()
    {
        _f.World.Scenes.Register("cap4game1", _ => { });
        // The last round leads to the video scene, so its name has to be registered before the
        // game ends; the callback builds nothing.
        _f.World.Scenes.Register("VideoPlayer", _ => { });
        _f.Start("cap4game1");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Boot and table get the same number of pieces. With 4 places and 7 types each piece can show
    /// child 0 to 6, and only table sweets take pointer events.
    /// </summary>
    private static FindCandy Game(int places, int types)
    {
        var game = new SceneObject("FindCandy").AddComponent<FindCandy>();
        game.bootCandies = Enumerable.Range(0, places).Select(i => GamePieces.Sequence("Boot" + i, types)).ToArray();
        game.tableCandies = Enumerable.Range(0, places).Select(i => GamePieces.Sequence("Table" + i, types, clickable: true)).ToArray();
        return game;
    }

    [Fact]
    public void Fewer_sweet_types_than_boot_places_is_reported_and_the_game_does_not_start()
    {
        var game = Game(places: 5, types: 4);
        _f.Frames(2);

        Assert.Contains("FindCandy cannot start: the boot has 5 places but the sweets offer 4 types (every boot and table sweet needs at least one type per place).", _f.Texts(LogKind.Error));
        Assert.Null(game.rndCandyType);
        Assert.False(game.canClick);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    public void Every_round_the_table_holds_the_boots_types_once_each_and_exactly_one_is_missing_from_the_boot(int places, int types)
    {
        // Seeded before the build so that each data row repeats its own draws: 96 for (3, 3) and
        // 131 for (4, 7).
        PlatformRandom.InitState(places * 31 + types);
        var game = Game(places, types);
        _f.Frames(2);
        for (int round = 0; round < game.toAsk; round++)
        {
            Assert.True(_f.FramesUntil(() => game.canClick), "round " + round + " opens");
            var boot = game.bootCandies.Select(c => (int)c.CurrentChildIndex).ToArray();
            var table = game.tableCandies.Select(c => (int)c.CurrentChildIndex).ToArray();
            // The missing sweet is only inactive and keeps its child index, so boot still counts
            // it while visible leaves it out.
            var visible = game.bootCandies.Where(c => c.SceneObject.ActiveSelf).Select(c => (int)c.CurrentChildIndex).ToArray();
            Assert.Equal(boot.Order(), table.Order());
            Assert.Equal(places, boot.Distinct().Count());
            // With the table at 0, 1, 2 and the boot showing 2 and 1, the difference is 0. Single
            // fails if none or several are hidden.
            Assert.Equal(game.MissingType, Assert.Single(table.Except(visible)));
            Assert.All(game.tableCandies, c => Assert.True(c.SceneObject.ActiveSelf));

            var right = game.tableCandies.Single(c => c.CurrentChildIndex == game.MissingType);
            game.TableCandyClicked(right, MouseEventType.CLICK);
            Assert.True(_f.FramesUntil(() => game.asked == round + 1), "round " + round + " ends");
        }
        Assert.True(game.gameIsDead);
        Assert.Equal("c4o1g.mp4", ZelkUtils.Interface.Video.MovieConfig.lastInstance!.targetMovie);
    }
}
