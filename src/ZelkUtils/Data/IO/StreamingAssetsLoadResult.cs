namespace ZelkUtils.Data.IO;

/// <summary>The outcome of copying a shipped asset into a temporary file.</summary>
public sealed class StreamingAssetsLoadResult
{
    public bool Success { get; set; }

    /// <summary>The path of the extracted copy; null when nothing was extracted.</summary>
    public string? FileName { get; set; }
}
