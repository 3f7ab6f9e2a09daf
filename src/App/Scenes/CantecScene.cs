/*
 * Builds the song screen from two kinds of objects: world sprites for the background, back button
 * and song picture, and canvas elements for the title, lyrics and control bar. Build creates the
 * visible parts first, then hands them to an AudioPlayer, which gets the buttons, sliders and
 * picture, and to a SongLyrics, which gets that player and the two text labels. The private
 * helpers only create and style; no playback logic lives here. The lyrics component needs the
 * finished player, so it comes last.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using Zelk.App.Scenes.Games;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>
/// The chapter-1 song: its picture on the left, the words as they are sung on the right, a back button to the
/// chapter at the top left, and big play, pause and stop buttons with the seek bar and the volume a little above
/// the bottom edge.
/// </summary>
public static class CantecScene
{
    public const string Name = "Cantec";

    private static readonly Color White = Color.FromBytes(0xff, 0xff, 0xff);
    private static readonly Color Ink = Color.FromBytes(0x26, 0x32, 0x38);

    /// <summary>
    /// AppScenes finds this method by reflection through the attribute and turns it into an
    /// Action&lt;Scene&gt;, so it must stay static, return nothing and take one Scene, even though
    /// the body does not use it.
    /// </summary>
    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.FromBytes(0xbf, 0xe9, 0xff));
        CommonObjects.ReadyMonitor();
        GameKit.FullView("Background", "common/bg_sunny");

        var back = SceneArt.Sprite("Back", null, "video/back", new Vector2(-7.9f, 4.1f), 1.4f, "foreground1");
        // The touch area follows the drawn size; without a sprite it falls back to one unit
        // square.
        back.SceneObject.AddComponent<BoxCollider2D>().Size = back.Sprite?.Size ?? Vector2.One;
        ShellArt.Touchable(back.SceneObject, "inapoi");

        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        var root = canvasObject.GetComponent<RectTransform>()!;

        var title = Outlined(ProductTemplates.Text(root, "Title", "<b>Cântecul numerelor și al culorilor</b>", 64, TextAlignmentOptions.Center));
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(60, -80), new Vector2(1500, 110));

        var current = Outlined(ProductTemplates.Text(root, "Line", "", 62, TextAlignmentOptions.Center));
        ProductTemplates.Place(current.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(470, 150), new Vector2(900, 200));
        var following = ProductTemplates.Text(root, "NextLine", "", 42, TextAlignmentOptions.Center);
        ProductTemplates.Place(following.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(470, 10), new Vector2(900, 120));
        // The upcoming line stays smaller, without outline and partly transparent, so that the
        // line being sung stands out.
        following.Color = Ink.WithAlpha(0.75f);

        var bar = ProductTemplates.Element(root.Transform, "Controls", new Vector2(1560, 180));
        ProductTemplates.Place(bar, new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(1560, 180));
        bar.SceneObject.AddComponent<Image>().Color = ProductTemplates.Paper.WithAlpha(0.92f);

        AudioPlayer player;
        // Every reference the player holds is assigned before this scope is disposed; keep new
        // ones inside it.
        using (ConstructionScope.Begin())
        {
            player = new SceneObject("AudioPlayer").AddComponent<AudioPlayer>();
            player.backBtn = back.SceneObject;
            player.image = SceneArt.Sequence("SongPicture", null, [], new Vector2(-4.3f, 0.8f), 6.6f);
            // The sequence is created with no frames and then given the song's card as its single
            // child, parented to it so that both move together.
            player.image.children = [SongPicture(player.image.Transform)];
            // Play and pause take the same place and size in the bar, so they cover each other
            // when both are shown.
            player.playButton = Icon(bar, "Play", "video/play", -680, 150, "porneste");
            player.pauseButton = Icon(bar, "Pause", "video/pause", -680, 150, "pauza");
            player.stopButton = Icon(bar, "Stop", "video/stop", -510, 130, "opreste");
            // Spans -410 to 350 in the bar, leaving room for the 100-wide speaker icon centred on
            // 440; the volume slider then runs from 510 to 760, just inside the bar's half width
            // of 780.
            player.seekBar = Slider(bar, "SeekBar", -410, 760);
            var speaker = ProductTemplates.Element(bar.Transform, "VolumeIcon", new Vector2(100, 100));
            speaker.AnchoredPosition = new Vector2(440, 0);
            var speakerImage = speaker.SceneObject.AddComponent<Image>();
            speakerImage.Sprite = SpriteLoader.Load("video/volume");
            // The icon is decoration only and must not catch pointer hits.
            speakerImage.RaycastTarget = false;
            player.volume = Slider(bar, "Volume", 510, 250);
        }

        var lyrics = new SceneObject("Lyrics").AddComponent<SongLyrics>();
        lyrics.player = player;
        lyrics.current = current;
        lyrics.next = following;
        // The song index is read once, while the scene is being built, so it has to be set before
        // this scene is loaded.
        lyrics.lines = SongLyrics.Load(AudioPlayer.globalIndex);
    }

    /// <summary>The song's picture: the guides singing under a rainbow, with the first numbers in colour.</summary>
    private static SceneObject SongPicture(Transform parent)
    {
        // The card is fitted to 6.6 units, a scale of about 0.92, so a child of size 1.9 appears
        // about 1.74 units wide.
        var card = SceneArt.Sprite("Song1", parent, "song/card", Vector2.Zero, 6.6f);
        var o = card.Transform;
        // Children are placed in the card's own units (its art is 7.2 units wide, scaled to fit).
        SceneArt.Sprite("Girl", o, "common/girl", new Vector2(-2.3f, -0.6f), 1.9f, order: 1);
        SceneArt.Sprite("Boy", o, "common/boy", new Vector2(2.3f, -0.6f), 1.9f, order: 1);
        SceneArt.Sprite("Notes", o, "song/notes", new Vector2(-0.1f, 1.3f), 1.3f, order: 1);
        // One number is drawn per colour: 1 in the first at x -0.9, 2 at 0, 3 at 0.9. The row is
        // centred for three entries only; another colour needs a new starting x.
        string[] colours = ["#e53935", "#ffd93b", "#3d6fd1"];
        for (int i = 0; i < colours.Length; i++)
        {
            var fills = new Dictionary<string, string> { ["N"] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), ["COLOR"] = colours[i] };
            SceneArt.Sprite("Number" + (i + 1), o, "common/number", fills, new Vector2(-0.9f + i * 0.9f, -1.5f), 0.8f, order: 1);
        }
        return card.SceneObject;
    }

    /// <summary>
    /// Changes the given label and returns that same one, so it can wrap the call that creates it.
    /// </summary>
    private static Label Outlined(Label label)
    {
        label.Color = White;
        label.OutlineColor = Ink;
        label.OutlineWidth = 4;
        return label;
    }

    private static Button Icon(RectTransform bar, string name, string art, float x, float size, string voice)
    {
        var button = ProductTemplates.IconButton(bar, name, art, new Vector2(size, size));
        ShellArt.SaysName(button, voice);
        button.RectTransform.AnchoredPosition = new Vector2(x, 0);
        return button;
    }

    /// <summary>A slider whose left edge is at <paramref name="left"/> in the bar, tall enough for a child's finger.</summary>
    private static Slider Slider(RectTransform bar, string name, float left, float width)
    {
        var slider = ProductTemplates.Slider(bar, name, new Vector2(width, 60));
        // With the pivot on the left edge, the anchored x is where the slider starts, and a change
        // of width extends it to the right only.
        slider.RectTransform.Pivot = new Vector2(0, 0.5f);
        slider.RectTransform.AnchoredPosition = new Vector2(left, 0);
        return slider;
    }
}
