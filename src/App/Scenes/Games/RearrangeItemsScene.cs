using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The kitchen: four objects of one kind in four sizes standing on a shelf, shuffled, and below them a row of four
/// yellow squares, the one whose turn it is blinking. Every object stands on the bottom of its place, so the sizes
/// compare at a glance.
/// </summary>
public static class RearrangeItemsScene
{
    public const int Chapter = 4, GameNumber = 3;

    /// <summary>The kinds of object, each drawn in every size.</summary>
    public static readonly string[] Kinds = ["cap4game3/doll", "cap4game3/bell", "common/star", "cap4game3/gingerbread", "common/jug", "common/egg"];

    /// <summary>The sizes, smallest first: the side of the place each picture fits in.</summary>
    public static readonly float[] Sizes = [1.0f, 1.45f, 1.9f, 2.4f];

    private const float ItemsY = 1.15f, SquaresY = -2.75f, SquareSide = 2.6f, Step = 3.5f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var pictures = Kinds.Select(k => k == "common/star"
            ? SpriteLoader.Load(k, new Dictionary<string, string> { ["COLOR"] = "#ffd93b" })
            : SpriteLoader.Load(k)).ToArray();

        // The shelf the objects stand on, at the bottom of their places.
        SceneArt.Sprite("Shelf", null, "cap4game3/shelf", new Vector2(0, ItemsY - Sizes[^1] / 2 - 0.12f), 14.5f);
        var row = new SceneObject("Squares");
        var squares = new SceneObject[Sizes.Length];
        var shelf = new SceneObject("Items");
        var items = new ObjectSequence[Sizes.Length];
        var itemSizes = new MultiDimensionalSpriteArray[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            float x = (i - (Sizes.Length - 1) / 2f) * Step;
            squares[i] = SceneArt.Sprite("Square" + i, row.Transform, "cap4game3/square", new Vector2(x, SquaresY), SquareSide).SceneObject;
            (items[i], itemSizes[i]) = Item("Item" + i, shelf.Transform, pictures, new Vector2(x, ItemsY));
        }

        kit.AddGame<RearrangeItems>("RearrangeItems", game =>
        {
            game.squares = squares;
            game.items = items;
            game.itemSizes = itemSizes;
            // The objects travel up to seven units: at the default half a second a unit a child would wait too long.
            game.itemMoveTime = 0.3f;
        });
    }

    /// <summary>One object: a sequence over the kinds, each kind a sequence over its sizes standing on the place's bottom.</summary>
    private static (ObjectSequence Item, MultiDimensionalSpriteArray Sizes) Item(string name, Transform parent, Sprite?[] kinds, Vector2 at)
    {
        float largest = Sizes[^1];
        var item = new SceneObject(name, parent);
        item.Transform.LocalPosition = new Vector3(at, 0);
        var table = new MultiDimensionalSpriteArray(kinds.Length);
        var kindObjects = new SceneObject[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            var kind = new SceneObject(name + "_Kind" + k, item.Transform);
            var sizes = new SceneObject[Sizes.Length];
            for (int s = 0; s < Sizes.Length; s++)
            {
                var picture = SceneArt.Sprite(name + "_Kind" + k + "_Size" + s, kind.Transform, kinds[k], Vector2.Zero, order: 2);
                SceneArt.Fit(picture, new Vector2(Sizes[s], Sizes[s]));
                float height = (kinds[k]?.Size.Y ?? 0) * picture.Transform.LocalScale.Y;
                picture.Transform.LocalPosition = new Vector3(0, (height - largest) / 2, 0);
                sizes[s] = picture.SceneObject;
            }
            table[k] = kind.AddComponent<ObjectSequence>();
            table[k].children = sizes;
            kindObjects[k] = kind;
        }
        var sequence = item.AddComponent<ObjectSequence>();
        sequence.children = kindObjects;
        item.AddComponent<BoxCollider2D>().Size = new Vector2(largest, largest);
        item.AddComponent<SequenceMouseEvent>();
        return (sequence, table);
    }
}
