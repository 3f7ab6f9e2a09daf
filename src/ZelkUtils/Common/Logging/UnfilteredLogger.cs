namespace ZelkUtils.Common.Logging;

/// <summary>A logger that takes every message, captured console entries included.</summary>
public class UnfilteredLogger : AbstractLogger
{
    public override bool CanHandle(string[] tags, bool isCapture) => true;
}
