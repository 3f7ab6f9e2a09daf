using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Video;

/// <summary>
/// A game button of the main interface, named cap{N}game{M}: the game's intro movie c{N}i{M}.mp4 plays and then
/// the game opens. Named intro, it plays the product's intro movie.
/// </summary>
public class ZivAve_CapButton : Component
{
    public MouseEventSystem? mouseEventSystem;
    public bool isIntroOffline;
    public MainInterface? mainInterface;

    protected override void Start()
    {
        mainInterface = SceneObject.FindFirst<MainInterface>();
        CapButton.SubscribeClick(this, HandleMouseEvent, openGame, out mouseEventSystem);
    }

    public void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) openGame();
    }

    /// <summary>The intro movie of the named game, then the game; a name of another form is a warning.</summary>
    public void openGame()
    {
        var navigator = Navigator.getInstance();
        if (navigator.isLoading)
        {
            ZelkEngine.Console.LogWarning(SceneObject.Name + " pressed while a scene is loading; nothing opens.");
            return;
        }
        var name = SceneObject.Name;
        if (name == CapButton.IntroName)
        {
            IntroMovie.Open(isIntroOffline);
            return;
        }
        if (!GameId.TryParse(name, out var game))
        {
            ZelkEngine.Console.LogError("The game button names no game: " + GameId.NotAGame(name) + " Nothing opens.");
            return;
        }
        MovieConfig.Create(game.IntroMovie, targetScene: game.SceneName, prevScene: SceneNames.Interface, skipable: true,
            useLoadingScreen: true, showControlUI: true, showRestartAndContinue: false, useActionListForNavigation: false,
            type: MovieType.NORMAL, hideBackButton: true);
        navigator.LoadLevel(SceneNames.VideoPlayer);
    }
}
