/*
 * Checks that play counts, last times and watched lessons are kept per profile on disk, and how
 * files that are damaged or come from a newer version are read. Each test starts a fixture and
 * disposes of it at the end. Tests write through PlayRecords or plant a file with TestCipher, then
 * call Open, which drops what is held in memory so that the next answers come from storage.
 */
using ZelkEngine;
using ZelkUtils.Interface.Scorekeeping;
using ZelkUtils.Tests.Data;

namespace ZelkUtils.Tests.Games;

public sealed class PlayRecordsTests : IDisposable
{
    private readonly Fixture _f = new();

    public PlayRecordsTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>The records as a new process reads them from their files.</summary>
    private static PlayRecords Open(string profile = "ana")
    {
        // Both resets come before For. Without them a value still in memory could satisfy the
        // assertions even if nothing had been saved.
        KeyValueStore.Reset();
        PlayRecords.CleanUp();
        return PlayRecords.For(profile);
    }

    private static string FileOf(string profile) => profile + PlayRecords.FileSuffix;

    [Fact]
    public void Plays_last_times_and_watched_lessons_are_kept_across_a_reopening()
    {
        var at = new DateTimeOffset(2027, 1, 2, 9, 30, 0, TimeSpan.Zero);
        var records = Open();
        records.GamePlayed("cap1game2", at.AddDays(-1));
        records.GamePlayed("cap1game2", at);
        records.LessonWatched("cap1part2");

        records = Open();
        Assert.Equal(2, records.TimesPlayed("cap1game2"));
        Assert.Equal(at, records.LastPlayed("cap1game2"));
        Assert.True(records.Watched("cap1part2"));
        // An id that was never recorded reads as 0, null and false instead of throwing.
        Assert.Equal(0, records.TimesPlayed("cap1game1"));
        Assert.Null(records.LastPlayed("cap1game1"));
        Assert.False(records.Watched("cap1part1"));
    }

    [Fact]
    public void A_newer_versions_file_is_read_as_far_as_it_goes_and_what_it_adds_is_kept()
    {
        // Bad values are dropped one by one: "soon" is no time and gives null, "many" is no number
        // and gives 0, while the count 3 beside them still reads.
        TestCipher.WriteFileCopy(FileOf("ana"), TestCipher.Encrypt(
            "{\"version\":\"7\", \"played:cap1game1\":\"3\", \"last:cap1game1\":\"soon\", \"played:cap1game2\":\"many\", \"mood:cap1game1\":\"happy\"}"));

        var records = Open();

        Assert.Equal(3, records.TimesPlayed("cap1game1"));
        Assert.Null(records.LastPlayed("cap1game1"));
        Assert.Equal(0, records.TimesPlayed("cap1game2"));
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("newer version", StringComparison.Ordinal));
        // This change forces the file to be written again. Otherwise the checks below would only
        // see the planted text.
        records.LessonWatched("cap1part1");
        var written = TestCipher.ReadFileCopy(FileOf("ana"));
        Assert.Contains("\"mood:cap1game1\":\"happy\"", written, StringComparison.Ordinal);
        Assert.Contains("\"version\":\"7\"", written, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("random bytes")]
    [InlineData("truncated")]
    [InlineData("not an object")]
    public void A_damaged_file_reads_as_nothing_done_and_clearing_it_leaves_the_other_profile(string damage)
    {
        // The other profile is saved first and its bytes kept, so that clearing "ana" can be shown
        // to leave them alone.
        Open("ion").GamePlayed("cap2game1", DateTimeOffset.UnixEpoch.AddDays(20000));
        var other = File.ReadAllBytes(TestCipher.FileCopyPath(FileOf("ion")));
        TestCipher.WriteFileCopy(FileOf("ana"), TestCipher.Damaged(damage));
        // The store's own entry goes too, which leaves the damaged copy as the one to read.
        KeyValueStore.DeleteKey(FileOf("ana"));

        var records = Open();
        Assert.Equal(0, records.TimesPlayed("cap2game1"));
        records.GamePlayed("cap2game1", DateTimeOffset.UnixEpoch.AddDays(20001));
        records.Clear();

        // Reopening shows that the count of 1 is gone from storage, not just from the cleared
        // object.
        Assert.Equal(0, Open().TimesPlayed("cap2game1"));
        Assert.Equal(other, File.ReadAllBytes(TestCipher.FileCopyPath(FileOf("ion"))));
        Assert.Equal(1, Open("ion").TimesPlayed("cap2game1"));
    }

    /// <summary>
    /// A null lesson means the movie is not a lesson. The ending .mp4 is optional, and the chapter
    /// must be a number, so capXpart1 is refused.
    /// </summary>
    [Theory]
    [InlineData("cap1part2.mp4", "cap1part2")]
    [InlineData("cap4part1", "cap4part1")]
    [InlineData("c1o1g.mp4", null)]
    [InlineData("intro.mp4", null)]
    [InlineData("capXpart1.mp4", null)]
    public void Only_lesson_movies_count_as_lessons(string movie, string? lesson) =>
        Assert.Equal(lesson, PlayRecords.LessonOf(movie));
}
