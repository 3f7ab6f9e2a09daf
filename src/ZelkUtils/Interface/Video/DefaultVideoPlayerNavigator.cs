using ZelkEngine;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Interface.Video;

/// <summary>
/// The application's video navigator: a movie either leads to the scene its record names, or moves the
/// current chapter's action list on. Each decision is read from the record and the action list when it is asked for.
/// </summary>
public class DefaultVideoPlayerNavigator : VideoPlayerNavigator
{

    private bool UsesActionList => config?.useActionListForNavigation == true;

    public override void videoDone()
    {
        if (UsesActionList)
        {
            var chapter = ActionList.currentChapter;
            // A game's outro waits on its end screen unless the game says it does not hold the chapter back.
            if (chapter?.CurrentAction is { type: ActionType.GAME } action && action.subType != ActionSubType.NONE_BLOCKING_OUTRO) return;
            chapter?.ProccessAction(true);
            return;
        }
        loadScene(config?.targetScene ?? SceneNames.Interface);
    }

    public override void doSkip()
    {
        if (UsesActionList) ActionList.currentChapter?.ProccessAction(true);
        else Navigator.getInstance().LoadLevel(Existing(config?.targetScene));
    }

    /// <summary>
    /// The scene to open: the one asked for when it exists, else the chapter interface while a chapter is open,
    /// else the main interface. A way forward or back never leads nowhere.
    /// </summary>
    public static string Existing(string? scene)
    {
        var scenes = World.Current.Scenes;
        if (!string.IsNullOrWhiteSpace(scene) && scenes.IsRegistered(scene)) return scene;
        var fallback = ActionList.currentChapterIndex >= 0 && scenes.IsRegistered(SceneNames.InterfaceCapitol) ? SceneNames.InterfaceCapitol : SceneNames.Interface;
        ZelkEngine.Console.LogWarning("There is no scene \"" + scene + "\" to open after the movie; " + fallback + " opens instead.");
        return fallback;
    }

    public override void doContinue() => videoDone();

    public override void doRestart()
    {
        if (string.IsNullOrEmpty(config?.prevScene))
        {
            // The outro's own action is the one after the game: step back and play the game again.
            if (ActionList.currentChapter is not { } chapter) return;
            chapter.currentIndex--;
            chapter.ProccessAction(false);
            return;
        }
        Navigator.getInstance().LoadLevel(Existing(config.prevScene));
    }

    public override void goBack()
    {
        if (!UsesActionList)
        {
            loadScene(config?.prevScene ?? SceneNames.Interface);
            return;
        }
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, ""));
    }

    public override void loadScene(string levelName)
    {
        levelName = Existing(levelName);
        if (config?.useLoadingScreen == true)
        {
            Navigator.getInstance().LoadLevel(levelName);
            return;
        }
        ZelkEngine.Console.Log("Loading " + levelName + " " + (config?.type ?? MovieType.NORMAL));
        World.Current.Scenes.LoadAsync(levelName);
    }
}
