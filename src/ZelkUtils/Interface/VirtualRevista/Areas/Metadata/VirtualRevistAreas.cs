using System.Text.Json.Serialization;

namespace ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

/// <summary>A page-metadata file: the clickable areas of one spread, in creation order.</summary>
public sealed class VirtualRevistAreas : IMetadataCollection<VirtualRevistArea>
{
    [JsonConstructor]
    public VirtualRevistAreas(List<VirtualRevistArea> areas) => Areas = areas;

    public List<VirtualRevistArea> Areas { get; }
}
