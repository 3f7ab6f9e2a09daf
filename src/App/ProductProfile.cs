using ZelkEngine;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Interface.Video;

namespace Zelk.App;

/// <summary>The child's profile: one per installation for now, holding which games ended well and what was played.</summary>
public static class ProductProfile
{
    public const string DefaultProfile = "copil";

    private static readonly DefaultSceneNameHandler s_games = new();

    /// <summary>The score store of the profile, opened on first use.</summary>
    public static ScoreKeeper Scores => ScoreKeeper.instance ?? ScoreKeeper.createInstance(DefaultProfile, false, new DefaultSceneNameHandler());

    /// <summary>How often each game was played and which lessons were watched, for the parents' corner.</summary>
    public static PlayRecords Plays => PlayRecords.For(Scores.profileName);

    /// <summary>Counts every game scene opened and every lesson movie played to its end.</summary>
    public static void RecordPlays(SceneLoader scenes)
    {
        scenes.SceneLoaded += GameOpened;
        // One subscription a process, however many hosts it makes.
        FullscreenPlayer.MovieFinished -= MovieFinished;
        FullscreenPlayer.MovieFinished += MovieFinished;
    }

    private static void GameOpened(Scene scene)
    {
        if (IsGame(scene.Name)) Plays.GamePlayed(scene.Name, DateTimeOffset.UtcNow);
    }

    private static void MovieFinished(string movie)
    {
        if (PlayRecords.LessonOf(movie) is { } lesson) Plays.LessonWatched(lesson);
    }

    public static bool IsGame(string scene)
    {
        try
        {
            s_games.parse(scene);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>Starts this profile over: its scores and play records go, every other profile's stay.</summary>
    public static void StartOver()
    {
        Scores.ClearSavedData();
        Plays.Clear();
    }
}
