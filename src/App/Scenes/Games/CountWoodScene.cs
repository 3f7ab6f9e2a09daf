using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// Two piles of logs on the grass, a big one and a small one; under each, a row of circles with the numbers below
/// them. The middle group counts up to five and three, the older group 6 to 10 (the logs in two stacks) and up to
/// five. A right circle takes the round's colour.
/// </summary>
public static class CountWoodScene
{
    public const int Chapter = 1, GameNumber = 1;

    /// <summary>The level's values the layout follows: circles a row, the big row's first number, the small row's circles.</summary>
    public const string BigFromKey = "bigFrom", SmallChoicesKey = "smallChoices";

    private const int MaxCircles = 5, MaxBigNumber = 10;
    private const float CircleSize = 1.15f, CircleStep = 1.45f, CirclesY = -2.05f, LabelsY = -3.3f;

    /// <summary>The colours a right circle can take (child 0 of a circle is the blank one).</summary>
    public static readonly string[] Colours = ["#ffd93b", "#ff5c9a", "#2fbf71", "#3d6fd1", "#ff8a3d"];

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var level = kit.Level;
        // A row keeps room for its targets: at most five circles, numbers up to ten.
        int bigCount = Math.Clamp(level.Choices(MaxCircles), 1, MaxCircles);
        int bigFrom = Math.Clamp(level.Get(BigFromKey, 1), 1, MaxBigNumber - bigCount + 1);
        int smallCount = Math.Clamp(level.Get(SmallChoicesKey, 3), 1, MaxCircles);
        var board = new SceneObject("Board");
        var bigWoods = Pile(board, "BigPile", -4.45f, bigFrom + bigCount - 1);
        var smallWoods = Pile(board, "SmallPile", 4.45f, smallCount);
        var (bigCircles, bigLabels) = Row(board, "Big", -4.45f, bigFrom, bigCount);
        var (smallCircles, smallLabels) = Row(board, "Small", 4.45f, 1, smallCount);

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

    /// <summary>
    /// Logs stacked from the grass up, a little offset in turn like a real pile; more than five stand in two stacks
    /// of up to five, the first five on the left, so a child counts one stack and goes on with the other.
    /// </summary>
    private static SceneObject[] Pile(SceneObject board, string name, float x, int count)
    {
        var pile = new SceneObject(name, board.Transform);
        bool twoStacks = count > MaxCircles;
        float width = twoStacks ? 2.35f : 2.6f;
        return Enumerable.Range(0, count)
            .Select(i =>
            {
                int row = i % MaxCircles;
                float stackX = twoStacks ? (i < MaxCircles ? -1.3f : 1.3f) : 0;
                var at = new Vector2(x + stackX + (row % 2 == 0 ? -0.15f : 0.15f), -0.55f + row * 0.78f);
                return SceneArt.Sprite("Log" + i, pile.Transform, "common/log", at, width, order: i).SceneObject;
            })
            .ToArray();
    }

    /// <summary>A row of <paramref name="count"/> circles numbered from <paramref name="from"/>; a label's child index is its number − 1.</summary>
    private static (ObjectSequence[] Circles, ObjectSequence[] Labels) Row(SceneObject board, string name, float centreX, int from, int count)
    {
        var circlePictures = new[] { SpriteLoader.Load("games/circle_blank") }.Concat(SceneArt.Variants("games/circle", "COLOR", Colours)).ToArray();
        var numberPictures = Enumerable.Range(1, from + count - 1)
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
            labels[i].setCurrentChildIndex(from - 1 + i);
        }
        return (circles, labels);
    }
}
