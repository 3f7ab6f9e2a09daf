/*
 * Sets up canvases and elements for UI tests and feeds pointer input to them. MakeCanvas gives the
 * root, Element hangs children below it and With adds components to those; CenterOf then turns an
 * element into a screen point that MoveTo, Press, Release and Click accept. The pointer helpers
 * queue their input on the fixture's world and then call Frames, so a test can assert right after
 * the call.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees and drives the pointer through the input snapshot.</summary>
public static class UiKit
{
    /// <summary>A screen-space canvas scaled from 1920×1080, on a screen of the given size (applied by one frame).</summary>
    public static Canvas MakeCanvas(Fixture f, int screenW = 1920, int screenH = 1080, string name = "Canvas")
    {
        Screen.SetResolution(screenW, screenH, false);
        f.Frames();
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        return canvas;
    }

    public static RectTransform Element(Component parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchors(anchor ?? new Vector2(0.5f));
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.AnchoredPosition = anchoredPosition;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Setup runs once the component is attached. The component is returned, not the element, so
    /// calls on the element cannot be chained.
    /// </summary>
    public static T With<T>(this RectTransform rt, Action<T>? setup = null) where T : Component, new()
    {
        var c = rt.SceneObject.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>The centre of an element in screen pixels.</summary>
    public static Vector2 CenterOf(RectTransform rt)
    {
        // An element without a screen rect fails the test here, before a meaningless centre is
        // used as a pointer target.
        Assert.True(rt.TryGetScreenRect(out var r));
        return r.Center;
    }

    public static void MoveTo(Fixture f, Vector2 screen)
    {
        f.World.Input.QueuePointerMove(screen);
        f.Frames();
    }

    public static void Press(Fixture f, Vector2 screen)
    {
        // The move is queued ahead of the button so that the press belongs to this position, not
        // to wherever the pointer was.
        f.World.Input.QueuePointerMove(screen);
        f.World.Input.QueueButton(0, true);
        f.Frames();
    }

    public static void Release(Fixture f, Vector2 screen)
    {
        f.World.Input.QueuePointerMove(screen);
        f.World.Input.QueueButton(0, false);
        f.Frames();
    }

    public static void Click(Fixture f, Vector2 screen)
    {
        // Press and Release each run Frames, so the button is seen down before it goes up.
        Press(f, screen);
        Release(f, screen);
    }

    public static Font RequireFont() => Font.Default ?? throw new InvalidOperationException("These tests need a system font (./test installs one).");
}
