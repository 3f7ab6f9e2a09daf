namespace ZelkUtils.GameUtil;

/// <summary>What makes a level's row unplayable for a game that lays out one piece per choice.</summary>
public static class LevelChecks
{
    /// <summary>
    /// Null when the row plays: at least one round, and as many choices as the scene laid out
    /// <paramref name="pieces"/> (the builder reads the same row); otherwise what is wrong, naming the value.
    /// </summary>
    public static string? RoundsAndChoices(GameLevel level, int rounds, int pieces, string pieceName)
    {
        int r = level.Rounds(rounds), c = level.Choices(pieces);
        if (r < 1) return "rounds " + r;
        return c != pieces ? "choices " + c + " with " + pieces + " " + pieceName : null;
    }
}
