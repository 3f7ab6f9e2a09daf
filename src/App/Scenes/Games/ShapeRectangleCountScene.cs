using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// One shape in the middle of the sky, made of one to four coloured rectangles; under it a big button for every
/// count the level asks about (1 to 3, or 1 to 4), each with as many little bars as its number.
/// </summary>
public static class ShapeRectangleCountScene
{
    public const int Chapter = 1, GameNumber = 2;

    public const int Shapes = 16;

    private const int MaxAnswers = 4;

    private const float ShapeWidth = 4.8f, ButtonWidth = 1.9f, ButtonStep = 3.2f;
    private static readonly Vector2 ShapeAt = new(0, 0.85f);
    private const float ButtonsY = -2.75f;

    [SceneBuilder(Chapter, GameNumber)]
    public static void Build(Scene scene)
    {
        var kit = GameKit.Create(Chapter, GameNumber);
        var pictures = Enumerable.Range(0, Shapes)
            .Select(i => SpriteLoader.Load("cap1game2/shape" + i.ToString("00", CultureInfo.InvariantCulture)))
            .ToArray();
        var template = new Template("Shape", () => SceneArt.Sequence("Shape", null, pictures, ShapeAt, ShapeWidth, order: 1).SceneObject);

        var answers = new SceneObject("Answers");
        var buttons = new SpriteRenderer[Math.Clamp(kit.Level.Choices(3), 1, MaxAnswers)];
        for (int k = 0; k < buttons.Length; k++)
        {
            float x = (k - (buttons.Length - 1) / 2f) * ButtonStep;
            buttons[k] = SceneArt.Sprite("Answer" + (k + 1), answers.Transform, "cap1game2/answer" + (k + 1), new Vector2(x, ButtonsY), ButtonWidth, order: 2);
            SceneArt.Clickable<SpriteMouseEvent>(buttons[k]);
        }

        kit.AddGame<ShapeRectangleCount>("ShapeRectangleCount", game =>
        {
            game._shapeTemplate = template;
            game._answerButtons = buttons;
        });
    }
}
