namespace ZelkUtils.Common.Logging;

/// <summary>Tags shared by the whole application.</summary>
public static class CommonTags
{
    /// <summary>Messages about save files; the online logger takes them.</summary>
    public const string FILE_TAG = "SAVE_FILE";

    /// <summary>Marks an error as critical for the online logger.</summary>
    public const string CRITICAL = "CRITICAL";
}
