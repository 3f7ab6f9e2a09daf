/*
 * Builds the canvas, buttons, labels, sliders and selectors that the settings and panel tests
 * share, and clicks them as a user would. The building methods go through Element, which creates a
 * child object with a position and size, and then add the components they need. Click finds the
 * centre of a target on screen and hands it to ClickAt, which queues pointer input on the
 * fixture's world and runs frames so that it is handled.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.UI;

namespace ZelkUtils.Tests.Settings;

/// <summary>Small UI pieces on one overlay canvas, laid out far enough apart to be clicked one by one.</summary>
internal static class SettingsKit
{
    public static SceneObject Canvas(string name = "Canvas")
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    public static RectTransform Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // The parent is given at creation, so the position set next is relative to it: a slider at
        // zero inside a row at y = -300 lies in the middle of that row.
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static Button Button(SceneObject parent, string name, Vector2 position)
    {
        // At 90 by 90 a button fits within the 100 high row of a selector.
        var rt = Element(parent, name, position, new Vector2(90, 90));
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    public static Label Label(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var label = Element(parent, name, position, size).SceneObject.AddComponent<Label>();
        label.FontSize = 40;
        return label;
    }

    /// <summary>A selector on its own row: left arrow, text, right arrow.</summary>
    public static TextOptionsUI Selector(SceneObject parent, string name, float y, params string[] options)
    {
        // The row reaches from x = -300 to 300. The arrows cover 205 to 295 on either side and the
        // text -190 to 190, so a click on one piece cannot land on another.
        var row = Element(parent, name, new Vector2(0, y), new Vector2(600, 100));
        var selector = row.SceneObject.AddComponent<TextOptionsUI>();
        selector.LeftButton = Button(row.SceneObject, "Left", new Vector2(-250, 0));
        selector.RightButton = Button(row.SceneObject, "Right", new Vector2(250, 0));
        selector.TextElement = Label(row.SceneObject, "Text", Vector2.Zero, new Vector2(380, 90));
        // When the caller passes no options this is an empty array, which leaves the filling to
        // the panel that owns the selector.
        selector.Options = options;
        return selector;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 position)
    {
        var rt = Element(parent, name, position, new Vector2(400, 60));
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Slider>();
    }

    public static void Click(Fixture f, RectTransform target) => ClickAt(f, Center(target));

    public static void ClickAt(Fixture f, Vector2 screenPoint)
    {
        // The pointer is moved first so that the press lands on the target. Press and release are
        // separated by a run of frames, so they are handled as two steps and not within one frame.
        f.World.Input.QueuePointerMove(screenPoint);
        f.World.Input.QueueButton(0, true);
        f.Frames();
        f.World.Input.QueueButton(0, false);
        f.Frames();
    }

    public static Vector2 Center(RectTransform target)
    {
        // A target without a screen rectangle fails the test here instead of producing a click at
        // a meaningless point.
        Assert.True(target.TryGetScreenRect(out var r));
        return r.Center;
    }
}
