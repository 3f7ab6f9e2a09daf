/*
 * Converts each drawn area into a metadata entry in the order given, copying keys unchanged and
 * filtering nothing, so the caller chooses which areas to pass.
 */
using System.Numerics;
using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

namespace ZelkUtils.Interface.VirtualRevista.Areas.Internal;

/// <summary>Writes drawn areas as the book's page-metadata record, each rectangle from its lower-left corner.</summary>
public class VirtualRevistAreasSerializer : AbstractDataSerializer
{
    public override object GetData(DrawnArea[] drawnAreas)
    {
        ArgumentNullException.ThrowIfNull(drawnAreas);
        return new VirtualRevistAreas(drawnAreas.Select(a =>
        {
            var r = a.AreaRect;
            // Taking the smaller edge handles reversed rectangles: edges 5 and 3 give x = 3.
            float x = Math.Min(r.XMin, r.XMax), y = Math.Min(r.YMin, r.YMax);
            var rect = new AreaRect(x, y, Math.Abs(r.Width), Math.Abs(r.Height), new Vector3(r.Center, 0));
            return new VirtualRevistArea(rect, a.Metadata);
        }).ToList());
    }
}
