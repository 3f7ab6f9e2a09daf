using ZelkEngine;

namespace ZelkUtils.Interface.Video;

/// <summary>
/// The record a scene leaves for the video scene. The mailbox holds at most one; a new record
/// replaces one nobody consumed, and the video scene takes it out when it starts.
/// </summary>
public sealed class MovieConfig
{
    /// <summary>The mailbox.</summary>
    public static MovieConfig? lastInstance;
    private static readonly bool s_registered = ProcessState.Register(typeof(MovieConfig), () => lastInstance = null);

    /// <summary>File name relative to the streaming-assets folder, with extension.</summary>
    public string targetMovie = "";

    /// <summary>Scene opened after the movie (when not navigating by action list) and after a playback error.</summary>
    public string? targetScene;

    /// <summary>Scene opened on back and restart; empty means restart goes through the action list.</summary>
    public string? prevScene;

    public bool showRestartAndContinue;
    public bool useLoadingScreen;
    public bool useActionListForNavigation;
    public bool showControlUI;
    public bool skipable = true;
    public MovieType type = MovieType.NORMAL;
    public bool hideBackButton;

    /// <summary>Builds a record and puts it in the mailbox, replacing any record left there.</summary>
    public static MovieConfig Create(
        string targetMovie,
        string? targetScene = null,
        string? prevScene = null,
        bool skipable = true,
        bool useLoadingScreen = false,
        bool showControlUI = false,
        bool showRestartAndContinue = false,
        bool useActionListForNavigation = false,
        MovieType type = MovieType.NORMAL,
        bool hideBackButton = false)
    {
        var config = new MovieConfig
        {
            targetMovie = targetMovie,
            targetScene = targetScene,
            prevScene = prevScene,
            skipable = skipable,
            useLoadingScreen = useLoadingScreen,
            showControlUI = showControlUI,
            showRestartAndContinue = showRestartAndContinue,
            useActionListForNavigation = useActionListForNavigation,
            type = type,
            hideBackButton = hideBackButton,
        };
        lastInstance = config;
        return config;
    }

    /// <summary>Takes the record out of the mailbox; nothing when it is empty.</summary>
    public static MovieConfig? Consume()
    {
        var config = lastInstance;
        lastInstance = null;
        return config;
    }

    public static bool Exists() => lastInstance is not null;
}
