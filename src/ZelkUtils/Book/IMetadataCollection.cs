/// <summary>The areas a page-metadata file describes, in creation order.</summary>
public interface IMetadataCollection<T>
{
    List<T> Areas { get; }
}
