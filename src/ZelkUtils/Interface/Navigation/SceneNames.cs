using ZelkUtils.Interface.Scorekeeping;

namespace ZelkUtils.Interface.Navigation;

/// <summary>The scenes every part of the product opens by name, and the names of the game scenes.</summary>
public static class SceneNames
{
    public const string Interface = "Interface";
    public const string InterfaceCapitol = "Interface_Capitol";
    public const string DifficultySelector = "DifficultySelector";
    public const string VideoPlayer = "VideoPlayer";

    /// <summary>A second name under which the video player scene counts as already open.</summary>
    public const string AndroidVideoPlayer = "AndroidVideoPlayer";

    public const string Outro = "Outro";
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string ParentsCorner = "ParentsCorner";

    private static readonly DefaultSceneNameHandler s_games = new();

    /// <summary>Game <paramref name="game"/> of chapter <paramref name="chapter"/>, both counted from 1: "cap2game3".</summary>
    public static string Game(int chapter, int game) => s_games.contruct(chapter, game);
}
