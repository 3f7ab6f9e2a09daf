using ZelkUtils.Interface;
using ZelkUtils.Interface.Scorekeeping;

namespace Zelk.App;

/// <summary>The child's profile: one per installation for now, holding which games ended well and the chosen difficulty.</summary>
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
}
