namespace ZelkUtils.Interface.VirtualRevista.Areas.Internal;

/// <summary>Turns the areas drawn on a spread into the record that is written as its page-metadata file.</summary>
public abstract class AbstractDataSerializer
{
    public abstract object GetData(DrawnArea[] drawnAreas);
}
