/*
 * Builds a canvas with a title, a status line and three buttons, and connects each button to one
 * kind of panel. The settings screen and the question box are instantiated once with the scene and
 * activated on demand, while the fallback box is created anew for each press. The answers come
 * back through callbacks that call the local Report function, which writes to both the status line
 * and the console.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.UI;
using ZelkUtils.Visual.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// Tries the product's panels: three large buttons open a fallback message box, a message box counting
/// down 15 seconds and the settings screen; every answer is shown in the status line and the console.
/// </summary>
public static class DemoPanelsScene
{
    public const string Name = "DemoPanels";

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.FromBytes(0xbd, 0xe0, 0xfe));
        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);

        var title = Text(canvasObject, "Title", "<b>Ferestrele jocului</b>", 80, new Vector2(0, 360), new Vector2(1400, 130));
        title.Color = ProductTemplates.Accent;
        title.OutlineWidth = 3;
        title.OutlineColor = ProductTemplates.Ink;
        var status = Text(canvasObject, "Status", "Alege o fereastră!", 44, new Vector2(0, -220), new Vector2(1500, 90));

        void Report(string line)
        {
            status.Text = line;
            ZelkEngine.Console.Log("DemoPanels: " + line);
        }

        var settings = ProductTemplates.SettingsScreen().Instantiate<SettingsCanvas>()!;
        settings.ElementClosed += _ =>
        {
            // Turns pointer event capture on whenever the settings close, whatever its state was
            // before.
            MouseEventProccessor.Instance.captureEvents = true;
            Report("Setările s-au închis.");
        };
        var question = ProductTemplates.MessageBox().Instantiate<MessageBox>()!;

        // The callback receives the state of the tick box and reports it as „da” or „nu”.
        Button(canvasObject, "Fallback", "Mesaj simplu", -560).OnClick.AddListener(() => FallbackMessageBox.Create().Show(
            "Nu am găsit filmul lecției. Verifică dacă ai descărcat toate lecțiile și încearcă din nou.",
            new FallbackMessageBox.ButtonOption("Am înțeles", ticked => Report($"Ai închis mesajul (bifat: {(ticked ? "da" : "nu")}).")),
            "Nu mai afișa acest mesaj!"));
        // The report tests for YES alone, so any other result is worded as a refusal.
        Button(canvasObject, "Question", "Întrebare", 0).OnClick.AddListener(() =>
        {
            question.Activate(MessageBoxType.YES_NO_TIMEOUT, "Vrei să pornim jocul?\nDacă nu alegi, răspund „Nu” în %T% secunde.", 15);
            question.MessageBoxButtonPressed += b => Report(b == MessageBoxButton.YES ? "Pornim jocul!" : "Nu pornim jocul.");
        });
        Button(canvasObject, "Settings", "Setări", 560).OnClick.AddListener(settings.Activate);
    }

    /// <summary>
    /// Buttons are 460 wide and placed at -560, 0 and 560, which leaves gaps of 100 between them.
    /// </summary>
    private static Button Button(SceneObject canvas, string name, string caption, float x)
    {
        var rt = new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(x, 60);
        rt.SizeDelta = new Vector2(460, 150);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteLoader.Load("ui/button");
        image.Type = ImageType.Sliced;
        // Slicing keeps the 30-unit borders unstretched, so the corners hold their shape at this
        // button size.
        image.Border = new Vector4(30, 30, 30, 30);
        image.Color = ProductTemplates.Sun;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Position and size are passed as zero because the label is stretched over the button
        // right after.
        var label = Text(rt.SceneObject, "Label", "<b>" + caption + "</b>", 52, Vector2.Zero, Vector2.Zero);
        label.RectTransform.Stretch();
        return button;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = box;
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlignmentOptions.Center;
        label.Color = ProductTemplates.Ink;
        // Labels lie on top of their buttons, so they must let the pointer through to the button's
        // image.
        label.RaycastTarget = false;
        return label;
    }
}
