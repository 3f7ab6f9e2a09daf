using System.Numerics;
using System.Text.Json.Serialization;

namespace ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

/// <summary>
/// Where an area lies, in world units of the book scene: left edge, bottom edge, width and height; the position
/// is carried along and not used. The spread is centred on x = 0, so an area starting at x ≤ 0 is on the left page.
/// </summary>
public sealed class AreaRect
{
    public float x;
    public float y;
    public float width;
    public float height;
    public Vector3 position;

    [JsonConstructor]
    public AreaRect(float x, float y, float width, float height, Vector3 position)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.position = position;
    }

    /// <summary>Both sizes positive (and numbers): what the format requires of a rectangle.</summary>
    [JsonIgnore]
    public bool IsValid => width > 0 && height > 0 && float.IsFinite(width) && float.IsFinite(height) && float.IsFinite(x) && float.IsFinite(y);
}
