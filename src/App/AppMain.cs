using ZelkEngine;
using ZelkEngine.Raylib;
using Zelk.App.Scenes;
using ZelkUtils.Common.Logging.Online;
using ZelkUtils.Data;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.UI;

namespace Zelk.App;

/// <summary>Command line, product settings, host and scenes: everything before the first frame.</summary>
public static class AppMain
{
    public const int UsageExitCode = 2;

    /// <summary>Set to 1, the product quits right after its first frame (start-up measurements).</summary>
    public const string ExitAfterFirstFrameVariable = "ZELK_EXIT_AFTER_FIRST_FRAME";

    public static ProductSettings Settings { get; private set; } = new();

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

        // The logo opens first: its probe is readied while the window is made.
        if (options.Scene is null) _ = VideoTools.WarmUpAsync(Path.Combine(AppFolders.StreamingAssets, GlobalInit.LogoMovie));
        using var host = CreateHost(options);
        host.Start(options.Scene ?? AppScenes.First);
        if (Environment.GetEnvironmentVariable(ExitAfterFirstFrameVariable) == "1")
        {
            host.RunFrame();
            host.Shutdown();
            return 0;
        }
        return host.Run();
    }

    /// <summary>Builds the host for the options, with the product's settings, fonts, layers and scenes.</summary>
    public static EngineHost CreateHost(HostOptions options)
    {
        Settings = ProductSettings.Load(Path.Combine(AppFolders.ContentRoot, ProductSettings.FileName));
        AppInfo.ProductName = Settings.ProductName;
        AppInfo.CompanyName = Settings.CompanyName;
        AppInfo.Version = Settings.Version;
        Crypto.SetKey(Settings.SaveFileKey);
        NetworkSettings.Configure(Settings.WebSiteUrl, Settings.ApiBaseUrl, Settings.ConnectivityProbes);
        InternalOnlineLogger.Configure(Settings.OnlineLogger.Key, Settings.OnlineLogger.Iv, Settings.OnlineLogger.Secret);
        TMPLinkHandler.SupportUrl = Settings.SupportUrl;
        // Analytics are off before the first scene exists.
        AndroidInit.DisableAnalytcs();

        EngineHost host = options.Headless ? new HeadlessHost(options) : new DesktopHost(options);
        Font.ConfigureDefault(Settings.Fonts, Settings.FontPath);
        SortingLayers.Define(AppScenes.SortingLayerNames);
        AppScenes.Register(host.World.Scenes);
        // Read without creating: a status query must not change what it reports on.
        Automation.StatusProviders["loading"] = () => Navigator.instance?.isLoading ?? false;
        Automation.Attach(host, options);
        return host;
    }
}
