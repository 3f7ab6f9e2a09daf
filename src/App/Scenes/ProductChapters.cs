using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;

namespace Zelk.App.Scenes;

/// <summary>
/// The product's chapters as action lists, from the content plan: for each game of a chapter, its lesson movie,
/// then the game scene, then a placeholder on which the game's outro movie plays before the chapter goes on to the
/// next lesson. The chapter that holds the song ends with it, a jump that has no element in the chapter interface.
/// </summary>
public static class ProductChapters
{
    public static List<CapitolList> Build() => Build(ContentPlan.Current);

    public static List<CapitolList> Build(ContentPlan plan) => plan.Chapters.Select(c => Chapter(c, plan.Song)).ToList();

    private static CapitolList Chapter(ContentPlan.Chapter chapter, ContentPlan.NamedScene song)
    {
        var actions = new List<InterfaceAction>();
        foreach (var game in chapter.Games)
        {
            actions.Add(new InterfaceAction(ActionType.MOVIE, game.Lesson.Movie, ActionSubType.PART));
            actions.Add(new InterfaceAction(ActionType.GAME, game.Scene, ActionSubType.NONE));
            actions.Add(new InterfaceAction(ActionType.NONE, "", ActionSubType.NONE));
        }
        if (song.Chapter == chapter.Number) actions.Add(new InterfaceAction(ActionType.JUMPER, song.Scene, ActionSubType.NON_VISUAL));
        var list = new CapitolList(actions.Count);
        for (int i = 0; i < actions.Count; i++) list[i] = actions[i];
        return list;
    }
}
