namespace ZelkUtils.Interface.VirtualRevista.Areas.Internal;

/// <summary>Names the areas drawn on a spread, from the area, the spread's left page and the area's place on its page.</summary>
public abstract class AbstractMetadataGenerator
{
    public abstract string Generate(DrawnArea area, int leftPageNumber, int indexOnPage);

    /// <summary>Forgets what earlier names were generated from, before a new spread is named.</summary>
    public virtual void Reset()
    {
    }
}
