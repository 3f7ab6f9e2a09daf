using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;

namespace ZelkUtils.Interface.Scorekeeping;

/// <summary>
/// The scores of one profile: an encrypted save file "&lt;profile&gt;_points" holding the profile's name and one
/// score per game, keyed by the game's scene name.
/// </summary>
public sealed class ScoreKeeper
{
    public const string ProfileKey = "profile";
    public const string FileSuffix = "_points";

    /// <summary>The profile's chosen difficulty: 0 the middle group, 1 the older.</summary>
    public const string DifficultyKey = "difficulty";

    public static ScoreKeeper? instance { get; private set; }

    public readonly string profileName;
    public readonly bool highScoreOnly;
    public readonly ISceneNameHandler sceneNameHandler;
    public SaveFile saveFile;

    private ScoreKeeper(string profileName, bool highScoreOnly, ISceneNameHandler handler)
    {
        this.profileName = profileName;
        this.highScoreOnly = highScoreOnly;
        sceneNameHandler = handler;
        saveFile = Open(forceNew: false);
    }

    public static ScoreKeeper createInstance(string profileName, bool saveHighScoreOnly, ISceneNameHandler handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileName);
        ArgumentNullException.ThrowIfNull(handler);
        // Assigned only after the constructor has opened the file, so if opening throws, the
        // previous keeper stays current.
        instance = new ScoreKeeper(profileName, saveHighScoreOnly, handler);
        return instance;
    }

    /// <exception cref="InvalidOperationException">No score keeper was created.</exception>
    public static ScoreKeeper getInstance() => instance ?? throw new InvalidOperationException("ScoreKeeper not initalized!");

    public static void CleanUp() => instance = null;

    private static string FolderName => ProductConfig.getInstance()?.SAVEFILE_FOLDER_NAME ?? ProductConfig.Undefined;

    private string FileName => profileName + FileSuffix;

    /// <summary>
    /// Used by the constructor to open the existing file and by ClearSavedData to force a new one;
    /// either way the profile's name is written back, so even a file without scores holds one
    /// entry.
    /// </summary>
    private SaveFile Open(bool forceNew)
    {
        var file = new SaveFile(FolderName, FileName, true, forceNew, null, false);
        file[ProfileKey] = new JString(profileName);
        file.Flush();
        return file;
    }

    public void setScore(string game, float score)
    {
        // In high-score mode only a strictly better score replaces a stored one: with 80 stored,
        // 75 and 80 are dropped and 81 is written. The HasKey test lets a first score through even
        // when it is 0, which getScore would also report for a missing one.
        if (highScoreOnly && saveFile.HasKey(game) && score <= getScore(game)) return;
        saveFile[game] = new JNumber(score);
        saveFile.Flush();
    }

    public void setScore(string game, int score) => setScore(game, (float)score);

    /// <summary>The difficulty the profile chose (a stored value other than 0 or 1 reads as 0); null before the first choice.</summary>
    public int? getDifficulty()
    {
        if (!saveFile.HasKey(DifficultyKey)) return null;
        var stored = saveFile[DifficultyKey].AsFloat;
        return stored == 1f ? DificultyLevel.Mare : DificultyLevel.Medie;
    }

    public void setDifficulty(int difficulty)
    {
        saveFile[DifficultyKey] = new JNumber(DificultyLevel.Normalised(difficulty));
        saveFile.Flush();
    }

    /// <summary>The stored score, or 0.</summary>
    public float getScore(string game) => saveFile.HasKey(game) ? saveFile[game].AsFloat : 0f;

    /// <summary>The scores of chapter <paramref name="cap"/>'s games, by game number: chapter 1 counts none of chapter 10's.</summary>
    public float[] getScoresForCap(int cap, int expected) => ScoresWhere(key => Game(key) is { } id && id[0] == cap, expected);

    /// <summary>The scores of the games whose names start with <paramref name="startWith"/>, by game number.</summary>
    public float[] getScoresStartingWith(string startWith, int expectedCount) =>
        ScoresWhere(key => key.StartsWith(startWith, StringComparison.Ordinal), expectedCount, warnOthers: true);

    /// <summary>[chapter, game] of a stored key, or null for a key that names no game.</summary>
    private int[]? Game(string key)
    {
        try
        {
            return sceneNameHandler.parse(key);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private float[] ScoresWhere(Func<string, bool> wanted, int expectedCount, bool warnOthers = false)
    {
        var scores = new List<float>(new float[Math.Max(0, expectedCount)]);
        foreach (var key in saveFile.Keys.ToArray())
        {
            if (!wanted(key)) continue;
            if (Game(key) is not { } id)
            {
                if (warnOthers) ZelkEngine.Console.LogWarning("Ignoring the stored score \"" + key + "\": not a game scene name.");
                continue;
            }
            int index = id[1] - 1;
            if (index < 0) continue;
            while (scores.Count <= index) scores.Add(0f);
            scores[index] = getScore(key);
        }
        if (scores.Count != expectedCount) ZelkEngine.Console.LogWarning("Saved scores count and expectedCount do not match!");
        return scores.ToArray();
    }

    /// <summary>Forgets every stored score of the profile.</summary>
    public void ClearSavedData()
    {
        try
        {
            File.Delete(AndroidSaveFileIO.PathOf(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ZelkEngine.Console.LogWarning("Could not delete the score file of " + profileName + ": " + e.Message);
        }
        // Reached even when the deletion failed, since that is only logged; forceNew then asks for
        // a fresh file instead of the old content.
        saveFile = Open(forceNew: true);
    }
}
