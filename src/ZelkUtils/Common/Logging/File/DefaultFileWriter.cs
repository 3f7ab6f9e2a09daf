namespace ZelkUtils.Common.Logging.File;

/// <summary>The writer that receives every message: GENERAL_&lt;time&gt;.log in the persistent data folder, at most 10 files.</summary>
public sealed class DefaultFileWriter : LogFileWriter
{
    public const string BaseName = "GENERAL";

    private readonly string _FolderPath;

    public DefaultFileWriter() : base(BaseName)
    {
        _FolderPath = GetDefaultLogFolder();
        CreateFile();
    }

    public override IReadOnlySet<string>? HandledTags => null;

    public override bool GuardFileCount => true;

    public override int MaxFileCount => 10;

    public override string FolderPath => _FolderPath;
}
