using System.Numerics;
using ZelkEngine;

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

    /// <summary>Pushes the object from <paramref name="launchPoint"/> towards <paramref name="target"/> with a force of <paramref name="velocity"/>.</summary>
    public static void launchObj(SceneObject obj, Vector3 launchPoint, Vector3 target, float velocity)
    {
        var body = obj.GetComponent<Rigidbody2D>()
            ?? throw new ArgumentException("Only objects with a Rigidbody2D can be launched (\"" + obj.Name + "\" has none).", nameof(obj));
        var d = new Vector2(target.X - launchPoint.X, target.Y - launchPoint.Y);
        var length = d.Length();
        body.AddForce(length > 0.00001f ? d / length * velocity : Vector2.Zero);
    }

    public static Vector3 getMidPont(Vector3 p1, Vector3 p2) => (p1 + p2) / 2f;
}
