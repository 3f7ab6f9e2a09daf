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

    /// <summary>The note asks for 1 to this many balls (the level's "choices").</summary>
    public const int MostBalls = 4;

    public const int Rounds = 5;

    /// <summary>The balls' colours; the tree is green, so no green ball.</summary>
    public static readonly string[] BallColours = ["#e53935", "#3d6fd1", "#ffd93b", "#ff5c9a", "#ff8a3d", "#9c6ade"];

    private static readonly Vector2 TreeCentre = new(-4.3f, -0.4f);
    /// <summary>The slots' rows run from the top row down to the bottom one, whatever their number; no ball is wider than this.</summary>
    private const float TopRowY = 2.0f, BottomRowY = -2.9f, BottomRowWidth = 5.0f, BallSize = 0.78f;
    private static readonly Vector2 NoteAt = new(2.3f, 0.82f);

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        int rounds = Math.Max(1, kit.Level.Rounds(Rounds)), mostBalls = Math.Clamp(kit.Level.Choices(MostBalls), 1, 9);
        SceneArt.Sprite("Tree", null, "cap2game1/tree", TreeCentre, layer: "background5");
        var balls = Slots(ChristmasTree.SlotsNeeded(mostBalls, rounds));

        var note = new SceneObject("Note");
        note.Transform.LocalPosition = new Vector3(NoteAt, 0);
        SceneArt.Sprite("Paper", note.Transform, "common/note", Vector2.Zero, 2.8f, order: 2);
        var numbers = Enumerable.Range(1, mostBalls)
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
            game.toAsk = rounds;
        });
    }

    private static Sprite?[] BallPictures() => SceneArt.Variants("common/ball", "COLOR", BallColours);

    /// <summary>
    /// Rows of slots inside the tree's outline, one ball in the top row and one more in every row below, as many rows
    /// as hold <paramref name="needed"/> balls: more rows sit closer together and their balls a little smaller.
    /// </summary>
    private static ObjectSequence[] Slots(int needed)
    {
        int rows = 1;
        while (rows * (rows + 1) / 2 < needed) rows++;
        float rowStep = rows > 1 ? (TopRowY - BottomRowY) / (rows - 1) : 0, ballStep = rows > 1 ? BottomRowWidth / (rows - 1) : 0;
        float size = rows > 1 ? MathF.Min(BallSize, MathF.Min(rowStep, ballStep) - 0.05f) : BallSize;
        var parent = new SceneObject("Balls");
        var pictures = BallPictures();
        var slots = new List<ObjectSequence>();
        for (int row = 0; row < rows; row++)
        {
            float y = TopRowY - row * rowStep;
            int count = row + 1;
            for (int i = 0; i < count; i++)
            {
                float x = TreeCentre.X + (i - (count - 1) / 2f) * ballStep;
                slots.Add(SceneArt.Sequence("Ball" + slots.Count, parent.Transform, pictures, new Vector2(x, y), size, order: 6, clickable: true));
            }
        }
        return slots.ToArray();
    }
}
