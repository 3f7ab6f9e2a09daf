/*
 * Builds the settings screen and the message box in code, and supplies the small building blocks
 * that other scenes also use for their texts, buttons and panels. A Template pairs a name with a
 * build method; that method makes a PanelRoot, puts a Frame on it, fills the frame, hands the
 * controls to the panel's component and leaves the root inactive. The helpers stack up: Element
 * makes a bare rectangle, Text, Sliced and the button methods dress it, and Place or a layout
 * group gives it its position. The colours and sprite borders at the top are shared by them.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;

namespace Zelk.App.Scenes;

/// <summary>
/// The product's panels, built from our own art: the settings screen and the message box. Each instance is
/// a canvas of its own above the scene, hidden until the owner calls its <c>Activate</c>.
/// </summary>
public static class ProductTemplates
{
    /// <summary>
    /// Serves both as the template's name and as the name of the root object that its builder
    /// makes.
    /// </summary>
    public const string SettingsScreenName = "SettingsScreen";
    public const string MessageBoxName = "MessageBox";

    /// <summary>Above the scenes' canvases, below the loading screen and the fallback message box.</summary>
    public const int PanelSortingOrder = 1000;

    /// <summary>
    /// Ink is what Text gives every label unless the caller changes it, and it also tints the cover
    /// behind the panels, so a new value shows far beyond this class.
    /// </summary>
    public static readonly Color Ink = Color.FromBytes(0x2b, 0x2d, 0x42);
    public static readonly Color Accent = Color.FromBytes(0x3a, 0x86, 0xff);
    public static readonly Color Sun = Color.FromBytes(0xff, 0xd2, 0x3f);
    public static readonly Color Paper = Color.FromBytes(0xff, 0xf8, 0xe7);
    public static readonly Color Mint = Color.FromBytes(0x2a, 0x9d, 0x8f);

    /// <summary>
    /// The width of the corners and edges that a sliced image keeps unscaled, so they belong to the
    /// art: 34 for ui/panel, 30 for ui/button. ParentsCornerScene writes the same numbers out for
    /// the same sprites; if the art gets other corners, both places must follow.
    /// </summary>
    private static readonly Vector4 PanelBorder = new(34, 34, 34, 34);
    private static readonly Vector4 ButtonBorder = new(30, 30, 30, 30);

    /// <summary>
    /// Passes the build method on without calling it, so asking for the template builds nothing
    /// yet.
    /// </summary>
    public static Template SettingsScreen() => new(SettingsScreenName, BuildSettingsScreen);

    public static Template MessageBox() => new(MessageBoxName, BuildMessageBox);

    /// <summary>
    /// Builds the frame with its title and close button, then the two columns of rows, then the
    /// bottom line, and only then fills the fields of SettingsCanvas. A new setting needs both its
    /// row here and its field in that last block.
    /// </summary>
    private static SceneObject BuildSettingsScreen()
    {
        var root = PanelRoot(SettingsScreenName);
        var frame = Frame(root, new Vector2(1800, 900), new Vector2(0, 40));

        var title = Text(frame, "Title", "<b>Setări</b>", 76, TextAlignmentOptions.Center);
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -72), new Vector2(700, 110));
        title.Color = Accent;
        title.OutlineWidth = 3;
        title.OutlineColor = Ink;

        var close = IconButton(frame, "Close", "ui/close_x", new Vector2(116, 116));
        Place(close.RectTransform, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(116, 116));

        // The picture on the left, the sound on the right.
        var rows = Element(frame.Transform, "Rows", Vector2.Zero);
        rows.Stretch();
        // Taken from a frame of 1800 × 900 this leaves 1700 × 570. With the shift of 5 upwards,
        // 160 stays free above for the title and 170 below, which clears the buttons that reach
        // 151 from the bottom.
        rows.SizeDelta = new Vector2(-100, -330);
        rows.AnchoredPosition = new Vector2(0, 5);
        var display = Column(rows, "Display", 0);
        var sound = Column(rows, "Sound", 1);

        var quality = SelectorRow(display, "Quality", "Calitatea imaginii");
        var windowMode = SelectorRow(display, "WindowMode", "Afișare");
        var windowSize = SelectorRow(display, "WindowSize", "Mărimea ferestrei");
        var loadMode = SelectorRow(display, "MobileVideoLoadMode", "Filmele se încarcă");
        var android = SelectorRow(display, "AndroidVideoAPI", "Redare video (Android)");
        // Builds its row by hand because the whole row is needed later: it goes to the panel as
        // VideoOptionsHolder and is switched off at the end. The selector inside is still made and
        // assigned, so the panel has a reference for it.
        var holder = Element(display.Transform, "VideoOptions", Vector2.Zero);
        holder.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var windows = Selector(Label(holder, "Redare video (Windows)"));
        var videoMessage = ButtonRow(display, "VideoMessage", "Mesajul despre filme", "Arată-l din nou");
        // The group the games are played for; choosing it again opens the difficulty screen, which comes back here.
        var plan = ContentPlan.Current;
        // Mare shows the word for Older and any other level the word for Middle. The level is read
        // once, while the panel is being built.
        var difficulty = ButtonRow(sound, "Difficulty", "Jocurile sunt pentru",
            plan.WordText(ProductProfile.Difficulty == DificultyLevel.Mare ? DifficultyScene.Older : DifficultyScene.Middle));
        difficulty.OnClick.AddListener(() => DifficultyScene.OpenFor(SceneNames.Interface));
        var music = SliderRow(sound, "Music", "Muzică");
        var sfx = SliderRow(sound, "SFX", "Efecte sonore");
        var voice = SliderRow(sound, "Voice", "Vocea");
        var movies = SliderRow(sound, "Movies", "Filme și cântec");

        var help = Text(frame, "Support", "Ai nevoie de ajutor? <link=\"SUPPORT_LINK_ID\"><color=#3a86ff><b>Scrie-ne aici</b></color></link>.", 38, TextAlignmentOptions.Center);
        Place(help.RectTransform, new Vector2(0.5f, 0), new Vector2(-300, 95), new Vector2(700, 70));
        // Text switches pointer hits off for its labels; this one holds a link, so it has to take
        // them again.
        help.RaycastTarget = true;
        help.AddComponent<TMPLinkHandler>();

        var apply = TextButton(frame, "Apply", "Aplică", Sun, new Vector2(340, 112));
        Place(apply.RectTransform, new Vector2(0.5f, 0), new Vector2(420, 95), new Vector2(340, 112));
        var reset = TextButton(frame, "ResetProgress", "Șterge progresul", Color.FromBytes(0xef, 0x47, 0x6f), new Vector2(420, 112));
        Place(reset.RectTransform, new Vector2(0.5f, 0), new Vector2(-330, 95), new Vector2(420, 112));

        // The controls reach the component as references, so the object names above can change
        // without breaking these assignments.
        var panel = root.AddComponent<SettingsCanvas>();
        panel.QualityTextOption = quality;
        panel.VideoOptionsHolder = holder;
        panel.MobileVideoLoadModeSelector = loadMode;
        panel.AndroidVideoAPISelector = android;
        panel.WindowsVideoAPISelector = windows;
        panel.WindowModeSelector = windowMode;
        panel.WindowSizeSelector = windowSize;
        panel.CloseButton = close;
        panel.MusicVolumeSlider = music;
        panel.SFXVolumeSlider = sfx;
        panel.VoiceVolumeSlider = voice;
        panel.MovieVolumeSlider = movies;
        panel.VideoMessageResetButton = videoMessage;
        panel.ApplyButton = apply;
        panel.ResetProgressButton = reset;
        panel.Version = AppInfo.Version;
        // The Windows choice is never offered on this product, so its group takes no room in the column.
        holder.SceneObject.SetActive(false);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A column is half of 1700 less 40, so 810 wide. Caption and control together take 360 + 430 =
    /// 790, which leaves 20 between them; widening either beyond that makes them overlap.
    /// </summary>
    private const float RowHeight = 96, CaptionWidth = 360, ControlWidth = 430;

    /// <summary>Half of the rows' width, rows stacked from the top.</summary>
    private static RectTransform Column(RectTransform rows, string name, int index)
    {
        var column = Element(rows.Transform, name, Vector2.Zero);
        // Column 0 spans the anchors 0 to 0.5 and column 1 spans 0.5 to 1. The size of -40 then
        // takes 20 off each side.
        column.AnchorMin = new Vector2(index * 0.5f, 0);
        column.AnchorMax = new Vector2(index * 0.5f + 0.5f, 1);
        column.SizeDelta = new Vector2(-40, 0);
        column.AnchoredPosition = Vector2.Zero;
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = true;
        // The group sets the height of its children from their LayoutElement, which is why rows
        // are created with size zero and need a PreferredHeight. With no forced expansion in
        // height, spare room stays at the bottom instead of stretching the rows.
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>
    /// Makes one box that serves both for questions and for plain messages: all three buttons are
    /// created, and the text stays empty until the box is used.
    /// </summary>
    private static SceneObject BuildMessageBox()
    {
        var root = PanelRoot(MessageBoxName);
        var frame = Frame(root, new Vector2(1160, 600), new Vector2(0, 70));
        var text = Text(frame, "Text", "", 54, TextAlignmentOptions.Center);
        text.RectTransform.Stretch();
        // Leaves 1040 × 350 in the frame of 1160 × 600. Raised by 80, the text ends 205 above the
        // frame's bottom, clear of the buttons, which reach 170. Longer messages shrink from 54
        // down to 30.
        text.RectTransform.SizeDelta = new Vector2(-120, -250);
        text.RectTransform.AnchoredPosition = new Vector2(0, 80);
        text.EnableAutoSizing = true;
        text.FontSizeMin = 30;
        text.FontSizeMax = 54;

        var box = root.AddComponent<MessageBox>();
        box.textField = text;
        // The buttons are 300 wide, so Yes covers -340 to -40 and No covers 40 to 340. OK sits at
        // 0 and overlaps both, so it can only be shown in their place, not beside them.
        box.yesButton = AnswerButton(frame, "Yes", "Da", Mint, -190);
        box.noButton = AnswerButton(frame, "No", "Nu", Color.FromBytes(0xef, 0x47, 0x6f), 190);
        box.okButton = AnswerButton(frame, "OK", "Bine", Sun, 0);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes the canvas on the last sorting layer and adds the cover before returning. The frame is
    /// added by the caller afterwards, so it comes after the cover among the children and lies over
    /// it.
    /// </summary>
    internal static SceneObject PanelRoot(string name)
    {
        var root = new SceneObject(name);
        var canvas = CommonObjects.ScreenCanvas(root);
        canvas.SortingLayerName = AppScenes.SortingLayerNames[^1];
        canvas.SortingOrder = PanelSortingOrder;
        // The dimmed cover takes every pointer the panel does not.
        var cover = Element(root.Transform, "Cover", Vector2.Zero);
        cover.Stretch();
        cover.SceneObject.AddComponent<Image>().Color = Ink.WithAlpha(0.55f);
        return root;
    }

    /// <summary>
    /// Returns the sheet itself, so whatever the caller adds to it is placed relative to the frame
    /// and not to the screen.
    /// </summary>
    internal static RectTransform Frame(SceneObject root, Vector2 size, Vector2 position)
    {
        var frame = Element(root.Transform, "Frame", size);
        frame.AnchoredPosition = position;
        Sliced(frame.SceneObject.AddComponent<Image>(), "ui/panel", PanelBorder).Color = Paper;
        return frame;
    }

    /// <summary>
    /// Works from the inside out: Row makes the line, Label writes the caption and gives the same
    /// row back, Selector adds the control at its right end.
    /// </summary>
    private static TextOptionsUI SelectorRow(RectTransform rows, string name, string caption) => Selector(Label(Row(rows, name), caption));

    private static RectTransform Row(RectTransform rows, string name)
    {
        var row = Element(rows.Transform, name, Vector2.Zero);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        return row;
    }

    /// <summary>The caption on the left of a row; returns the row.</summary>
    private static RectTransform Label(RectTransform row, string caption)
    {
        var label = Text(row, "Caption", caption, 40, TextAlignmentOptions.Left);
        Place(label.RectTransform, new Vector2(0, 0.5f), new Vector2(CaptionWidth / 2, 0), new Vector2(CaptionWidth, 100));
        label.EnableAutoSizing = true;
        label.FontSizeMin = 30;
        label.FontSizeMax = 40;
        return row;
    }

    /// <summary>
    /// The arrows take 96 at each end of the 430, which leaves 238 for the option; the text gets
    /// 230 and shrinks to 24 rather than wrap. The option text starts empty.
    /// </summary>
    private static TextOptionsUI Selector(RectTransform row)
    {
        var holder = Element(row.Transform, "Selector", new Vector2(ControlWidth, RowHeight));
        Place(holder, new Vector2(1, 0.5f), new Vector2(-ControlWidth / 2, 0), new Vector2(ControlWidth, RowHeight));
        var selector = holder.SceneObject.AddComponent<TextOptionsUI>();
        selector.LeftButton = IconButton(holder, "Left", "ui/arrow_left", new Vector2(96, 96));
        Place(selector.LeftButton.RectTransform, new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(96, 96));
        selector.RightButton = IconButton(holder, "Right", "ui/arrow_right", new Vector2(96, 96));
        Place(selector.RightButton.RectTransform, new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(96, 96));
        var text = Text(holder, "Option", "", 40, TextAlignmentOptions.Center);
        Place(text.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ControlWidth - 200, 96));
        text.EnableAutoSizing = true;
        text.FontSizeMin = 24;
        text.FontSizeMax = 40;
        text.EnableWordWrapping = false;
        selector.TextElement = text;
        return selector;
    }

    private static Slider SliderRow(RectTransform rows, string name, string caption)
    {
        var row = Label(Row(rows, name), caption);
        var slider = Slider(row, "Slider", new Vector2(ControlWidth, 48));
        Place(slider.RectTransform, new Vector2(1, 0.5f), new Vector2(-ControlWidth / 2, 0), new Vector2(ControlWidth, 48));
        return slider;
    }

    /// <summary>
    /// The button is 8 lower than the row, so it keeps 4 free above and below.
    /// </summary>
    private static Button ButtonRow(RectTransform rows, string name, string caption, string action)
    {
        var row = Label(Row(rows, name), caption);
        var button = TextButton(row, "Button", action, Sun, new Vector2(ControlWidth, RowHeight - 8));
        Place(button.RectTransform, new Vector2(1, 0.5f), new Vector2(-ControlWidth / 2, 0), new Vector2(ControlWidth, RowHeight - 8));
        return button;
    }

    /// <summary>A horizontal slider from 0 to 1 on our track and knob art; the knob stands out of the track by 40 px.</summary>
    internal static Slider Slider(RectTransform parent, string name, Vector2 size)
    {
        var track = Element(parent.Transform, name, size);
        Sliced(track.SceneObject.AddComponent<Image>(), "ui/slider_track", new Vector4(24, 24, 24, 24)).Color = Color.FromBytes(0xd9, 0xe2, 0xec);
        var area = Element(track.Transform, "Fill Area", Vector2.Zero);
        area.Stretch();
        // Keeps the fill 10 inside the track on all sides. The handle's area below is 40 shorter
        // at each end, so the middle of the 88 wide knob stops before the track does and the knob
        // sticks out by only 4.
        area.SizeDelta = new Vector2(-20, -20);
        var fill = Element(area.Transform, "Fill", Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Accent;
        // The fill ignores the pointer, so a press on it reaches the track underneath.
        fillImage.RaycastTarget = false;
        var handleArea = Element(track.Transform, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch();
        handleArea.SizeDelta = new Vector2(-80, 0);
        // The slider stretches the knob over the track's height; the size adds what it stands out by.
        var knob = Element(handleArea.Transform, "Handle", new Vector2(88, 40));
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.Sprite = SpriteLoader.Load("ui/slider_knob");
        // The method and the component share the name Slider; between the angle brackets C# looks
        // for a type, so the component is meant. The same goes for Label in Text.
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = knob;
        slider.TargetGraphic = knobImage;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        return slider;
    }

    private static Button AnswerButton(RectTransform frame, string name, string caption, Color color, float x)
    {
        var b = TextButton(frame, name, caption, color, new Vector2(300, 120));
        Place(b.RectTransform, new Vector2(0.5f, 0), new Vector2(x, 110), new Vector2(300, 120));
        return b;
    }

    /// <summary>
    /// The image is both the look of the button and the graphic that the Button component works on.
    /// The caption's label takes no pointer hits, so presses on the words land on that image. The
    /// caption stays on one line at size 46 without shrinking, so the caller has to give enough
    /// width.
    /// </summary>
    internal static Button TextButton(RectTransform parent, string name, string caption, Color color, Vector2 size)
    {
        var rt = Element(parent.Transform, name, size);
        var image = Sliced(rt.SceneObject.AddComponent<Image>(), "ui/button", ButtonBorder);
        image.Color = color;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        rt.SceneObject.AddComponent<ButtonFeedback>();
        var label = Text(rt, "Label", "<b>" + caption + "</b>", 46, TextAlignmentOptions.Center);
        label.RectTransform.Stretch();
        label.EnableWordWrapping = false;
        return button;
    }

    /// <summary>A number box: the text on our button art, typed into, at most <paramref name="characters"/> long.</summary>
    internal static InputField NumberField(RectTransform box, string text, float fontSize, Color colour, int characters)
    {
        var image = Sliced(box.SceneObject.AddComponent<Image>(), "ui/button", ButtonBorder);
        image.Color = colour;
        var label = Text(box, "Text", text, fontSize, TextAlignmentOptions.Center);
        label.RectTransform.Stretch();
        label.EnableWordWrapping = false;
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = label;
        field.TargetGraphic = image;
        field.CharacterLimit = characters;
        return field;
    }

    /// <summary>
    /// Unlike TextButton it shows the art untinted and unsliced, scaled to the given size, so the
    /// size should keep the art's proportions.
    /// </summary>
    internal static Button IconButton(RectTransform parent, string name, string art, Vector2 size)
    {
        var rt = Element(parent.Transform, name, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteLoader.Load(art);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        rt.SceneObject.AddComponent<ButtonFeedback>();
        return button;
    }

    /// <summary>
    /// Returns the image it was given, which lets callers set the colour in the same statement.
    /// </summary>
    internal static Image Sliced(Image image, string art, Vector4 border)
    {
        image.Sprite = SpriteLoader.Load(art);
        image.Type = ImageType.Sliced;
        image.Border = border;
        return image;
    }

    /// <summary>
    /// The size of 100 × 100 is only a start: callers follow up with Place or Stretch, and without
    /// that the text would sit in a small square.
    /// </summary>
    internal static Label Text(RectTransform parent, string name, string text, float size, TextAlignmentOptions alignment)
    {
        var label = Element(parent.Transform, name, new Vector2(100, 100)).SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Both anchors go to one point, so the size is the real size and the position counts from that
    /// point: anchor (1, 1) with (-90, -80) is 90 left of and 80 below the parent's top right
    /// corner. It is not meant for stretched rectangles, whose anchors it would collapse.
    /// </summary>
    internal static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.SetAnchors(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// The root of every helper here that makes a visible object. Size zero is passed where a
    /// stretch, an anchor span or a layout group decides the size afterwards.
    /// </summary>
    internal static RectTransform Element(Transform parent, string name, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }
}
