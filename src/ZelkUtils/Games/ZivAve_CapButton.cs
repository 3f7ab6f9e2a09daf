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
        var digits = name.Replace("cap", "", StringComparison.Ordinal).Replace("game", "", StringComparison.Ordinal);
        if (digits.Length != 2 || !char.IsAsciiDigit(digits[0]) || !char.IsAsciiDigit(digits[1]) || name != SceneNames.Game(digits[0] - '0', digits[1] - '0'))
        {
            ZelkEngine.Console.LogWarning("The game button \"" + name + "\" is not named cap{N}game{M}; nothing opens.");
            return;
        }
        MovieConfig.Create("c" + digits[0] + "i" + digits[1] + ".mp4", targetScene: name, prevScene: SceneNames.Interface, skipable: true,
            useLoadingScreen: true, showControlUI: true, showRestartAndContinue: false, useActionListForNavigation: false,
            type: MovieType.NORMAL, hideBackButton: true);
        navigator.LoadLevel(SceneNames.VideoPlayer);
    }
}
