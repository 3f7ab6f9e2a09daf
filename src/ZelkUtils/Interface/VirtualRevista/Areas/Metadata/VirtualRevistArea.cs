using System.Text.Json.Serialization;

namespace ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

/// <summary>One clickable area of a spread: its rectangle and its key, which names the image it previews and enlarges.</summary>
public sealed class VirtualRevistArea : IAreaDefinition
{
    [JsonConstructor]
    public VirtualRevistArea(AreaRect rect, string metadata)
    {
        Rect = rect;
        Metadata = metadata;
    }

    public AreaRect Rect { get; }

    public string Metadata { get; }
}
