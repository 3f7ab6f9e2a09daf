using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>The close button of a chapter game: back to the chapter interface, with the action before the game selected.</summary>
public class GameCloseButton : Component
{
    public bool canExit = true;

    protected override void Start()
    {
        SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += handleCloseGame;
        BackKey.Screen(SceneObject, doExit, returnable: false);
    }

    public void handleCloseGame(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) doExit();
    }

    public virtual void doExit()
    {
        if (!canExit || Navigator.getInstance().isLoading) return;
        canExit = false;
        if (ActionList.currentChapterIndex >= 0 && ActionList.currentChapter is { } chapter)
        {
            do chapter.currentIndex--;
            while (chapter.currentIndex > 0 && chapter.getActionAt(chapter.currentIndex)?.type == ActionType.NONE);
            chapter.currentIndex = Math.Max(chapter.currentIndex, 0);
        }
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, ""));
    }
}

/// <summary>The group a child plays as: 0 for the middle kindergarten group, 1 for the older one.</summary>
public static class DificultyLevel
{
    public static int SelectedDifficulty;
}

/// <summary>The difficulty choice before a game: two big buttons, the middle and the older kindergarten group.</summary>
public class DificultySelector : Component
{
    public SceneObject? medieButton;
    public SceneObject? mareButton;
    public bool clicked;

    protected override void Start()
    {
        foreach (var button in new[] { medieButton, mareButton })
            if (button is not null) button.AddComponent<MouseEventSystem>().MouseEvent += dificultySelect;
        BackKey.Screen(SceneObject, () => BackKey.ReturnToPreviousScreen(SceneNames.InterfaceCapitol), returnable: false);
    }

    public void dificultySelect(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || clicked || Navigator.getInstance().isLoading) return;
        clicked = true;
        DificultyLevel.SelectedDifficulty = target == medieButton ? 0 : 1;
        if (ActionList.currentChapterIndex >= 0 && ActionList.currentChapter is { } chapter) chapter.ProccessAction(true);
        else
        {
            ZelkEngine.Console.LogWarning("A difficulty was chosen with no chapter being played; back to the main interface.");
            Navigator.getInstance().LoadLevel(SceneNames.Interface);
        }
    }
}

/// <summary>The end screen of a stars game: continue to the chapter interface, or play the game again.</summary>
public class GameControl : Component
{
    public SceneObject? continueButton;
    public SceneObject? restartButton;

    /// <summary>The game the end screen follows, recorded when the game ends.</summary>
    public static int lastOutroCapIndex;
    public static int lastOutroGameIndex;

    private static readonly DefaultSceneNameHandler s_names = new();

    protected override void Awake()
    {
        if (continueButton is not null) continueButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += doContinueClick;
        if (restartButton is not null) restartButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += doRestartClick;
    }

    /// <summary>Records the game scene an end screen follows; a name of another form is a warning and records nothing.</summary>
    public static void RememberOutroOf(string gameScene)
    {
        try
        {
            var parts = s_names.parse(gameScene);
            lastOutroCapIndex = parts[0];
            lastOutroGameIndex = parts[1];
        }
        catch (FormatException e)
        {
            ZelkEngine.Console.LogWarning(e.Message);
        }
    }

    public void doContinueClick(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK) return;
        var navigator = Navigator.getInstance();
        SetCapitolTarget(navigator);
        navigator.LoadLevel(SceneNames.InterfaceCapitol);
    }

    public void doRestartClick(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK) return;
        var navigator = Navigator.getInstance();
        SetCapitolTarget(navigator);
        navigator.LoadLevel(SceneNames.Game(lastOutroCapIndex, lastOutroGameIndex));
    }

    private static void SetCapitolTarget(Navigator navigator)
    {
        if (navigator.currentNavParam is { } param) param.targetType = NavigationTargetType.CAPITOL;
        else navigator.currentNavParam = new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, "");
    }
}
