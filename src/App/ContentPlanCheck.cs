using ZelkEngine;

namespace Zelk.App;

/// <summary>
/// The content plan checked before the window opens: it must read (its types and its scene scheme, which
/// <see cref="ContentPlan.Parse"/> checks), every scene it names must be one the product builds, and every movie
/// and voice it names must be shipped. A plan that fails would strand a child in front of a black window or a
/// game that does not exist, so the product does not start with it.
/// </summary>
public static class ContentPlanCheck
{
    /// <summary>What the plan names that the product does not have; empty when nothing is missing.</summary>
    /// <param name="isScene">Whether the product builds a scene of that name.</param>
    public static IReadOnlyList<string> Missing(ContentPlan plan, Func<string, bool> isScene)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var missing = new List<string>();
        foreach (var scene in Scenes(plan).Distinct(StringComparer.Ordinal))
            if (!isScene(scene)) missing.Add($"the scene \"{scene}\"");
        foreach (var movie in Movies(plan).Distinct(StringComparer.Ordinal))
            if (!File.Exists(MoviePath(movie))) missing.Add($"the movie {movie}.mp4");
        foreach (var voice in plan.Voices().Select(v => v.Voice).Distinct(StringComparer.Ordinal))
            if (!AudioClips.Exists("Voice/" + voice)) missing.Add($"the voice \"{voice}\"");
        return missing;
    }

    /// <summary>
    /// Reads and checks the shipped plan. Null, with one line on <paramref name="error"/> (and a desktop notice
    /// when <paramref name="notify"/> is given), when the product cannot start with it.
    /// </summary>
    public static ContentPlan? Load(TextWriter error, Func<string, bool> isScene, Action<string>? notify)
    {
        string? problem;
        ContentPlan? plan = null;
        try
        {
            plan = ContentPlan.Current;
            var missing = Missing(plan, isScene);
            problem = missing.Count == 0 ? null
                : "the content plan names " + missing[0] + (missing.Count > 1 ? $" and {missing.Count - 1} more things" : "") + " that the product does not have";
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = e.Message.TrimEnd('.');
        }
        if (problem is null) return plan;
        error.WriteLine($"error: {problem}. The product cannot start without its content: restore the files that come with the product.");
        notify?.Invoke(NoticeText);
        return null;
    }

    /// <summary>What the desktop notice says: the product's files are damaged and should be put back.</summary>
    public const string NoticeText = "Jocul nu poate porni: unele fișiere ale lui lipsesc sau sunt stricate. Reinstalați jocul.";

    private static string MoviePath(string movie) => Path.Combine(AppFolders.StreamingAssets, movie + ".mp4");

    private static IEnumerable<string> Scenes(ContentPlan plan)
    {
        yield return plan.Song.Scene;
        yield return plan.Book.Scene;
        foreach (var chapter in plan.Chapters)
            foreach (var game in chapter.Games)
                yield return game.Scene;
    }

    private static IEnumerable<string> Movies(ContentPlan plan)
    {
        yield return plan.Intro.Movie;
        foreach (var chapter in plan.Chapters)
            foreach (var game in chapter.Games)
            {
                yield return game.Lesson.Movie;
                yield return game.Intro.Movie;
                yield return game.GoodOutro.Movie;
                yield return game.BadOutro.Movie;
            }
    }
}
