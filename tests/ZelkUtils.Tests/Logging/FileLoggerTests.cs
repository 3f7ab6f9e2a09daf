/*
 * Exercises the file side of ZELKLogger from end to end: each test logs through the facade, the
 * engine console or FileLogger itself, then reads the log file back and parses it with Entries.
 * The constructor starts the fixture before ZELKLogger.Init, which opens the default GENERAL file
 * that most checks read through General. Other tests register extra writers and check which tags
 * reach them, what is refused, and what happens on a failing disk, under many threads and after
 * shutdown. Expected errors and warnings are looked up in the fixture's record of console output.
 */
using System.Text.RegularExpressions;
using ZelkEngine;
using ZelkUtils.Common.Logging;
using ZelkUtils.Common.Logging.File;

namespace ZelkUtils.Tests.Logging;

public sealed partial class FileLoggerTests : IDisposable
{
    private readonly Fixture _f = new();

    public FileLoggerTests()
    {
        _f.Start();
        ZELKLogger.Init();
    }

    public void Dispose() => _f.Dispose();

    private static FileLogger Files => ZELKLogger.Instance.FileLogger!;

    /// <summary>
    /// Reads the file while its writer still holds it open, which is why it goes through
    /// ReadShared.
    /// </summary>
    private static string General => TestFileWriter.ReadShared(Files.DefaultFileWriter.FullFilePath!);

    /// <summary>The entries of a log file: time, text, then the stack, ending in a blank line.</summary>
    private static List<(string Time, string Text, string[] Stack)> Entries(string log)
    {
        var entries = new List<(string, string, string[])>();
        // An entry's last line ends in \n and is followed by one Environment.NewLine, so the two
        // together mark the border between entries. Stack lines are separated by a single \n and
        // stay within their chunk.
        foreach (var chunk in log.Split("\n" + Environment.NewLine, StringSplitOptions.RemoveEmptyEntries))
        {
            var lines = chunk.Split('\n');
            var m = EntryStart().Match(lines[0]);
            // A chunk whose first line lacks the time stamp fails the test at once, so torn or
            // merged entries cannot pass as odd text.
            Assert.True(m.Success, "not an entry: " + chunk);
            entries.Add((m.Groups[1].Value, m.Groups[2].Value, lines[1..]));
        }
        return entries;
    }

    /// <summary>
    /// Splits the first line into time and the rest, tags included: "[12-30-05][ERROR] m" gives
    /// "12-30-05" and "[ERROR] m".
    /// </summary>
    [GeneratedRegex(@"^\[(\d\d-\d\d-\d\d)\](.*)$")]
    private static partial Regex EntryStart();

    [Fact]
    public void Init_opens_the_default_file_in_the_persistent_folder()
    {
        var path = Files.DefaultFileWriter.FullFilePath!;
        Assert.Equal(AppFolders.PersistentData, Path.GetDirectoryName(path));
        // The optional number before .log is the suffix used when the plain name is already taken.
        Assert.Matches(@"^GENERAL_\d\d-\d\d-\d{4}-\d\d-\d\d-\d\d(_\d+)?\.log$", Path.GetFileName(path));
    }

    [Fact]
    public void A_tagged_error_is_written_with_upper_case_tags_and_the_stack_without_logging_frames()
    {
        ZELKLogger.LogError("Loaded", "save_file");

        var (time, text, stack) = Entries(General).Single(e => e.Text.EndsWith("Loaded", StringComparison.Ordinal));
        Assert.Equal("[ERROR][SAVE_FILE] Loaded", text);
        Assert.InRange(TimeSpan.ParseExact(time, @"hh\-mm\-ss", null), DateTime.Now.TimeOfDay - TimeSpan.FromMinutes(1), DateTime.Now.TimeOfDay + TimeSpan.FromMinutes(1));
        // The caller's own frame has to survive the filter. Its namespace is
        // ZelkUtils.Tests.Logging, which the dropped prefix ZelkUtils.Common.Logging does not
        // match.
        Assert.Contains(stack, l => l.StartsWith("at ZelkUtils.Tests.Logging.FileLoggerTests.A_tagged_error", StringComparison.Ordinal));
        Assert.All(stack, l => Assert.StartsWith("at ", l));
        Assert.DoesNotContain(stack, l => l.StartsWith("at ZelkUtils.Common.Logging", StringComparison.Ordinal) || l.Contains("get_StackTrace", StringComparison.Ordinal));
    }

    /// <summary>
    /// ERROR goes to the front when absent; when present anywhere it stays where the caller put it,
    /// so x, ERROR gives [X][ERROR].
    /// </summary>
    [Theory]
    [InlineData(new[] { "ERROR", "x" }, "[ERROR][X] m")]
    [InlineData(new[] { "x", "ERROR" }, "[X][ERROR] m")]
    [InlineData(new string[0], "[ERROR] m")]
    public void Error_is_added_first_only_when_missing(string[] tags, string expected)
    {
        Files.LogError(tags, "m");
        Assert.Equal(expected, Entries(General).Last().Text);
    }

    [Fact]
    public void A_plain_message_without_tags_follows_the_time_directly_and_null_reads_null()
    {
        ZELKLogger.Log("plain");
        ZELKLogger.Log(null);
        var texts = Entries(General).Select(e => e.Text).ToList();
        // An exact match: without tags there is not even a space between the time and the message.
        Assert.Contains("plain", texts);
        Assert.Contains("null", texts);
    }

    [Fact]
    public void Console_entries_are_captured_into_the_file_with_their_kind()
    {
        // Qualified by namespace because System has a Console class too.
        ZelkEngine.Console.LogWarning("from the engine");
        ZelkEngine.Console.LogException(new InvalidOperationException("boom"));

        var texts = Entries(General).Select(e => e.Text).ToList();
        Assert.Contains("[WARNING] from the engine", texts);
        Assert.Contains(texts, t => t.StartsWith("[ERROR][EXCEPTION] ", StringComparison.Ordinal) && t.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_logged_through_the_facade_carries_its_full_text()
    {
        Exception e;
        try
        {
            // Thrown rather than only constructed, so that the exception carries a stack trace.
            throw new IOException("disk");
        }
        catch (IOException caught)
        {
            e = caught;
        }
        ZELKLogger.LogException(e, "NET");
        var text = Entries(General).Select(x => x.Text).Last(t => t.StartsWith("[EXCEPTION][NET]", StringComparison.Ordinal));
        Assert.StartsWith("[EXCEPTION][NET] System.IO.IOException: disk", text);
        // The count is taken before the null exception is logged, to show that null adds no entry
        // and does not throw.
        var count = Entries(General).Count;
        Files.LogException(["T"], null!);
        Assert.Equal(count, Entries(General).Count);
    }

    [Fact]
    public void Registering_the_default_writer_or_a_type_twice_is_refused()
    {
        Assert.False(Files.RegisterWriter<DefaultFileWriter>());
        Assert.Contains("DefaultFileWriter cannot be registered", _f.Texts(LogKind.Error));

        // Drops the error from the refused default writer, so that the next check sees only what
        // registering SaveFileTagWriter reports.
        ZelkEngine.Console.Clear();
        ZELKLogger.RegisterFileWriter<SaveFileTagWriter>();
        Assert.Empty(_f.Texts(LogKind.Error));
        ZELKLogger.RegisterFileWriter<SaveFileTagWriter>();
        Assert.Equal(["File writer not registered"], _f.Texts(LogKind.Error));
        // The refused second registration leaves the first writer as the only one for its tag.
        Assert.Single(Files.WritersFor("SAVE_FILE"));
    }

    [Fact]
    public void A_writer_without_tags_is_refused_with_a_warning()
    {
        Assert.False(Files.RegisterWriter<UntaggedWriter>());
        Assert.Contains("Custom file writers must have non null HandledTags", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_writer_takes_only_its_tags_and_a_message_with_two_of_them_once()
    {
        Assert.True(Files.RegisterWriter<TwoTagWriter>());
        var writer = Assert.Single(Files.WritersFor("NET"));
        // One writer instance serves both tags, which is what makes the check for a single copy
        // below meaningful.
        Assert.Same(writer, Assert.Single(Files.WritersFor("SAVE_FILE")));

        ZELKLogger.Log("both", ["NET", "SAVE_FILE"]);
        ZELKLogger.Log("other", "UI");
        ZELKLogger.Log("untagged");

        var text = ((TestFileWriter)writer).Text;
        // The message carries both of the writer's tags yet appears once, and neither the UI
        // message nor the untagged one reaches this file.
        Assert.Equal(["[NET][SAVE_FILE] both"], Entries(text).Select(e => e.Text));
        Assert.Contains("[UI] other", Entries(General).Select(e => e.Text));
    }

    [Fact]
    public void A_writer_made_from_a_parameter_is_registered_and_a_null_parameter_refused()
    {
        var folder = Path.Combine(AppFolders.PersistentData, "extra");
        ZELKLogger.RegisterFileWriter<TestFileWriter, string>(folder, f => new TestFileWriter("EXTRA", ["X"], f));
        Assert.Single(Files.WritersFor("X"));
        Assert.Single(Directory.GetFiles(folder, "EXTRA_*.log"));

        // A null parameter is refused with an error and leaves no writer behind for tag Y.
        ZELKLogger.RegisterFileWriter<TestFileWriter, string>(null!, f => new TestFileWriter("NEVER", ["Y"], f));
        Assert.Empty(Files.WritersFor("Y"));
        Assert.Contains("Logger already registered", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void Removing_writers_by_type()
    {
        Files.RegisterWriter<TwoTagWriter>();

        // The default writer can be neither registered nor removed by type; both calls return
        // false.
        Assert.False(Files.RemoveWriter<DefaultFileWriter>());
        Assert.True(ZELKLogger.RemoveFileWriter<TwoTagWriter>());
        Assert.Empty(Files.WritersFor("NET"));
        Assert.Empty(Files.WritersFor("SAVE_FILE"));
        // The first removal cleared both tags, so a second one finds nothing, returns false and
        // logs an error.
        Assert.False(ZELKLogger.RemoveFileWriter<TwoTagWriter>());
        Assert.Contains("File writer not registered", _f.Texts(LogKind.Error));
    }

    [Fact]
    public void A_full_disk_silences_that_writer_and_the_others_go_on()
    {
        // On Linux /dev/full can be opened but fails writes with a disk-full error. The delegate
        // ignores the path it is given, so every write of this writer ends there.
        var full = new TestFileWriter("FULL", ["DISK"], open: _ => new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
        // The writer already exists, so it is passed as its own parameter and the factory just
        // hands it back.
        ZELKLogger.RegisterFileWriter<TestFileWriter, TestFileWriter>(full, w => w);

        ZELKLogger.Log("first", "DISK");
        ZELKLogger.Log("second", "DISK");

        // Two messages were sent but a single warning is expected: the first failure silences the
        // writer, and the warning quotes the message that was lost.
        var warning = Assert.Single(_f.Texts(LogKind.Warning), w => w.StartsWith("Error during file writing (FULL) - ", StringComparison.Ordinal));
        Assert.EndsWith(" - [DISK] first", warning);
        var general = Entries(General).Select(e => e.Text).ToList();
        // The second DISK message is found in the general file, so the tag's broken writer does
        // not swallow it.
        Assert.Contains("[DISK] second", general);
        // The warning about the failure goes to the console and is captured from there into the
        // general file like other console entries.
        Assert.Contains("[WARNING] " + warning, general);
    }

    [Fact]
    public void Entries_from_eight_threads_never_interleave()
    {
        const int threads = 8, perThread = 300;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Thread and entry numbers make each text unique, and the tail of 0 to 49 letters
            // varies the length, so overlapping writes would break the pattern checked below.
            for (int i = 0; i < perThread; i++) ZELKLogger.Log($"thread {t} entry {i} " + new string('x', i % 50), "LOAD");
        })).ToList();
        workers.ForEach(w => w.Start());
        // The file is read only after all threads have ended, so the expected 2400 entries (8
        // times 300) are complete.
        workers.ForEach(w => w.Join());

        var entries = Entries(General).Where(e => e.Text.StartsWith("[LOAD] thread ", StringComparison.Ordinal)).ToList();
        Assert.Equal(threads * perThread, entries.Count);
        // Equal total and distinct counts show that no entry was written twice.
        Assert.Equal(threads * perThread, entries.Select(e => e.Text).Distinct().Count());
        Assert.All(entries, e =>
        {
            Assert.Matches(@"^\[LOAD\] thread \d entry \d+ x*$", e.Text);
            Assert.NotEmpty(e.Stack);
            Assert.All(e.Stack, l => Assert.StartsWith("at ", l));
        });
    }

    [Fact]
    public void At_quit_the_files_are_closed_and_later_messages_are_dropped()
    {
        // Fetched before Shutdown, so that reading the file later does not depend on the logger's
        // state after quitting.
        var path = Files.DefaultFileWriter.FullFilePath!;
        ZELKLogger.Log("before quit");
        _f.Host.Shutdown();
        ZELKLogger.Log("after quit");

        var texts = Entries(TestFileWriter.ReadShared(path)).Select(e => e.Text).ToList();
        Assert.Contains("before quit", texts);
        Assert.DoesNotContain("after quit", texts);
        // Closed: the file can be opened exclusively.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }
}
