using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// Four places above the road, each under a blue sign with its vehicle: the car park, the bus station, the railway
/// station and the lorry park. A big vehicle drives in along the road from the right; the girl on the grass watches.
/// </summary>
public static class MatchTheVehiclesScene
{
    public const int Chapter = 3, GameNumber = 4;

    /// <summary>The kinds in the game's order (the train third): their drawing, two colours, their width when big and on the sign.</summary>
    public static readonly (string Key, string Art, string[] Colours, float BigWidth, float IconWidth)[] Kinds =
    [
        ("car", "common/car", ["#e53935", "#3d6fd1"], 3.2f, 1.7f),
        ("bus", "cap3game4/bus", ["#ffc21a", "#2fbf71"], 4.2f, 2.0f),
        ("train", "cap3game4/train", ["#3d6fd1", "#e53935"], 5.0f, 2.2f),
        ("truck", "common/truck", ["#2fbf71", "#ff8a3d"], 4.3f, 1.9f),
    ];

    /// <summary>The zones' names: this prefix, "-", the key of their kind.</summary>
    public const string ZonePrefix = "Zone";

    // The zones stand right of the middle (ZonesX), leaving the left edge to the girl.
    private const float ZoneWidth = 3.5f, ZoneStep = 3.8f, ZonesX = 1.25f, ZonesY = 1.25f, SmallWidth = 1.45f, SmallTrainWidth = 3.0f;
    private static readonly Vector2 BigAt = new(1.2f, -2.5f), GirlAt = new(-7.6f, 0.42f);

    // Where a zone's places sit, in the zone art's own pixels from its centre (320 × 360): two bays, or the station's
    // one track, since the train comes once a game.
    private static readonly Vector2[] Bays = [new(-76, -72), new(76, -72)];
    private static readonly Vector2[] Track = [new(0, -90)];

    /// <summary>The girl's faces, drawn on the movies' girl: neutral, happy, sad.</summary>
    private static readonly string[] Faces =
    [
        """<path d="M115 185 Q150 215 185 185" fill="none"/>""",
        """<path d="M108 178 Q150 240 192 178 Z" fill="#ffffff"/>""",
        """<path d="M118 204 Q150 182 182 204" fill="none"/><path d="M104 134 L132 124 M196 134 L168 124" fill="none"/>""",
    ];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var board = new SceneObject("Board");
        var pictures = Kinds.Select(k => SceneArt.Variants(k.Art, "COLOR", k.Colours)).ToArray();
        var girl = SceneArt.Sequence("Girl", board.Transform, SceneArt.Variants("cap3game4/girl", "FACE", Faces), GirlAt, 1.6f, order: 1);

        var bigTypes = new ObjectSequence[Kinds.Length];
        var big = SceneArt.Sequence("BigVehicle", board.Transform, BigAt, Kinds.Length, (k, under) =>
            (bigTypes[k] = Facing(SceneArt.Sequence(Kinds[k].Key, under, pictures[k], Vector2.Zero, Kinds[k].BigWidth, order: 3))).SceneObject);

        var zones = new SceneObject[Kinds.Length];
        var byZone = new MultiDimensionalSpriteArray[Kinds.Length];
        var places = new List<ObjectSequence>();
        for (int k = 0; k < Kinds.Length; k++)
        {
            bool train = k == MatchTheVehicles.TRAIN_KIND;
            var zone = SceneArt.Sprite(ZonePrefix + "-" + Kinds[k].Key, board.Transform, train ? "cap3game4/zone_rails" : "cap3game4/zone",
                new Vector2(ZonesX + (k - (Kinds.Length - 1) / 2f) * ZoneStep, ZonesY), ZoneWidth);
            SceneArt.Clickable(zone);
            zones[k] = zone.SceneObject;
            float scale = zone.Transform.LocalScale.X;
            SceneArt.Sprite("Sign", zone.Transform, Kinds[k].Art, new Dictionary<string, string> { ["COLOR"] = "#ffffff" },
                new Vector2(0, 1.16f), Kinds[k].IconWidth / scale, order: 1);
            var spots = train ? Track : Bays;
            byZone[k] = new MultiDimensionalSpriteArray(spots.Length);
            for (int p = 0; p < spots.Length; p++)
            {
                var at = new Vector2(zone.Transform.LocalPosition.X, ZonesY) + spots[p] / 100f * scale;
                var place = byZone[k][p] = Place(Kinds[k].Key + "Place" + p, board.Transform, at, pictures, train ? SmallTrainWidth : SmallWidth);
                places.Add(place);
            }
        }

        kit.AddGame<MatchTheVehicles>("MatchTheVehicles", game =>
        {
            game.girl = girl;
            game.bigVehicle = big;
            game.bigVehicleTypes = bigTypes;
            game.smallVehicles = places.ToArray();
            game.smallVehicleByZone = byZone;
            game.zones = zones;
        });
    }

    /// <summary>A parking place: any kind in any colour, shown small once its vehicle has parked.</summary>
    private static ObjectSequence Place(string name, Transform parent, Vector2 at, Sprite?[][] pictures, float width) =>
        SceneArt.Sequence(name, parent, at, pictures.Length, (k, under) =>
            Facing(SceneArt.Sequence(name + "_" + Kinds[k].Key, under, pictures[k], Vector2.Zero, width, order: 4)).SceneObject);

    /// <summary>The vehicles come in from the right: drawn facing left, they drive forwards.</summary>
    private static ObjectSequence Facing(ObjectSequence variants)
    {
        foreach (var r in variants.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.FlipX = true;
        return variants;
    }
}
