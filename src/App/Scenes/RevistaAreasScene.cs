/*
 * Builds an authoring scene on top of the ordinary book: RevistaScene supplies the pages without
 * their area loader, and this code adds a save button, a sketch line that starts disabled and the
 * PageAreaAuthoring tool that is given all three. Build does not call BuildDrawnArea itself but
 * hands it to the tool as a template for each rectangle's outline, remove button and key field.
 * Style gives the sketch and the drawn areas the same look, so a change there affects both.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.VirtualRevista.Areas.Internal;

namespace Zelk.App.Scenes;

/// <summary>
/// The testers' tool for the book's clickable areas: the book as the child sees it, without its areas; drag a
/// rectangle over the spread, correct its key in the field at its centre, and save the spread's metadata file.
/// </summary>
public static class RevistaAreasScene
{
    public const string Name = "RevistaAreas";

    private static readonly Color Outline = Color.FromBytes(0xff, 0x5c, 0x9a);

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.FromBytes(0xcf, 0xd8, 0xdc));
        // The overload called here adds no camera, so the scene makes its own; false makes it
        // return before the area manager and loader are created.
        var book = RevistaScene.Build(withAreas: false);

        var canvasObject = new SceneObject("AuthoringCanvas");
        // Order 10 puts the save button above the key fields, whose canvases use order 5.
        CommonObjects.ScreenCanvas(canvasObject).SortingOrder = 10;
        var root = canvasObject.GetComponent<RectTransform>()!;
        var save = ProductTemplates.TextButton(root, "Save", "Salvează", ProductTemplates.Sun, new Vector2(300, 100));
        ProductTemplates.Place(save.RectTransform, new Vector2(1, 1), new Vector2(-380, -72), new Vector2(300, 100));

        var sketch = new SceneObject("Sketch").AddComponent<LineRenderer>();
        Style(sketch);
        sketch.Enabled = false;

        var tool = new SceneObject("PageAreaAuthoring").AddComponent<PageAreaAuthoring>();
        tool.revista = book;
        // The same folder constant that the book's area manager gets, so both work on one place.
        tool.JsonPath = RevistaScene.MetadataFolder;
        tool.saveButton = save;
        tool.sketch = sketch;
        tool.areaTemplate = new Template("DrawnArea", BuildDrawnArea);
    }

    private static SceneObject BuildDrawnArea()
    {
        var o = new SceneObject("DrawnArea");
        var line = o.AddComponent<LineRenderer>();
        Style(line);
        var remove = SceneArt.Sprite("Remove", o.Transform, "ui/close_x", Vector2.Zero, 0.6f, "foreground6");
        // The box takes the picture's unscaled size because the object's scale, set from the width
        // of 0.6, applies to it too; without a sprite it falls back to one unit square.
        remove.SceneObject.AddComponent<BoxCollider2D>().Size = remove.Sprite?.Size ?? Vector2.One;

        var canvasObject = new SceneObject("KeyCanvas", o.Transform);
        var canvas = CommonObjects.ScreenCanvas(canvasObject);
        canvas.SortingOrder = 5;
        var field = ProductTemplates.Element(canvasObject.Transform, "Key", new Vector2(170, 70));
        ProductTemplates.Sliced(field.SceneObject.AddComponent<Image>(), "ui/button", new Vector4(30, 30, 30, 30)).Color = ProductTemplates.Paper;
        var text = ProductTemplates.Text(field, "Text", "", 40, TextAlignmentOptions.Center);
        text.RectTransform.Stretch();
        text.EnableWordWrapping = false;
        var input = field.SceneObject.AddComponent<InputField>();
        input.TextComponent = text;
        input.CharacterLimit = 12;

        var area = o.AddComponent<DrawnArea>();
        area._lineRenderer = line;
        area._removeButton = remove.SceneObject;
        area._canvas = canvas;
        area._metadataInputField = input;
        return o;
    }

    private static void Style(LineRenderer line)
    {
        line.StartWidth = line.EndWidth = 0.07f;
        line.StartColor = line.EndColor = Outline;
        line.SortingLayerName = "foreground6";
    }
}
