/*
 * Tests which of two stored copies a save reads, and what becomes of a write that fails. The first
 * tests plant encrypted copies in the file and the store and compare write times. The middle ones
 * use an in-memory layer that can be told to refuse writes, then check PendingSaves and what the
 * layer kept. The last ones go through ScoreKeeper on a small disk filled to the last byte.
 * KeyValueStore.Reset plays the part of a process start, so it comes before opening a save that
 * should be read from disk.
 */
using ZelkEngine;
using ZelkUtils.Data;
using ZelkUtils.Data.IO;
using ZelkUtils.Data.IO.Common;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.Scorekeeping;

namespace ZelkUtils.Tests.Data;

/// <summary>Writes that fail are kept and retried, and the newest copy is the one read.</summary>
public sealed class SaveRetryTests : IDisposable
{
    private const string Name = "scores";

    private readonly Fixture _f = new();

    public SaveRetryTests()
    {
        // Registered so that tests can load a second scene, since a scene load is one of the
        // moments at which waiting writes are tried again.
        _f.World.Scenes.Register("Other", _ => { });
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    private static SaveFile Open()
    {
        KeyValueStore.Reset();
        return new SaveFile("folder", Name, true, false, null, false);
    }

    /// <summary>
    /// Builds an encrypted copy holding one flag. Copy(2000, "file") encrypts {"_writtenAt":"2000",
    /// "A":"file"}; with null the write time is left out altogether, as opposed to being written as
    /// zero.
    /// </summary>
    private static string Copy(long? writtenAt, string value) =>
        TestCipher.Encrypt(writtenAt is { } at ? $"{{\"_writtenAt\":\"{at}\", \"A\":\"{value}\"}}" : $"{{\"A\":\"{value}\"}}");

    [Theory]
    [InlineData(2000L, 1000L, "file")]
    [InlineData(1000L, 2000L, "store")]
    // Copies from before the write time count as the oldest, and of two such the first layer's is read.
    [InlineData(null, 1000L, "store")]
    [InlineData(1000L, null, "file")]
    [InlineData(null, null, "file")]
    public void The_newest_copy_is_read_whichever_layer_holds_it(long? fileAt, long? storeAt, string expected)
    {
        // The two copies differ in the value of A, so the value read back tells which layer won.
        TestCipher.WriteFileCopy(Name, Copy(fileAt, "file"));
        TestCipher.WriteStoreCopy(Name, Copy(storeAt, "store"));

        var file = Open();

        Assert.Equal(expected, file["A"].Value);
        // The write time is kept out of the flags, so callers see A alone.
        Assert.Equal(["A"], file.Flags!);
        Assert.Empty(_f.Texts(LogKind.Warning));
        // The next write is later than either copy, so it wins the next start too.
        file.Flush();
        var plain = TestCipher.Decrypt(File.ReadAllText(TestCipher.FileCopyPath(Name)));
        // A missing time counts as 0 here: for 2000 and 1000 the new time must exceed 2000, for
        // two nulls just 0.
        Assert.True(TestCipher.WriteTime(plain) > Math.Max(fileAt ?? 0, storeAt ?? 0));
        Assert.Equal($"{{\"A\":\"{expected}\"}}", TestCipher.ReadStoreCopy(Name));
    }

    [Fact]
    public void Two_flushes_in_one_millisecond_still_write_later_times()
    {
        var file = Open();
        var times = new List<long>();
        for (int i = 0; i < 5; i++)
        {
            file["A"] = i;
            file.Flush();
            times.Add(TestCipher.WriteTime(TestCipher.Decrypt(File.ReadAllText(TestCipher.FileCopyPath(Name)))));
        }
        // Sorted order alone would accept equal times; together with the distinct count it proves
        // that the times strictly increase.
        Assert.Equal(times.Order(), times);
        Assert.Equal(times.Count, times.Distinct().Count());
    }

    /// <summary>A layer that refuses writes while it is broken, keeping what it last took.</summary>
    private sealed class FlakyLayer : ISaveFileIO
    {
        /// <summary>
        /// While true, a write is reported as failed through the event and not by an exception.
        /// </summary>
        public bool Broken;
        public string? Stored;
        public int Writes;

        public event ISaveFileIO.FileWriteHandler? FileWriteCompelte;

        public string ReadFile(string folderName, string fileName, bool encrypted) => Stored ?? throw new FileNotFoundException();

        public void WriteFile(string folderName, string fileName, string data, bool encrypted)
        {
            // Counts refused attempts too, so a test can tell how often a write was tried.
            Writes++;
            if (!Broken) Stored = data;
            // Raised before WriteFile returns, which is why the tests can check the outcome
            // directly after Flush.
            FileWriteCompelte?.Invoke(!Broken);
        }

        public bool SaveFileExists(string folderName, string fileName) => Stored is not null;
    }

    [Theory]
    [InlineData("next change")]
    [InlineData("scene load")]
    [InlineData("quit")]
    public void A_failed_write_waits_and_is_written_by_the_next_change_scene_load_or_quit(string moment)
    {
        var layer = new FlakyLayer();
        var file = new SaveFile("folder", Name, false, null, false, [layer]);
        // Broken only after the constructor, because creating a new save already writes once and
        // that write should succeed.
        layer.Broken = true;
        file["A"] = "won";
        file.Flush();
        Assert.False(file.LastFlushWritten);
        Assert.Equal([file.PendingName], PendingSaves.Names);
        layer.Broken = false;

        switch (moment)
        {
            case "next change":
                // The flush writes the whole contents, so the earlier A goes out together with B
                // and nothing has to be replayed.
                file["B"] = "more";
                file.Flush();
                break;
            case "scene load":
                _f.World.Scenes.Load("Other");
                _f.Frames();
                break;
            default:
                _f.Host.Shutdown();
                break;
        }

        Assert.Contains("\"A\":\"won\"", layer.Stored);
        Assert.Empty(PendingSaves.Names);
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_save_that_cannot_be_written_at_quit_leaves_one_error_and_the_last_good_copy()
    {
        var layer = new FlakyLayer();
        var file = new SaveFile("folder", Name, false, null, false, [layer]);
        file["A"] = "good";
        file.Flush();
        var good = layer.Stored;
        layer.Broken = true;
        file["A"] = "lost";
        file.Flush();
        _f.World.Scenes.Load("Other");
        _f.Frames();

        _f.Host.Shutdown();

        // Three attempts fail in this test (flush, scene load, quit), yet just the one at quit is
        // logged as an error.
        var error = Assert.Single(_f.Texts(LogKind.Error));
        Assert.Contains("Could not save the save file scores before quitting", error);
        Assert.Equal(good, layer.Stored);
        // The new file, the good and the failed flush, once more at the scene load and once at quit.
        Assert.Equal(5, layer.Writes);
    }

    private static readonly DefaultSceneNameHandler Handler = new();

    /// <summary>A small data disk on which a score of 2 is written, then the disk is filled and a 5 is won.</summary>
    private static SmallDisk WinOnAFullDisk()
    {
        // Mounted before the store is reset, so that the store and the score file both live on the
        // small disk. The 2 is written while there is room; the 5 meets a full disk. The caller
        // owns the returned disk and must dispose it to unmount it.
        var disk = SmallDisk.Mount(AppFolders.PersistentData, 256);
        KeyValueStore.Reset();
        ScoreKeeper.createInstance("Ana", false, Handler).setScore("cap1game1", 2);
        disk.Fill();
        ScoreKeeper.getInstance().setScore("cap1game1", 5);
        return disk;
    }

    [SmallDiskFact]
    public void A_score_won_on_a_full_disk_is_written_once_space_is_freed_and_read_at_the_next_start()
    {
        using var disk = WinOnAFullDisk();
        Assert.NotEmpty(PendingSaves.Names);
        // Still full at the next scene: the win waits on.
        _f.World.Scenes.Load("Other");
        _f.Frames();
        Assert.NotEmpty(PendingSaves.Names);

        // Freeing space does not itself trigger a write; the scene load that follows does.
        disk.Empty();
        _f.World.Scenes.Load("Empty");
        _f.Frames();
        Assert.Empty(PendingSaves.Names);

        // The next start, with both copies and with either alone.
        KeyValueStore.Reset();
        string filePath = AndroidSaveFileIO.PathOf("Ana" + ScoreKeeper.FileSuffix), storePath = KeyValueStore.FilePath;
        KeyValueStore.Reset();
        // Taken as bytes up front so that every round starts from the same two files, whatever the
        // previous start did to them. Each round restores both, then deletes the one it wants
        // missing.
        var copies = new[] { filePath, storePath }.ToDictionary(p => p, File.ReadAllBytes);
        foreach (var keep in new[] { "both", "file", "store" })
        {
            foreach (var (path, bytes) in copies) File.WriteAllBytes(path, bytes);
            if (keep == "file") File.Delete(storePath);
            if (keep == "store") File.Delete(filePath);
            KeyValueStore.Reset();
            Assert.Equal(5f, ScoreKeeper.createInstance("Ana", false, Handler).getScore("cap1game1"));
        }
        Assert.Empty(_f.Texts(LogKind.Error));
    }

    [SmallDiskFact]
    public void On_a_disk_still_full_at_quit_the_copies_keep_the_last_score_written_and_one_error_says_so()
    {
        using var disk = WinOnAFullDisk();

        _f.Host.Shutdown();

        var errors = _f.Texts(LogKind.Error).ToArray();
        // Counts just the errors that match, so other errors logged on the full disk do not fail
        // the test.
        Assert.Single(errors, e => e.Contains("Could not save the save file Ana_points before quitting"));
        // Space is freed after the shutdown, so the last attempt at quit still meets a full disk
        // and the 5 is lost.
        disk.Empty();
        KeyValueStore.Reset();
        Assert.Equal(2f, ScoreKeeper.createInstance("Ana", false, Handler).getScore("cap1game1"));
        // No read warning means the failed writes left the older copies whole, not cut short.
        Assert.DoesNotContain(_f.Texts(LogKind.Warning), w => w.Contains("Failed to read"));
    }
}
