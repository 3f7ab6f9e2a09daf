using ZelkEngine;
using ZelkEngine.UI;

/// <summary>A button of the book's table of contents: it opens the first page of its chapter.</summary>
public class ContentButton : Component
{
    /// <summary>The page number the button opens.</summary>
    public int chapterPageIndex;

    public Button? Button => GetComponent<Button>();

    public void SetInteractive(bool interactive)
    {
        if (Button is { } b) b.Interactable = interactive;
    }
}
