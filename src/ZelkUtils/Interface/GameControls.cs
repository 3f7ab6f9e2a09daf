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
    public const int Medie = 0, Mare = 1;

    /// <summary>The levels' names, by value: the middle and the older kindergarten group.</summary>
    public static readonly IReadOnlyList<string> Names = ["medie", "mare"];

    public static int SelectedDifficulty;

    /// <summary>The name of the selected level; a value that is neither level reads as medie.</summary>
    public static string SelectedName => Names[Normalised(SelectedDifficulty)];

    /// <summary>A stored or given value as a level: anything but 0 or 1 is 0.</summary>
    public static int Normalised(int value) => value is Medie or Mare ? value : Medie;

    /// <summary>The value of a level's name; false for any other word.</summary>
    public static bool TryParse(string? name, out int value)
    {
        value = name is null ? -1 : Names.ToList().IndexOf(name);
        return value >= 0;
    }

    /// <summary>Set by the product: whether the child's profile has still to choose; its first game then waits for the difficulty screen.</summary>
    public static Func<bool>? NeedsChoice;

    /// <summary>Set by the product: keeps a choice in the child's profile.</summary>
    public static Action<int>? Store;

    /// <summary>The scene the difficulty screen opens once chosen; empty for the chapter's next action.</summary>
    public static string ReturnScene = "";

    /// <summary>Where Escape leaves the difficulty screen for, without a choice.</summary>
    public static string BackScene = SceneNames.Interface;

    /// <summary>
    /// The scene to load for a request: a game the profile would play before it has chosen its difficulty waits
    /// behind the difficulty screen, which opens the game once chosen.
    /// </summary>
    public static string Route(string scene)
    {
        if (NeedsChoice?.Invoke() != true || !GameId.TryParse(scene, out _)) return scene;
        ReturnScene = scene;
        BackScene = SceneNames.Interface;
        return SceneNames.DifficultySelector;
    }

    /// <summary>Plays <paramref name="value"/> from now on and keeps it in the profile.</summary>
    public static void Choose(int value)
    {
        SelectedDifficulty = Normalised(value);
        Store?.Invoke(SelectedDifficulty);
    }

    private static readonly bool s_registered = ProcessState.Register(typeof(DificultyLevel), ResetForTests);

    public static void ResetForTests()
    {
        SelectedDifficulty = Medie;
        NeedsChoice = null;
        Store = null;
        ReturnScene = "";
        BackScene = SceneNames.Interface;
    }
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
        BackKey.Screen(SceneObject, Back, returnable: false);
    }

    /// <summary>Escape leaves without a choice, for the screen it was opened from (else where it was opened for).</summary>
    private static void Back()
    {
        DificultyLevel.ReturnScene = "";
        BackKey.ReturnToPreviousScreen(DificultyLevel.BackScene);
    }

    public void dificultySelect(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || clicked || Navigator.getInstance().isLoading) return;
        clicked = true;
        DificultyLevel.Choose(target == medieButton ? DificultyLevel.Medie : DificultyLevel.Mare);
        if (DificultyLevel.ReturnScene is { Length: > 0 } next)
        {
            DificultyLevel.ReturnScene = "";
            Navigator.getInstance().LoadLevel(next);
        }
        else if (ActionList.currentChapterIndex >= 0 && ActionList.currentChapter is { } chapter) chapter.ProccessAction(true);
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
    private static readonly bool s_registered = ProcessState.Register(typeof(GameControl), () => lastOutroCapIndex = lastOutroGameIndex = 0);

    protected override void Awake()
    {
        if (continueButton is not null) continueButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += doContinueClick;
        if (restartButton is not null) restartButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += doRestartClick;
    }

    /// <summary>Records the game scene an end screen follows; a name of another form is a warning and records nothing.</summary>
    public static void RememberOutroOf(string gameScene)
    {
        if (!GameId.TryParse(gameScene, out var id))
        {
            ZelkEngine.Console.LogWarning(GameId.NotAGame(gameScene));
            return;
        }
        lastOutroCapIndex = id.Chapter;
        lastOutroGameIndex = id.Game;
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
