using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The kitchen: four objects in a row, three of Romanian winter traditions (sorcova, the carollers' star, drum,
/// bell, colac, cozonac, the tree and its bauble, Santa, his gift, the gingerbread, Saint Nicholas' boot) and one of
/// summer (an ice cream, a kite, a beach ball, a watermelon); below, the open chest with three rows of three places
/// that fill over the game. No picture comes twice in a game.
/// </summary>
public static class TraditionalItemsInBoxScene
{
    public const int Chapter = 4, GameNumber = 4;

    /// <summary>The objects of a round; the box has three rows, of three places at medie and of four for a level of four rounds.</summary>
    public const int Objects = 4, Rows = 3, Columns = 3;

    /// <summary>The things that belong: winter traditions.</summary>
    public static readonly string[] Belong =
    [
        "cap4game4/sorcova", "cap4game4/caroling_star", "cap4game4/drum", "cap4game3/bell", "cap4game4/colac", "cap4game4/cozonac",
        "common/tree", "common/ball", "common/santa", "common/gift", "cap4game3/gingerbread", "common/boot",
    ];

    /// <summary>The things that do not: summer toys and treats.</summary>
    public static readonly string[] DoNotBelong = ["cap4game4/icecream", "cap4game4/kite", "cap4game4/beach_ball", "cap4game4/watermelon"];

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
        int columns = Math.Max(Columns, (kit.Level.Rounds(Rows) * TraditionalItemsInBox.GOOD_ITEMS_PER_ROUND + Rows - 1) / Rows);
        float columnStep = columns > Columns ? 1.4f : 1.8f;
        var places = new Transform[Rows * columns];
        for (int i = 0; i < places.Length; i++)
        {
            var place = new SceneObject("Place" + i, box.Transform);
            place.Transform.LocalPosition = new Vector3((i % columns - (columns - 1) / 2f) * columnStep, -0.6f - i / columns * 1.25f, 0);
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
        art == "common/ball" ? SpriteLoader.Load(art, new Dictionary<string, string> { ["COLOR"] = "#e53935" }) : SpriteLoader.Load(art);
}
