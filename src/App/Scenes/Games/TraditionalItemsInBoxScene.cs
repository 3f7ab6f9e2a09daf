using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The kitchen: four objects in a row, three of Romanian winter traditions (sorcova, the carollers' star, drum,
/// bell, colac, the tree) and one of summer (a car, an ice cream, a kite, a beach ball); below, the open chest
/// with three rows of three places that fill over the game.
/// </summary>
public static class TraditionalItemsInBoxScene
{
    public const int Chapter = 4, GameNumber = 4;

    public const int Objects = 4, Rows = 3, Columns = 3;

    /// <summary>The things that belong: winter traditions.</summary>
    public static readonly string[] Belong = ["cap4game4/sorcova", "cap4game4/caroling_star", "cap4game4/drum", "cap4game3/bell", "cap4game4/colac", "common/tree"];

    /// <summary>The things that do not: summer toys and treats.</summary>
    public static readonly string[] DoNotBelong = ["common/car", "cap4game4/icecream", "cap4game4/kite", "cap4game4/beach_ball"];

    private static readonly Vector2 PictureBox = new(2.3f, 2.3f);
    private const float ObjectsY = 2.05f, ObjectStep = 4.3f, BoxY = -1.6f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var belong = Belong.Select(Picture).ToArray();
        var doNotBelong = DoNotBelong.Select(Picture).ToArray();

        var box = new SceneObject("Box");
        SceneArt.Sprite("BoxPicture", box.Transform, "cap4game4/box", new Vector2(0, BoxY), 6.4f);
        var above = new SceneObject("AboveBox", box.Transform);
        above.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        // Filled back row first, the front row last.
        var places = new Transform[Rows * Columns];
        for (int i = 0; i < places.Length; i++)
        {
            var place = new SceneObject("Place" + i, box.Transform);
            place.Transform.LocalPosition = new Vector3((i % Columns - 1) * 1.8f, -0.6f - i / Columns * 1.25f, 0);
            places[i] = place.Transform;
        }

        var row = new SceneObject("Objects");
        var items = new ObjectSequence[Objects];
        var goodOrBad = new MultiDimensionalSpriteArray[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var item = new SceneObject("Object" + i, row.Transform);
            item.Transform.LocalPosition = new Vector3((i - (Objects - 1) / 2f) * ObjectStep, ObjectsY, 0);
            goodOrBad[i] = new MultiDimensionalSpriteArray(2);
            goodOrBad[i][0] = SceneArt.FittedSequence("Belongs", item.Transform, belong, Vector2.Zero, PictureBox, order: 2);
            goodOrBad[i][1] = SceneArt.FittedSequence("DoesNotBelong", item.Transform, doNotBelong, Vector2.Zero, PictureBox, order: 2);
            items[i] = item.AddComponent<ObjectSequence>();
            items[i].children = [goodOrBad[i][0].SceneObject, goodOrBad[i][1].SceneObject];
            item.AddComponent<BoxCollider2D>().Size = PictureBox;
            item.AddComponent<SequenceMouseEvent>();
            item.AddComponent<TraditionalItemController>().thisSequence = items[i];
        }

        kit.AddGame<TraditionalItemsInBox>("TraditionalItemsInBox", game =>
        {
            game.positionAboveBox = above.Transform;
            game.positionsInBox = places;
            game.items = items;
            game.goodOrBadItems = goodOrBad;
        });
    }

    private static Sprite? Picture(string art) =>
        art == "common/car" ? SpriteLoader.Load(art, new Dictionary<string, string> { ["COLOR"] = "#3d6fd1" }) : SpriteLoader.Load(art);
}
