using System.Numerics;

namespace ZelkUtils.Visual;

/// <summary>Small geometry helpers.</summary>
public static class Geom
{
    /// <summary>The angle in degrees brought into [0, 360).</summary>
    public static float normalRotation(float rot)
    {
        var r = rot % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative angle can round up to exactly 360.
        if (r >= 360f) r -= 360f;
        return r;
    }

    public static Vector3 getMidPont(Vector3 p1, Vector3 p2) => (p1 + p2) / 2f;
}
