using System.Globalization;
using ZelkUtils.Interface.VirtualRevista.Areas.Internal;

/// <summary>Keys the book's areas as page + "_" + their number on the page (13_3: the third area of page 13).</summary>
public class VirtualBookMetadataGenerator : AbstractMetadataGenerator
{
    public override string Generate(DrawnArea area, int leftPageNumber, int indexOnPage)
    {
        ArgumentNullException.ThrowIfNull(area);
        var page = area.Side == DrawAreaSide.Right ? leftPageNumber + 1 : leftPageNumber;
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", page, indexOnPage + 1);
    }
}
