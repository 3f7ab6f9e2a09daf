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
    PART = 1,
    GAME_INTRO = 2,
    GAME_DIFICULTY = 3,
    NON_VISUAL = 4,
    NONE_BLOCKING_OUTRO = 5,
}

/// <summary>One step of a chapter: a movie (target without ".mp4") or a scene to open (target is its name).</summary>
public class InterfaceAction
{
    public ActionType type;
    public ActionSubType subType;
    public string target;

    public InterfaceAction(ActionType type, string target, ActionSubType subType)
    {
        this.type = type;
        this.target = target ?? "";
        this.subType = subType;
    }

    public override string ToString() => target + " - " + type + " - " + subType;
}
