using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// Santa's sleigh and two reindeer fly at the top left under a light that shows where a gift falls; below, the
/// winter landscape scrolls left in three layers: clouds far away, the snow with its houses, pines in front.
/// </summary>
public static class SantaClausScene
{
    public const int Chapter = 2, GameNumber = 2;

    public const int Houses = 8;

    /// <summary>The run: the snow layer's move, in seconds, and how far it goes.</summary>
    public const float RunSeconds = 24f, SnowEndX = -48f;

    private const float FirstHouseX = 5f, HouseStep = 5f, HouseY = -1.55f;
    private static readonly Vector2 SleighAt = new(-3.2f, 2.0f);

    public static readonly string[] GiftColours = ["#ff5c9a", "#e53935", "#3d6fd1", "#2fbf71"];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);

        var clouds = new SceneObject("Clouds");
        for (int i = 0; i < 9; i++)
            SceneArt.Sprite("Cloud" + i, clouds.Transform, "cap2game2/cloud", new Vector2(-7f + i * 4.6f, i % 2 == 0 ? 2.9f : 1.3f), 2.4f, "background2");

        var snow = new SceneObject("Snow");
        for (int i = 0; i < 7; i++)
            SceneArt.Sprite("Ground" + i, snow.Transform, "cap2game2/snow", new Vector2(-4f + i * 10f, -3.4f), 10f, "background4");
        var housePictures = new[] { SpriteLoader.Load("cap2game2/house_asleep"), SpriteLoader.Load("cap2game2/house_gift") };
        var houses = new ObjectSequence[Houses];
        for (int i = 0; i < Houses; i++)
        {
            houses[i] = SceneArt.Sequence("House" + i, snow.Transform, housePictures, new Vector2(FirstHouseX + i * HouseStep, HouseY), 2.2f, "background5");
            houses[i].SceneObject.Tag = SantaClaus.HouseTag;
            var body = houses[i].SceneObject.AddComponent<BoxCollider2D>();
            body.Size = new Vector2(2.0f, 2.0f);
            body.Offset = new Vector2(0, -0.55f);
            body.IsTrigger = true;
        }

        var pines = new SceneObject("Trees");
        for (int i = 0; i < 16; i++)
            SceneArt.Sprite("Pine" + i, pines.Transform, "cap2game2/pine", new Vector2(-6f + i * 5.7f, i % 3 == 0 ? -3.9f : -3.6f), 1.5f, "foreground1");

        var santa = new SceneObject("Santa");
        santa.Transform.LocalPosition = new Vector3(SleighAt, 0);
        SceneArt.Sprite("Beam", santa.Transform, "cap2game2/beam", new Vector2(0, -2.4f), 2.0f, "background6");
        SceneArt.Sprite("SantaHimself", santa.Transform, "common/santa", new Vector2(-0.35f, 0.55f), 1.25f, "foreground5");
        SceneArt.Sprite("Sleigh", santa.Transform, "common/sleigh", Vector2.Zero, 3.2f, "foreground5", 1);
        var deerOne = SceneArt.Sprite("DeerOne", null, "cap2game2/reindeer", SleighAt + new Vector2(2.9f, 0.1f), 1.8f, "foreground5");
        var deerTwo = SceneArt.Sprite("DeerTwo", null, "cap2game2/reindeer", SleighAt + new Vector2(4.9f, 0.1f), 1.8f, "foreground5");

        var zone = new SceneObject("HouseZone");
        zone.Transform.LocalPosition = new Vector3(SleighAt.X, -1.5f, 0);
        var area = zone.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1.4f, 3.0f);
        area.IsTrigger = true;
        var detection = zone.AddComponent<ColliderEventSystem>();

        var gifts = SceneArt.Variants("cap2game2/gift", "COLOR", GiftColours);
        var gift = new Template("Gift", () =>
        {
            var sequence = SceneArt.Sequence("Gift", null, gifts, Vector2.Zero, 0.9f, "foreground2");
            sequence.startRandom = true;
            return sequence.SceneObject;
        });

        kit.AddGame<SantaClaus>("SantaClaus", game =>
        {
            game._clips = [kit.Instruction];
            game.santaTransform = santa.Transform;
            game.santaMoveValue = 0.15f;
            game.santaMoveSpeed = 0.6f;
            game.deerOneTransform = deerOne.Transform;
            game.deerOneMoveValue = 0.2f;
            game.deerOneMoveSpeed = 0.45f;
            game.deerTwoTransform = deerTwo.Transform;
            game.deerTwoMoveValue = 0.2f;
            game.deerTwoMoveSpeed = 0.45f;
            game.cloudParent = clouds.Transform;
            game.cloudMoveSpeed = RunSeconds;
            game.cloudEndX = -20f;
            game.treesParent = pines.Transform;
            game.treesMoveSpeed = RunSeconds;
            game.treesEndX = SnowEndX * 1.5f;
            game.snowParent = snow.Transform;
            game.snowMoveSpeed = RunSeconds;
            game.snowEndX = SnowEndX;
            game.houseDetectionZone = detection;
            game.obstacles = houses;
            game.giftTemplate = gift;
            game.giftJumpPower = 1f;
            game.giftMoveSpeed = 0.5f;
        });
    }
}
