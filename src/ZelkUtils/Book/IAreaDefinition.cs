using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

/// <summary>An area of a page: where it lies.</summary>
public interface IAreaDefinition
{
    AreaRect Rect { get; }
}
