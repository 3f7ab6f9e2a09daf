using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The road seen from our car: it runs from the bottom of the view to the horizon. Road marks, houses and trees
/// come from the horizon and grow as they pass; every crossing stops in front of the car with its traffic light on
/// the right and a child waiting on the left. The two signs sit in the bottom corners: the pedestrian on the left
/// (stop and let the child cross), the arrow on the right (drive on).
/// </summary>
public static class DrivingScene
{
    public const int Chapter = 3, GameNumber = 1;

    /// <summary>Where the road meets the horizon: everything on the road comes from there.</summary>
    public static readonly Vector3 Horizon = new(0, 2.7f, 0);

    /// <summary>How much a thing on the road grows per unit it comes down from the horizon.</summary>
    private const float GrowthPerUnit = 0.154f;

    /// <summary>The scenery's way: from the horizon to below the view.</summary>
    private const float SceneryDrop = 9.5f, ScenerySeconds = 3.2f;

    /// <summary>Where a crossing stops: this far below the horizon.</summary>
    private const float CrossingDrop = 4.2f, CrossingSeconds = 3.5f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber, "cap3game1/road_view");
        SceneArt.Sprite("Car", null, "cap3game1/car_back", new Vector2(0, -3.75f), 3.6f, "foreground1");

        // Newer scenery is farther away: it is drawn behind what came before it.
        int depth = 0;
        SceneObject Scenery(string name, Action<Transform> pieces)
        {
            var rig = Rig(name, SceneryDrop, ScenerySeconds, Ease.InQuad);
            pieces(rig.Transform);
            depth--;
            foreach (var r in rig.GetComponentsInChildren<SpriteRenderer>(true)) r.SortingOrder = depth;
            return rig;
        }
        Template Piece(string name, string art, float side, Vector2 at, float width) =>
            new(name, () => Scenery(name, t => SceneArt.Sprite(name + "Picture", t, art, new Vector2(side * at.X, at.Y), width, "background5")));

        var spots = new[]
        {
            new Template("Dash", () => Scenery("Dash", t => SceneArt.Sprite("DashPicture", t, "cap3game1/dash", new Vector2(0, 0.4f), 0.5f, "background5"))),
            new Template("Posts", () => Scenery("Posts", t =>
            {
                SceneArt.Sprite("PostLeft", t, "cap3game1/post", new Vector2(-6.4f, 0.6f), 0.4f, "background5");
                SceneArt.Sprite("PostRight", t, "cap3game1/post", new Vector2(6.4f, 0.6f), 0.4f, "background5");
            })),
        };
        var houses = new[] { Piece("HouseLeft", "common/house", -1, new Vector2(8.6f, 1.4f), 2.8f), Piece("HouseRight", "common/house", 1, new Vector2(8.6f, 1.4f), 2.8f) };
        var trees = new[] { Piece("TreeLeft", "cap3game1/tree_round", -1, new Vector2(7.6f, 1.6f), 2.4f), Piece("TreeRight", "cap3game1/tree_round", 1, new Vector2(7.6f, 1.6f), 2.4f) };

        var zebra = new Template("Zebra", () =>
        {
            var rig = Rig("Zebra", CrossingDrop, CrossingSeconds, Ease.OutCubic);
            SceneArt.Sprite("Stripes", rig.Transform, "cap3game1/zebra", Vector2.Zero, 13f, "background6");
            return rig;
        });
        var lights = new[] { "red", "amber", "green" }.Select(c => SpriteLoader.Load("cap3game1/light_" + c)).ToArray();
        var light = new Template("TrafficLight", () =>
        {
            var rig = Rig("TrafficLight", CrossingDrop, CrossingSeconds, Ease.OutCubic);
            SceneArt.Sequence("Light", rig.Transform, lights, new Vector2(6.9f, 2.1f), 1.3f, "background7").setCurrentChildIndex(Driving.Green);
            return rig;
        });
        var child = new Template("WaitingChild", () =>
        {
            var rig = Rig("WaitingChild", CrossingDrop, CrossingSeconds, Ease.OutCubic);
            SceneArt.Sprite("Kid", rig.Transform, "common/kid", new Vector2(-6.6f, 1.2f), 1.5f, "background7");
            return rig;
        });

        var letCross = SceneArt.Sprite("SignLetCross", null, "common/sign_walk", new Vector2(-6.9f, -2.85f), 2.2f, "foreground6");
        var driveOn = SceneArt.Sprite("SignDriveOn", null, "common/sign_go", new Vector2(6.9f, -2.85f), 2.2f, "foreground6");

        kit.AddGame<Driving>("Driving", game =>
        {
            game.stopSignTemplate = light;
            game.zebraTemplate = zebra;
            game.childTemplate = child;
            game.houseTemplates = houses;
            game.treeTemplates = trees;
            game.spotTemplates = spots;
            game.zebraSpawnPosition = Horizon;
            game.stopSignSpawnPosition = Horizon;
            game.childSpawnPosition = Horizon;
            game.houseSpawnPositions = [Horizon, Horizon];
            game.treeSpawnPositions = [Horizon, Horizon];
            game.spotSpawnPositions = [Horizon, Horizon];
            game.signs = [SceneArt.Clickable(driveOn), SceneArt.Clickable(letCross)];
        });
    }

    /// <summary>
    /// An object on the road's axis that comes down from the horizon by <paramref name="drop"/>, growing as a thing
    /// coming nearer does: its prepared tweens move it and scale it together. Its pictures sit to the side of it.
    /// </summary>
    private static SceneObject Rig(string name, float drop, float seconds, Ease ease)
    {
        var rig = new SceneObject(name);
        rig.Transform.LocalScale = new Vector3(GrowthPerUnit * 0.1f);
        var move = rig.AddComponent<TweenAnimation>();
        move.AnimationType = TweenAnimationType.Move;
        move.EndValueV3 = Horizon - new Vector3(0, drop, 0);
        move.Duration = seconds;
        move.EaseType = ease;
        var grow = rig.AddComponent<TweenAnimation>();
        grow.AnimationType = TweenAnimationType.Scale;
        grow.EndValueV3 = new Vector3(GrowthPerUnit * drop, GrowthPerUnit * drop, 1);
        grow.Duration = seconds;
        grow.EaseType = ease;
        return rig;
    }
}
