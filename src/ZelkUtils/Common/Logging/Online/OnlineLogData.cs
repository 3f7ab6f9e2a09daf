namespace ZelkUtils.Common.Logging.Online;

/// <summary>One record for the log collector; the field order is the order in the uploaded JSON.</summary>
public sealed class LogData
{
    public const string FormatVersion = "1.0.0";

    public string uuid = "";
    public string productID = "";
    public string message = "";
    public string[] tags = [];
    public int level;
    public string stackTrace = "";
    public int PID;
    public long timestamp;
    public string NOnce = "";
    public string Version = FormatVersion;
}

/// <summary>The plain form of one upload: an object whose only member is the batch.</summary>
public sealed class LogDataContainer
{
    public LogData[] logs = [];
}
