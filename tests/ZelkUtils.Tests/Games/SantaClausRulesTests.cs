/*
 * Checks how SantaClaus deals houses with and without a gift, and that a long gap between frames
 * does not end a run early. Run builds the sleigh scene with a chosen number of houses, travel
 * time and end position, then plays one frame, after which the houses are dealt and the snow is
 * moving.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class SantaClausRulesTests : IDisposable
{
    private readonly Fixture _f = new();

    public void Dispose() => _f.Dispose();

    private SantaClaus Run(int houses, float seconds = 4f, float endX = -20f)
    {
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
            game.obstacles = Enumerable.Range(0, houses).Select(i => GamePieces.Sequence("House" + i, 2, snow.Transform)).ToArray();
        }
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
        // Zip with the list shifted by one pairs each house with its neighbour: houses 0 and 1,
        // then 1 and 2, and so on.
        Assert.DoesNotContain(expects.Zip(expects.Skip(1)), pair => !pair.First && !pair.Second);
        Assert.Equal(expects.Count(e => !e), game.badObstacleCount);
        // With no two such houses adjacent, 200 houses allow 100 at most. The lower bound catches
        // a deal that hardly ever leaves a gift out.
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
        // The snow covers 20 units in 4 s, or 5 units a second, so the 30 s frame may move it only
        // by the capped frame time.
        Assert.InRange(moved, 0f, 5f * Time.MaximumDeltaTime + 0.01f);
        Assert.False(game.gameIsDead);
        Assert.True(game.canClick);
        // About 3.4 s plus the capped frame have now been played, which is still short of the 4 s
        // run.
        _f.Host.RunSeconds(2.4);
        Assert.False(game.gameIsDead);
        // Half a second more takes the run past 4 s, so it ends now and not before.
        _f.Host.RunSeconds(0.5);
        Assert.Contains("END GAME BAD!", _f.Texts(LogKind.Log));
    }
}
