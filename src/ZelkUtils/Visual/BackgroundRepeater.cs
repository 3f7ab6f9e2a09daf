using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>Scrolls a tiled background to the left, jumping back by one tile length so it never runs out.</summary>
public class BackgroundRepeater : Component
{
    public float scrollSpeed;

    public float tileSizeZ;

    public Vector3 startPosition;

    private bool _remembered;

    protected override void OnEnable()
    {
        if (_remembered) return;
        _remembered = true;
        startPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (tileSizeZ == 0f) return;
        var offset = (float)((Time.TimeAsDouble * scrollSpeed) % tileSizeZ);
        if (offset < 0f) offset += Math.Abs(tileSizeZ);
        Transform.Position = startPosition - new Vector3(offset, 0f, 0f);
    }
}
