/*
 * Builds a screen from code on one canvas: title, back button and light come first, then a grid
 * filled from the engine's scene registry. The grid is read at build time, so a newly registered
 * scene gets its button without an edit here. Build only lays out and wires objects; the
 * components it attaches act afterwards.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.DebugUtils;

namespace Zelk.App.Scenes;

/// <summary>
/// The testers' list of every registered scene: one button each, opening it directly, a light that shows how
/// the last game ended, and back (the button or Escape) to the screen it was opened from.
/// </summary>
public static class DebugScenesScene
{
    public const string Name = "DebugScenes";

    private const int Columns = 5;
    private static readonly Vector2 ButtonSize = new(340, 96);

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.FromBytes(0xbf, 0xe9, 0xff));
        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        var root = canvasObject.GetComponent<RectTransform>()!;

        var title = ProductTemplates.Text(root, "Title", "<b>Scene</b>", 64, TextAlignmentOptions.Center);
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(800, 100));

        var back = ProductTemplates.IconButton(root, "Back", "video/back", new Vector2(120, 120));
        ProductTemplates.Place(back.RectTransform, new Vector2(0, 1), new Vector2(90, -80), new Vector2(120, 120));
        back.OnClick.AddListener(() => BackKey.ReturnToPreviousScreen());
        // Escape runs the same call as the back button, so both ways out lead to the same screen.
        BackKey.Screen(canvasObject, () => BackKey.ReturnToPreviousScreen());

        var light = ProductTemplates.Element(root.Transform, "LastGameState", new Vector2(80, 80));
        ProductTemplates.Place(light, new Vector2(1, 1), new Vector2(-80, -70), new Vector2(80, 80));
        light.SceneObject.AddComponent<Image>().Sprite = SpriteLoader.Load("common/heart");
        light.SceneObject.AddComponent<DebugBuildStateIndicator>();

        // Leaves this screen out of its own list; ordinal sorting keeps the order the same under
        // every system language.
        var names = World.Current.Scenes.Names.Where(n => n != Name).Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < names.Length; i++)
        {
            int row = i / Columns, column = i % Columns;
            // The scene's name is both object name and caption; DebugSceneButton is handed nothing
            // else that tells it which scene this is.
            var button = ProductTemplates.TextButton(root, names[i], names[i], ProductTemplates.Sun, ButtonSize);
            // Long scene names shrink to fit inside their button.
            var label = button.SceneObject.Transform.Find("Label")!.GetComponent<Label>()!;
            label.RectTransform.SizeDelta = new Vector2(-28, -12);
            label.EnableAutoSizing = true;
            label.FontSizeMin = 20;
            label.FontSizeMax = 40;
            // Columns are centred on the middle one, and rows go down from the top edge: the sixth
            // name (i = 5) has row 1, column 0, so x = -2 × 364 = -728 and y = -190 - 116 = -306.
            var at = new Vector2((column - (Columns - 1) / 2f) * (ButtonSize.X + 24), -190 - row * (ButtonSize.Y + 20));
            ProductTemplates.Place(button.RectTransform, new Vector2(0.5f, 1), at, ButtonSize);
            button.SceneObject.AddComponent<DebugSceneButton>();
        }
    }
}
