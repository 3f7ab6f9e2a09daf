using System.Globalization;
using ZelkUtils.Interface.Scorekeeping;

namespace ZelkUtils.Interface.Navigation;

/// <summary>
/// Which game a scene is: its chapter and its number in the chapter, both counted from 1. Game scene names and
/// movie names are printed here and read back here, and nowhere else.
/// </summary>
public readonly record struct GameId
{
    private static readonly DefaultSceneNameHandler s_names = new();

    /// <summary>How many games each chapter has, chapter 1 first; empty while no product has said (then any positive pair is a game).</summary>
    private static int[] s_gamesPerChapter = [];

    public GameId(int chapter, int game)
    {
        Chapter = chapter;
        Game = game;
    }

    public int Chapter { get; }

    public int Game { get; }

    /// <summary>The game's scene: "cap2game3".</summary>
    public string SceneName => s_names.contruct(Chapter, Game);

    /// <summary>The movie that states the goal before the game: "c2i3.mp4".</summary>
    public string IntroMovie => Name("i", "");

    /// <summary>The movie after the game: "c2o3g.mp4" after a good end, "c2o3b.mp4" after a bad one.</summary>
    public string OutroMovie(bool good) => Name("o", good ? "g" : "b");

    private string Name(string kind, string end) =>
        string.Create(CultureInfo.InvariantCulture, $"c{Chapter}{kind}{Game}{end}.mp4");

    public override string ToString() => SceneName;

    /// <summary>Tells which names are games: chapter N has <paramref name="gamesPerChapter"/>[N − 1] games.</summary>
    public static void DefineChapters(IReadOnlyList<int> gamesPerChapter)
    {
        ArgumentNullException.ThrowIfNull(gamesPerChapter);
        s_gamesPerChapter = gamesPerChapter.ToArray();
    }

    /// <summary>Forgets the product's chapters.</summary>
    public static void ResetForTests() => s_gamesPerChapter = [];

    /// <summary>Whether this game exists in the product's chapters (always, while none were defined).</summary>
    public bool IsInProduct => Chapter >= 1 && Game >= 1
        && (s_gamesPerChapter.Length == 0 || (Chapter <= s_gamesPerChapter.Length && Game <= s_gamesPerChapter[Chapter - 1]));

    /// <summary>The game the scene name stands for; false for a name that is not a game of the product.</summary>
    public static bool TryParse(string? scene, out GameId id)
    {
        id = default;
        if (scene is null) return false;
        int[] parts;
        try
        {
            parts = s_names.parse(scene);
        }
        catch (FormatException)
        {
            return false;
        }
        var found = new GameId(parts[0], parts[1]);
        // "cap01game1" reads as chapter 1 but is not the name chapter 1's game has.
        if (found.SceneName != scene || !found.IsInProduct) return false;
        id = found;
        return true;
    }

    /// <exception cref="FormatException">The name is not a game of the product.</exception>
    public static GameId Parse(string scene) =>
        TryParse(scene, out var id) ? id : throw new FormatException(NotAGame(scene));

    /// <summary>The one line that says a name is not a game's.</summary>
    public static string NotAGame(string? scene) =>
        s_gamesPerChapter.Length == 0
            ? $"\"{scene}\" is not a game scene (cap{{N}}game{{M}})."
            : $"\"{scene}\" is not a game scene of the product (cap{{N}}game{{M}}, {s_gamesPerChapter.Length} chapters).";
}
