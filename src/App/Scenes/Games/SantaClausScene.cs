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

    /// <summary>The houses along the way (the level's "choices") and the run's length in seconds (its "seconds").</summary>
    public const int Houses = 8, RunSeconds = 24;

    private const float FirstHouseX = 5f, HouseStep = 5f, HouseY = -1.55f;

    /// <summary>The snow's height: its 10 × 3 units reach past the view's bottom edge, where only the sky would show.</summary>
    private const float GroundY = -3.52f;
    private static readonly Vector2 SleighAt = new(-3.2f, 2.0f);

    public static readonly string[] GiftColours = ["#ff5c9a", "#e53935", "#3d6fd1", "#2fbf71"];

    /// <summary>The winter night the chapter's picture shows, as a plain colour: the landscape moves over all of the picture.</summary>
    public static readonly Color Sky = Color.FromBytes(0x3b, 0x5b, 0xa9);

    /// <summary>The still stars of the chapter's winter sky: where (in the picture's 1280 × 720 pixels) and how wide.</summary>
    private static readonly (float X, float Y, float Radius)[] s_stars =
        [(100, 80, 6), (300, 160, 5), (520, 60, 7), (760, 140, 5), (900, 50, 6), (200, 300, 5), (640, 260, 6), (1000, 280, 5), (420, 360, 6), (1200, 380, 5)];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber, sky: Sky);
        BuildSky();
        int houseCount = Math.Clamp(kit.Level.Choices(Houses), 1, 40);
        float seconds = Math.Max(5, kit.Level.Get("seconds", RunSeconds));
        // The snow carries the houses past the sleigh: it travels until the last house has gone by.
        float snowEndX = -(FirstHouseX + houseCount * HouseStep + 3f);
        int grounds = (int)MathF.Ceiling((houseCount * HouseStep + 24f) / 10f);

        var clouds = new SceneObject("Clouds");
        for (int i = 0; i < 9; i++)
            SceneArt.Sprite("Cloud" + i, clouds.Transform, "cap2game2/cloud", new Vector2(-7f + i * 4.6f, i % 2 == 0 ? 2.9f : 1.3f), 2.4f, "background2");

        var snow = new SceneObject("Snow");
        for (int i = 0; i < grounds; i++)
            SceneArt.Sprite("Ground" + i, snow.Transform, "cap2game2/snow", new Vector2(-4f + i * 10f, GroundY), 10f, "background4");
        var housePictures = new[] { "house_asleep", "house_gift", "house_served" }.Select(h => SpriteLoader.Load("cap2game2/" + h)).ToArray();
        var houses = new ObjectSequence[houseCount];
        for (int i = 0; i < houseCount; i++)
        {
            houses[i] = SceneArt.Sequence("House" + i, snow.Transform, housePictures, new Vector2(FirstHouseX + i * HouseStep, HouseY), 2.2f, "background5");
            houses[i].SceneObject.Tag = SantaClaus.HouseTag;
            var body = houses[i].SceneObject.AddComponent<BoxCollider2D>();
            body.Size = new Vector2(2.0f, 2.0f);
            body.Offset = new Vector2(0, -0.55f);
            body.IsTrigger = true;
        }

        var pines = new SceneObject("Trees");
        // The pines in front travel half as far again as the snow, for depth.
        int pineCount = (int)MathF.Ceiling((-snowEndX * 1.5f + 15f) / 5.7f);
        for (int i = 0; i < pineCount; i++)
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
            game.cloudMoveSpeed = seconds;
            game.cloudEndX = -20f;
            game.treesParent = pines.Transform;
            game.treesMoveSpeed = seconds;
            game.treesEndX = snowEndX * 1.5f;
            game.snowParent = snow.Transform;
            game.snowMoveSpeed = seconds;
            game.snowEndX = snowEndX;
            game.houseDetectionZone = detection;
            game.obstacles = houses;
            game.giftTemplate = gift;
            game.giftJumpPower = 1f;
            game.giftMoveSpeed = 0.5f;
        });
    }

    /// <summary>The moon and the stars where the chapter's picture has them, over the plain sky.</summary>
    private static void BuildSky()
    {
        var sky = new SceneObject("Sky");
        SceneArt.Sprite("Moon", sky.Transform, "cap2game2/moon", FromPicture(1120, 110), InPicture(132), "background1");
        for (int i = 0; i < s_stars.Length; i++)
        {
            var (x, y, r) = s_stars[i];
            SceneArt.Sprite("Star" + i, sky.Transform, "cap2game2/star", FromPicture(x, y), InPicture(2 * r), "background1");
        }
    }

    /// <summary>A length of the 1280 × 720 picture in the view's world units.</summary>
    private static float InPicture(float pixels) => pixels / 720f * ReferenceView.WorldSize.Y;

    /// <summary>A point of the 1280 × 720 picture in the view's world units (the picture fills the view).</summary>
    private static Vector2 FromPicture(float x, float y)
    {
        var view = ReferenceView.WorldSize;
        return new Vector2(x / 1280f * view.X - view.X / 2, view.Y / 2 - y / 720f * view.Y);
    }
}
