using ZelkEngine;

namespace ZelkUtils.Interface.VirtualRevista.Areas;

/// <summary>The base of area managers: reads a spread's metadata and turns its areas into clickable page areas.</summary>
public abstract class GenericAreaManager<TCollection, TArea> : Component
    where TCollection : IMetadataCollection<TArea>
    where TArea : IAreaDefinition
{
    /// <summary>The metadata of the spread holding <paramref name="pageNumber"/>, or null; the previous areas are gone either way.</summary>
    public abstract TCollection? LoadPageMetadata(int pageNumber);

    /// <summary>Destroys the areas made so far.</summary>
    public abstract void Clear();

    public virtual ClickablePageArea[] CreatePageAreas(TCollection collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return collection.Areas.Select(CreatePageArea).ToArray();
    }

    public abstract ClickablePageArea CreatePageArea(TArea area);
}
