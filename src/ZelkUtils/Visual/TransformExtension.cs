using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>2D rotation and position helpers on transforms.</summary>
public static class TransformExtension
{
    /// <summary>Turns about z so that the local x axis points at the target.</summary>
    public static void LookAt2D(this Transform transform, Transform target) => transform.LookAt2D(target.Position);

    public static void LookAt2D(this Transform transform, Vector3 point) => transform.EulerAngles = transform.GetLookRotaion2D(point);

    public static Vector3 GetLookRotaion2D(this Transform transform, Transform target) => transform.GetLookRotaion2D(target.Position);

    /// <summary>The Euler angles (degrees, each in [0, 360)) that would point the local x axis at the point.</summary>
    public static Vector3 GetLookRotaion2D(this Transform transform, Vector3 point)
    {
        var d = point - transform.Position;
        return new Vector3(0f, 0f, Geom.normalRotation(MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg));
    }

    public static void set2DRotation(this Transform transform, float angle)
    {
        var e = transform.EulerAngles;
        transform.EulerAngles = new Vector3(e.X, e.Y, angle);
    }

    public static void setLocal2DRotation(this Transform transform, float angle)
    {
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(e.X, e.Y, angle);
    }

    public static float get2DRotation(this Transform transform) => transform.EulerAngles.Z;

    public static void setX(this Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = p with { X = value };
    }

    public static void setY(this Transform transform, float value)
    {
        var p = transform.Position;
        transform.Position = p with { Y = value };
    }

    public static SceneObject[] GetChildrenAsObjects(this Transform transform) =>
        transform.Children.Select(c => c.SceneObject).ToArray();
}
