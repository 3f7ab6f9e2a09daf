/*
 * Checks how ScoreKeeper stores, reloads and clears the scores of a profile. Open resets the key
 * value store before it creates the keeper, so opening a second time shows what really reached the
 * file and not what was left in memory. TestCipher reads or damages the file copy directly, to
 * check what is on disk.
 */
using ZelkEngine;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Tests.Data;

namespace ZelkUtils.Tests.Games;

public sealed class ScoreKeeperTests : IDisposable
{
    private readonly Fixture _f = new();

    public ScoreKeeperTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private static ScoreKeeper Open(bool highScoreOnly = false)
    {
        // A new process reads the store from its file.
        KeyValueStore.Reset();
        return ScoreKeeper.createInstance("ana", highScoreOnly, new DefaultSceneNameHandler());
    }

    [Fact]
    public void Asking_for_the_keeper_before_it_exists_is_an_error()
    {
        // Only the fixture has started here; no test step has called createInstance yet.
        var e = Assert.Throws<InvalidOperationException>(ScoreKeeper.getInstance);
        Assert.Equal("ScoreKeeper not initalized!", e.Message);
    }

    /// <summary>
    /// With high scores only, 60 after 80 is dropped and 90 after 80 is kept. Without it the last
    /// score wins, even a lower one.
    /// </summary>
    [Theory]
    [InlineData(true, 80f, 60f, 80f)]
    [InlineData(true, 80f, 90f, 90f)]
    [InlineData(false, 80f, 60f, 60f)]
    public void High_scores_only_keeps_the_best(bool highScoreOnly, float first, float second, float kept)
    {
        var keeper = Open(highScoreOnly);
        keeper.setScore("cap1game1", first);
        keeper.setScore("cap1game1", second);

        Assert.Equal(kept, keeper.getScore("cap1game1"));
        // A second keeper has to agree, which proves the kept score was saved and not merely
        // remembered.
        Assert.Equal(kept, Open(highScoreOnly).getScore("cap1game1"));
    }

    [Fact]
    public void The_file_holds_the_profile_and_is_encrypted_under_the_profile_name()
    {
        Open().setScore("cap2game3", 1);

        // The text is compared exactly, so the space after the comma and the score written as a
        // string are part of the format.
        Assert.Equal("{\"profile\":\"ana\", \"cap2game3\":\"1\"}", TestCipher.ReadFileCopy("ana" + ScoreKeeper.FileSuffix));
        // A game never scored reads as 0 and does not throw.
        Assert.Equal(0f, ScoreKeeper.getInstance().getScore("cap4game4"));
    }

    [Fact]
    public void A_chapter_scores_come_by_game_number_with_zeros_for_the_missing()
    {
        var keeper = Open();
        keeper.setScore("cap2game3", 100);
        keeper.setScore("cap2game1", 50);
        keeper.setScore("cap1game2", 75);

        // Game 2 has no score and becomes 0, and the 75 from chapter 1 stays out.
        Assert.Equal([50f, 0f, 100f], keeper.getScoresForCap(2, 3));
        Assert.Empty(_f.Texts(LogKind.Warning));

        keeper.setScore("cap2game5", 25);
        // Game 5 lies beyond the expected 3, so the result grows to five entries and a warning is
        // logged; no score is cut off.
        Assert.Equal([50f, 0f, 100f, 0f, 25f], keeper.getScoresForCap(2, 3));
        Assert.Contains("Saved scores count and expectedCount do not match!", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_damaged_copy_is_read_from_the_other()
    {
        Open().setScore("cap1game1", 1);
        // Spoils one copy only after a valid save, so the score can come only from the other.
        TestCipher.WriteFileCopy("ana" + ScoreKeeper.FileSuffix, TestCipher.Damaged("garbage"));

        Assert.Equal(1f, Open().getScore("cap1game1"));
    }

    [Fact]
    public void Clearing_forgets_the_scores_but_keeps_the_profile()
    {
        var keeper = Open();
        keeper.setScore("cap1game1", 1);

        keeper.ClearSavedData();

        Assert.Equal(0f, keeper.getScore("cap1game1"));
        // Reopening shows that the clearing was written to the store as well.
        Assert.Equal(0f, Open().getScore("cap1game1"));
        Assert.Contains("\"profile\":\"ana\"", TestCipher.ReadFileCopy("ana" + ScoreKeeper.FileSuffix));
    }
}
