using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The model vehicle on a card at the top; five vehicles of its kind on the road below, in two colours. A found
/// vehicle stands on a light with a star.
/// </summary>
public static class FindBigVehiclesScene
{
    public const int Chapter = 3, GameNumber = 2;

    public const int Vehicles = 5;

    private const float ModelWidth = 3.3f, RowWidth = 2.9f, RowStep = 3.3f, RowY = -2.55f;
    private static readonly Vector2 ModelAt = new(0, 1.45f);

    /// <summary>The kinds of vehicle (a drawing with a colour placeholder) and the two colours each comes in.</summary>
    public static readonly (string Name, string Art, string[] Colours)[] Kinds =
    [
        ("car", "common/car", ["#e53935", "#3d6fd1"]),
        ("truck", "common/truck", ["#2fbf71", "#ff5c9a"]),
        ("tractor", "cap3game3/tractor", ["#ff8a3d", "#3d6fd1"]),
    ];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var board = new SceneObject("Board");
        var pictures = Kinds.Select(k => SceneArt.Variants(k.Art, "COLOR", k.Colours)).ToArray();

        SceneArt.Sprite("ModelCard", board.Transform, "cap3game2/card", ModelAt, ModelWidth + 1.3f);
        var topCarTypes = new ObjectSequence[Kinds.Length];
        var topCar = SceneArt.Sequence("TopCar", board.Transform, ModelAt, Kinds.Length, (k, under) =>
            (topCarTypes[k] = SceneArt.Sequence(Kinds[k].Name, under, pictures[k], Vector2.Zero, ModelWidth, order: 1)).SceneObject);

        float tallest = pictures.SelectMany(p => p).Max(p => p is null ? 0 : p.Size.Y * RowWidth / p.Size.X);
        var cars = new ObjectSequence[Vehicles];
        var carTypes = new MultiDimensionalSpriteArray[Vehicles];
        for (int i = 0; i < Vehicles; i++)
        {
            var types = carTypes[i] = new MultiDimensionalSpriteArray(Kinds.Length);
            var at = new Vector2((i - (Vehicles - 1) / 2f) * RowStep, RowY);
            cars[i] = SceneArt.Sequence("Car" + i, board.Transform, at, Kinds.Length, (k, under) =>
                (types[k] = SceneArt.Sequence(Kinds[k].Name, under, Vector2.Zero, pictures[k].Length, (v, variant) =>
                    Looks(Kinds[k].Name + v, variant, pictures[k][v]).SceneObject)).SceneObject);
            // Boxes a little wider than the pictures but still apart: a tap between two vehicles picks neither.
            SceneArt.Clickable(cars[i], new Vector2(RowWidth + 0.1f, tallest + 0.3f));
        }

        kit.AddGame<FindBigVehicles>("FindBigVehicles", game =>
        {
            game.topCar = topCar;
            game.topCarTypes = topCarTypes;
            game.cars = cars;
            game.carTypes = carTypes;
        });
    }

    /// <summary>A row vehicle's two looks: as it is (child 0), and found (child 1): on a light, with a star.</summary>
    private static ObjectSequence Looks(string name, Transform parent, Sprite? picture) =>
        SceneArt.Sequence(name, parent, Vector2.Zero, 2, (look, under) =>
        {
            if (look == 0) return SceneArt.Sprite(name + "_plain", under, picture, Vector2.Zero, RowWidth, order: 2).SceneObject;
            var found = new SceneObject(name + "_found", under);
            float height = picture is null ? 1 : picture.Size.Y * RowWidth / picture.Size.X;
            var light = SceneArt.Sprite("Light", found.Transform, "cap3game2/found", Vector2.Zero, order: 1);
            if (light.Sprite is { } s) light.Transform.LocalScale = new Vector3((RowWidth + 0.3f) / s.Size.X, (height + 0.3f) / s.Size.Y, 1);
            SceneArt.Sprite("Vehicle", found.Transform, picture, Vector2.Zero, RowWidth, order: 2);
            SceneArt.Sprite("Star", found.Transform, "common/star", new Dictionary<string, string> { ["COLOR"] = "#ffd93b" },
                new Vector2(RowWidth / 2 - 0.15f, height / 2), 0.8f, order: 3);
            return found;
        });
}
