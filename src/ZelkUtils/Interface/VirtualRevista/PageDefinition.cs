using ZelkEngine;

namespace ZelkUtils.Interface.VirtualRevista;

/// <summary>How the book's images are stored; kept with the viewer's settings, no loading step reads it.</summary>
public enum ImageType
{
    JPG = 0,
    PNG = 1,
}

/// <summary>One spread (or single page) of the book: its printed page numbers and, while cached, its images.</summary>
public class PageDefinition
{
    /// <summary>The page numbers the image shows, in order; a spread starts on an even page.</summary>
    public int[] pageNumbers = [];

    /// <summary>The spread's image while loaded.</summary>
    public Sprite? page;

    /// <summary>While loaded: p0_1, p0_2, p1_1, p1_2 for pages p0, p1; an entry is null when that image does not exist.</summary>
    public Sprite?[]? detailSprites;

    public TextAsset? rawPage;
    public TextAsset? rawDetails;

    /// <summary>Set during a cache pass on the definitions that stay loaded.</summary>
    public bool isActiveInCache;

    public PageDefinition()
    {
    }

    public PageDefinition(params int[] pageNumbers) => this.pageNumbers = pageNumbers;

    /// <summary>Whether some page of this definition comes before <paramref name="pageNumber"/>.</summary>
    public bool HasPageLessThan(int pageNumber) => pageNumbers.Any(p => p < pageNumber);

    /// <summary>Whether some page of this definition comes after <paramref name="pageNumber"/>.</summary>
    public bool HasPageGreaterThan(int pageNumber) => pageNumbers.Any(p => p > pageNumber);

    /// <summary>The page numbers joined with "-" (12-13): also the name of the spread's image.</summary>
    public override string ToString() => string.Join("-", pageNumbers);
}
