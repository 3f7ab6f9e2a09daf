using ZelkEngine;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>
/// Base of the framework games played inside a chapter: the end plays the game's outro and lets the
/// chapter's action list go on.
/// </summary>
public class MainGameScript : Component
{
    public bool gameIsDead;

    public virtual void die(int state)
    {
        if (gameIsDead)
        {
            ZelkEngine.Console.LogWarning("Cannot call die more than 1 time!!!");
            return;
        }
        gameIsDead = true;
        var scene = World.Current.Scenes.ActiveSceneName;
        if (!GameId.TryParse(scene, out var id))
        {
            ZelkEngine.Console.LogError(GameId.NotAGame(scene) + " No outro can follow.");
            return;
        }
        SoundManager.getInstance().StopAll();
        // A framework game is played inside its chapter: the chapter being played names the outro.
        var movie = new GameId(ActionList.currentChapterIndex + 1, id.Game).OutroMovie(state == 1);
        MovieConfig.Create(movie, targetScene: SceneNames.InterfaceCapitol, prevScene: "", skipable: true, useLoadingScreen: true,
            showControlUI: false, showRestartAndContinue: true, useActionListForNavigation: true, type: MovieType.NORMAL, hideBackButton: false);
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.MOVIE, ""));
        ActionList.currentChapter?.ProccessAction(true);
    }
}

/// <summary>A framework game that tells repeated wrong answers apart.</summary>
public class GenericMainGameScript<T> : MainGameScript
{
    public List<T>? badAnswers;

    public bool IsUniqueBadAnswer(T answer)
    {
        if (badAnswers is null)
        {
            ZelkEngine.Console.LogWarning("Call RegisterBadAnswer or ResetBadAnswers first!");
            return false;
        }
        return !badAnswers.Contains(answer);
    }

    public bool RegisterBadAnswer(T answer)
    {
        // With the list created first, a false from IsUniqueBadAnswer can only mean a repeat.
        badAnswers ??= new List<T>();
        if (!IsUniqueBadAnswer(answer)) return false;
        badAnswers.Add(answer);
        return true;
    }

    public void ResetBadAnswers() => badAnswers = new List<T>();
}
