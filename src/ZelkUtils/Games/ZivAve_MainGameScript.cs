using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// Base of the chapter games. A game ends exactly once, well (state 1) or badly; the end leaves the game's
/// outro movie for the video scene and opens it. Beside the end the base holds what every game does the same way:
/// its sounds, its click gate, the answer to a right and to a wrong tap, the fade between rounds and its level.
/// A game declares its pieces and rules and calls <see cref="Start"/> first from its own start.
/// </summary>
public class ZivAve_MainGameScript : Component
{
    public bool gameIsDead;

    public LifeHUD? lifeHUD;

    /// <summary>The celebration played at a right answer: an object with a particle effect that reports when it is done.</summary>
    public Template? goodEffect;

    public AudioClip? _goodFXClip;
    public AudioClip? _badFXClip;

    /// <summary>The soft click of a choice that is neither right nor wrong yet (a colour picked).</summary>
    public AudioClip? _clickFXClip;

    /// <summary>The click gate: taps reach the game's rules only while it is open.</summary>
    public bool canClick;

    /// <summary>The outro movies; empty for the game's own names (<see cref="GameId.OutroMovie"/>).</summary>
    public string goodOutro = "";
    public string badOutro = "";

    /// <summary>The game's two levels, by difficulty name; absent when the content plan has none.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, int>>? levels;

    /// <summary>The colour the board fades to between rounds: a soft light one, never black.</summary>
    public Color fadeColour = new(1f, 0.98f, 0.9f, 1f);

    /// <summary>Raised once, when the game ends, with the state it ended in.</summary>
    public event Action<int>? GameEnded;

    /// <summary>The level being played (after <see cref="ChooseLevel"/>; medie with no values before).</summary>
    public GameLevel Level { get; private set; } = GameLevel.Empty;

    /// <summary>Rounds to finish the game.</summary>
    public int Rounds { get; protected set; }

    /// <summary>Targets a round offers to choose from.</summary>
    public int Choices { get; protected set; }

    /// <summary>The round being played, from 1.</summary>
    public int Round { get; protected set; } = 1;

    private SoundManager? _sounds;
    private SoundClip? _good, _bad, _click;

    /// <summary>The game's first frame: a fresh sound manager, nothing of the previous scene keeps playing on it.</summary>
    protected override void Start() => ResetSounds();

    /// <summary>Ends the game: 1 well, anything else badly. Only the first call counts.</summary>
    public virtual void die(int state)
    {
        if (gameIsDead)
        {
            ZelkEngine.Console.LogWarning("Cannot call die more than 1 time!!!");
            return;
        }
        gameIsDead = true;
        canClick = false;
        var scene = World.Current.Scenes.ActiveSceneName;
        if (!GameId.TryParse(scene, out var id))
        {
            ZelkEngine.Console.LogError(GameId.NotAGame(scene) + " No outro can follow.");
            return;
        }
        if (state == 1) ScoreKeeper.instance?.setScore(id.SceneName, 1);
        GameEnded?.Invoke(state);
        var movie = OutroOf(id, state == 1);
        if (OpenedByChapter(scene) is { } chapter)
        {
            // Played from its chapter, the game goes on with the chapter as a framework game does: the outro plays on
            // the placeholder after the game, continue plays the next lesson, restart steps back to the game.
            MovieConfig.Create(movie, targetScene: SceneNames.InterfaceCapitol, prevScene: "", skipable: true, useLoadingScreen: true,
                showControlUI: true, showRestartAndContinue: true, useActionListForNavigation: true, type: MovieType.NORMAL, hideBackButton: true);
            Navigator.getInstance().LoadLevel(SceneNames.VideoPlayer);
            chapter.ProccessAction(true);
            return;
        }
        MovieConfig.Create(movie, targetScene: SceneNames.Interface, prevScene: scene, skipable: true, useLoadingScreen: true,
            showControlUI: true, showRestartAndContinue: true, useActionListForNavigation: false, type: MovieType.NORMAL, hideBackButton: true);
        Navigator.getInstance().LoadLevel(SceneNames.VideoPlayer);
    }

    /// <summary>The outro the scene named, or the game's own.</summary>
    private string OutroOf(GameId id, bool good)
    {
        var named = good ? goodOutro : badOutro;
        return string.IsNullOrEmpty(named) ? id.OutroMovie(good) : named;
    }

    /// <summary>
    /// The chapter whose current action opened this game and holds its outro's placeholder next; null when the game
    /// was opened from the main interface (no chapter is chosen there) or on its own.
    /// </summary>
    private static ActionList? OpenedByChapter(string scene)
    {
        if (ActionList.currentChapterIndex < 0 || ActionList.currentChapter is not { } chapter) return null;
        return chapter.CurrentAction is { type: ActionType.GAME or ActionType.JUMPER } action && action.target == scene
            && chapter.getActionAt(chapter.currentIndex + 1) is { type: ActionType.NONE } ? chapter : null;
    }

    // What every game does the same way -------------------------------------------------------------

    /// <summary>The sound layer a game's effects go on.</summary>
    public const string EffectsLayer = SoundManager.SFX;

    /// <summary>The fade cover between rounds sits on this layer.</summary>
    public const string FadeLayer = "foreground9";

    /// <summary>A fresh sound manager for the game: nothing of the previous scene keeps playing on it.</summary>
    protected static SoundManager ResetSounds()
    {
        SoundManager.reset();
        return SoundManager.getInstance();
    }

    /// <summary>Registers a clip on a layer; a clip the scene did not supply registers nothing.</summary>
    protected static SoundClip? AddSound(SoundManager manager, AudioClip? clip, string layer = EffectsLayer) =>
        clip is null ? null : manager.addSound(clip, layer);

    protected static void PlaySound(SoundManager? manager, SoundClip? sound)
    {
        if (manager is not null && sound is not null) manager.Play(sound);
    }

    /// <summary>The good, bad and click effects on the current sound manager, registered again whenever it was reset.</summary>
    private SoundManager GameSounds()
    {
        var manager = SoundManager.getInstance();
        if (_sounds == manager) return manager;
        _sounds = manager;
        _good = AddSound(manager, _goodFXClip);
        _bad = AddSound(manager, _badFXClip);
        _click = AddSound(manager, _clickFXClip);
        return manager;
    }

    protected void PlayGood() => PlaySound(GameSounds(), _good);

    protected void PlayBad() => PlaySound(GameSounds(), _bad);

    protected void PlayClick() => PlaySound(GameSounds(), _click);

    /// <summary>
    /// Whether a pointer event is a tap the rules may answer: a click, the gate open, the game not over and the
    /// board not behind the fade cover.
    /// </summary>
    protected bool Accepts(MouseEventType type) => type == MouseEventType.CLICK && canClick && !gameIsDead && IsUncovered(RoundFade);

    /// <summary>The fade cover between rounds, when the game has one (<see cref="CreateRoundFade"/>).</summary>
    protected FadeScreen? RoundFade { get; private set; }

    /// <summary>A fade cover, transparent until asked, whose state changes go to <paramref name="handler"/>.</summary>
    protected FadeScreen CreateFade(FadeDeleage handler)
    {
        var fade = FadeScreen.CreateFadeScreen(FadeState.INVISIBLE, FadeLayer);
        fade.cover = fadeColour;
        fade.transparent = fadeColour.WithAlpha(0f);
        fade.FadeEvent += handler;
        return fade;
    }

    /// <summary>A fade cover between rounds: <paramref name="layOut"/> runs when it covers the board, <paramref name="open"/> when it has lifted; nothing once the game has ended.</summary>
    protected FadeScreen CreateRoundFade(Action layOut, Action open) => RoundFade = CreateFade((_, state) =>
    {
        if (gameIsDead) return;
        if (state == FadeState.VISIBLE) layOut();
        else if (state == FadeState.INVISIBLE) open();
    });

    /// <summary>Plays the celebration effect at a point; <paramref name="done"/> runs once when it is over (at once without an effect).</summary>
    protected void Celebrate(Template? effect, Vector3 at, Action? done)
    {
        var report = effect?.Instantiate(at, null)?.GetComponentInChildren<ParticleSystemEvent>(true);
        if (report is null)
        {
            done?.Invoke();
            return;
        }
        if (done is not null) report.ParticleSystemDone += _ => done();
    }

    /// <summary>Puts an object back where it was recorded, at once, when it has moved from there.</summary>
    protected static void PutBack(Transform target, Vector3 recorded)
    {
        if (Vector3.DistanceSquared(target.Position, recorded) >= 1e-10f) target.Position = recorded;
    }

    /// <summary>The world positions of the pieces now, to put them back later.</summary>
    protected static Vector3[] RecordPositions(ObjectSequence[] pieces) => pieces.Select(p => p.Transform.Position).ToArray();

    /// <summary>Subscribes <paramref name="handler"/> to a piece's pointer events; a piece the scene left without them is reported.</summary>
    protected static void SubscribeClicks(ObjectSequence piece, GenericMouseEvent<ObjectSequence>.MouseDelegate handler)
    {
        if (piece.GetComponent<SequenceMouseEvent>() is { } events) events.MouseEvent += handler;
        else ZelkEngine.Console.LogWarning("The piece " + piece.Name + " has no SequenceMouseEvent: it cannot be clicked.", piece);
    }

    /// <summary>Whether the fade cover is lifted (or there is none): behind it the click gate waits.</summary>
    protected static bool IsUncovered(FadeScreen? fade) => fade is not { CurrentState: FadeState.VISIBLE or FadeState.IN_TRANSITION };

    /// <summary>
    /// A right choice: "Good click!", the good sound and the piece lighting up; with <paramref name="celebrate"/> the
    /// celebration plays at the piece and <paramref name="done"/> runs when it is over (at once without one).
    /// </summary>
    protected void RightChoice(Transform piece, bool celebrate = true, Action? done = null)
    {
        ZelkEngine.Console.Log("Good click!");
        PlayGood();
        LightUp(piece);
        if (celebrate) Celebrate(goodEffect, piece.Position, done);
        else done?.Invoke();
    }

    /// <summary>
    /// A wrong choice: "Bad click!", the soft bad sound and a gentle answer on what was chosen — a short shake, or
    /// with <see cref="WrongLook.Grey"/> a grey-out that keeps the piece out of the round — then a life lost. True
    /// when that ended the game (the gate is then closed).
    /// </summary>
    protected bool WrongChoice(Transform chosen, WrongLook look = WrongLook.Shake)
    {
        ZelkEngine.Console.Log("Bad click!");
        PlayBad();
        if (look == WrongLook.Grey) GreyOut(chosen);
        else Shake(chosen, 0.35f);
        if (!LoseLife(lifeHUD)) return false;
        canClick = false;
        return true;
    }

    /// <summary>A short pop of a piece that was right: it grows a little and settles back.</summary>
    protected static void LightUp(Transform piece)
    {
        Tweens.Kill(piece, complete: true);
        piece.PunchScale(piece.LocalScale * 0.18f, 0.35f, 4, 0.5f);
    }

    /// <summary>Shows every picture of a piece in grey (<paramref name="grey"/>) or in its colours again.</summary>
    protected static void GreyOut(Transform piece, bool grey = true)
    {
        foreach (var renderer in piece.SceneObject.GetComponentsInChildren<SpriteRenderer>(true))
        {
            // Colours come back only where grey was put: a piece never greyed keeps its own material.
            var effect = renderer.SceneObject.GetComponent<ZELKGrayscale>();
            if (effect is null && !grey) continue;
            effect ??= renderer.SceneObject.AddComponent<ZELKGrayscale>();
            effect.Intensity = grey ? 1f : 0f;
        }
    }

    /// <summary>
    /// A short shake that says "not this one" (vibrato 10, randomness 90, fading out), by default a small one of a
    /// piece's label; a shake still running on the object is completed first, so it always comes back to where it stood.
    /// </summary>
    protected static ShakeTween Shake(Transform target, float duration = 0.4f, float strength = 0.12f)
    {
        Tweens.Kill(target, complete: true);
        return target.ShakePosition(duration, strength, 10, 90f, false, true);
    }

    /// <summary>Takes a life; when none is left the game ends badly (after "END GAME BAD!") and true is returned.</summary>
    protected bool LoseLife(LifeHUD? lives)
    {
        if (lives is null || lives.decreaseLifes() > 0) return false;
        ZelkEngine.Console.Log("END GAME BAD!");
        die(0);
        return true;
    }

    /// <summary>
    /// Counts a solved round: while fewer than <paramref name="toAsk"/> have been asked the fade cover brings the next
    /// (fading at <paramref name="speed"/>, holding for <paramref name="delay"/>), otherwise the game ends well.
    /// </summary>
    protected void RoundSolved(ref int asked, int toAsk, FadeScreen? fade, float speed = 0.4f, float delay = 0.7f)
    {
        if (gameIsDead) return;
        asked++;
        Round = Math.Min(asked + 1, toAsk);
        if (asked < toAsk) fade?.FadeInOut(speed, delay);
        else EndWell();
    }

    /// <summary>Ends the game well, after "END GAME GOOD!".</summary>
    protected void EndWell()
    {
        ZelkEngine.Console.Log("END GAME GOOD!");
        die(1);
    }

    /// <summary>
    /// Chooses the level to play from <see cref="levels"/> by the selected difficulty. A missing table, a missing row
    /// or a row <paramref name="unusable"/> refuses (it returns what is wrong, null when the row can be played) falls
    /// back to medie with one error naming the game and the value; with no playable row the game plays its own values.
    /// </summary>
    protected GameLevel ChooseLevel(Func<GameLevel, string?> unusable)
    {
        ArgumentNullException.ThrowIfNull(unusable);
        var wanted = DificultyLevel.SelectedName;
        var medie = DificultyLevel.Names[DificultyLevel.Medie];
        var game = GameName;
        string? problem;
        if (levels is null) problem = "the content plan gives no level table";
        else if (Row(wanted) is not { } row) problem = "the level table has no row \"" + wanted + "\"";
        else if (unusable(row) is { } refused) problem = "the level " + wanted + " cannot be played: " + refused;
        else return Level = row;
        var fallback = wanted != medie && Row(medie) is { } m && unusable(m) is null ? m : GameLevel.Empty;
        ZelkEngine.Console.LogError(game + ": " + problem + "; it plays " + medie + (fallback == GameLevel.Empty ? " with its own values." : "."), this);
        return Level = fallback;
    }

    private GameLevel? Row(string name) => levels is not null && levels.TryGetValue(name, out var values) ? new GameLevel(name, values) : null;

    /// <summary>The game as a child's parent would name it in a report: its class and its scene.</summary>
    protected string GameName => GetType().Name + " (" + World.Current.Scenes.ActiveSceneName + ")";

    /// <summary>
    /// Checks that arrays meant to run side by side have the same length; otherwise logs an error naming them and the
    /// game does not start (returns false).
    /// </summary>
    protected bool CheckParallel(params (string Name, Array Items)[] arrays)
    {
        if (arrays.Length == 0 || arrays.All(a => a.Items.Length == arrays[0].Items.Length)) return true;
        ZelkEngine.Console.LogError(GetType().Name + " cannot start: the parallel arrays " +
            string.Join(", ", arrays.Select(a => a.Name + " (" + a.Items.Length + ")")) + " differ in length.", this);
        return false;
    }

    /// <summary>Checks that the scene supplied what the game needs; otherwise logs an error naming what is missing (returns false).</summary>
    protected bool CheckSupplied(params (string Name, object? Value)[] pieces)
    {
        var missing = pieces.Where(p => p.Value is null || p.Value is Array { Length: 0 }).Select(p => p.Name).ToArray();
        if (missing.Length == 0) return true;
        ZelkEngine.Console.LogError(GetType().Name + " cannot start: the scene gives no " + string.Join(", ", missing) + ".", this);
        return false;
    }
}
