/*
 * Builds a modal dialog from UI elements in code and keeps it fitted to the screen. After Create,
 * one Show call checks its arguments, prepares the canvas, builds the element tree and sizes the
 * dialog. From then on Update refits the dialog when the screen size or safe area changes, and
 * LateUpdate keeps the canvas in front. Pressing a button reads the check box, closes the box and
 * then runs the button's callback.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Visual.UI;

/// <summary>
/// A dialog that builds itself at run time, with no scene data: a scrollable message, an optional check box
/// and one or more buttons. It fits the screen's safe area and stays on top of everything.
/// </summary>
public sealed class FallbackMessageBox : Component
{
    /// <summary>A button of the box: its label and what to do with the check box's state when it is pressed.</summary>
    public sealed class ButtonOption
    {
        public ButtonOption(string label, Action<bool>? onPressed = null)
        {
            if (string.IsNullOrEmpty(label)) throw new ArgumentException("A button label is required.", nameof(label));
            Label = label;
            OnPressed = onPressed;
        }

        public string Label { get; }

        public Action<bool>? OnPressed { get; }
    }

    public const float REFERENCE_WIDTH = 1024f;
    public const float REFERENCE_HEIGHT = 720f;
    public const int SORTING_ORDER = 32767;

    /// <summary>The built-in font the box is written in.</summary>
    public const string FONT_NAME = "LegacyRuntime.ttf";

    private static readonly Color CheckBlue = new(0.1f, 0.55f, 0.95f, 1f);

    public Toggle? toggle;
    public RectTransform? dialogRect;
    public Canvas? canvas;
    /// <summary>
    /// The three last* fields hold the measurements of the latest layout; ApplySafeArea writes them
    /// and Update compares the screen with them.
    /// </summary>
    public float lastScreenWidth;
    public float lastScreenHeight;
    public Rect lastSafeArea;
    /// <summary>
    /// Never reset, so one component serves for one message; it also lets Update and LateUpdate
    /// start their work.
    /// </summary>
    public bool isShown;
    public bool isClosing;

    /// <summary>
    /// False when the box was shown without a toggle message, because only BuildToggle creates the
    /// toggle.
    /// </summary>
    public bool IsToggleOn => toggle is not null && toggle.IsOn;

    public static FallbackMessageBox Create() => new SceneObject("FallbackMessageBox").AddComponent<FallbackMessageBox>();

    public void Show(string message, ButtonOption button, string? toggleMessage = null) => ShowInternal(message, toggleMessage, [button]);

    public void Show(string message, ButtonOption[] buttons, string? toggleMessage = null) => ShowInternal(message, toggleMessage, buttons);

    public void Show(string message, ButtonOption firstButton, ButtonOption secondButton, string? toggleMessage = null) =>
        ShowInternal(message, toggleMessage, [firstButton, secondButton]);

    /// <summary>Destroys the box, once.</summary>
    public void Close()
    {
        if (isClosing) return;
        isClosing = true;
        Destroy(SceneObject);
    }

    /// <summary>The most a button may be wide when there are <paramref name="count"/> of them.</summary>
    public static float ButtonWidthLimit(int count) => MathF.Min(360f, MathF.Max(90f, 900f - 64f - 8f * (count - 1)) / count);

    /// <summary>
    /// Estimates 9 units per character plus 28, at least 90, but the limit wins. "OK" gives 46 and
    /// becomes 90; a label of 20 characters gives 208, which four buttons cap at (900 - 64 - 24) /
    /// 4 = 203.
    /// </summary>
    public static float PreferredButtonWidth(string label, int count) => MathF.Min(ButtonWidthLimit(count), MathF.Max(90f, 9f * label.Length + 28f));

    private void ShowInternal(string? message, string? toggleMessage, ButtonOption[]? buttons)
    {
        // All checks come before the first component is added, so a rejected first call leaves the
        // box unbuilt and Show can be called again.
        if (isShown) throw new InvalidOperationException("This FallbackMessageBox has already been shown.");
        if (buttons is null || buttons.Length == 0) throw new ArgumentException("Provide at least one button.", nameof(buttons));
        if (buttons.Any(b => b is null)) throw new ArgumentException("Button options cannot be null.", nameof(buttons));

        if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
        canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = GetComponent<CanvasScaler>() ?? AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(REFERENCE_WIDTH, REFERENCE_HEIGHT);
        // Zero matches the width alone, so one reference unit is the screen width divided by 1024;
        // ApplySafeArea relies on the same ratio.
        scaler.MatchWidthOrHeight = 0f;

        // Buttons and the toggle need an event system to receive input. The one made here is an
        // object of its own, so Close does not remove it.
        if (EventSystem.Current is null)
        {
            var es = new SceneObject("FallbackMessageBoxEventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }

        // Set before Build, so if building throws, a second Show is refused instead of adding
        // another element tree to a half-built one.
        isShown = true;
        Build(message ?? "", toggleMessage, buttons);
        ApplySafeArea();
    }

    /// <summary>
    /// Nests the dialog in a full-screen overlay and fills it as a column. The column places
    /// children in the order they are created, so message, check box and buttons must be built in
    /// that order.
    /// </summary>
    private void Build(string message, string? toggleMessage, ButtonOption[] buttons)
    {
        var font = Font.Load(FONT_NAME);

        var overlay = Element("Overlay", Transform);
        overlay.Stretch();
        overlay.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.62f);

        dialogRect = Element("Dialog", overlay.Transform);
        dialogRect.Pivot = new Vector2(0.5f, 0.5f);
        // Only a starting size: ShowInternal calls ApplySafeArea right after Build, which replaces
        // it.
        dialogRect.SizeDelta = new Vector2(900, 560);
        dialogRect.SceneObject.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.17f, 1f);
        var column = dialogRect.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(32, 32, 28, 28);
        column.Spacing = 18;
        column.ChildAlignment = TextAnchor.MiddleCenter;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;

        var viewport = Element("MessageViewport", dialogRect.Transform);
        viewport.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        // The mask takes its shape from the image on the same object and clips the message to it,
        // while that image itself stays undrawn.
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var viewportLayout = viewport.SceneObject.AddComponent<LayoutElement>();
        viewportLayout.MinHeight = 100;
        // The only flexible height given in the column, so the message area takes what the check
        // box and button rows leave.
        viewportLayout.FlexibleHeight = 1;
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollRect.ScrollMovement.Clamped;
        scroll.Viewport = viewport;

        var content = Element("MessageContent", viewport.Transform);
        // Anchored and pivoted at the viewport's top edge, the content follows the viewport's
        // width and grows downwards as the message gets longer.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var contentLayout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        contentLayout.ChildAlignment = TextAnchor.UpperLeft;
        contentLayout.ChildControlWidth = true;
        contentLayout.ChildControlHeight = true;
        contentLayout.ChildForceExpandWidth = true;
        contentLayout.ChildForceExpandHeight = false;
        // Gives the content the height of its text; without it the height would stay at the zero
        // set above and there would be nothing to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var text = Text("Message", content.Transform, message, 22, TextAlignmentOptions.TopLeft, font);
        // Markup characters in a message are shown as they are, not interpreted.
        text.RichText = false;
        text.OverflowMode = TextOverflowModes.Overflow;

        if (!string.IsNullOrEmpty(toggleMessage)) BuildToggle(toggleMessage, font);

        var row = Element("Buttons", dialogRect.Transform);
        var rowLayout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 8;
        rowLayout.ChildAlignment = TextAnchor.MiddleRight;
        rowLayout.ChildControlHeight = true;
        rowLayout.ChildControlWidth = false;
        rowLayout.ChildForceExpandWidth = false;
        rowLayout.ChildForceExpandHeight = false;
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        foreach (var option in buttons) BuildButton(row, option, buttons.Length, font);
    }

    /// <summary>
    /// Needs dialogRect, so Build calls it only after creating the dialog. The row holds a box with
    /// a tick mark and a label.
    /// </summary>
    private void BuildToggle(string toggleMessage, Font? font)
    {
        var row = Element("Toggle", dialogRect!.Transform);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 28;

        var box = Element("Checkbox", row.Transform);
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Color = Color.White;
        var boxLayout = box.SceneObject.AddComponent<LayoutElement>();
        boxLayout.PreferredWidth = 22;
        boxLayout.PreferredHeight = 22;

        var mark = Element("Checkmark", box.Transform);
        mark.Stretch();
        // The tick is made of two thin bars, 8 and 14 units long, turned in opposite directions,
        // so it needs no image asset.
        Stroke("CheckShortStroke", mark.Transform, new Vector2(-3, -2), new Vector2(2.5f, 8), 45f);
        Stroke("CheckLongStroke", mark.Transform, new Vector2(2, 1), new Vector2(2.5f, 14), -38f);
        // Hidden to match the toggle's initial off state; the listener below reacts only to later
        // changes.
        mark.SceneObject.SetActive(false);

        var label = Text("Label", row.Transform, toggleMessage, 16, TextAlignmentOptions.Left, font);
        label.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;

        toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.SetIsOnWithoutNotify(false);
        toggle.OnValueChanged.AddListener(on => mark.SceneObject.SetActive(on));
    }

    private static void Stroke(string name, Transform parent, Vector2 position, Vector2 size, float degrees)
    {
        var rt = Element(name, parent);
        rt.SetAnchors(new Vector2(0.5f, 0.5f));
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = CheckBlue;
        // Clicks pass through the strokes to the check box beneath them.
        image.RaycastTarget = false;
    }

    private void BuildButton(RectTransform row, ButtonOption option, int count, Font? font)
    {
        var rt = Element("Button", row.Transform);
        rt.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.38f, 0.55f, 1f);
        var button = rt.SceneObject.AddComponent<Button>();
        var layout = rt.SceneObject.AddComponent<LayoutElement>();
        float width = PreferredButtonWidth(option.Label, count);
        layout.MinWidth = 90;
        layout.PreferredWidth = width;
        layout.PreferredHeight = 40;
        // The row does not size widths, so the button carries its preferred width itself.
        rt.SizeDelta = new Vector2(width, 40);

        var label = Text("Label", rt.Transform, option.Label, 16, TextAlignmentOptions.Center, font);
        label.RectTransform.Stretch();
        label.RaycastTarget = false;

        button.OnClick.AddListener(() =>
        {
            // Read before Close, because closing destroys the toggle along with the box. The
            // callback runs last, so it can open another box, and if it throws this one is already
            // closing.
            bool ticked = IsToggleOn;
            Close();
            option.OnPressed?.Invoke(ticked);
        });
    }

    private static RectTransform Element(string name, Transform parent) => new SceneObject(name, parent).AddComponent<RectTransform>();

    private static Label Text(string name, Transform parent, string text, float size, TextAlignmentOptions alignment, Font? font)
    {
        var label = Element(name, parent).SceneObject.AddComponent<Label>();
        label.Font = font;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Color.White;
        label.EnableWordWrapping = true;
        return label;
    }

    protected override void Update()
    {
        if (!isShown || isClosing) return;
        var safe = Screen.SafeArea;
        // Compares with the last layout, so the dialog is resized only after a real change.
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight || safe != lastSafeArea) ApplySafeArea();
    }

    /// <summary>
    /// Reapplies layer, order and sibling position each frame, so the box returns to the front if
    /// other code changes them. The layer names are read anew each time and the last one is used.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!isShown || canvas is null) return;
        var layers = SortingLayers.Names;
        canvas.SortingLayerName = layers[^1];
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        var parent = Transform.Parent;
        // A box without a parent has no siblings to be ordered among, and one that is already last
        // is left alone.
        if (parent is not null && Transform.SiblingIndex != parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    /// <summary>Centres the dialog on the safe area and sizes it to most of it, in reference pixels.</summary>
    private void ApplySafeArea()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        lastSafeArea = Screen.SafeArea;
        if (dialogRect is null) return;
        var safe = lastSafeArea;
        // Anchors are fractions of the screen: a safe area from 100 to 1000 on a screen 1000 wide
        // has its centre at 550, giving 0.55. The floor of 1 avoids dividing by zero when the
        // screen reports no size.
        var center = new Vector2(safe.Center.X / MathF.Max(1f, lastScreenWidth), safe.Center.Y / MathF.Max(1f, lastScreenHeight));
        dialogRect.SetAnchors(center);
        dialogRect.AnchoredPosition = Vector2.Zero;
        // Screen pixels per reference unit, kept above zero because the sizes below are divided by
        // it.
        float scale = MathF.Max(lastScreenWidth / REFERENCE_WIDTH, 0.01f);
        // On a 2048 by 1152 screen that is all safe area the scale is 2, so the dialog is 921.6
        // wide and about 472 high. On a tall 1080 by 1920 screen the height would be about 1493
        // and is cut to 760.
        float w = Math.Clamp(safe.Width * 0.9f / scale, 240f, 960f);
        float h = Math.Clamp(safe.Height * 0.82f / scale, 240f, 760f);
        dialogRect.SizeDelta = new Vector2(w, h);
    }
}
