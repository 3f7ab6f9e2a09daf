using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;

namespace Zelk.App.Scenes;

/// <summary>
/// The product's four chapters as action lists: for each game K of chapter N, the lesson movie
/// cap{N}part{K}, then the game scene cap{N}game{K}, then a placeholder on which the game's outro
/// movie plays before the chapter goes on to the next lesson.
/// </summary>
public static class ProductChapters
{
    /// <summary>Games per chapter, chapter 1 first.</summary>
    public static readonly int[] GameCounts = [4, 3, 5, 4];

    public static List<CapitolList> Build()
    {
        var chapters = new List<CapitolList>(GameCounts.Length);
        for (int n = 1; n <= GameCounts.Length; n++)
            chapters.Add(Chapter(n, GameCounts[n - 1]));
        return chapters;
    }

    private static CapitolList Chapter(int chapter, int games)
    {
        var list = new CapitolList(games * 3);
        for (int k = 1; k <= games; k++)
        {
            int at = (k - 1) * 3;
            list[at] = new InterfaceAction(ActionType.MOVIE, $"cap{chapter}part{k}", ActionSubType.PART);
            list[at + 1] = new InterfaceAction(ActionType.GAME, $"cap{chapter}game{k}", ActionSubType.NONE);
            list[at + 2] = new InterfaceAction(ActionType.NONE, "", ActionSubType.NONE);
        }
        return list;
    }
}
