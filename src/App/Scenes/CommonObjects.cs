using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Common;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>Objects every scene has.</summary>
public static class CommonObjects
{
    public static readonly Color Navy = Color.FromBytes(0x1d, 0x2b, 0x53);

    /// <summary>The main camera with its fixed 16:9 view.</summary>
    public static Camera MainCamera(Color background)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = ReferenceView.OrthographicSize;
        cam.BackgroundColor = background;
        o.AddComponent<ZELKCam>();
        return cam;
    }

    /// <summary>Seconds after its build at which a scene counts as ready: its art is rasterised while it is built.</summary>
    public const float ReadyDelay = 0.05f;

    /// <summary>The scene's initialisation monitor, which the loading screen waits for before it uncovers the scene.</summary>
    public static SceneInitMonitor ReadyMonitor()
    {
        var monitor = new SceneObject("SceneInitMonitor").AddComponent<SceneInitMonitor>();
        monitor.FixedDelay = ReadyDelay;
        return monitor;
    }

    /// <summary>Makes <paramref name="root"/> a screen-space canvas scaled from the 1920×1080 reference, halfway between width and height.</summary>
    public static Canvas ScreenCanvas(SceneObject root)
    {
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }
}
