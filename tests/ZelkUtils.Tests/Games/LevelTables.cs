using ZelkUtils.Interface;

namespace ZelkUtils.Tests.Games;

/// <summary>A game's two levels as the content plan gives them, for the rule tests.</summary>
internal static class LevelTables
{
    public const int Medie = 0, Mare = 1;

    public static Dictionary<string, IReadOnlyDictionary<string, int>> Table(Dictionary<string, int> medie, Dictionary<string, int> mare) => new()
    {
        [DificultyLevel.Names[DificultyLevel.Medie]] = medie,
        [DificultyLevel.Names[DificultyLevel.Mare]] = mare,
    };

    /// <summary>A row of "rounds" and "choices" with any values of the game's own.</summary>
    public static Dictionary<string, int> Row(int rounds, int choices, params (string Key, int Value)[] more)
    {
        var row = new Dictionary<string, int> { ["rounds"] = rounds, ["choices"] = choices };
        foreach (var (key, value) in more) row[key] = value;
        return row;
    }
}
