using ZelkEngine;
using ZelkUtils.Interface;

namespace Zelk.App.Scenes;

/// <summary>The first scene: the product configuration beside the start-up component, under the calm sky of the screens.</summary>
public static class StartupScene
{
    [SceneBuilder(AppScenes.First)]
    public static void Build(Scene scene)
    {
        // The window's first frames show this sky until the loading screen has faded in over it: no black frame.
        CommonObjects.MainCamera(ShellArt.Sky);

        Configure(new SceneObject("CONFIG").AddComponent<ProductConfig>());

        var init = new SceneObject("GlobalInit").AddComponent<GlobalInit>();
        init.loadingScreenTemplate = LoadingScreenTemplate.Create();
        init.loadingScreenType = typeof(LoadingScreen);
    }

    /// <summary>The product's identity, file names and chapters.</summary>
    public static void Configure(ProductConfig config)
    {
        var settings = AppMain.Settings;
        config.PRODUCT_NAME = settings.ProductName;
        config.PACKAGE_NAME = "ro.zelk.invatsimajoc";
        config.PRODUCT_ID = "ZELK-IMJ";
        config.VERSION_STRING = settings.Version;
        config.SAVEFILE_FOLDER_NAME = "InvatSiMaJoc";
        config.SETTINGS_FILE_NAME = "settings";
        // The path brings its own leading slash, so a WebSiteUrl ending in one would give a double
        // slash.
        config.STREAMING_URL_BASE = settings.WebSiteUrl + "/media/";
        config.DOWNLOAD_URL_BASE = settings.WebSiteUrl + "/descarcari/";
        config.CRASH_REPORTING_UUID = "8c4f2d1e-5b7a-4e3c-9f60-2a1d7e9b3c58";
        // Invariant lower-casing keeps the suffix the same under every system culture.
        config.UPDATER_PACKAGE_SUFFIX = AppInfo.PlatformName.ToLowerInvariant();
        config.chapters = ProductChapters.Build();
    }
}
