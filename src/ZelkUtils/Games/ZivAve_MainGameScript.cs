using ZelkEngine;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Interface.Video;

/// <summary>
/// Base of the chapter games. A game ends exactly once, well (state 1) or badly; the end leaves the game's
/// outro movie for the video scene and opens it.
/// </summary>
public class ZivAve_MainGameScript : Component
{
    public bool gameIsDead;

    /// <summary>Raised once, when the game ends, with the state it ended in.</summary>
    public event Action<int>? GameEnded;

    /// <summary>Ends the game: 1 well, anything else badly. Only the first call counts.</summary>
    public virtual void die(int state)
    {
        if (gameIsDead)
        {
            ZelkEngine.Console.LogWarning("Cannot call die more than 1 time!!!");
            return;
        }
        gameIsDead = true;
        var scene = World.Current.Scenes.ActiveSceneName;
        var digits = scene.Replace("cap", "", StringComparison.Ordinal).Replace("game", "", StringComparison.Ordinal);
        if (digits.Length < 2)
        {
            ZelkEngine.Console.LogError("The scene \"" + scene + "\" is not a game scene (capNgameM): no outro can follow.");
            return;
        }
        if (state == 1) ScoreKeeper.instance?.setScore(scene, 1);
        GameEnded?.Invoke(state);
        var movie = "c" + digits[0] + "o" + digits[1] + (state == 1 ? "g" : "b") + ".mp4";
        MovieConfig.Create(movie, targetScene: SceneNames.Interface, prevScene: scene, skipable: true, useLoadingScreen: true,
            showControlUI: true, showRestartAndContinue: true, useActionListForNavigation: false, type: MovieType.NORMAL, hideBackButton: true);
        Navigator.getInstance().LoadLevel(SceneNames.VideoPlayer);
    }
}
