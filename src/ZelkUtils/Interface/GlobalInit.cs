using System.Collections;
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Common.ThreadTracker;
using ZelkUtils.Data;
using ZelkUtils.Data.Connectivity;
using ZelkUtils.Interface.Data;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Standalone;
using ZelkUtils.Interface.UI;
using ZelkUtils.Interface.Video;
using ZelkUtils.Sound;

namespace ZelkUtils.Interface;

/// <summary>
/// The first scene's start-up: waits for the engine services, prepares the process-wide services,
/// leaves the logo's movie record and asks the navigator for the video scene. Runs once per process.
/// </summary>
public sealed class GlobalInit : Component
{
    public const string LogoMovie = "logo.mp4";

    /// <summary>Template of the loading screen, handed to the navigator; never instantiated here.</summary>
    public Template? loadingScreenTemplate;

    /// <summary>The loading-screen component type to fetch from each instance of <see cref="loadingScreenTemplate"/>.</summary>
    public Type? loadingScreenType;

    protected override void Awake()
    {
        AppInfo.RunInBackground = true;
        AddComponent<MainThreadTracker>();
        AddComponent<ServicesInit>().ServicesInitComplete += OnServicesInitComplete;
        ZELKLogger.Init();
        OnlineLogger.InitializeInternalLogger();
        ZELKLogger.RegisterLogger(new OnlineLogger());
    }

    private void OnServicesInitComplete(bool initialized)
    {
        ZelkEngine.Console.Log("Services initialization complete: " + initialized);
        FullscreenPlayer.isDebug = false;
        AppInfo.KeepScreenAwake = true;
        StartRoutine(Initialize());
    }

    private IEnumerator Initialize()
    {
        yield return WaitForEndOfFrame.Instance;
        PrepareServices();
        // No version request at start-up: the handler is told the state is fine.
        OnVersionCheckComplete(VersionCheckState.OK);
        OpenLogo();
    }

    /// <summary>Opens the video scene once the privacy policy has been accepted, the policy scene otherwise.</summary>
    public void loadPrivacyPolicy()
    {
        var settings = SettingsFactory.Settings ?? SaveDataManager.getInstance();
        Navigator.getInstance().LoadLevel(settings.AcceptedPrivacyPolicy ? SceneNames.VideoPlayer : SceneNames.PrivacyPolicy);
    }

    private void PrepareServices()
    {
        var settings = SaveDataManager.getInstance();
        // The first scene may open again later in the process; the store is registered once.
        if (SettingsFactory.Settings is null) SettingsFactory.SetSettingsReference(settings);
        if (!settings.OfflineVideoStorage) ConnectivityChecker.CheckInternet();
        HandOverLoadingScreen();
        // A window asked for on the command line wins over the stored one; headless stays at its reference size.
        bool window = !AppInfo.IsHeadless && !AppInfo.IsMobile && !AppInfo.CommandLineArgs.Any(a => a is "--window" or "--fullscreen");
        DesktopSettings.ApplyStored(settings, window);
        var sound = SoundManager.getInstance();
        SetLayerVolume(sound, SoundManager.BACKGROUND, settings.backgroundVolume);
        SetLayerVolume(sound, SoundManager.SFX, settings.sfxVolume);
        SetLayerVolume(sound, SoundManager.VOICE, settings.voiceVolume);
    }

    /// <summary>The layer clamps the value to 0..1 and tells its listeners.</summary>
    private static void SetLayerVolume(SoundManager sound, string layerName, float volume)
    {
        if (sound.getLayerByName(layerName) is { } layer) layer.Volume = volume;
    }

    private void HandOverLoadingScreen()
    {
        if (loadingScreenTemplate is null) return;
        if (loadingScreenType is null)
        {
            ZelkEngine.Console.LogWarning("GlobalInit has a loading screen template but no loading screen type; scenes load without it.", this);
            return;
        }
        Navigator.getInstance().setLoadingScreenTemplate(loadingScreenType, loadingScreenTemplate);
    }

    private static void OnVersionCheckComplete(VersionCheckState state) => ZelkEngine.Console.Log(VersionCheck.StartupMessage(state));

    internal static void OpenLogo()
    {
        MovieConfig.Create(LogoMovie, SceneNames.Interface, SceneNames.Interface,
            skipable: false, useLoadingScreen: false, showControlUI: false, showRestartAndContinue: false,
            useActionListForNavigation: false, type: MovieType.FORCED_TEMP_FILE, hideBackButton: true);
        Navigator.getInstance().LoadLevel(SceneNames.VideoPlayer);
    }
}
