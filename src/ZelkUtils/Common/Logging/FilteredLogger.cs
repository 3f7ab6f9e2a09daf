/*
 * Accepts a message when one of its tags is in a replaceable tag list, so emptying that list
 * switches the logger off.
 */
namespace ZelkUtils.Common.Logging;

/// <summary>A logger that takes only messages carrying at least one of its tags (compared exactly).</summary>
public class FilteredLogger : AbstractLogger
{
    public FilteredLogger(string[]? handledTags)
    {
        if (handledTags is null || handledTags.Length == 0)
            ZelkEngine.Console.LogError("You created a FilteredLogger that can handle no tags!");
        HandledTags = handledTags;
    }

    public string[]? HandledTags { get; set; }

    public override bool CanHandle(string[] tags, bool isCapture)
    {
        // Read once, so that a replacement from another thread cannot come between the null check
        // and the search.
        var handled = HandledTags;
        if (handled is null || handled.Length == 0 || tags is null || tags.Length == 0) return false;
        foreach (var tag in tags)
            if (Array.IndexOf(handled, tag) >= 0) return true;
        return false;
    }
}
