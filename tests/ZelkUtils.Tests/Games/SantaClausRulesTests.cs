/*
 * Checks the rules of a run in which snow carries a row of houses past the player and some of them
 * wait for a gift. Run builds the scene, sets the level and plays one frame, after which the
 * houses are drawn and the tests read them. The tests cover the spacing of houses without a gift,
 * a long gap between frames, and the choice of level with its fallback to medie.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class SantaClausRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A caller that needs a fixed draw must seed PlatformRandom first, because the houses are
    /// already drawn when this returns. Without levels the game gets a null table.
    /// </summary>
    private SantaClaus Run(int houses, float seconds = 4f, float endX = -20f, Dictionary<string, IReadOnlyDictionary<string, int>>? levels = null, int difficulty = LevelTables.Medie)
    {
        DificultyLevel.SelectedDifficulty = difficulty;
        _f.Start();
        SantaClaus game;
        using (ConstructionScope.Begin())
        {
            game = new SceneObject("SantaClaus").AddComponent<SantaClaus>();
            game.lifeHUD = GamePieces.Lives();
            var zone = new SceneObject("HouseZone");
            zone.AddComponent<BoxCollider2D>().IsTrigger = true;
            game.houseDetectionZone = zone.AddComponent<ColliderEventSystem>();
            var snow = new SceneObject("Snow");
            game.snowParent = snow.Transform;
            game.snowMoveSpeed = seconds;
            game.snowEndX = endX;
            game.obstacles = Enumerable.Range(0, houses).Select(i => GamePieces.Sequence("House" + i, 3, snow.Transform)).ToArray();
            game.levels = levels;
        }
        // The first frame lets the game choose its level and draw the houses. Before it there is
        // nothing to check.
        _f.Frames(1);
        return game;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void Two_houses_without_a_gift_never_follow_each_other(int seed)
    {
        PlatformRandom.InitState(seed);
        var game = Run(houses: 200);

        var expects = game.obstacles.Select(h => h.CurrentChildIndex == SantaClaus.ExpectsGift).ToArray();
        // Zip pairs each house with the next one, and a pair in which neither expects a gift
        // breaks the rule.
        Assert.DoesNotContain(expects.Zip(expects.Skip(1)), pair => !pair.First && !pair.Second);
        Assert.Equal(expects.Count(e => !e), game.badObstacleCount);
        // Of 200 houses at most 100 can go without a gift when no two of them are neighbours. The
        // lower bound catches a draw that hardly ever leaves one out.
        Assert.InRange(game.badObstacleCount, 40, 100);
    }

    [Fact]
    public void A_window_that_stops_drawing_mid_run_goes_on_where_it_was()
    {
        var game = Run(houses: 1, seconds: 4f, endX: -20f);
        _f.Host.RunSeconds(1);
        var before = game.snowParent!.Position.X;

        // A minimised window draws no frame until it comes back; the first frame after it spans the whole wait.
        _f.World.RunFrame(30.0);

        var moved = before - game.snowParent.Position.X;
        // The snow covers 20 units in 4 seconds, or 5 a second, so the 30-second frame may move it
        // by no more than the longest step the clock allows.
        Assert.InRange(moved, 0f, 5f * Time.MaximumDeltaTime + 0.01f);
        Assert.False(game.gameIsDead);
        Assert.True(game.canClick);
        // About 3.4 seconds plus that one capped step have now been played, still short of 4. The
        // next half second takes the run past its end.
        _f.Host.RunSeconds(2.4);
        Assert.False(game.gameIsDead);
        _f.Host.RunSeconds(0.5);
        Assert.Contains("END GAME BAD!", _f.Texts(LogKind.Log));
    }

    /// <summary>
    /// The first row is medie with 8 houses in 24 seconds, the second mare with 12 in 30.
    /// </summary>
    private static readonly Dictionary<string, IReadOnlyDictionary<string, int>> Levels =
        LevelTables.Table(LevelTables.Row(1, 8, ("seconds", 24)), LevelTables.Row(1, 12, ("seconds", 30)));

    [Theory]
    [InlineData(LevelTables.Medie, 8, 3)]
    [InlineData(LevelTables.Mare, 12, 3)]
    [InlineData(LevelTables.Mare, 12, 11)]
    public void A_level_runs_past_its_houses_and_every_run_has_a_house_waiting_for_a_gift(int difficulty, int houses, int seed)
    {
        PlatformRandom.InitState(seed);
        var game = Run(houses, levels: Levels, difficulty: difficulty);

        Assert.Equal((1, houses), (game.Rounds, game.Choices));
        Assert.Equal(DificultyLevel.Names[difficulty], game.Level.Name);
        var expects = game.obstacles.Select(h => h.CurrentChildIndex == SantaClaus.ExpectsGift).ToArray();
        Assert.Contains(true, expects);
        Assert.DoesNotContain(expects.Zip(expects.Skip(1)), pair => !pair.First && !pair.Second);
        // No house starts served: the light comes on only with a gift.
        Assert.DoesNotContain(game.obstacles, h => h.CurrentChildIndex == SantaClaus.Served);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_level_with_more_houses_than_the_scene_laid_out_is_named_in_one_error_and_the_run_plays_medie()
    {
        // Mare asks for 12 houses and the scene has 8, which is just what medie needs, so the run
        // can still be played.
        var game = Run(8, levels: Levels, difficulty: LevelTables.Mare);

        var error = Assert.Single(_f.Texts(LogKind.Error));
        Assert.Contains("SantaClaus", error, StringComparison.Ordinal);
        Assert.Contains("choices 12 with 8 houses", error, StringComparison.Ordinal);
        Assert.Equal("medie", game.Level.Name);
        Assert.True(game.canClick);
    }
}
