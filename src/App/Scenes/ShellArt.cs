using System.Numerics;
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Data;
using ZelkUtils.Sound;

namespace Zelk.App.Scenes;

/// <summary>
/// The pieces of the screens around the games: the calm background, round picture buttons that say their name
/// while the pointer rests on them, the game and chapter pictures from the content plan, titles drawn as art,
/// and the guides waving.
/// </summary>
public static class ShellArt
{
    public const string Background = "interface/background";

    /// <summary>The chapters' colours, chapter 1 first: the colour of their buttons and of their games' badges.</summary>
    public static readonly string[] ChapterColours = ["#ffd93b", "#8fd6ff", "#ff8a3d", "#ff5c9a"];

    /// <summary>Each chapter's own picture on its button, chapter 1 first.</summary>
    public static readonly (string Art, Dictionary<string, string> Fills)[] ChapterPictures =
    [
        ("common/brush", new() { ["COLOR"] = "#3d6fd1" }),
        ("common/santa", new()),
        ("common/car", new() { ["COLOR"] = "#e53935" }),
        ("common/lollipop", new() { ["COLOR"] = "#4fc3f7" }),
    ];

    /// <summary>The sky behind the pictures, where a background leaves the camera's colour.</summary>
    public static readonly Color Sky = Color.FromBytes(0xbf, 0xe9, 0xff);

    /// <summary>
    /// What every screen around the games starts with: the product's configuration (for a screen opened on its
    /// own), the camera, the monitor the loading screen waits for, and a background over the whole view.
    /// </summary>
    public static void Screen(string background = Background)
    {
        EnsureConfig();
        CommonObjects.MainCamera(Sky);
        CommonObjects.ReadyMonitor();
        Games.GameKit.FullView("Background", background);
    }

    /// <summary>Registers the named voice clips on the "VOICE" layer, where the name sayers look them up.</summary>
    public static void Voices(IEnumerable<string> names)
    {
        var manager = SoundManager.getInstance();
        foreach (var name in names.Distinct(StringComparer.Ordinal))
            if (AudioClips.Load("Voice/" + name) is { } clip) manager.addSound(clip, SoundManager.VOICE);
    }

    /// <summary>
    /// Makes <paramref name="button"/> answer a touch as every button does (look, click sound) and, with a
    /// <paramref name="voice"/>, say that voice under the pointer and on a touch's press.
    /// </summary>
    public static ButtonFeedback Touchable(SceneObject button, string? voice)
    {
        var feedback = button.GetComponent<ButtonFeedback>() ?? button.AddComponent<ButtonFeedback>();
        if (voice is null) return feedback;
        var sayer = button.GetComponent<NameSayer>() ?? button.AddComponent<NameSayer>();
        sayer.voice = voice;
        feedback.sayer = sayer;
        return feedback;
    }

    /// <summary>A user-interface button that says the voice named like it (or <paramref name="voice"/>) while the pointer is over it.</summary>
    public static NameSayer SaysName(ZelkEngine.UI.Button button, string? voice = null) =>
        Touchable(button.SceneObject, voice ?? button.SceneObject.Name).sayer!;

    /// <summary>A clickable picture <paramref name="width"/> units wide that says its name when pointed at.</summary>
    public static MouseEventSystem Button(string name, Transform? parent, string art, Vector2 position, float width, IReadOnlyDictionary<string, string>? fills = null, int order = 10)
    {
        var renderer = fills is null
            ? SceneArt.Sprite(name, parent, art, position, width, order: order)
            : SceneArt.Sprite(name, parent, art, fills, position, width, order: order);
        var events = SceneArt.Clickable(renderer);
        Touchable(renderer.SceneObject, name);
        return events;
    }

    /// <summary>A picture that fits a square of <paramref name="size"/> units, centred on the parent.</summary>
    public static SpriteRenderer Fitted(string name, Transform parent, ContentPlan.Picture picture, float size, int order) =>
        Fitted(name, parent, picture.Art, picture.Fills, size, order);

    public static SpriteRenderer Fitted(string name, Transform parent, string art, IReadOnlyDictionary<string, string>? fills, float size, int order)
    {
        var sprite = fills is null || fills.Count == 0 ? SpriteLoader.Load(art) : SpriteLoader.Load(art, fills);
        float width = size;
        if (sprite is { Size: { X: > 0, Y: > 0 } s} && s.Y > s.X) width = size * s.X / s.Y;
        return SceneArt.Sprite(name, parent, sprite, Vector2.Zero, width / parent.LossyScale.X, order: order);
    }

    /// <summary>A game's round button: the chapter's colour with the game's picture, a star when it was finished well.</summary>
    public static SpriteRenderer GameBadge(string name, Transform? parent, ContentPlan.Game game, int chapter, Vector2 position, float size, bool finished)
    {
        var badge = SceneArt.Sprite(name, parent, "interface/badge", new Dictionary<string, string> { ["COLOR"] = ChapterColours[chapter - 1] }, position, size, order: 10);
        Fitted(name + "_picture", badge.Transform, game.Picture, size * 0.62f, 11);
        if (finished)
        {
            var star = SceneArt.Sprite(name + "_star", badge.Transform, "interface/star_done", Vector2.Zero, 0);
            star.SortingOrder = 12;
            float scale = size * 0.42f / (star.Sprite?.Size.X ?? 1) / badge.Transform.LocalScale.X;
            star.Transform.LocalScale = new Vector3(scale, scale, 1);
            var half = (badge.Sprite?.Size ?? Vector2.One) * 0.36f;
            star.Transform.LocalPosition = new Vector3(half.X, half.Y, 0);
        }
        return badge;
    }

    /// <summary>
    /// A title of one or two lines drawn as art: white with the dark outline, 48 px or more, on a plain sky-blue
    /// ground. Up to
    /// <paramref name="oneLine"/> characters stay on one line (18 still fit the picture's width).
    /// </summary>
    public static SpriteRenderer Title(string name, Transform? parent, string text, Vector2 position, float width, int oneLine = 16)
    {
        var (first, second) = TwoLines(text, oneLine);
        // One line sits where the two would be centred.
        bool single = second.Length == 0;
        if (single) (first, second, position) = ("", first, position + new Vector2(0, width * 0.065f));
        var title = SceneArt.Sprite(name, parent, "interface/title", new Dictionary<string, string> { ["LINE1"] = first, ["LINE2"] = second }, position, width, order: 12);
        // A calm plain ground behind the letters, whatever the background draws there.
        var ground = SceneArt.Sprite(name + "_ground", title.Transform, "interface/title_ground",
            new Dictionary<string, string> { ["TOP"] = single ? "64" : "4", ["HEIGHT"] = single ? "62" : "122" }, Vector2.Zero, order: 11);
        ground.SortingLayerName = title.SortingLayerName;
        return title;
    }

    /// <summary>Splits a title at the space nearest its middle when it is too long for one line.</summary>
    public static (string First, string Second) TwoLines(string text, int oneLine = 16)
    {
        if (text.Length <= oneLine) return (text, "");
        int best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? (text, "") : (text[..best], text[(best + 1)..]);
    }

    /// <summary>A guide (common/girl or common/boy) rocking gently, as if waving.</summary>
    public static SpriteRenderer WavingGuide(string name, string art, Vector2 position, float width, float delay)
    {
        var guide = SceneArt.Sprite(name, null, art, position, width, order: 5);
        guide.Transform.LocalEulerAngles = new Vector3(0, 0, -4);
        guide.Transform.LocalRotateTo(new Vector3(0, 0, 4), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(delay);
        return guide;
    }

    /// <summary>
    /// A screen opened on its own (--scene, without the start-up) gets a debug configuration holding the product's
    /// chapters, so its buttons lead where they do in the product.
    /// </summary>
    public static void EnsureConfig()
    {
        if (ProductConfig.getInstance() is not null) return;
        StartupScene.Configure(new SceneObject(ProductConfig.DebugObjectName).AddComponent<ProductConfig>());
    }

    /// <summary>The child's settings: the registered store, or the save-data manager.</summary>
    public static ISettings Settings => SettingsFactory.Settings ?? SaveDataManager.getInstance();
}
