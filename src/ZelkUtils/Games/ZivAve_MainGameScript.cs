using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;
using ZelkUtils.Visual;
using ZelkUtils.Visual.FadeScreen;

/// <summary>
/// Base of the chapter games. A game ends exactly once, well (state 1) or badly; the end leaves the game's
/// outro movie for the video scene and opens it.
/// </summary>
public class ZivAve_MainGameScript : Component
{
    public bool gameIsDead;

    /// <summary>Raised once, when the game ends, with the state it ended in.</summary>
    public event Action<int>? GameEnded;

    /// <summary>Ends the game: 1 well, anything else badly. Only the first call counts.</summary>
    public virtual void die(int state)
    {
        if (gameIsDead)
        {
            ZelkEngine.Console.LogWarning("Cannot call die more than 1 time!!!");
            return;
        }
        gameIsDead = true;
        var scene = World.Current.Scenes.ActiveSceneName;
        var digits = scene.Replace("cap", "", StringComparison.Ordinal).Replace("game", "", StringComparison.Ordinal);
        if (digits.Length < 2)
        {
            ZelkEngine.Console.LogError("The scene \"" + scene + "\" is not a game scene (capNgameM): no outro can follow.");
            return;
        }
        if (state == 1) ScoreKeeper.instance?.setScore(scene, 1);
        GameEnded?.Invoke(state);
        var movie = "c" + digits[0] + "o" + digits[1] + (state == 1 ? "g" : "b") + ".mp4";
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

    /// <summary>A fade cover, transparent until asked, whose state changes go to <paramref name="handler"/>.</summary>
    protected static FadeScreen CreateFade(FadeDeleage handler)
    {
        var fade = FadeScreen.CreateFadeScreen(FadeState.INVISIBLE, FadeLayer);
        fade.FadeEvent += handler;
        return fade;
    }

    /// <summary>A fade cover between rounds: <paramref name="layOut"/> runs when it covers the board, <paramref name="open"/> when it has lifted; nothing once the game has ended.</summary>
    protected FadeScreen CreateRoundFade(Action layOut, Action open) => CreateFade((_, state) =>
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
    /// A wrong choice: a life lost (true when that ended the game), "Bad click!", the soft bad sound and a short shake
    /// of what was chosen, which tells "not this one" without a word of blame.
    /// </summary>
    protected bool WrongChoice(LifeHUD? lives, SoundManager? sounds, SoundClip? bad, Transform chosen)
    {
        bool ended = LoseLife(lives);
        ZelkEngine.Console.Log("Bad click!");
        PlaySound(sounds, bad);
        Shake(chosen, 0.35f);
        return ended;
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
