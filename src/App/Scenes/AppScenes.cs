using ZelkEngine;
using ZelkUtils.Interface.Navigation;

namespace Zelk.App.Scenes;

/// <summary>The product's scenes, registered by name, and its sorting layers.</summary>
public static class AppScenes
{
    /// <summary>The first scene: product configuration and the start-up sequence.</summary>
    public const string First = "Startup";

    /// <summary>Drawn first to last.</summary>
    public static readonly string[] SortingLayerNames =
    [
        .. Enumerable.Range(0, 10).Select(i => "background" + i),
        "Default",
        .. Enumerable.Range(0, 10).Select(i => "foreground" + i),
        "UI",
    ];

    public static void Register(SceneLoader scenes)
    {
        scenes.Register(First, StartupScene.Build);
        scenes.Register(SceneNames.VideoPlayer, VideoPlayerScene.Build);
        scenes.Register(DemoInputScene.Name, DemoInputScene.Build);
        scenes.Register(DemoSoundScene.Name, DemoSoundScene.Build);
        scenes.Register(DemoUiScene.Name, DemoUiScene.Build);
        scenes.Register(DemoPanelsScene.Name, DemoPanelsScene.Build);
        scenes.Register(DebugScenesScene.Name, DebugScenesScene.Build);
        scenes.Register(SceneNames.Game(Games.CountWoodScene.Chapter, Games.CountWoodScene.GameNumber), Games.CountWoodScene.Build);
    }
}
