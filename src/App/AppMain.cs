using Zelk.App.Scenes;
using ZelkEngine;
using ZelkEngine.Raylib;
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;
using ZelkUtils.Sound;
using ZelkUtils.Visual.Native.Helpers;

namespace Zelk.App;

/// <summary>Command line, product settings, data folders, host and scenes: everything before the first frame.</summary>
public static class AppMain
{
    /// <summary>The command line is wrong: the user can mend it.</summary>
    public const int UsageExitCode = 2;

    /// <summary>The machine lacks something the product needs: a display, a data folder, the product settings.</summary>
    public const int EnvironmentExitCode = 1;

    /// <summary>Set to 1, the product quits right after its first frame (start-up measurements).</summary>
    public const string ExitAfterFirstFrameVariable = "ZELK_EXIT_AFTER_FIRST_FRAME";

    /// <summary>What a start with its content missing or damaged shows on the desktop.</summary>
    public const string DamagedNotice = "Jocul nu poate porni: fișierele lui lipsesc sau sunt stricate. Instalați-l din nou.";

    /// <summary>What a second start on an open game's data folder shows on the desktop.</summary>
    public const string AlreadyOpenNotice = "Jocul este deja deschis.";

    /// <summary>The product's icon: the window's, and the desktop entry's in the packages.</summary>
    public const string IconArt = "Art/icon/zelk.svg";

    public static ProductSettings Settings { get; private set; } = new();

    private static bool s_settingsRead;

    private static string SettingsPath => Path.Combine(AppFolders.ContentRoot, ProductSettings.FileName);

    /// <summary>Each problem a user can meet before the first frame is one line on <paramref name="error"/> and an exit code, never a stack trace.</summary>
    public static int Run(string[] args, TextWriter error)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            System.Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        var options = HostOptions.Parse(args, out var problem);
        if (options is null)
        {
            error.WriteLine("error: " + problem);
            error.WriteLine(HostOptions.Usage);
            return UsageExitCode;
        }
        if (options.Difficulty is { } level)
        {
            if (!DificultyLevel.TryParse(level, out var difficulty))
            {
                error.WriteLine($"error: --difficulty needs {string.Join(" or ", DificultyLevel.Names)}, not \"{level}\"");
                error.WriteLine(HostOptions.Usage);
                return UsageExitCode;
            }
            ProductProfile.RunDifficulty = difficulty;
        }
        if (options.Scene is { } scene && !AppScenes.Names.Contains(scene, StringComparer.Ordinal))
        {
            error.WriteLine($"error: there is no scene \"{scene}\"; the scenes are: {string.Join(", ", AppScenes.Names)}");
            return UsageExitCode;
        }
        if (!TryReadSettings(error, options.Headless)) return EnvironmentExitCode;

        AppFolders.Configure(options.DataRoot);
        if (AppFolders.Prepare() is { } folders)
        {
            error.WriteLine($"error: {folders}. Give --data-root a folder you can write to.");
            return EnvironmentExitCode;
        }
        using var instance = InstanceLock.TryAcquire(AppFolders.PersistentData, out var openElsewhere, out var lockProblem);
        if (openElsewhere)
        {
            error.WriteLine($"{Settings.ProductName} is already open with the data folder \"{AppFolders.PersistentData}\"; this start ends here.");
            if (!options.Headless) NativeHelper.Notify(AlreadyOpenNotice, Settings.ProductName);
            return 0;
        }
        if (instance is null) error.WriteLine($"warning: {lockProblem}; a second start on this folder would not be refused.");
        // Only this process writes here now: temporary files in the folder are leftovers of killed writes.
        else
        {
            AtomicFile.RemoveStaleTemporaries(AppFolders.PersistentData);
            Leftovers.Remove();
        }

        // The content is checked before the window opens: a broken plan would leave the child a black window.
        if (ContentPlanCheck.Load(error, AppScenes.Names.ToHashSet(StringComparer.Ordinal).Contains,
                options.Headless ? null : text => NativeHelper.Notify(text, Settings.ProductName)) is null)
            return EnvironmentExitCode;

        // The logo opens first: its probe is readied while the window is made.
        if (options.Scene is null) _ = VideoTools.WarmUpAsync(Path.Combine(AppFolders.StreamingAssets, GlobalInit.LogoMovie));
        using var host = CreateHost(options);
        try
        {
            host.Start(options.Scene ?? AppScenes.First);
        }
        catch (NoDisplayException e)
        {
            error.WriteLine("error: " + e.Message);
            return EnvironmentExitCode;
        }
        if (Environment.GetEnvironmentVariable(ExitAfterFirstFrameVariable) == "1")
        {
            host.RunFrame();
            host.Shutdown();
            return 0;
        }
        return host.Run();
    }

    /// <summary>Reads the product settings, with the identity the folders are named after; false (with its line) when the file is missing or broken.</summary>
    private static bool TryReadSettings(TextWriter error, bool headless)
    {
        string problem;
        if (!Directory.Exists(AppFolders.ContentRoot))
            problem = $"error: the content folder \"{AppFolders.ContentRoot}\" is missing. The product cannot start without it: install the product again.";
        else
        {
            try
            {
                ReadSettings();
                return true;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                problem = $"error: {e.Message.TrimEnd('.')}. The product cannot start without it: restore the file that comes with the product.";
            }
        }
        error.WriteLine(problem);
        // Started from a desktop menu, nobody reads standard error.
        if (!headless) NativeHelper.Notify(DamagedNotice, AppInfo.ProductName);
        return false;
    }

    private static void ReadSettings()
    {
        Settings = ProductSettings.Load(SettingsPath);
        AppInfo.ProductName = Settings.ProductName;
        AppInfo.CompanyName = Settings.CompanyName;
        AppInfo.PackageName = Settings.PackageName;
        AppInfo.IconArt = Path.Combine(AppFolders.ContentRoot, IconArt);
        AppInfo.Version = Settings.Version;
        s_settingsRead = true;
    }

    /// <summary>No scene change under way and no loading screen left over the scene, fading or forced.</summary>
    private static bool TakesInput() =>
        Navigator.instance is not { isLoading: true } && Navigator.instance?.forcedLoadingScreen is null
        && SceneObject.FindFirst<LoadingScreen>() is null;

    /// <summary>Each sound playing: its layer and clip name.</summary>
    private static object PlayingSounds() =>
        (SoundManager.Current?.getAudibleSounds() ?? [])
            .Where(s => s.isPlaying)
            .Select(s => new Dictionary<string, string?> { ["layer"] = s.Sound.ParentLayer?.Name, ["clip"] = s.Name })
            .ToArray();

    /// <summary>Builds the host for the options, with the product's settings (read now unless <see cref="Run"/> has), fonts, layers and scenes.</summary>
    public static EngineHost CreateHost(HostOptions options)
    {
        if (!s_settingsRead) ReadSettings();
        Crypto.SetKey(Settings.SaveFileKey);
        NetworkSettings.Configure(Settings.WebSiteUrl, Settings.ApiBaseUrl, Settings.ConnectivityProbes);
        InternalOnlineLogger.Configure(Settings.OnlineLogger.Key, Settings.OnlineLogger.Iv, Settings.OnlineLogger.Secret);
        TMPLinkHandler.SupportUrl = Settings.SupportUrl;
        SiteButton.DefaultUrl = Settings.WebSiteUrl;
        PlayStoreButton.StoreUrl = Settings.StoreUrl;
        ParentGate.Factory = ParentGatePanel.Create;
        ZelkUtils.Interface.InterfacePlayList.ChapterProgress.profile = ProductProfile.DefaultProfile;
        // Analytics are off before the first scene exists.
        AndroidInit.DisableAnalytcs();

        EngineHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
        Font.ConfigureDefault(Settings.Fonts, Settings.FontPath);
        SortingLayers.Define(AppScenes.SortingLayerNames);
        AppScenes.Register(host.World.Scenes);
        ProductProfile.RecordPlays(host.World.Scenes);
        GameId.DefineChapters(ContentPlan.Current.GamesPerChapter);
        // Read without creating: a status query must not change what it reports on.
        Automation.StatusProviders["loading"] = () => Navigator.instance?.isLoading ?? false;
        Automation.StatusProviders["sounds"] = PlayingSounds;
        Automation.TakesInput = TakesInput;
        Automation.StatusProviders["game"] = Scenes.Games.GameKit.Status;
        // As a scene-loader button asks for its scene.
        Automation.SceneRequest = scene => Navigator.getInstance().LoadLevel(scene);
        Automation.Attach(host, options);
        return host;
    }
}
