using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// The kitchen: on the left the wooden crate with three sweets of the asked kind peeking out of it, each of
/// another colour (the kind counts, not the colour); on the right twelve sweets of four kinds laid out in rows.
/// </summary>
public static class PickupCandyScene
{
    public const int Chapter = 4, GameNumber = 2;

    public const int Sweets = 12, Columns = 4;

    /// <summary>The kinds of sweet, in the crate's order: candies and lollipops are asked first.</summary>
    public static readonly string[] Kinds = ["common/candy", "common/lollipop", "cap4game2/cookie_iced", "cap4game2/cupcake"];

    /// <summary>The looks each kind comes in.</summary>
    public static readonly string[] Looks = ["#ff5c9a", "#ffd93b", "#4fc3f7", "#2fbf71"];

    private static readonly Vector2 SweetBox = new(1.7f, 1.7f), SampleBox = new(1.5f, 1.5f);
    private static readonly Vector2 CrateAt = new(-5.6f, -0.9f);

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var looks = Kinds.Select(k => SceneArt.Variants(k, "COLOR", Looks)).ToArray();
        var crate = Crate(looks);

        var board = new SceneObject("Sweets");
        var candies = new ObjectSequence[Sweets];
        var candyTypes = new MultiDimensionalSpriteArray[Sweets];
        for (int i = 0; i < Sweets; i++)
        {
            int row = i / Columns, column = i % Columns;
            var at = new Vector2(-1.2f + column * 2.5f + (row % 2 == 0 ? 0 : 0.6f), 2.2f - row * 2.2f);
            (candies[i], candyTypes[i]) = Sweet("Candy" + i, board.Transform, looks, at);
        }

        kit.AddGame<PickupCandy>("PickupCandy", game =>
        {
            game._clips = [kit.Instruction];
            game.crate = crate;
            game.candies = candies;
            game.candyTypes = candyTypes;
        });
    }

    /// <summary>
    /// The crate: its picture, and per kind three sweets of it standing behind the rim. The crate's object sits at
    /// the rim, where a picked sweet drops in behind the crate's front.
    /// </summary>
    private static ObjectSequence Crate(Sprite?[][] looks)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.LocalPosition = new Vector3(CrateAt, 0);
        SceneArt.Sprite("CratePicture", crate.Transform, "common/crate", new Vector2(0, -1.15f), 5.2f, order: 2);
        var kinds = new SceneObject[looks.Length];
        for (int k = 0; k < looks.Length; k++)
        {
            kinds[k] = new SceneObject("Kind" + k, crate.Transform);
            for (int s = 0; s < 3; s++)
            {
                var sample = SceneArt.Sprite("Sample" + s, kinds[k].Transform, looks[k][s], new Vector2((s - 1) * 1.55f, s == 1 ? 0.75f : 0.55f));
                SceneArt.Fit(sample, SampleBox);
            }
        }
        var sequence = crate.AddComponent<ObjectSequence>();
        sequence.children = kinds;
        return sequence;
    }

    /// <summary>One sweet: a sequence over the kinds, each kind a sequence over its looks; clicked anywhere in its place.</summary>
    private static (ObjectSequence Sweet, MultiDimensionalSpriteArray Looks) Sweet(string name, Transform parent, Sprite?[][] looks, Vector2 at)
    {
        var sweet = new SceneObject(name, parent);
        sweet.Transform.LocalPosition = new Vector3(at, 0);
        var table = new MultiDimensionalSpriteArray(looks.Length);
        var kinds = new SceneObject[looks.Length];
        for (int k = 0; k < looks.Length; k++)
        {
            table[k] = SceneArt.FittedSequence(name + "_Kind" + k, sweet.Transform, looks[k], Vector2.Zero, SweetBox);
            kinds[k] = table[k].SceneObject;
        }
        var sequence = sweet.AddComponent<ObjectSequence>();
        sequence.children = kinds;
        sweet.AddComponent<BoxCollider2D>().Size = SweetBox;
        sweet.AddComponent<SequenceMouseEvent>();
        return (sequence, table);
    }
}
