using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// Two piles of logs on the grass, a big one (up to five) and a small one (up to three); under each, a row of
/// circles with the numbers below them. A right circle takes the round's colour.
/// </summary>
public static class CountWoodScene
{
    public const int Chapter = 1, GameNumber = 1;

    private const int BigLogs = 5, SmallLogs = 3;
    private const float CircleSize = 1.15f, CircleStep = 1.45f, CirclesY = -2.05f, LabelsY = -3.3f;

    /// <summary>The colours a right circle can take (child 0 of a circle is the blank one).</summary>
    public static readonly string[] Colours = ["#ffd93b", "#ff5c9a", "#2fbf71", "#3d6fd1", "#ff8a3d"];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var board = new SceneObject("Board");
        var bigWoods = Pile(board, "BigPile", -4.45f, BigLogs);
        var smallWoods = Pile(board, "SmallPile", 4.45f, SmallLogs);
        var (bigCircles, bigLabels) = Row(board, "Big", -4.45f, BigLogs);
        var (smallCircles, smallLabels) = Row(board, "Small", 4.45f, SmallLogs);

        kit.AddGame<CountWood>("CountWood", game =>
        {
            game.bigWoods = bigWoods;
            game.smallWoods = smallWoods;
            game.bigCircleSequences = bigCircles;
            game.bigNumberSequences = bigLabels;
            game.smallCircleSequences = smallCircles;
            game.smallNumberSequences = smallLabels;
        });
    }

    /// <summary>Logs stacked from the grass up, a little offset in turn like a real pile.</summary>
    private static SceneObject[] Pile(SceneObject board, string name, float x, int count)
    {
        var pile = new SceneObject(name, board.Transform);
        return Enumerable.Range(0, count)
            .Select(i => SceneArt.Sprite("Log" + i, pile.Transform, "common/log", new Vector2(x + (i % 2 == 0 ? -0.15f : 0.15f), -0.55f + i * 0.78f), 2.6f, order: i).SceneObject)
            .ToArray();
    }

    private static (ObjectSequence[] Circles, ObjectSequence[] Labels) Row(SceneObject board, string name, float centreX, int count)
    {
        var circlePictures = new[] { SpriteLoader.Load("games/circle_blank") }.Concat(SceneArt.Variants("games/circle", "COLOR", Colours)).ToArray();
        var numberPictures = Enumerable.Range(1, count)
            .Select(n => SpriteLoader.Load("common/number", new Dictionary<string, string> { ["N"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture), ["COLOR"] = "#3d6fd1" }))
            .ToArray();
        var circles = new ObjectSequence[count];
        var labels = new ObjectSequence[count];
        for (int i = 0; i < count; i++)
        {
            float x = centreX + (i - (count - 1) / 2f) * CircleStep;
            circles[i] = SceneArt.Sequence(name + "Circle" + i, board.Transform, circlePictures, new Vector2(x, CirclesY), CircleSize, order: 2, clickable: true);
            // The number below belongs to the circle's target: a child who taps the number means the circle.
            var box = circles[i].GetComponent<BoxCollider2D>()!;
            box.Size = new Vector2(CircleStep - 0.1f, CirclesY - LabelsY + CircleSize);
            box.Offset = new Vector2(0, (LabelsY - CirclesY) / 2f);
            labels[i] = SceneArt.Sequence(name + "Number" + i, board.Transform, numberPictures, new Vector2(x, LabelsY), 1.0f, order: 2);
            labels[i].setCurrentChildIndex(i);
        }
        return (circles, labels);
    }
}
