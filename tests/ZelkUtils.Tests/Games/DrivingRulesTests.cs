/*
 * Drives a car through its crossings and checks how the two signs answer to the colour of the
 * light, when the scenery moves, how many crossings a level has and how waiting or wrong signs
 * look. Start builds the game from templates and normally waits until canSignClick opens at the
 * first crossing. The tests then force the light's picture and press a sign through Sign, so the
 * colour drawn by the game does not matter. A right sign closes the signs until the next crossing,
 * which is why the tests wait for canSignClick again before going on.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Games;

public sealed class DrivingRulesTests : IDisposable
{
    private readonly Fixture _f = new();
    private Driving _game = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A piece that comes down the road on its prepared tween.</summary>
    private static Template Coming(string name, float seconds, int pictures = 0) => new(name, () =>
    {
        // The function builds a fresh object for each spawn. With pictures above 0 the piece is a
        // picture sequence that begins on green, otherwise it is a bare object; both get a move
        // tween with the given duration.
        var o = pictures > 0 ? GamePieces.Sequence(name, pictures).SceneObject : new SceneObject(name);
        if (pictures > 0) o.GetComponent<ObjectSequence>()!.setCurrentChildIndex(Driving.Green);
        var move = o.AddComponent<TweenAnimation>();
        move.AnimationType = TweenAnimationType.Move;
        move.EndValueV3 = new Vector3(0, -2, 0);
        move.Duration = seconds;
        return o;
    });

    /// <summary>Builds the game and waits for the first crossing to stop in front of the car (unless <paramref name="arrive"/> is false).</summary>
    private void Start(int difficulty = LevelTables.Medie, bool arrive = true)
    {
        DificultyLevel.SelectedDifficulty = difficulty;
        _f.StartIn(SceneNames.Game(3, 1));
        using (ConstructionScope.Begin())
        {
            _game = new SceneObject("Driving").AddComponent<Driving>();
            _game.lifeHUD = GamePieces.Lives();
            _game.zebraTemplate = Coming("Zebra", 1.6f);
            _game.stopSignTemplate = Coming("Light", 1.6f, pictures: 3);
            _game.childTemplate = Coming("Child", 1.6f);
            _game.houseTemplates = [Coming("House", 2f)];
            _game.treeTemplates = [Coming("Tree", 2f)];
            _game.spotTemplates = [Coming("Spot", 2f)];
            // The three kinds of scenery share one array with a single spawn position, so the
            // place of a piece does not depend on a draw.
            _game.houseSpawnPositions = _game.treeSpawnPositions = _game.spotSpawnPositions = [Vector3.Zero];
            _game.signs = [GamePieces.Button("DriveOn"), GamePieces.Button("LetCross")];
            // The first row belongs to medie and the second to mare: 5 or 8 crossings with 2 signs
            // each.
            _game.levels = LevelTables.Table(LevelTables.Row(5, 2), LevelTables.Row(8, 2));
        }
        // The wait ends when the signs open, so a test that continues from here has a light to
        // set. Passing false for arrive leaves the game on its way to the crossing.
        if (arrive) Assert.True(_f.FramesUntil(() => _game.canSignClick));
    }

    /// <summary>
    /// Calls the game's handler directly with a click, so neither the position of a sign nor the
    /// mouse plays a part.
    /// </summary>
    private void Sign(int sign) => _game.SignClicked(_game.signs[sign].SceneObject, MouseEventType.CLICK);

    [Fact]
    public void An_amber_light_ignores_both_signs_and_two_wrong_signs_at_one_crossing_cost_one_life()
    {
        Start();
        // On amber neither sign is right or wrong: no heart is lost, nothing is counted, and the
        // signs stay open for the next light.
        _game.stopSignSequence!.setCurrentChildIndex(Driving.Amber);
        Sign(Driving.DriveOnSign);
        Sign(Driving.LetCrossSign);
        Assert.Equal(5, _game.lifeHUD!.currentLifes);
        Assert.True(_game.canSignClick);
        Assert.Equal(0, _game.asked);

        _game.stopSignSequence.setCurrentChildIndex(Driving.Red);
        // The first wrong sign takes a heart, 5 to 4. The second at the same crossing takes none
        // and logs nothing, and the signs stay open so that the right one can still be given.
        Sign(Driving.DriveOnSign);
        Sign(Driving.DriveOnSign);
        Assert.Equal(4, _game.lifeHUD.currentLifes);
        Assert.Single(_f.Texts(LogKind.Log), t => t == "Bad click!");
        Assert.True(_game.canSignClick);

        // Letting the child cross closes the signs at once, but the crossing is counted only
        // later, so the test waits for asked. The mark for a wrong sign must be gone when the next
        // crossing opens, or a mistake there would be free.
        Sign(Driving.LetCrossSign);
        Assert.False(_game.canSignClick);
        Assert.True(_game.canAnimateChild);
        Assert.True(_f.FramesUntil(() => _game.asked == 1, 300));
        Assert.True(_f.FramesUntil(() => _game.canSignClick, 600));
        Assert.False(_game.alreadyClickedBad);
    }

    [Fact]
    public void The_scenery_stops_while_the_signs_wait_and_streams_on_after_a_right_sign()
    {
        Start();
        var piece = Assert.IsType<SceneObject>(_game.spawnedObjects.FirstOrDefault(), exactMatch: true);
        // The position is read while the signs are open; it must be the same a second later, as
        // the road stands still during the question.
        var at = piece.Transform.Position;
        _f.Host.RunSeconds(1);
        Assert.Equal(at, piece.Transform.Position);

        _game.stopSignSequence!.setCurrentChildIndex(Driving.Green);
        // Driving on at green counts within two frames, unlike red, where the child has to cross
        // first.
        Sign(Driving.DriveOnSign);
        _f.Frames(2);
        Assert.NotEqual(at, piece.Transform.Position);
        Assert.Equal(1, _game.asked);
    }

    [Theory]
    [InlineData(LevelTables.Medie, 5)]
    [InlineData(LevelTables.Mare, 8)]
    public void A_level_plays_its_crossings_and_the_last_right_sign_ends_well(int difficulty, int crossings)
    {
        Start(difficulty);
        Assert.Equal((crossings, 2), (_game.Rounds, _game.Choices));
        for (int crossing = 0; crossing < crossings; crossing++)
        {
            Assert.True(_f.FramesUntil(() => _game.canSignClick, 600), "crossing " + crossing);
            Assert.Equal(crossing + 1, _game.Round);
            // Even crossings get red and odd ones green, so both right answers come up in one
            // level: with 5 crossings that is red three times and green twice.
            bool red = crossing % 2 == 0;
            _game.stopSignSequence!.setCurrentChildIndex(red ? Driving.Red : Driving.Green);
            Sign(red ? Driving.LetCrossSign : Driving.DriveOnSign);
            Assert.True(_f.FramesUntil(() => _game.asked == crossing + 1, 300));
        }
        Assert.True(_game.gameIsDead);
        Assert.Equal(crossings, _game.asked);
        Assert.Equal(new GameId(3, 1).OutroMovie(true), MovieConfig.lastInstance!.targetMovie);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void Waiting_signs_are_grey_and_opaque_and_every_wrong_sign_shakes_though_only_the_first_costs_a_life()
    {
        // Without the wait for arrival the signs are still closed, the only time their waiting
        // tint can be seen. They must turn white once they open.
        Start(arrive: false);
        _f.Frames(2);
        var tint = _game.signs[0].GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(Driving.WaitingSignTint, tint);
        Assert.Equal(1f, tint.A);
        Assert.True(_f.FramesUntil(() => _game.canSignClick));
        Assert.Equal(Color.White, _game.signs[0].GetComponent<SpriteRenderer>()!.Color);

        _game.stopSignSequence!.setCurrentChildIndex(Driving.Red);
        var sign = _game.signs[Driving.DriveOnSign].Transform;
        var home = sign.LocalPosition;
        for (int tap = 0; tap < 2; tap++)
        {
            Sign(Driving.DriveOnSign);
            _f.Frames(3);
            Assert.NotEqual(home, sign.LocalPosition);
            // Waits until the shake has brought the sign home before tapping again, so that the
            // second shake is seen on its own and not taken for the rest of the first.
            Assert.True(_f.FramesUntil(() => sign.LocalPosition == home, 60));
        }
        Assert.Equal(4, _game.lifeHUD!.currentLifes);
    }
}
