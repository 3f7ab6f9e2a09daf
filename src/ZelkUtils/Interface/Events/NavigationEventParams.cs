namespace ZelkUtils.Interface.Events;

public enum EventType
{
    /// <summary>A navigation is requested.</summary>
    START = 0,

    /// <summary>A navigation has finished.</summary>
    COMPLETE = 1,
}

public enum NavigationTargetType
{
    CAPITOL = 0,
    GAME = 1,
    GAME_DIFICULTY = 2,
    MOVIE = 3,
    MAIN = 4,
}

/// <summary>What a navigation event asks for.</summary>
public sealed class NavigationEventParams
{
    public NavigationEventParams(EventType type, NavigationTargetType targetType, string navigationTarget)
    {
        this.type = type;
        this.targetType = targetType;
        this.navigationTarget = navigationTarget ?? "";
    }

    public EventType type;

    /// <summary>The scene name for <see cref="NavigationTargetType.GAME"/>, empty otherwise.</summary>
    public string navigationTarget;

    public NavigationTargetType targetType;

    public override string ToString() => $"{type} {targetType} '{navigationTarget}'";
}
