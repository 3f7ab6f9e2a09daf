/*
 * Checks how a profile's scores and difficulty are kept, read back and cleared. Open resets the
 * key-value store and creates the keeper for "ana" anew, so a value read after a second Open has
 * been through storage. Scores, difficulty and profile name share one save file, and several tests
 * make sure that they do not get mixed up or lost together.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Tests.Data;

namespace ZelkUtils.Tests.Games;

public sealed class ScoreKeeperTests : IDisposable
{
    private readonly Fixture _f = new();

    public ScoreKeeperTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The keeper made here is also the one that getInstance returns from then on.
    /// </summary>
    private static ScoreKeeper Open(bool highScoreOnly = false)
    {
        // A new process reads the store from its file.
        KeyValueStore.Reset();
        return ScoreKeeper.createInstance("ana", highScoreOnly, new DefaultSceneNameHandler());
    }

    [Fact]
    public void Asking_for_the_keeper_before_it_exists_is_an_error()
    {
        // No test may call Open before this check, and the fixture's start does not create a
        // keeper either. The message is compared letter for letter.
        var e = Assert.Throws<InvalidOperationException>(ScoreKeeper.getInstance);
        Assert.Equal("ScoreKeeper not initalized!", e.Message);
    }

    /// <summary>
    /// With the flag on, 80 followed by 60 stays 80. With it off the last score wins, so the same
    /// pair gives 60.
    /// </summary>
    [Theory]
    [InlineData(true, 80f, 60f, 80f)]
    [InlineData(true, 80f, 90f, 90f)]
    [InlineData(false, 80f, 60f, 60f)]
    public void High_scores_only_keeps_the_best(bool highScoreOnly, float first, float second, float kept)
    {
        var keeper = Open(highScoreOnly);
        keeper.setScore(SceneNames.Game(1, 1), first);
        keeper.setScore(SceneNames.Game(1, 1), second);

        Assert.Equal(kept, keeper.getScore(SceneNames.Game(1, 1)));
        // The second read goes through a new keeper, so it proves that the kept score was saved as
        // well.
        Assert.Equal(kept, Open(highScoreOnly).getScore(SceneNames.Game(1, 1)));
    }

    [Fact]
    public void The_file_holds_the_profile_and_is_encrypted_under_the_profile_name()
    {
        Open().setScore(SceneNames.Game(2, 3), 1);

        // The whole text is compared, so the order of keys, the space after the comma and the
        // score written as a string all matter.
        Assert.Equal("{\"profile\":\"ana\", \"" + SceneNames.Game(2, 3) + "\":\"1\"}", TestCipher.ReadFileCopy("ana" + ScoreKeeper.FileSuffix));
        Assert.Equal(0f, ScoreKeeper.getInstance().getScore(SceneNames.Game(4, 4)));
    }

    [Fact]
    public void A_chapter_scores_come_by_game_number_with_zeros_for_the_missing()
    {
        var keeper = Open();
        keeper.setScore(SceneNames.Game(2, 3), 100);
        keeper.setScore(SceneNames.Game(2, 1), 50);
        keeper.setScore(SceneNames.Game(1, 2), 75);

        // Game n lands at index n - 1. Game 2 has no score and reads as 0, which gives no warning,
        // and the 75 belongs to chapter 1.
        Assert.Equal([50f, 0f, 100f], keeper.getScoresForCap(2, 3));
        Assert.Empty(_f.Texts(LogKind.Warning));

        // Game 5 lies beyond the three expected, so the list grows to five entries instead of
        // dropping it, and a warning is logged.
        keeper.setScore(SceneNames.Game(2, 5), 25);
        Assert.Equal([50f, 0f, 100f, 0f, 25f], keeper.getScoresForCap(2, 3));
        Assert.Contains("Saved scores count and expectedCount do not match!", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_chapter_s_scores_are_its_own_games_only_never_those_of_a_chapter_whose_number_starts_alike()
    {
        var keeper = Open();
        keeper.setScore(SceneNames.Game(1, 2), 1);
        // Chapters 10 and 12 start with the same digit as chapter 1, so a plain prefix match would
        // count them in.
        keeper.setScore(SceneNames.Game(10, 1), 1);
        keeper.setScore(SceneNames.Game(12, 4), 1);
        // The difficulty is stored beside the scores and must not be taken for one.
        keeper.setDifficulty(DificultyLevel.Mare);

        Assert.Equal([0f, 1f, 0f, 0f], keeper.getScoresForCap(1, 4));
        Assert.Equal([1f], keeper.getScoresForCap(10, 1));
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    [Theory]
    [InlineData(DificultyLevel.Medie, DificultyLevel.Medie)]
    [InlineData(DificultyLevel.Mare, DificultyLevel.Mare)]
    [InlineData(7, DificultyLevel.Medie)]
    public void The_profile_keeps_its_difficulty_from_one_run_to_the_next(int chosen, int read)
    {
        // Null tells a profile that has never chosen from one that chose medie.
        Assert.Null(Open().getDifficulty());

        Open().setDifficulty(chosen);

        Assert.Equal(read, Open().getDifficulty());
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void A_stored_difficulty_that_is_neither_level_reads_as_medie(float stored)
    {
        var keeper = Open();
        // The value is put straight into the save file, past setDifficulty, to test the reading
        // side alone. Flush stores it before Open resets the store.
        keeper.saveFile[ScoreKeeper.DifficultyKey] = new JNumber(stored);
        keeper.saveFile.Flush();

        Assert.Equal(DificultyLevel.Medie, Open().getDifficulty());
    }

    [Fact]
    public void A_damaged_copy_is_read_from_the_other()
    {
        Open().setScore(SceneNames.Game(1, 1), 1);
        // Just the file copy is damaged. The store's own entry is intact and supplies the score.
        TestCipher.WriteFileCopy("ana" + ScoreKeeper.FileSuffix, TestCipher.Damaged("garbage"));

        Assert.Equal(1f, Open().getScore(SceneNames.Game(1, 1)));
    }

    [Fact]
    public void Clearing_forgets_the_scores_but_keeps_the_profile()
    {
        var keeper = Open();
        keeper.setScore(SceneNames.Game(1, 1), 1);

        keeper.ClearSavedData();

        Assert.Equal(0f, keeper.getScore(SceneNames.Game(1, 1)));
        // The live keeper and a reopened one are both asked, since clearing must reach memory and
        // storage alike.
        Assert.Equal(0f, Open().getScore(SceneNames.Game(1, 1)));
        Assert.Contains("\"profile\":\"ana\"", TestCipher.ReadFileCopy("ana" + ScoreKeeper.FileSuffix));
    }
}
