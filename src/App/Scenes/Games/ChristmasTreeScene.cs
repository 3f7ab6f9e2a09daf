using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// A big tree on the left with its ball slots in rows, the note in the middle (a number and a ball; a tap on
/// the ball hangs one on the tree), the OK button under it and the girl on the right, who smiles at a right count.
/// </summary>
public static class ChristmasTreeScene
{
    public const int Chapter = 2, GameNumber = 1;

    /// <summary>The note asks for 1 to this many balls.</summary>
    public const int MostBalls = 4;

    public const int Rounds = 5;

    /// <summary>The balls' colours; the tree is green, so no green ball.</summary>
    public static readonly string[] BallColours = ["#e53935", "#3d6fd1", "#ffd93b", "#ff5c9a", "#ff8a3d", "#9c6ade"];

    private static readonly Vector2 TreeCentre = new(-4.3f, -0.4f);
    private const float TreeApexY = 2.7f, BallSize = 0.78f, BallStep = 1.0f, BallRowStep = 0.98f;
    private static readonly Vector2 NoteAt = new(2.3f, 0.82f);

    /// <summary>
    /// The most balls five rounds can ask for: the number never repeats in two rounds running, so at worst the
    /// largest and the next one take turns. The tree must have at least this many slots.
    /// </summary>
    public static int BallsNeeded(int mostBalls, int rounds) =>
        Enumerable.Range(0, rounds).Sum(r => r % 2 == 0 ? mostBalls : Math.Max(1, mostBalls - 1));

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        SceneArt.Sprite("Tree", null, "cap2game1/tree", TreeCentre, layer: "background5");
        var balls = Slots();

        var note = new SceneObject("Note");
        note.Transform.LocalPosition = new Vector3(NoteAt, 0);
        SceneArt.Sprite("Paper", note.Transform, "common/note", Vector2.Zero, 2.8f, order: 2);
        var numbers = Enumerable.Range(1, MostBalls)
            .Select(n => SpriteLoader.Load("common/number", new Dictionary<string, string> { ["N"] = n.ToString(CultureInfo.InvariantCulture), ["COLOR"] = "#3d6fd1" }))
            .ToArray();
        var number = SceneArt.Sequence("Number", note.Transform, numbers, new Vector2(0, 0.68f), 1.35f, order: 3);
        var ball = SceneArt.Sequence("Ball", note.Transform, BallPictures(), new Vector2(0, -0.75f), 1.05f, order: 3, clickable: true);

        var ok = SceneArt.Sprite("OkButton", null, "common/ok_button", new Vector2(NoteAt.X, -2.6f), 2.2f, order: 2);
        var okEvents = SceneArt.Clickable(ok);

        var faces = new[] { "neutral", "happy", "sad" }.Select(f => SpriteLoader.Load("cap2game1/girl_" + f)).ToArray();
        var girl = SceneArt.Sequence("Girl", null, faces, new Vector2(6.9f, -1.4f), 2.6f, order: 1);

        kit.AddGame<ChristmasTree>("ChristmasTree", game =>
        {
            game._clips = [kit.Instruction];
            game.paperTransform = note.Transform;
            game.girl = girl;
            game.ballsOnTree = balls;
            game.numberOnPaper = number;
            game.ballOnPaper = ball;
            game.okButton = okEvents;
            game.toAsk = Rounds;
        });
    }

    private static Sprite?[] BallPictures() => SceneArt.Variants("common/ball", "COLOR", BallColours);

    /// <summary>Rows of slots inside the tree's outline: one ball in the top row, one more in every row below.</summary>
    private static ObjectSequence[] Slots()
    {
        var parent = new SceneObject("Balls");
        var pictures = BallPictures();
        var slots = new List<ObjectSequence>();
        for (int row = 0; row < 6; row++)
        {
            float y = TreeApexY - 0.7f - row * BallRowStep;
            int count = row + 1;
            for (int i = 0; i < count; i++)
            {
                float x = TreeCentre.X + (i - (count - 1) / 2f) * BallStep;
                slots.Add(SceneArt.Sequence("Ball" + slots.Count, parent.Transform, pictures, new Vector2(x, y), BallSize, order: 6, clickable: true));
            }
        }
        return slots.ToArray();
    }
}
