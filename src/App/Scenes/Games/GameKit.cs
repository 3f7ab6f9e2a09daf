using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes.Games;

/// <summary>
/// What every game scene stands on, so a game's builder is only its layout and its rules: the camera and the
/// chapter's background, five hearts at the top left with the speaker beside them, the close button at the top
/// right, the star burst that celebrates a right answer, the game's sounds and its spoken goal.
/// </summary>
public sealed class GameKit
{
    /// <summary>Hearts, speaker and close button: above the game, below the fade.</summary>
    public const string HudLayer = "foreground8";

    /// <summary>Where the top bar sits: the games keep their pieces below it.</summary>
    public const float TopBarY = 4.25f;

    public const int Hearts = 5;

    /// <summary>The chapters' backgrounds, chapter 1 first: calm pictures behind the pieces.</summary>
    public static readonly string[] ChapterBackgrounds = ["common/bg_sunny", "common/bg_winter", "common/bg_road", "common/bg_kitchen"];

    private GameKit(int chapter, int game)
    {
        Chapter = chapter;
        Game = game;
    }

    public int Chapter { get; }

    public int Game { get; }

    public string SceneName => SceneNames.Game(Chapter, Game);

    public Camera Camera { get; private set; } = null!;

    /// <summary>The picture behind the pieces; none where the view is cleared to a plain sky.</summary>
    public SpriteRenderer? Background { get; private set; }

    public LifeHUD Lives { get; private set; } = null!;

    public SpokenGoal Goal { get; private set; } = null!;

    public MouseEventSystem Speaker { get; private set; } = null!;

    public ZivAve_GameCloseButton CloseButton { get; private set; } = null!;

    /// <summary>A burst of stars that reports when it is done and then removes itself.</summary>
    public Template Celebration { get; } = new("Celebration", BuildCelebration);

    public AudioClip? Good { get; } = AudioClips.Load("Sfx/good_answer");
    public AudioClip? Bad { get; } = AudioClips.Load("Sfx/bad_answer");
    public AudioClip? Click { get; } = AudioClips.Load("Sfx/click");

    /// <summary>
    /// The level the content plan gives the game at the selected difficulty (medie's where the plan has no row for it):
    /// a builder lays out the pieces that level needs. The game checks the row again and may fall back to medie.
    /// </summary>
    public GameLevel Level
    {
        get
        {
            var levels = ContentPlan.Current.Find(new GameId(Chapter, Game))?.Levels;
            if (levels is null) return GameLevel.Empty;
            foreach (var name in new[] { DificultyLevel.SelectedName, DificultyLevel.Names[DificultyLevel.Medie] })
                if (levels.TryGetValue(name, out var values)) return new GameLevel(name, values);
            return GameLevel.Empty;
        }
    }

    /// <summary>The game's spoken instruction, "cap{N}game{M}_instruction".</summary>
    public AudioClip? Instruction { get; private set; }

    /// <summary>
    /// Builds the kit in the scene being built; <paramref name="background"/> replaces the chapter's picture, and
    /// <paramref name="sky"/> replaces any picture with a plain colour the view is cleared to (for a landscape that
    /// moves over all of it, where a picture under it would be drawn again every frame for nothing but its sky).
    /// </summary>
    public static GameKit Create(int chapter, int game, string? background = null, Color? sky = null)
    {
        var kit = new GameKit(chapter, game);
        // A game that ends well is recorded in the child's profile.
        _ = ProductProfile.Scores;
        kit.Camera = CommonObjects.MainCamera(sky ?? Color.FromBytes(0xbf, 0xe9, 0xff));
        var drawn = CommonObjects.ReadyMonitor();
        if (sky is null)
            kit.Background = FullView("Background", background ?? ChapterBackgrounds[Math.Clamp(chapter - 1, 0, ChapterBackgrounds.Length - 1)]);
        kit.Instruction = AudioClips.Load("Voice/" + kit.SceneName + "_instruction");
        kit.BuildTopBar();
        kit.Goal.drawnWhole = drawn;
        return kit;
    }

    /// <summary>The soft light colours the board fades to between rounds, chapter 1 first.</summary>
    public static readonly Color[] ChapterFades =
    [
        Color.FromBytes(0xff, 0xf4, 0xc8), Color.FromBytes(0xe1, 0xf3, 0xff), Color.FromBytes(0xe4, 0xf6, 0xdc), Color.FromBytes(0xff, 0xe6, 0xef),
    ];

    /// <summary>
    /// Adds the game's main component on its own object with what every game is given — hearts, celebration, sounds,
    /// the fade colour, its outros and its two levels from the content plan — then <paramref name="configure"/> sets
    /// the game's own pieces; the spoken goal is tied to it.
    /// </summary>
    public T AddGame<T>(string name, Action<T> configure) where T : ZivAve_MainGameScript, new()
    {
        T game;
        using (ConstructionScope.Begin())
        {
            game = new SceneObject(name).AddComponent<T>();
            game.lifeHUD = Lives;
            game.goodEffect = Celebration;
            game._goodFXClip = Good;
            game._badFXClip = Bad;
            game._clickFXClip = Click;
            game.fadeColour = ChapterFades[Math.Clamp(Chapter - 1, 0, ChapterFades.Length - 1)];
            FromPlan(game);
            configure(game);
        }
        Goal.game = game;
        return game;
    }

    /// <summary>The game's outros and levels as the content plan writes them; a plan that names another class for the scene is an error.</summary>
    private void FromPlan(ZivAve_MainGameScript game)
    {
        if (ContentPlan.Current.Find(new GameId(Chapter, Game)) is not { } entry)
        {
            ZelkEngine.Console.LogError($"The content plan has no game {SceneName}: it plays without outros or levels of its own.");
            return;
        }
        if (entry.ClassName != game.GetType().Name)
            ZelkEngine.Console.LogError($"The content plan names the game {SceneName} \"{entry.ClassName}\"; its scene builds a {game.GetType().Name}.");
        game.goodOutro = entry.GoodOutro.MovieFile;
        game.badOutro = entry.BadOutro.MovieFile;
        game.levels = entry.Levels;
    }

    /// <summary>
    /// The running game for the automation status: its scene, the level it plays, the rounds to finish, the targets a
    /// round offers and the round being played; null while no game scene is open.
    /// </summary>
    public static object? Status()
    {
        if (SceneObject.FindFirst<ZivAve_MainGameScript>() is not { } game) return null;
        return new Dictionary<string, object>
        {
            ["scene"] = World.Current.Scenes.ActiveSceneName,
            ["difficulty"] = game.Level.Name,
            ["rounds"] = game.Rounds,
            ["choices"] = game.Choices,
            ["round"] = game.Round,
        };
    }

    /// <summary>A picture stretched over the whole view.</summary>
    public static SpriteRenderer FullView(string name, string art)
    {
        var renderer = SceneArt.Sprite(name, null, art, Vector2.Zero, layer: "background0");
        if (renderer.Sprite is { } s)
        {
            var view = ReferenceView.WorldSize;
            renderer.Transform.LocalScale = new Vector3(view.X / s.Size.X, view.Y / s.Size.Y, 1);
        }
        return renderer;
    }

    private void BuildTopBar()
    {
        var bar = new SceneObject("TopBar");
        var view = ReferenceView.WorldSize;
        float left = -view.X / 2 + 0.6f;

        LifeHUD lives;
        using (ConstructionScope.Begin())
        {
            var hud = new SceneObject("LifeHUD", bar.Transform);
            var hearts = new SpriteRenderer?[Hearts];
            for (int i = 0; i < Hearts; i++)
                hearts[i] = SceneArt.Sprite("Heart" + i, hud.Transform, "common/heart", new Vector2(left + i * 0.92f, TopBarY), 0.8f, HudLayer);
            lives = hud.AddComponent<LifeHUD>();
            lives.hearts = hearts;
            new SceneObject("HeartFade", hud.Transform).AddComponent<HeartFade>().lives = lives;
        }
        Lives = lives;

        var speaker = SceneArt.Sprite("Speaker", bar.Transform, "games/speaker", new Vector2(left + Hearts * 0.92f + 0.55f, TopBarY - 0.05f), 1.3f, HudLayer);
        Speaker = SceneArt.Clickable(speaker);
        ShellArt.Touchable(speaker.SceneObject, "asculta");
        var pulse = speaker.SceneObject.AddComponent<ScalePulser>();
        pulse.defaultScaleAmount = speaker.Transform.LocalScale * 0.12f;
        pulse.defaultDuration = 0.6f;
        using (ConstructionScope.Begin())
        {
            Goal = bar.AddComponent<SpokenGoal>();
            Goal.clip = Instruction;
            Goal.speakerButton = Speaker;
            Goal.speakerPulse = pulse;
        }

        var close = SceneArt.Sprite("CloseButton", bar.Transform, "ui/close_x", new Vector2(view.X / 2 - 0.8f, TopBarY - 0.05f), 1.2f, HudLayer);
        close.SceneObject.AddComponent<BoxCollider2D>().Size = close.Sprite?.Size ?? Vector2.One;
        ShellArt.Touchable(close.SceneObject, "inchide");
        CloseButton = close.SceneObject.AddComponent<ZivAve_GameCloseButton>();
    }

    /// <summary>The palette's clear colours the stars of a celebration take, each star one of them whole.</summary>
    public static readonly Color[] CelebrationColours =
    [
        Color.FromBytes(0xff, 0xd9, 0x3b), Color.FromBytes(0xff, 0x5c, 0x9a), Color.FromBytes(0x2f, 0xbf, 0x71),
        Color.FromBytes(0x3d, 0x6f, 0xd1), Color.FromBytes(0xff, 0x8a, 0x3d), Color.FromBytes(0xe5, 0x39, 0x35),
    ];

    /// <summary>Seconds every star of a celebration stays whole before it fades.</summary>
    public const float CelebrationHold = 0.7f;

    /// <summary>
    /// A big burst of stars: 40 stars of the palette's clear colours fly out to well over a quarter of the screen's
    /// height, stay whole for <see cref="CelebrationHold"/> s and then fade; it reports when it is done and removes itself.
    /// </summary>
    private static SceneObject BuildCelebration()
    {
        var root = new SceneObject("Celebration");
        var stars = root.AddComponent<ParticleSystem>();
        stars.Sprite = SpriteLoader.Load("common/star", new Dictionary<string, string> { ["COLOR"] = "#ffffff" });
        stars.SortingLayerName = "foreground7";
        stars.Loop = false;
        stars.Duration = 1.4f;
        stars.EmissionRate = 0;
        stars.BurstCount = 40;
        stars.StartLifetime = new MinMax(1.1f, 1.4f);
        stars.StartSpeed = new MinMax(2.4f, 4.4f);
        stars.StartSize = new MinMax(0.55f, 0.95f);
        stars.StartColors = CelebrationColours;
        stars.FadeDelay = CelebrationHold;
        stars.GravityModifier = 0.35f;
        stars.ShapeRadius = 0.4f;
        root.AddComponent<ParticleSystemCleaner>();
        return root;
    }
}

/// <summary>A lost life's heart does not vanish: it grows a little, fades and floats away, without a word of blame.</summary>
public sealed class HeartFade : LifeHUDElement
{
    public LifeHUD? lives;

    public override void LostLife()
    {
        if (lives is null || lives.currentLifes >= lives.hearts.Length || lives.hearts[lives.currentLifes] is not { } heart) return;
        var ghost = SceneArt.Sprite("LostHeart", Transform, heart.Sprite, new Vector2(heart.Transform.Position.X, heart.Transform.Position.Y), 0, heart.SortingLayerName, heart.SortingOrder);
        ghost.Transform.LocalScale = heart.Transform.LocalScale;
        ghost.Transform.ScaleTo(heart.Transform.LocalScale * 1.4f, 0.6f);
        ghost.Transform.MoveY(heart.Transform.Position.Y + 0.5f, 0.6f);
        ghost.FadeTo(0f, 0.6f).OnComplete(() => Destroy(ghost.SceneObject));
    }
}
