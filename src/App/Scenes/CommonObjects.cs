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

    /// <summary>
    /// The scene's initialisation monitor, which the loading screen waits for before it uncovers the scene: ready once
    /// the scene has been drawn with all its pictures (rasterised on workers meanwhile), so it never shows half drawn.
    /// </summary>
    public static SceneInitMonitor ReadyMonitor()
    {
        var o = new SceneObject("SceneInitMonitor");
        var monitor = o.AddComponent<SceneInitMonitor>();
        o.AddComponent<ReadyWhenDrawn>().monitor = monitor;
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

/// <summary>Marks its scene ready once a frame has drawn it with every picture ready, or after <see cref="MaxWaitSeconds"/> at the most.</summary>
public sealed class ReadyWhenDrawn : Component
{
    /// <summary>A picture that takes longer does not hold the scene back: it appears when it is done.</summary>
    public const float MaxWaitSeconds = 3f;

    public SceneInitMonitor? monitor;

    private int _frames;
    private float _waited;

    protected override void Update()
    {
        if (monitor is null || monitor.IsInitDone) return;
        _frames++;
        _waited += Time.UnscaledDeltaTime;
        // The first frame draws the scene and starts its pictures; the next ones see whether they are all in.
        var pending = World.Current.GetSystem<RenderSystem>()?.PendingArt ?? 0;
        if ((_frames >= 2 && pending == 0) || _waited >= MaxWaitSeconds) monitor.InitDone();
    }
}
