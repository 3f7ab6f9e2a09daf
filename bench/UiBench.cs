/*
 * Times whole engine frames over one UI scene built in code. Setup registers Build as the scene's
 * builder, starts the host and runs one frame, which leaves _scroll set before timing begins.
 * StillFrame then repeats the frame with nothing moved, while ScrollingFrame shifts the scroll
 * content first. The content's offset and _direction carry over from call to call, so successive
 * scrolling frames show different parts of the text.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelkEngine;
using ZelkEngine.UI;

namespace Zelk.Bench;

/// <summary>
/// Laying out and drawing a panel with three buttons and a 2,000-word text in a scroll view, one headless
/// frame at a time after the first. Goal: ≤ 1 ms a frame, both when nothing changes and while the text scrolls.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private static readonly string[] s_words = ["ariciul", "numără", "mere", "și", "pere", "în", "pădurea", "de", "stejari", "frumoasă", "țânțarii", "cântă"];

    private EngineHost _host = null!;
    private ScrollRect _scroll = null!;
    private float _direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Panel", _ => Build());
        _host.Start("Panel");
        _host.RunFrame();
        // Stops the run here, since a panel without a font would time its boxes and not its text.
        if (Font.Default is null) throw new InvalidOperationException("The benchmark needs a system font.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StillFrame() => _host.RunFrame();

    [Benchmark]
    public void ScrollingFrame()
    {
        // Turns at the ends of the text and keeps its direction in between. At 0.995 _direction
        // becomes -1, the offset's y grows by 12 a call and the position falls until 0.01 or less
        // sets it back to 1. The comparisons also catch a step that lands past an end.
        var p = _scroll.VerticalNormalizedPosition;
        if (p <= 0.01f) _direction = 1;
        else if (p >= 0.99f) _direction = -1;
        _scroll.Content!.AnchoredPosition += new Vector2(0, -_direction * 12f);
        _host.RunFrame();
    }

    private void Build()
    {
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().UiScaleMode = ScaleMode.ScaleWithScreenSize;

        var dialog = Element(canvasObject.Transform, "Dialog", new Vector2(900, 560));
        dialog.SceneObject.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.17f);
        var column = dialog.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(32, 32, 28, 28);
        column.Spacing = 18;
        column.ChildForceExpandHeight = false;

        var viewport = Element(dialog.Transform, "MessageViewport", Vector2.Zero);
        viewport.SceneObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var le = viewport.SceneObject.AddComponent<LayoutElement>();
        le.MinHeight = 100;
        // Takes the height the rest of the column leaves: 560 less 56 of padding, 18 of spacing
        // and 40 for the buttons is 446.
        le.FlexibleHeight = 1;
        var content = Element(viewport.Transform, "MessageContent", Vector2.Zero);
        // Anchored along the viewport's top edge with its pivot there, the content follows the
        // viewport's width and grows downward as the fitter sets its height from the text.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var message = Element(content.Transform, "Message", Vector2.Zero).SceneObject.AddComponent<Label>();
        message.FontSize = 22;
        message.RichText = false;
        // Cycles through the twelve words: 2000 is 166 full rounds and 8 more, so the text ends on
        // "de".
        message.Text = string.Join(' ', Enumerable.Range(0, 2000).Select(i => s_words[i % s_words.Length]));
        _scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        _scroll.Content = content;
        _scroll.Horizontal = false;

        var buttons = Element(dialog.Transform, "Buttons", Vector2.Zero);
        var row = buttons.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8;
        row.ChildAlignment = TextAnchor.MiddleRight;
        // The buttons keep the width of 120 passed to Element; with two gaps of 8 they fill 376
        // units.
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        buttons.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        foreach (var name in new[] { "Da", "Nu", "Anulează" })
        {
            var b = Element(buttons.Transform, "Button", new Vector2(120, 40));
            b.SceneObject.AddComponent<Image>().Color = new Color(0.25f, 0.38f, 0.55f);
            b.SceneObject.AddComponent<Button>();
            var label = Element(b.Transform, "Label", Vector2.Zero);
            label.Stretch();
            var text = label.SceneObject.AddComponent<Label>();
            text.Text = name;
            text.FontSize = 16;
            text.Alignment = TextAlignmentOptions.Center;
            text.RaycastTarget = false;
        }
    }

    /// <summary>
    /// A zero size is passed where the size comes from elsewhere: a layout group, anchors with a
    /// fitter, or Stretch.
    /// </summary>
    private static RectTransform Element(Transform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }
}
