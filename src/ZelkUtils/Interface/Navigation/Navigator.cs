using System.Collections;
using ZelkEngine;
using ZelkUtils.Data.Connectivity;
using ZelkUtils.Interface.Events;

namespace ZelkUtils.Interface.Navigation;

/// <summary>
/// Every scene change goes through here. A load runs behind the loading screen: it fades in, the
/// scene loads asynchronously, the screen fades out when the new scene is ready, and the completion
/// event follows. One load at a time: requests made while loading are refused, not queued.
/// </summary>
public sealed class Navigator
{
    public const string LoadedSceneMetadataKey = "LOADED_SCENE";

    private static Navigator? s_instance;

    private Navigator()
    {
        ZelkEngine.Console.Log("Created Navigator instance!");
        s_instance = this;
    }

    public static Navigator? instance => s_instance;

    /// <summary>The scene being loaded behind the loading screen; empty when idle.</summary>
    public string sceneToLoad { get; private set; } = "";

    public bool isLoading => sceneToLoad.Length > 0;

    /// <summary>Name of the engine's active scene.</summary>
    public string currentScene => World.Current.Scenes.ActiveSceneName;

    /// <summary>The event system this navigator listens to.</summary>
    public NavigationEventSystem? navigationEventSystem { get; private set; }

    public Template? loadingScreenTemplate { get; private set; }

    /// <summary>The component type, implementing <see cref="ILoadingScreen"/>, taken from each instance of the template.</summary>
    public Type? componentType { get; private set; }

    /// <summary>The loading screen of the load in progress.</summary>
    public ILoadingScreen? loadingScreen { get; private set; }

    /// <summary>A loading screen shown on request until the next load.</summary>
    public ILoadingScreen? forcedLoadingScreen { get; private set; }

    /// <summary>The last navigation handled; kept after completion and reused by later plain loads.</summary>
    public NavigationEventParams? currentNavParam { get; set; }

    /// <summary>The navigator, listening to the current navigation event system.</summary>
    public static Navigator getInstance()
    {
        var navigator = s_instance ?? new Navigator();
        var current = NavigationEventSystem.getInstance();
        if (navigator.navigationEventSystem != current)
        {
            current.NavigationStartEvent += navigator.HandleNavigationEvent;
            navigator.navigationEventSystem = current;
        }
        return navigator;
    }

    public void setLoadingScreenTemplate<T>(Template template) where T : Component, ILoadingScreen =>
        setLoadingScreenTemplate(typeof(T), template);

    /// <summary>The template and the loading-screen component type to fetch from each of its instances.</summary>
    public void setLoadingScreenTemplate(Type type, Template template)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(template);
        if (!typeof(Component).IsAssignableFrom(type) || !typeof(ILoadingScreen).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a loading-screen component.", nameof(type));
        ZelkEngine.Console.Log("Loading screen template set: " + template.Name + " (" + type.Name + ")");
        loadingScreenTemplate = template;
        componentType = type;
    }

    public void HandleNavigationEvent(NavigationEventParams navParams)
    {
        if (navParams.type != EventType.START) return;
        currentNavParam = navParams;
        switch (navParams.targetType)
        {
            case NavigationTargetType.CAPITOL:
                LoadLevel(SceneNames.InterfaceCapitol);
                break;
            case NavigationTargetType.GAME:
                LoadLevel(navParams.navigationTarget);
                break;
            case NavigationTargetType.GAME_DIFICULTY:
                LoadLevel(SceneNames.DifficultySelector);
                break;
            case NavigationTargetType.MOVIE:
                LoadLevel(SceneNames.VideoPlayer);
                break;
            case NavigationTargetType.MAIN:
                break;
        }
    }

    /// <summary>Requests a scene; false when another load is in progress.</summary>
    public bool LoadLevel(string levelName)
    {
        if (forcedLoadingScreen is not null)
        {
            EngineObject.Destroy(SceneObjectOf(forcedLoadingScreen));
            forcedLoadingScreen = null;
        }
        Cursor.ResetToDefault();
        if (isLoading)
        {
            ZelkEngine.Console.LogWarning("Could not load level " + levelName + ", because level: " + sceneToLoad + " is already loading.");
            return false;
        }
        levelName = DificultyLevel.Route(levelName);
        ZelkEngine.Console.Log("Loading:" + levelName);

        if (loadingScreenTemplate is null)
        {
            LoadDirectly(levelName, "Loading screen template not found, loading " + levelName + " without loading screen.");
            return true;
        }

        var screen = CreateLoadingScreen();
        if (screen is null)
        {
            LoadDirectly(levelName, "Could not create loading screen! Loading " + levelName + " without loading screen.");
            return true;
        }
        sceneToLoad = levelName;
        loadingScreen = screen;
        screen.FadeDone += HandleFadeDone;
        screen.startFadeIn();
        return true;
    }

    private void LoadDirectly(string levelName, string warning)
    {
        if (currentNavParam is not null) currentNavParam.type = EventType.COMPLETE;
        World.Current.Scenes.Load(levelName);
        ZelkEngine.Console.LogWarning(warning);
    }

    public void HandleFadeDone(ILoadingScreen screen, int state)
    {
        if (state == 1)
        {
            if (!canLoadInterface() && sceneToLoad == SceneNames.Interface)
            {
                var host = NavigationEventManager.Instance ?? NavigationEventSystem.getInstance().manager;
                if (host is not null)
                {
                    host.StartRoutine(WaitForConnectivity());
                    return;
                }
            }
            screen.startFadeOut(World.Current.Scenes.LoadAsync(sceneToLoad));
            return;
        }
        screen.FadeDone -= HandleFadeDone;
        if (currentNavParam is not null) currentNavParam.type = EventType.COMPLETE;
        else currentNavParam = new NavigationEventParams(EventType.COMPLETE, NavigationTargetType.MAIN, "");
        AppInfo.SetCrashReportMetadata(LoadedSceneMetadataKey, sceneToLoad);
        sceneToLoad = "";
        navigationEventSystem?.dispatchNavivigationCompleteEvent(currentNavParam);
    }

    /// <summary>The main interface waits while the connectivity check runs.</summary>
    public bool canLoadInterface() => ConnectivityChecker.Status != ConnectivityStatus.CHECKING;

    private IEnumerator WaitForConnectivity()
    {
        do yield return WaitForEndOfFrame.Instance;
        while (!canLoadInterface());
        if (loadingScreen is { } screen) HandleFadeDone(screen, 1);
    }

    /// <summary>Shows a loading screen that stays until the next load; nothing when one is already shown.</summary>
    public ILoadingScreen? ShowLoadingScreenTillNextScene(bool showLoadingText, bool forceVisible)
    {
        if (forcedLoadingScreen is not null) return null;
        var screen = CreateLoadingScreen();
        if (screen is null)
        {
            ZelkEngine.Console.LogWarning("Could not create loading screen!");
            return null;
        }
        forcedLoadingScreen = screen;
        SceneObjectOf(screen).Name = "FORCED_LOADING_SCREEN";
        if (showLoadingText) screen.ShowLoadingText();
        if (forceVisible) screen.forceVisible(true);
        else screen.startFadeIn();
        return screen;
    }

    /// <summary>Starts a load behind a fading-in loading screen and leaves the rest of it to the caller.</summary>
    public ILoadingScreen? LoadScemeDelayed(string levelName)
    {
        if (loadingScreenTemplate is null)
            throw new InvalidOperationException("Cannot use this function if loadingScreenTemplate is not set!");
        var screen = CreateLoadingScreen();
        if (screen is null)
        {
            ZelkEngine.Console.LogWarning("Could not create loading screen!");
            return null;
        }
        sceneToLoad = levelName;
        loadingScreen = screen;
        screen.startFadeIn();
        return screen;
    }

    /// <summary>An instance of the template and its loading-screen component; null (and no instance left) without one.</summary>
    private ILoadingScreen? CreateLoadingScreen()
    {
        if (loadingScreenTemplate is null || componentType is null) return null;
        var root = loadingScreenTemplate.Instantiate();
        if (FindComponent(root, componentType) is ILoadingScreen screen) return screen;
        EngineObject.Destroy(root);
        return null;
    }

    private static Component? FindComponent(SceneObject obj, Type type)
    {
        if (obj.GetComponent(type) is { } own) return own;
        foreach (var child in obj.Transform.Children)
            if (FindComponent(child.SceneObject, type) is { } found) return found;
        return null;
    }

    private static SceneObject SceneObjectOf(ILoadingScreen screen) => ((Component)screen).SceneObject;

    internal static void ResetForTests() => s_instance = null;
}
