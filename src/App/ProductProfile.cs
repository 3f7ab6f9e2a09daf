using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Interface.Video;

namespace Zelk.App;

/// <summary>The child's profile: one per installation for now, holding which games ended well, what was played and the chosen difficulty.</summary>
public static class ProductProfile
{
    public const string DefaultProfile = "copil";

    /// <summary>The score store of the profile, opened on first use; the profile's difficulty is then the one played.</summary>
    public static ScoreKeeper Scores
    {
        get
        {
            if (ScoreKeeper.instance is { } open) return open;
            var scores = ScoreKeeper.createInstance(DefaultProfile, false, new DefaultSceneNameHandler());
            DificultyLevel.SelectedDifficulty = RunDifficulty ?? scores.getDifficulty() ?? DificultyLevel.Medie;
            DificultyLevel.NeedsChoice = () => !HasChosenDifficulty;
            DificultyLevel.Store = value => Difficulty = value;
            return scores;
        }
    }

    /// <summary>The difficulty given on the command line for this run (for testers): played, never stored.</summary>
    public static int? RunDifficulty { get; set; }

    /// <summary>Whether the profile has chosen a difficulty (or the run was given one): the difficulty screen is then not shown before a game.</summary>
    public static bool HasChosenDifficulty => RunDifficulty is not null || Scores.getDifficulty() is not null;

    /// <summary>The difficulty played: set, it is kept in the profile and played from now on.</summary>
    public static int Difficulty
    {
        get => RunDifficulty ?? Scores.getDifficulty() ?? DificultyLevel.Medie;
        set
        {
            var scores = Scores;
            RunDifficulty = null;
            scores.setDifficulty(value);
            DificultyLevel.SelectedDifficulty = DificultyLevel.Normalised(value);
        }
    }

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
        if (GameId.TryParse(scene.Name, out _)) Plays.GamePlayed(scene.Name, DateTimeOffset.UtcNow);
    }

    private static void MovieFinished(string movie)
    {
        if (PlayRecords.LessonOf(movie) is { } lesson) Plays.LessonWatched(lesson);
    }

    /// <summary>Starts this profile over: its scores, play records and places in the chapters go, its difficulty (a parent's choice) and every other profile's data stay.</summary>
    public static void StartOver()
    {
        var scores = Scores;
        var difficulty = scores.getDifficulty();
        scores.ClearSavedData();
        if (difficulty is { } chosen) scores.setDifficulty(chosen);
        Plays.Clear();
        for (int i = 0; i < ContentPlan.Current.Chapters.Count; i++) ChapterProgress.Forget(i);
    }
}
