/*
 * Tests single log file writers, mostly in a logs folder below the persistent data folder: how
 * files are named, how old ones are pruned, what is reported when no file can be opened, and what
 * an entry looks like on disk. Tests first fill the folder with files that get in the writer's
 * way, then construct a TestFileWriter, whose constructor creates its file, and inspect the folder
 * or the fixture's console record. File names contain the current second, so tests that provoke a
 * clash also prepare for the clock moving on.
 */
using System.Globalization;
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.Logging.File;

namespace ZelkUtils.Tests.Logging;

public sealed class FileWriterTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly string _folder;

    public FileWriterTests()
    {
        _f.Start();
        _folder = Path.Combine(AppFolders.PersistentData, "logs");
        // Tests put files here before any writer exists, so the folder cannot be left for a writer
        // to make.
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => _f.Dispose();

    private string[] Files(string pattern = "*.log") => Directory.GetFiles(_folder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Uses the writer's own format constant, so that prepared names clash with the ones it will
    /// choose.
    /// </summary>
    private static string Stamp(DateTime t) => t.ToString(LogFileWriter.TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>Old files, the first the oldest.</summary>
    private void MakeOldFiles(string baseName, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var path = Path.Combine(_folder, $"{baseName}_01-01-2020-00-00-{i:00}.log");
            File.WriteAllText(path, "old");
            // The write time follows the number in the name, so oldest first means the same files
            // by either measure. The index is used as the seconds value, so count must not exceed
            // 60.
            File.SetLastWriteTimeUtc(path, new DateTime(2020, 1, 1, 0, 0, i, DateTimeKind.Utc));
        }
    }

    /// <summary>
    /// Pruning leaves room for the new file: 12 existing minus 3 deleted plus 1 new is 10, while 9
    /// existing need no deletion.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(12, 3)]
    public void Old_files_are_deleted_oldest_first_so_that_ten_remain_with_the_new_one(int existing, int deleted)
    {
        MakeOldFiles("GENERAL", existing);
        // Shares the folder but not the base name, so pruning must leave it alone.
        File.WriteAllText(Path.Combine(_folder, "OTHER_01-01-2020-00-00-00.log"), "not ours");

        using var writer = new TestFileWriter("GENERAL", ["T"], _folder);

        var general = Files("GENERAL_*.log");
        Assert.Equal(existing - deleted + 1, general.Length);
        for (int i = 0; i < deleted; i++) Assert.DoesNotContain($"GENERAL_01-01-2020-00-00-{i:00}.log", general);
        // The file numbered with the deleted count is the oldest that should survive, which
        // catches deleting one too many.
        Assert.Contains($"GENERAL_01-01-2020-00-00-{deleted:00}.log", general);
        Assert.Contains("OTHER_01-01-2020-00-00-00.log", Files());
    }

    [Fact]
    public void Without_the_guard_old_files_stay()
    {
        MakeOldFiles("KEEP", 12);
        using var writer = new TestFileWriter("KEEP", ["T"], _folder, guard: false);
        Assert.Equal(13, Files("KEEP_*.log").Length);
    }

    [Fact]
    public void A_start_within_the_same_second_as_an_earlier_one_gets_the_numbered_name()
    {
        var now = DateTime.Now;
        // An earlier start in this second and, should the clock tick, in the next one.
        string[] stamps = [Stamp(now), Stamp(now.AddSeconds(1))];
        foreach (var stamp in stamps) File.WriteAllText(Path.Combine(_folder, $"GENERAL_{stamp}.log"), "earlier run");

        using var writer = new TestFileWriter("GENERAL", ["T"], _folder, guard: false);

        // Either stamp is accepted, depending on the second in which the writer started; the
        // suffix _1 is required in both cases.
        Assert.Contains(Path.GetFileName(writer.FullFilePath), stamps.Select(s => $"GENERAL_{s}_1.log"));
    }

    [Fact]
    public void Ten_clashes_leave_the_writer_unusable()
    {
        var now = DateTime.Now;
        // For this second and the next, the plain name and the suffixes _1 to _10 are all taken:
        // eleven files for each stamp.
        foreach (var t in new[] { now, now.AddSeconds(1) })
        {
            File.WriteAllText(Path.Combine(_folder, $"CLASH_{Stamp(t)}.log"), "");
            for (int n = 1; n <= 10; n++) File.WriteAllText(Path.Combine(_folder, $"CLASH_{Stamp(t)}_{n}.log"), "");
        }

        using var writer = new TestFileWriter("CLASH", ["T"], _folder, guard: false);
        // Writing without a file must not throw; the message is simply lost.
        writer.Write(["T"], "lost");

        Assert.Null(writer.FullFilePath);
        Assert.Contains("Failed to find available file name (CLASH)", _f.Texts(LogKind.Warning));
        // Zero length everywhere shows that the writer did not fall back to one of the existing
        // files.
        Assert.All(Directory.GetFiles(_folder, "CLASH_*"), f => Assert.Equal(0, new FileInfo(f).Length));
    }

    [Fact]
    public void A_writer_without_a_name_or_a_file_reports_it()
    {
        // A name of one space counts as empty, and the space appears between the parentheses of
        // the warning.
        using var unnamed = new TestFileWriter(" ", ["T"], _folder);
        Assert.Contains("BaseFileName or FolderPath is null or empty ( )", _f.Texts(LogKind.Warning));

        using var lazy = new TestFileWriter("LAZY", ["T"], _folder, create: false);
        // The constructor skipped CreateFile, so Write has nowhere to go and reports the missing
        // call.
        lazy.Write(["T"], "m");
        Assert.Contains("CreateFile should be called before Write (LAZY)", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_writer_unusable()
    {
        var blocked = Path.Combine(_folder, "file-not-folder");
        // An ordinary file sits where the folder should be, so the folder cannot be created.
        File.WriteAllText(blocked, "");
        using var writer = new TestFileWriter("BLOCKED", ["T"], blocked, guard: false);
        Assert.Null(writer.FullFilePath);
        Assert.Contains("Error during file creation (BLOCKED)", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_persistent_folder_that_cannot_take_the_log_file_is_said_once_and_logging_goes_on_without_it()
    {
        // Folders where this run's GENERAL file would be opened, should the clock tick meanwhile.
        var now = DateTime.Now;
        // A directory bearing the log file's own name makes opening it fail. Three successive
        // seconds are covered.
        for (int s = 0; s < 3; s++) Directory.CreateDirectory(Path.Combine(AppFolders.PersistentData, $"GENERAL_{Stamp(now.AddSeconds(s))}.log"));
        var other = new RecordingLogger();

        ZELKLogger.Init();
        ZELKLogger.RegisterLogger(other);
        ZELKLogger.LogWarning("still logging");

        Assert.Null(ZELKLogger.Instance.FileLogger!.DefaultFileWriter.FullFilePath);
        // Compares the whole list: the failed creation is reported once, and the later warning
        // still reaches the console without repeating it.
        Assert.Equal(["Error during file creation (GENERAL)", "still logging"], _f.Texts(LogKind.Warning));
        var m = Assert.Single(other.Messages);
        Assert.Equal(("Warning", "still logging"), (m.Kind, m.Text));
    }

    [Fact]
    public void Entries_end_with_a_blank_line_and_are_utf8_without_mark()
    {
        using var writer = new TestFileWriter("UTF", ["T"], _folder);
        writer.Write(["t"], "învăț");
        var bytes = File.ReadAllBytes(writer.FullFilePath!);
        // 0xEF is the first byte of the UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        var text = writer.Text;
        Assert.Matches(@"^\[\d\d-\d\d-\d\d\]\[T\] învăț\n", text);
        Assert.EndsWith("\n" + Environment.NewLine, text);
    }

    [Fact]
    public void The_stack_filter_trims_and_drops_the_logging_frames()
    {
        var sb = new System.Text.StringBuilder();
        // Mixes \r\n, a lone \r and an empty line as separators. LoggingElsewhere is dropped too,
        // because the filter compares a plain prefix and does not ask for a dot after Logging.
        LogFileWriter.AppendFilteredStack(sb, "   at System.Environment.get_StackTrace()\r\n   at ZelkUtils.Common.Logging.ZELKLogger.Log()\r   at Game.Play()\n\n   at ZelkUtils.Common.LoggingElsewhere.X()\n  at Main()");
        // The kept frames are trimmed and joined by \n, with none after the last.
        Assert.Equal("at Game.Play()\nat Main()", sb.ToString());
    }

    [Fact]
    public void The_default_writer_is_general_in_the_persistent_folder_with_ten_files()
    {
        using var writer = new DefaultFileWriter();
        // The default writer has null HandledTags, the very thing for which a custom writer is
        // refused.
        Assert.Equal((null, true, 10, AppFolders.PersistentData), (writer.HandledTags, writer.GuardFileCount, writer.MaxFileCount, writer.FolderPath));
        Assert.StartsWith(Path.Combine(AppFolders.PersistentData, "GENERAL_"), writer.FullFilePath);
    }
}
