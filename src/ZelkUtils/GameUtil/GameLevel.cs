using ZelkUtils.Interface;

namespace ZelkUtils.GameUtil;

/// <summary>
/// One level of a game as its content-plan table gives it: named values such as "rounds" (to finish) and
/// "choices" (targets a round), and any the game defines for itself. A value the table leaves out is the game's own.
/// </summary>
public sealed record GameLevel(string Name, IReadOnlyDictionary<string, int> Values)
{
    public const string RoundsKey = "rounds", ChoicesKey = "choices";

    /// <summary>The middle group's level with none of its values given: the game plays with its own.</summary>
    public static readonly GameLevel Empty = new(DificultyLevel.Names[DificultyLevel.Medie], new Dictionary<string, int>());

    /// <summary>The value named <paramref name="key"/>, or <paramref name="fallback"/> where the table gives none.</summary>
    public int Get(string key, int fallback) => Values.TryGetValue(key, out var v) ? v : fallback;

    public int Rounds(int fallback) => Get(RoundsKey, fallback);

    public int Choices(int fallback) => Get(ChoicesKey, fallback);
}

/// <summary>How a wrong choice answers on the chosen piece.</summary>
public enum WrongLook
{
    /// <summary>A short shake: "not this one".</summary>
    Shake,

    /// <summary>Grey: the piece stays out of the round.</summary>
    Grey,
}
