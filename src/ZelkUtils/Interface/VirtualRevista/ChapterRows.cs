using System.Text.Json.Serialization;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface.VirtualRevista;

/// <summary>
/// The chapter rows printed on the book's contents page: each opens its chapter's first page. They take the pointer
/// only while their spread is shown and the book is browsed (no contents panel, no detail open).
/// </summary>
public class ChapterRows : Component
{
    public VirtualRevista? revista;
    /// <summary>The left page of the spread the rows are printed on.</summary>
    public int spread;
    public SceneObject?[] rows = [];
    public int[] pages = [];

    protected override void Start()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row) continue;
            int page = i < pages.Length ? pages[i] : -1;
            row.GetOrAddComponent<MouseEventSystem>().MouseEvent += (_, type) => RowEvent(row, page, type);
        }
        if (revista is null) return;
        revista.PageChanged += OnPageChanged;
        Show(revista.CurrentDefinition?.pageNumbers.Contains(spread) == true);
    }

    protected override void OnDestroy()
    {
        if (revista is not null) revista.PageChanged -= OnPageChanged;
    }

    private void OnPageChanged(int page) => Show((page & ~1) == spread);

    private void Show(bool shown)
    {
        foreach (var row in rows) row?.SetActive(shown);
    }

    private void RowEvent(SceneObject row, int page, MouseEventType type)
    {
        if (revista is null || page < 0 || !revista.canNavigate || revista.BlockPreview) return;
        var look = row.GetComponent<SpriteRenderer>();
        switch (type)
        {
            case MouseEventType.ENTER when look is not null:
                look.Color = look.Color.WithAlpha(0.25f);
                break;
            case MouseEventType.EXIT when look is not null:
                look.Color = look.Color.WithAlpha(0);
                break;
            case MouseEventType.CLICK:
                if (look is not null) look.Color = look.Color.WithAlpha(0);
                revista.LoadPage(page);
                break;
        }
    }
}

/// <summary>The rows file the book's maker writes beside the page metadata.</summary>
public sealed class ChapterRowsFile
{
    public int Spread { get; set; }
    public List<ChapterRow> Rows { get; set; } = [];
}

public sealed class ChapterRow
{
    [JsonConstructor]
    public ChapterRow(AreaRect rect, int page)
    {
        Rect = rect;
        Page = page;
    }

    public AreaRect Rect { get; }
    public int Page { get; }
}
