using System.Globalization;

namespace ZelkUtils.Interface.Navigation;

/// <summary>The scenes every part of the product opens by name, and the names of the game scenes and chapter buttons.</summary>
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

    private const string ChapterPrefix = "cap";

    /// <summary>Game <paramref name="game"/> of chapter <paramref name="chapter"/>, both counted from 1: "cap2game3".</summary>
    public static string Game(int chapter, int game) => new GameId(chapter, game).SceneName;

    /// <summary>The name of chapter <paramref name="chapter"/>'s button and scores: "cap2".</summary>
    public static string Chapter(int chapter) => ChapterPrefix + chapter.ToString(CultureInfo.InvariantCulture);

    /// <summary>The chapter a name of the form "cap{N}" stands for; false for any other name.</summary>
    public static bool TryParseChapter(string? name, out int chapter)
    {
        chapter = 0;
        if (name is null || !name.StartsWith(ChapterPrefix, StringComparison.Ordinal)
            || !int.TryParse(name.AsSpan(ChapterPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            || n < 1 || Chapter(n) != name) return false;
        chapter = n;
        return true;
    }
}
