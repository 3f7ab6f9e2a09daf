using System.Text.Json.Nodes;
using Zelk.App;
using ZelkUtils.Interface.Navigation;

namespace App.Tests.Games;

/// <summary>A game's two levels as the shipped content plan writes them, and the running game's report of the one it plays.</summary>
internal static class PlanLevels
{
    private static readonly Lazy<ContentPlan> Shipped = new(() =>
        ContentPlan.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "contentPlan.json"))));

    /// <summary>The rounds and the choices the plan gives the game at <paramref name="difficulty"/>.</summary>
    public static (int Rounds, int Choices) Of(GameId game, string difficulty)
    {
        var row = Shipped.Value.Find(game)?.Levels?[difficulty] ?? throw new InvalidOperationException(game.SceneName + " has no level " + difficulty);
        return (row["rounds"], row["choices"]);
    }

    /// <summary>Checks that the running game reports its scene, <paramref name="difficulty"/> and that level's rounds and choices; returns them.</summary>
    public static (int Rounds, int Choices) Reported(GameSession s, GameId game, string difficulty)
    {
        var status = s.Send("""{"cmd":"status"}""")["game"]!.AsObject();
        var expected = Of(game, difficulty);
        Assert.Equal(game.SceneName, status["scene"]!.GetValue<string>());
        Assert.Equal(difficulty, status["difficulty"]!.GetValue<string>());
        Assert.Equal(expected, (status["rounds"]!.GetValue<int>(), status["choices"]!.GetValue<int>()));
        Assert.Empty(Errors(s));
        return expected;
    }

    /// <summary>The errors logged so far: a level the game refused, a picture that did not load.</summary>
    public static List<string> Errors(GameSession s) =>
        s.Send("""{"cmd":"logs","since":0}""")["entries"]!.AsArray()
            .Where(e => e!["kind"]!.GetValue<string>().Equals("error", StringComparison.OrdinalIgnoreCase)).Select(e => e!["text"]!.GetValue<string>()).ToList();

    /// <summary>The round the running game reports, from 1.</summary>
    public static int Round(GameSession s) => s.Send("""{"cmd":"status"}""")["game"]!["round"]!.GetValue<int>();

    /// <summary>The smaller side, in screen pixels, of the object's hit area.</summary>
    public static double NarrowSide(GameSession s, string path)
    {
        var (_, _, w, h) = s.ScreenRect(path);
        return Math.Min(w, h);
    }

    /// <summary>The local position of the object now, to see it move (a shake) after a tap.</summary>
    public static JsonArray LocalPosition(GameSession s, string path) => s.Values(path, "Transform")["LocalPosition"]!.AsArray();
}
