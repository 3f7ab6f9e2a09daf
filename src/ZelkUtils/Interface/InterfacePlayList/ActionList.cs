using ZelkEngine;
using ZelkUtils.Interface.CapitolInterface;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>
/// One chapter's actions and the position in them. The chapters are process-wide and survive scene
/// loads, which is how the video scene, the games and the chapter interface agree on what comes next.
/// </summary>
public class ActionList
{

    /// <summary>One list per chapter, chapter 1 first.</summary>
    public static List<ActionList> chapters = new();

    /// <summary>Index into <see cref="chapters"/> of the chapter being played; −1 before one is chosen.</summary>
    public static int currentChapterIndex = -1;

    public List<InterfaceAction> actions;
    public int currentIndex;

    public ActionList(List<InterfaceAction> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        this.actions = actions;
    }

    /// <summary>Appends a chapter and returns its index.</summary>
    public static int AddCapitol(List<InterfaceAction> actions)
    {
        chapters.Add(new ActionList(actions));
        return chapters.Count - 1;
    }

    /// <summary>The chapter being played; null when the index is past the registered chapters.</summary>
    public static ActionList? currentChapter
    {
        get
        {
            if (currentChapterIndex < 0)
                throw new InvalidOperationException("No chapter has been chosen: currentChapterIndex is " + currentChapterIndex + ".");
            return currentChapterIndex < chapters.Count ? chapters[currentChapterIndex] : null;
        }
    }

    /// <summary>The action at <see cref="currentIndex"/>, clamped to the list; null only for an empty list.</summary>
    public InterfaceAction? CurrentAction
    {
        get
        {
            if (actions.Count == 0) return null;
            return actions[Math.Clamp(currentIndex, 0, actions.Count - 1)];
        }
    }

    public InterfaceAction? getActionAt(int index) => index >= 0 && index < actions.Count ? actions[index] : null;

    /// <summary>Moves to the next action when there is one.</summary>
    public bool NextAction()
    {
        if (currentIndex + 1 >= actions.Count || currentIndex + 1 < 0) return false;
        currentIndex++;
        return true;
    }

    public InterfaceAction getActionFromElement(IElement element) => actions[IndexOfElement(element)];

    public void setCurrentActionFromElement(IElement element) => currentIndex = IndexOfElement(element);

    private int IndexOfElement(IElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].parseName() is { } parsed && parsed.isSameElementMetadata(element)) return i;
        throw new InvalidOperationException("Could not find action with same definition as element!");
    }

    /// <summary>
    /// Runs the current action, optionally after advancing. Past the end the chapter is finished: the
    /// position rests on its last real action and the main interface opens.
    /// </summary>
    public void ProccessAction(bool advanceBeforeProccess)
    {
        ZelkEngine.Console.Log("Action list processing called!");
        if (advanceBeforeProccess)
        {
            currentIndex++;
            // Moving on means the action left behind is done.
            int chapterIndex = chapters.IndexOf(this);
            if (chapterIndex >= 0) ChapterProgress.Reached(chapterIndex, this, currentIndex);
        }
        if (currentIndex >= actions.Count)
        {
            currentIndex = actions.Count - 1;
            while (currentIndex > 0 && actions[currentIndex].type == ActionType.NONE) currentIndex--;
            Navigator.getInstance().LoadLevel(SceneNames.Interface);
            return;
        }
        var action = CurrentAction;
        if (action is null || action.type == ActionType.NONE) return;
        Proccess(action);
    }

    /// <summary>Opens the action's scene (or the difficulty choice), or leaves its movie for the video scene.</summary>
    public void Proccess(InterfaceAction targetAction)
    {
        ArgumentNullException.ThrowIfNull(targetAction);
        ZelkEngine.Console.Log("Processing:" + targetAction);
        if (targetAction.type is ActionType.GAME or ActionType.JUMPER)
        {
            var targetType = targetAction.subType == ActionSubType.GAME_DIFICULTY ? NavigationTargetType.GAME_DIFICULTY : NavigationTargetType.GAME;
            NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, targetType, targetAction.target));
            return;
        }
        MovieConfig.Create(
            targetAction.target + ".mp4",
            targetScene: "",
            prevScene: "",
            skipable: true,
            useLoadingScreen: true,
            showControlUI: targetAction.subType == ActionSubType.PART,
            showRestartAndContinue: false,
            useActionListForNavigation: true,
            type: MovieType.NORMAL,
            hideBackButton: false);
        // An open video scene takes the new record in place.
        var scene = World.Current.Scenes.ActiveSceneName;
        if (scene != SceneNames.VideoPlayer && scene != SceneNames.AndroidVideoPlayer)
            NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.MOVIE, ""));
        else
            SceneObject.FindFirst<FullscreenPlayer>()?.GetConfig();
    }

    public void Reset() => currentIndex = 0;

    internal static void ResetForTests()
    {
        chapters = new List<ActionList>();
        currentChapterIndex = -1;
    }
}
