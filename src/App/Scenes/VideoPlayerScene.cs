using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace Zelk.App.Scenes;

/// <summary>
/// The movie scene: the picture over the whole view, back and skip in the top corners, a control bar a little
/// above the bottom edge (play, pause, stop, volume, seek) and large restart and continue buttons for end screens.
/// </summary>
public static class VideoPlayerScene
{
    private static readonly Color Ink = CommonObjects.Navy;
    private static readonly Color Bar = Color.FromBytes(0xff, 0xf8, 0xe7);
    private static readonly Color Accent = Color.FromBytes(0x3a, 0x86, 0xff);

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
        player.backButton = CornerButton("Back", "video/back", -7.9f);
        player.skipButton = CornerButton("Skip", "video/skip", 7.9f);

        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        var root = canvasObject.GetComponent<RectTransform>()!;

        var frame = Element(root, "ButtonFrame", new Vector2(1600, 150));
        frame.SetAnchors(new Vector2(0.5f, 0));
        frame.AnchoredPosition = new Vector2(0, 130);
        var frameImage = frame.SceneObject.AddComponent<Image>();
        frameImage.Color = Bar.WithAlpha(0.9f);
        player.buttonFrame = frameImage;
        player.playButton = IconButton(frame, "Play", "video/play", new Vector2(-710, 0), 120);
        player.pauseButton = IconButton(frame, "Pause", "video/pause", new Vector2(-710, 0), 120);
        player.stopButton = IconButton(frame, "Stop", "video/stop", new Vector2(-570, 0), 120);
        player.seekBar = MakeSlider(frame, "SeekBar", new Vector2(-480, 0), new Vector2(860, 48));
        var volume = Element(frame, "VolumeIcon", new Vector2(90, 90));
        volume.AnchoredPosition = new Vector2(460, 0);
        volume.SceneObject.AddComponent<Image>().Sprite = SpriteLoader.Load("video/volume");
        volume.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        player.volumeSlider = MakeSlider(frame, "Volume", new Vector2(520, 0), new Vector2(250, 48));
        player.volumeSlider.MaxValue = 1;

        player.restartButton = IconButton(root, "Restart", "video/restart", new Vector2(-220, 0), 240);
        player.continueButton = IconButton(root, "Continue", "video/continue", new Vector2(220, 0), 240);
        player.failureNotice = FailureNotice(root);
    }

    /// <summary>Voice and line of the notice shown when a movie stops part way.</summary>
    public const string FailureVoice = "film_oprit";

    /// <summary>What a child sees and hears when a movie stops part way: the movie asleep, the girl waving, one line.</summary>
    private static SceneObject FailureNotice(RectTransform root)
    {
        var notice = Element(root, "FailureNotice", Vector2.Zero);
        notice.Stretch();
        notice.SceneObject.AddComponent<Image>().Color = Color.FromBytes(0xbf, 0xe9, 0xff);
        var picture = Element(notice, "Picture", new Vector2(1080, 672));
        picture.AnchoredPosition = new Vector2(0, 110);
        picture.SceneObject.AddComponent<Image>().Sprite = SpriteLoader.Load("video/stopped");
        var line = ProductTemplates.Text(notice, "Line", ContentPlan.Current.WordText(FailureVoice), 72, TextAlignmentOptions.Center);
        ProductTemplates.Place(line.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(1600, 120));
        line.Color = Color.White;
        line.OutlineWidth = 4;
        line.OutlineColor = Color.FromBytes(0x26, 0x32, 0x38);
        if (AudioClips.Load("Voice/" + FailureVoice) is { } clip) notice.SceneObject.AddComponent<AudioSource>().Clip = clip;
        notice.SceneObject.SetActive(false);
        return notice.SceneObject;
    }

    /// <summary>A round picture button in a top corner of the world, clicked through the pointer processor.</summary>
    private static MouseEventSystem CornerButton(string name, string art, float x)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 4f, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteLoader.Load(art);
        renderer.SortingOrder = 10;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1.6f, 1.6f);
        return o.AddComponent<MouseEventSystem>();
    }

    private static RectTransform Element(RectTransform parent, string name, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }

    private static Button IconButton(RectTransform parent, string name, string art, Vector2 position, float size)
    {
        var rt = Element(parent, name, new Vector2(size, size));
        rt.AnchoredPosition = position;
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = SpriteLoader.Load(art);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A horizontal slider whose left edge sits at <paramref name="left"/> inside its parent.</summary>
    private static Slider MakeSlider(RectTransform parent, string name, Vector2 left, Vector2 size)
    {
        var rt = Element(parent, name, size);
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
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        return slider;
    }
}
