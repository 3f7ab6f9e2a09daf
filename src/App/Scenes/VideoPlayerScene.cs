using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace Zelk.App.Scenes;

/// <summary>
/// The movie scene: the picture over the whole view, back and skip in the top corners, a control bar clear of the
/// bottom edge (back, play, pause, seek, volume) that steps aside while nobody touches, and large restart and
/// continue buttons for end screens, below the stars the good outros show.
/// </summary>
public static class VideoPlayerScene
{
    private static readonly Color Ink = CommonObjects.Navy;
    private static readonly Color Bar = Color.FromBytes(0xff, 0xf8, 0xe7);
    private static readonly Color Accent = Color.FromBytes(0x3a, 0x86, 0xff);

    /// <summary>The bar's centre above the bottom edge: 150 px high, its buttons stay more than 100 px clear of the edge.</summary>
    public const float BarY = 190;

    /// <summary>Restart and continue sit this far below the centre, under the stars of the good outros.</summary>
    public const float EndButtonsY = -270;

    [SceneBuilder(SceneNames.VideoPlayer)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.Black);
        var monitor = new SceneObject("SceneInitMonitor").AddComponent<SceneInitMonitor>();

        var playerObject = new SceneObject("VideoPlayer");
        playerObject.AddComponent<VideoPlayer>();
        var display = playerObject.AddComponent<VideoSurface>();
        display.Color = Color.Black;
        var player = playerObject.AddComponent<FullscreenPlayer>();
        player.display = display;
        player.SceneInitMonitor = monitor;
        player.backButton = CornerButton("Back", "video/back", -7.9f, "inapoi");
        player.skipButton = CornerButton("Skip", "video/skip", 7.9f, "sari");
        var controls = new List<VideoControlElement> { Slides(player.backButton.SceneObject), Slides(player.skipButton.SceneObject) };

        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        var root = canvasObject.GetComponent<RectTransform>()!;

        var frame = Element(root, "ButtonFrame", new Vector2(1600, 150));
        frame.SetAnchors(new Vector2(0.5f, 0));
        frame.AnchoredPosition = new Vector2(0, BarY);
        var slide = frame.SceneObject.AddComponent<VideoControlElement>();
        slide.visiblePosition = new Vector3(0, BarY, 0);
        slide.hiddenPosition = new Vector3(0, -BarY, 0);
        controls.Add(slide);
        var frameImage = frame.SceneObject.AddComponent<Image>();
        frameImage.Color = Bar.WithAlpha(0.9f);
        player.buttonFrame = frameImage;
        player.barBackButton = IconButton(frame, "Back", "video/back", new Vector2(-710, 0), 120, "inapoi");
        player.playButton = IconButton(frame, "Play", "video/play", new Vector2(-570, 0), 120, "porneste");
        player.pauseButton = IconButton(frame, "Pause", "video/pause", new Vector2(-570, 0), 120, "pauza");
        player.seekBar = MakeSlider(frame, "SeekBar", new Vector2(-480, 0), new Vector2(860, 48));
        var volume = Element(frame, "VolumeIcon", new Vector2(90, 90));
        volume.AnchoredPosition = new Vector2(460, 0);
        volume.SceneObject.AddComponent<Image>().Sprite = SpriteLoader.Load("video/volume");
        volume.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        player.volumeSlider = MakeSlider(frame, "Volume", new Vector2(520, 0), new Vector2(250, 48));
        player.volumeSlider.MaxValue = 1;

        player.restartButton = IconButton(root, "Restart", "video/restart", new Vector2(-220, EndButtonsY), 240, "reia");
        player.continueButton = IconButton(root, "Continue", "video/continue", new Vector2(220, EndButtonsY), 240, "continua");
        player.controls = [.. controls];
        var choices = playerObject.AddComponent<SpokenChoices>();
        choices.voices = ["reia", "continua"];
        choices.beginOnStart = false;
        player.endVoices = choices;
    }

    /// <summary>A top-corner button that slides up out of the view when the controls step aside.</summary>
    private static VideoControlElement Slides(SceneObject corner)
    {
        var slide = corner.AddComponent<VideoControlElement>();
        slide.visiblePosition = corner.Transform.LocalPosition;
        slide.hiddenPosition = corner.Transform.LocalPosition + new Vector3(0, 2.4f, 0);
        return slide;
    }

    /// <summary>A round picture button in a top corner of the world, clicked through the pointer processor.</summary>
    private static MouseEventSystem CornerButton(string name, string art, float x, string voice)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 4f, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteLoader.Load(art);
        renderer.SortingOrder = 10;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 1.6f);
        var events = o.AddComponent<MouseEventSystem>();
        ShellArt.Touchable(o, voice);
        return events;
    }

    private static RectTransform Element(RectTransform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    private static Button IconButton(RectTransform parent, string name, string art, Vector2 position, float size, string voice)
    {
        var rt = Element(parent, name, new Vector2(size, size));
        rt.AnchoredPosition = position;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteLoader.Load(art);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        ShellArt.SaysName(button, voice);
        return button;
    }

    /// <summary>A horizontal slider whose left edge sits at <paramref name="left"/> inside its parent.</summary>
    private static Slider MakeSlider(RectTransform parent, string name, Vector2 left, Vector2 size)
    {
        var rt = Element(parent, name, size);
        // The pivot on the left edge makes the position below mean that edge and not the centre,
        // so a change of width extends the slider to the right only.
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = left;
        rt.SceneObject.AddComponent<Image>().Color = Color.FromBytes(0xd9, 0xe2, 0xec);
        var area = Element(rt, "Fill Area", Vector2.Zero);
        area.Stretch();
        var fill = Element(area, "Fill", Vector2.Zero);
        fill.SceneObject.AddComponent<Image>().Color = Accent;
        var handleArea = Element(rt, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch();
        var handle = Element(handleArea, "Handle", new Vector2(40, 72));
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Ink;
        // The slider comes last because it needs the finished fill and handle; the handle's image,
        // not the track, is its target graphic.
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        return slider;
    }
}
