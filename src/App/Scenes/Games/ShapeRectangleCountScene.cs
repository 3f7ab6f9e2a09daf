using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// One shape in the middle of the sky, made of one, two or three coloured rectangles; under it three big
/// buttons, 1, 2 and 3, each with as many little bars as its number.
/// </summary>
public static class ShapeRectangleCountScene
{
    public const int Chapter = 1, GameNumber = 2;

    public const int Shapes = 13;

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
        var buttons = new SpriteRenderer[3];
        for (int k = 0; k < buttons.Length; k++)
        {
            buttons[k] = SceneArt.Sprite("Answer" + (k + 1), answers.Transform, "cap1game2/answer" + (k + 1), new Vector2((k - 1) * ButtonStep, ButtonsY), ButtonWidth, order: 2);
            SceneArt.Clickable<SpriteMouseEvent>(buttons[k]);
        }
        var grey = new Material(Shader.Find(ZELKGrayscale.ShaderName)!) { Name = "Grayscale" };
        grey.SetFloat(ZELKGrayscale.EffectProperty, 1f);

        kit.AddGame<ShapeRectangleCount>("ShapeRectangleCount", game =>
        {
            game._shapeTemplate = template;
            game._answerButtons = buttons;
            game._matGrayscaleMaterial = grey;
            game._defaultMaterial = Material.DefaultSprite;
        });
    }
}
