/*
 * Supplies LogFileWriter subclasses for the logging tests: TestFileWriter takes each overridable
 * property from its constructor, and three sealed variants fix the name and tags so that writers
 * can be registered by type without arguments.
 */
using ZelkUtils.Common.Logging.File;

namespace ZelkUtils.Tests.Logging;

/// <summary>A writer for tagged messages whose every property a test chooses.</summary>
public class TestFileWriter : LogFileWriter
{
    private readonly string[]? _tags;
    private readonly bool _guard;
    private readonly int _max;
    private readonly string _folder;
    private readonly Func<string, Stream>? _open;

    public TestFileWriter(string baseName, string[]? tags, string? folder = null, bool guard = true, int max = 10, bool create = true, Func<string, Stream>? open = null)
        : base(baseName)
    {
        _tags = tags;
        _guard = guard;
        _max = max;
        _folder = folder ?? GetDefaultLogFolder();
        _open = open;
        // Runs after the fields are set, because the overrides that describe the file read them.
        // With create false no file exists until someone calls CreateFile.
        if (create) CreateFile();
    }

    public override IReadOnlySet<string>? HandledTags => _tags is null ? null : new HashSet<string>(_tags);

    public override bool GuardFileCount => _guard;

    public override int MaxFileCount => _max;

    public override string FolderPath => _folder;

    /// <summary>
    /// Falls back to the normal opening when no delegate was given or it returns null.
    /// </summary>
    protected override Stream OpenFile(string path) => _open?.Invoke(path) ?? base.OpenFile(path);

    public string Text => FullFilePath is null ? "" : ReadShared(FullFilePath);

    public static string ReadShared(string path)
    {
        // Sharing must allow writing, since the log writer usually still has the file open.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}

public sealed class SaveFileTagWriter() : TestFileWriter("SAVES", ["SAVE_FILE"]);

public sealed class TwoTagWriter() : TestFileWriter("TWO", ["NET", "SAVE_FILE"]);

public sealed class UntaggedWriter() : TestFileWriter("UNTAGGED", null);
