/*
 * Builds a single screen of UI widgets in code, with no data loaded from a layout file. Build
 * draws one rounded sprite, hands it to the helper methods, and stacks their results in a vertical
 * column: title, story, controls, buttons, status. The helpers only create and configure objects;
 * Build attaches the listeners afterwards, and those listeners pass their text to the local
 * function Report. The question box sits outside the column on a canvas of its own and stays
 * inactive until its button activates it. Creation order matters, because the layout groups place
 * children in the order they were added.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.UI;
using ZelkUtils.Visual.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// A playground for the UI toolkit: a rounded panel with a title, a long Romanian paragraph in a scroll
/// view, a toggle, a slider, an input field for digits, three buttons, one that opens a fallback message box
/// and one that asks a question in a message box counting down 15 seconds. Every change is written to the
/// console and shown in the status line.
/// </summary>
public static class DemoUiScene
{
    public const string Name = "DemoUI";

    /// <summary>
    /// Shared by the sprite's outline, the title outline, the status text, the dimmed cover and the
    /// placeholder.
    /// </summary>
    public static readonly Color Ink = ProductTemplates.Ink;
    public static readonly Color Accent = Color.FromBytes(0x3a, 0x86, 0xff);

    /// <summary>
    /// Carries rich text tags for bold, italic and colour. The story view shows it with the tags,
    /// while the message box gets it through RichText.StripTags, so new markup here has to suit
    /// both uses.
    /// </summary>
    private const string Paragraph =
        "A fost odată ca niciodată un arici mic și curios care locuia la marginea unei păduri de stejari. " +
        "În fiecare dimineață își număra merele: unu, două, trei, patru, cinci. <b>Într-o zi</b> a găsit șase mere " +
        "și s-a bucurat nespus. <color=#d62828>Vulpița</color> și <color=#2a9d8f>broscuța</color> au venit să-l ajute " +
        "să le ducă acasă, pe cărarea șerpuită de lângă râu. <i>Împreună</i> au împărțit merele în mod egal, " +
        "iar seara au privit stelele strălucind deasupra pădurii. Țânțarii cântau, greierii țârâiau, " +
        "iar luna își arăta fața rotundă printre crengi. Ce număr de mere a primit fiecare prieten? " +
        "Gândește-te bine și spune răspunsul cu voce tare! Apoi încearcă să numeri și tu obiectele din camera ta: " +
        "scaune, ferestre, jucării și cărți. Cu cât exersezi mai mult, cu atât număratul devine mai ușor.";

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.FromBytes(0xbd, 0xe0, 0xfe));
        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        // Drawn once and shared by all the rounded widgets. Its fill is white, so an Image colour
        // tints the fill while the dark outline stays dark.
        var rounded = RoundedSprite();

        var panel = Element(canvasObject, "Panel", new Vector2(1500, 960));
        var panelImage = RoundedImage(panel, rounded);
        // Spare height is not spread over the children, so it can go to the story, which asks for
        // it with FlexibleHeight. Of the 960 units, padding takes 72, the four gaps 96 and the two
        // fixed rows 206, which leaves 586 for title, story and status.
        var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(48, 48, 36, 36);
        column.Spacing = 24;
        column.ChildForceExpandHeight = false;

        var title = Text(panel, "Title", "<b>Povestea ariciului</b>", 64, TextAlignmentOptions.Center);
        title.Color = Accent;
        title.OutlineWidth = 2;
        title.OutlineColor = Ink;

        ScrollingText(panel, rounded);

        var controls = Row(panel, "Controls", 96, 40);
        var toggle = Toggle(controls, "Sound", "Sunet pornit", rounded);
        var slider = MakeSlider(controls, rounded);
        var input = Input(controls, rounded);

        // Five buttons of 250 with four gaps of 32 need 1378 units, and the panel offers 1500 - 96
        // = 1404. A sixth button, or a wider gap, would not fit without shrinking something.
        var buttons = Row(panel, "Buttons", 110, 32);
        // Replaces the left alignment that Row sets, for this row only.
        buttons.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleCenter;
        var status = Text(panel, "Status", "Alege ceva!", 30, TextAlignmentOptions.Center);
        status.Color = Ink;

        // Captures the status label, so the label has to be created before any listener can run.
        void Report(string line)
        {
            status.Text = line;
            // The namespace is spelled out because System is in scope here too, and a bare Console
            // could mean either class.
            ZelkEngine.Console.Log("DemoUI: " + line);
        }
        // The loop variables are new in each pass, so every listener keeps the text of its own
        // button.
        foreach (var (name, text) in new[] { ("Back", "Înapoi"), ("Next", "Înainte"), ("Close", "Închide") })
        {
            var b = Button(buttons, name, text, rounded);
            b.OnClick.AddListener(() => Report($"Ai apăsat „{text}”."));
        }
        // The box is created inside the listener, so it is made at the click and not while the
        // scene is built. Each answer receives the state of the tick box as a bool.
        Button(buttons, "Message", "Mesaj", rounded).OnClick.AddListener(() => FallbackMessageBox.Create().Show(
            RichText.StripTags(Paragraph),
            new FallbackMessageBox.ButtonOption("Nu", ticked => Report($"Ai ales „Nu” (bifat: {(ticked ? "da" : "nu")}).")),
            new FallbackMessageBox.ButtonOption("Da, am înțeles", ticked => Report($"Ai ales „Da” (bifat: {(ticked ? "da" : "nu")}).")),
            "Nu mai afișa acest mesaj!"));
        // Created once, after the panel, and reused by every click on the question button.
        var question = QuestionBox(canvasObject, rounded);
        Button(buttons, "Question", "Întrebare", rounded).OnClick.AddListener(() =>
        {
            question.Activate(MessageBoxType.YES_NO_TIMEOUT, "Pornim jocul?\nDacă nu alegi, răspund „Nu” în %T% secunde.", 15);
            // Only YES counts as a start; any other value takes the second text.
            question.MessageBoxButtonPressed += b => Report(b == MessageBoxButton.YES ? "Pornim jocul!" : "Nu pornim jocul.");
        });
        // These listeners are attached after the helpers have set the starting values, so
        // switching the toggle on and moving the slider to 5 do not overwrite the opening status
        // text.
        toggle.OnValueChanged.AddListener(on => Report(on ? "Sunetul este pornit." : "Sunetul este oprit."));
        slider.OnValueChanged.AddListener(v => Report($"Volum: {v:0}"));
        input.OnEndEdit.AddListener(t => Report($"Ai scris: {t}"));
    }

    /// <summary>
    /// A white rounded square with a dark outline, drawn into pixels here: a sliced image stretches its middle
    /// far beyond its size, and pixel textures, unlike SVG art, are never rasterised again for that.
    /// </summary>
    private static Sprite RoundedSprite()
    {
        // Sizes are in pixels: the shape starts 3 pixels inside the texture, its corners have a
        // radius of 22 and its outline is 5 thick.
        const int size = 96;
        const float radius = 22f, inset = 3f, outline = 5f;
        var ink = Ink.ToBytes();
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Signed distance from the pixel's centre to the rounded rectangle's edge (negative inside).
                float half = size / 2f - inset - radius;
                // Folds the four quadrants into one by taking the distance from the centre. With
                // half = 48 - 3 - 22 = 23, a positive qx or qy means the pixel lies beyond the
                // inner square on which the corner circles are centred.
                float qx = MathF.Abs(x + 0.5f - size / 2f) - half, qy = MathF.Abs(y + 0.5f - size / 2f) - half;
                // The square root covers pixels beyond the inner square, the Min term those within
                // it. In the middle row, column 0 gives 24.5 - 22 = 2.5 (outside), column 3 gives
                // -0.5 and column 8 gives -5.5.
                float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                // Opacity fades over one pixel around the edge, which smooths the curve: full at d
                // = -0.5, none at d = 0.5.
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                // Is 1 in the outline and 0 in the fill, again with a one pixel blend. In the
                // middle row columns 3 to 7 are ink and column 8 is white. Transparent pixels
                // outside also get 1, so they hold the ink colour rather than white.
                float edge = Math.Clamp(d + outline + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                // Moves each channel from white towards ink by the edge value; 0 leaves 255 and 1
                // gives the ink channel.
                px[i] = (byte)(255 + (ink.R - 255) * edge);
                px[i + 1] = (byte)(255 + (ink.G - 255) * edge);
                px[i + 2] = (byte)(255 + (ink.B - 255) * edge);
                px[i + 3] = (byte)(255 * coverage);
            }
        return Sprite.Create(Texture2D.FromPixels(size, size, px, "rounded"), 100f);
    }

    /// <summary>
    /// The size goes into SizeDelta, which is a plain width and height only while the anchors
    /// coincide. After Stretch the same property is the difference from the parent's size, hence
    /// the zero and negative values used below.
    /// </summary>
    private static RectTransform Element(SceneObject parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    private static RectTransform Element(RectTransform parent, string name, Vector2 size) => Element(parent.SceneObject, name, size);

    /// <summary>The demo's rounded art, sliced so its corners keep their size.</summary>
    private static Image RoundedImage(RectTransform rt, Sprite rounded)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = rounded;
        image.Type = ImageType.Sliced;
        // Borders of 24 on each side leave the middle 48 of the sprite's 96 pixels to stretch.
        image.Border = new Vector4(24, 24, 24, 24);
        return image;
    }

    private static Label Text(RectTransform parent, string name, string text, float size, TextAlignmentOptions alignment) =>
        ProductTemplates.Text(parent, name, text, size, alignment);

    private static RectTransform Row(RectTransform parent, string name, float height, float spacing)
    {
        var rt = Element(parent, name, new Vector2(100, height));
        var row = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        // The controls keep their own sizes; the row only places them.
        row.ChildControlWidth = false;
        // With the row not controlling heights, the LayoutElement below is what tells the column
        // how tall the row should be.
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var le = rt.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        return rt;
    }

    private static void ScrollingText(RectTransform parent, Sprite rounded)
    {
        // The 100 by 100 is only a starting size; the flexible height lets the column grow this
        // element into the space the other children leave.
        var root = Element(parent, "Story", new Vector2(100, 100));
        root.SceneObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        var frame = RoundedImage(root, rounded);
        frame.Color = Color.FromBytes(0xff, 0xf8, 0xe7);

        var viewport = Element(root, "Viewport", Vector2.Zero);
        viewport.Stretch();
        // Insets the viewport by 16 on each side, so the scrolled text stays clear of the frame's
        // outline.
        viewport.SizeDelta = new Vector2(-32, -32);
        // The mask takes its shape from a graphic on the same object, so this image is needed even
        // though ShowMaskGraphic keeps it from being drawn.
        viewport.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;

        var content = Element(viewport, "Content", Vector2.Zero);
        // Anchored to the viewport's top edge over its full width, with the pivot at the top, so
        // the content keeps its upper edge in place and grows downwards.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Padding = new RectOffset(8, 8, 4, 4);
        // Sets the content's height from the group's preferred height, which is the text plus 8 of
        // padding. The scroll range follows from that height, so longer text needs no change here.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var text = Text(content, "Paragraph", Paragraph + "\n\n" + Paragraph, 38, TextAlignmentOptions.TopJustified);
        text.LineSpacing = 1.1f;

        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
    }

    /// <summary>
    /// Shares its name with the Button component. A call finds this method, while the type argument
    /// of AddComponent finds the class; the same holds for Toggle.
    /// </summary>
    private static Button Button(RectTransform parent, string name, string text, Sprite rounded)
    {
        var rt = Element(parent, name, new Vector2(250, 100));
        var image = RoundedImage(rt, rounded);
        image.Color = Color.FromBytes(0xff, 0xcf, 0x3f);
        var button = rt.SceneObject.AddComponent<Button>();
        var label = Text(rt, "Label", text, 44, TextAlignmentOptions.Center);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>A message box panel over the whole screen, hidden until asked.</summary>
    private static MessageBox QuestionBox(SceneObject canvasObject, Sprite rounded)
    {
        var cover = Element(canvasObject, "Question", Vector2.Zero);
        cover.Stretch();
        // A canvas with its own sorting order lets the cover draw above the panel regardless of
        // its place among the siblings.
        cover.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        cover.SceneObject.GetComponent<Canvas>()!.SortingOrder = 10;
        cover.SceneObject.AddComponent<Image>().Color = Ink.WithAlpha(0.6f);
        var frame = Element(cover, "Frame", new Vector2(1000, 520));
        var frameImage = RoundedImage(frame, rounded);
        var text = Text(frame, "Text", "", 48, TextAlignmentOptions.Center);
        text.RectTransform.Stretch();
        // Leaves 920 by 320 inside the 1000 by 520 frame. Raised by 70, the text ends 170 above
        // the frame's bottom, while the buttons reach up to 150.
        text.RectTransform.SizeDelta = new Vector2(-80, -200);
        text.RectTransform.AnchoredPosition = new Vector2(0, 70);
        MessageBox box;
        using (ConstructionScope.Begin())
        {
            box = cover.SceneObject.AddComponent<MessageBox>();
            box.textField = text;
            // At 250 wide, Yes covers -285 to -35 and No 35 to 285. OK at 0 covers -125 to 125 and
            // overlaps both, so it can only be shown without them.
            box.yesButton = AnswerButton(frame, "Yes", "Da", -160, rounded);
            box.noButton = AnswerButton(frame, "No", "Nu", 160, rounded);
            box.okButton = AnswerButton(frame, "OK", "Bine", 0, rounded);
        }
        // Switched off last, once the box has its text field and its three buttons.
        cover.SceneObject.SetActive(false);
        return box;
    }

    private static Button AnswerButton(RectTransform frame, string name, string text, float x, Sprite rounded)
    {
        var b = Button(frame, name, text, rounded);
        var rt = b.RectTransform;
        // Anchored to the middle of the frame's bottom edge, so x counts from the centre and 100
        // is the height of the button's middle above that edge.
        rt.SetAnchors(new Vector2(0.5f, 0));
        rt.AnchoredPosition = new Vector2(x, 100);
        return b;
    }

    private static Toggle Toggle(RectTransform parent, string name, string text, Sprite rounded)
    {
        var rt = Element(parent, name, new Vector2(330, 80));
        // Invisible, but it gives the whole 330 by 80 area a graphic to hit, so the caption can be
        // clicked as well as the box.
        rt.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var box = Element(rt, "Box", new Vector2(72, 72));
        box.SetAnchors(new Vector2(0, 0.5f));
        box.Pivot = new Vector2(0, 0.5f);
        var boxImage = RoundedImage(box, rounded);
        var mark = Element(box, "Checkmark", new Vector2(40, 40));
        var markImage = mark.SceneObject.AddComponent<Image>();
        markImage.Color = Accent;
        markImage.RaycastTarget = false;
        var label = Text(rt, "Label", text, 38, TextAlignmentOptions.Left);
        label.RectTransform.Stretch();
        // The label is 330 - 90 = 240 wide and shifted right by 45, so it runs from 90 to 330 and
        // leaves 18 after the 72 wide box.
        label.RectTransform.SizeDelta = new Vector2(-90, 0);
        label.RectTransform.AnchoredPosition = new Vector2(45, 0);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = markImage;
        toggle.IsOn = true;
        return toggle;
    }

    private static Slider MakeSlider(RectTransform parent, Sprite rounded)
    {
        var rt = Element(parent, "Volume", new Vector2(420, 48));
        var back = RoundedImage(rt, rounded);
        back.Color = Color.FromBytes(0xd9, 0xe2, 0xec);
        var area = Element(rt, "Fill Area", Vector2.Zero);
        area.Stretch();
        var fill = Element(area, "Fill", Vector2.Zero);
        // The fill has no size of its own; what is seen comes from the anchors the slider sets
        // within the fill area.
        fill.SizeDelta = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>().Color = Accent;
        var handleArea = Element(rt, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch();
        var handle = Element(handleArea, "Handle", new Vector2(56, 24));
        var handleImage = RoundedImage(handle, rounded);
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        // The range is set before the value, because a slider clamps its value to the range in
        // force and 5 could otherwise be cut down.
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 5;
        return slider;
    }

    private static InputField Input(RectTransform parent, Sprite rounded)
    {
        var rt = Element(parent, "Answer", new Vector2(360, 88));
        var image = RoundedImage(rt, rounded);
        var text = Text(rt, "Text", "", 44, TextAlignmentOptions.Left);
        text.RectTransform.Stretch();
        // Text and placeholder get the same inset of 20 on the left and right, so typed digits
        // start where the hint started.
        text.RectTransform.SizeDelta = new Vector2(-40, 0);
        var placeholder = Text(rt, "Placeholder", "Răspunsul tău", 40, TextAlignmentOptions.Left);
        placeholder.RectTransform.Stretch();
        placeholder.RectTransform.SizeDelta = new Vector2(-40, 0);
        placeholder.Color = Ink.WithAlpha(0.45f);
        placeholder.EnableWordWrapping = false;
        var input = rt.SceneObject.AddComponent<InputField>();
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.ContentType = InputField.ContentKind.IntegerNumber;
        input.CharacterLimit = 6;
        return input;
    }
}
