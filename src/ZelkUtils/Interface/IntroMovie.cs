using ZelkEngine;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

namespace ZelkUtils.Interface;

/// <summary>The product's intro movie, opened from the main interface: automatically on the first run, or by its button.</summary>
public static class IntroMovie
{
    public const string FileName = "intro.mp4";

    /// <summary>The navigation target of the automatic first-run opening.</summary>
    public const string NavigationTarget = "intro";

    /// <summary>Whether the movie file is shipped; a missing one is a warning, and the main interface stays.</summary>
    public static bool IsAvailable()
    {
        if (StreamingAssets.PathOf(FileName) is { } path && File.Exists(path)) return true;
        ZelkEngine.Console.LogWarning("The intro movie " + FileName + " is missing; the main interface stays.");
        return false;
    }

    /// <summary>Leaves the intro's record (back to the main interface) and asks for the video scene; false when the movie is missing.</summary>
    public static bool Open(bool offline, string navigationTarget = "")
    {
        if (!IsAvailable()) return false;
        CreateRecord(offline);
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.MOVIE, navigationTarget));
        return true;
    }

    /// <summary>Leaves the intro's record, which leads to the main interface, for a video scene to take.</summary>
    public static void CreateRecord(bool offline) =>
        MovieConfig.Create(FileName, SceneNames.Interface, SceneNames.Interface, skipable: true, useLoadingScreen: true,
            showControlUI: false, showRestartAndContinue: false, useActionListForNavigation: false,
            type: offline ? MovieType.STREAMING_ASSETS : MovieType.NORMAL, hideBackButton: false);
}
