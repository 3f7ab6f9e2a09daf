using ZelkUtils.Interface.CapitolInterface;

namespace ZelkUtils.Interface.InterfacePlayList;

/// <summary>What an action of a chapter does.</summary>
public enum ActionType
{
    /// <summary>Opens a scene.</summary>
    GAME = 0,

    /// <summary>Plays a movie in the video scene.</summary>
    MOVIE = 1,

    /// <summary>Opens a scene, handled like <see cref="GAME"/>.</summary>
    JUMPER = 2,

    /// <summary>A placeholder that is never processed.</summary>
    NONE = 3,
}

/// <summary>Refinement of <see cref="ActionType"/>.</summary>
public enum ActionSubType
{
    NONE = 0,

    /// <summary>A lesson movie: shown with the player's control bar, stands for a lesson element.</summary>
    PART = 1,

    GAME_INTRO = 2,

    /// <summary>Opens the difficulty choice instead of the target scene.</summary>
    GAME_DIFICULTY = 3,

    /// <summary>Has no element in the chapter interface.</summary>
    NON_VISUAL = 4,

    /// <summary>A game whose outro movie does not hold the chapter back when it ends.</summary>
    NONE_BLOCKING_OUTRO = 5,
}

/// <summary>One step of a chapter: a movie (target without ".mp4") or a scene to open (target is its name).</summary>
public class InterfaceAction
{
    public ActionType type;
    public ActionSubType subType;
    public string target;

    /// <summary>Not stored data: tells which chapter-interface element this action stands for.</summary>
    public IInterfaceActionNameParser? nameParser;

    public InterfaceAction(ActionType type, string target, ActionSubType subType)
    {
        this.type = type;
        this.target = target ?? "";
        this.subType = subType;
        nameParser = new InterfaceActionNameParser();
    }

    /// <summary>The element this action stands for; null for a placeholder or a non-visual action.</summary>
    public IElement? parseName() => (nameParser ??= new InterfaceActionNameParser()).parse(this);

    public override string ToString() => target + " - " + type + " - " + subType;
}
