/*
 * Builds tweens by pairing a target with a getter that reads one of its properties and a setter
 * that writes it back. Constructing a Tweener also registers it with the current world's
 * TweenSystem, so a call here needs no separate start, and settings such as delay or ease are
 * chained on the returned object. The getter runs when the tween begins, after any delay, rather
 * than at the call; the setter then runs on each advance with the interpolated value. Float, Vec3
 * and Col supply the arithmetic for plain values, while the rotation starters add ShortWay to
 * adjust the end angles.
 */
using System.Numerics;
using ZelkEngine.UI;

namespace ZelkEngine;

/// <summary>Tween starters on transforms, renderers and texts. Each tween ends with its target.</summary>
public static class TweenExtensions
{
    // Transforms -------------------------------------------------------------------

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Vec3(t, () => t.Position, p => t.Position = snapping ? JumpTween.Snap(p) : p, end, duration);

    /// <summary>
    /// The setter reads the whole position again on each write and replaces X alone, so tweens on Y
    /// or Z, or other code moving those axes, can run at the same time without being overwritten.
    /// </summary>
    public static Tweener<float> MoveX(this Transform t, float end, float duration) =>
        Float(t, () => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration);

    public static Tweener<float> MoveY(this Transform t, float end, float duration) =>
        Float(t, () => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration);

    public static Tweener<float> MoveZ(this Transform t, float end, float duration) =>
        Float(t, () => t.Position.Z, z => t.Position = t.Position with { Z = z }, end, duration);

    /// <summary>
    /// Snapping is applied to the written value only. The captured start and the end stay
    /// unsnapped, so the interpolation itself runs on exact values and rounding does not build up
    /// from frame to frame.
    /// </summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration, bool snapping = false) =>
        Vec3(t, () => t.LocalPosition, p => t.LocalPosition = snapping ? JumpTween.Snap(p) : p, end, duration);

    public static Tweener<float> LocalMoveX(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration);

    /// <summary>
    /// With SetRelative the end is an offset added when the tween begins: from a local Y of 5, an
    /// end of 2 finishes at 7 instead of 2.
    /// </summary>
    public static Tweener<float> LocalMoveY(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Vec3(t, () => t.LocalScale, s => t.LocalScale = s, end, duration);

    /// <summary>
    /// The one number goes to all three axes, so proportions are not kept: a scale of (1, 2, 1)
    /// with an end of 3 finishes at (3, 3, 3).
    /// </summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    public static Tweener<float> ScaleX(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, duration);

    public static Tweener<float> ScaleY(this Transform t, float end, float duration) =>
        Float(t, () => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, end, duration);

    /// <summary>
    /// Turns to the Euler angles <paramref name="end"/> (degrees, world), each angle the short way round;
    /// a relative turn goes the whole way (360 is a full turn).
    /// </summary>
    public static Tweener<Vector3> RotateTo(this Transform t, Vector3 end, float duration) =>
        new(t, () => t.EulerAngles, e => t.EulerAngles = e, end, duration, Vector3.Lerp, static (a, b) => a + b, static (a, b) => a - b, ShortWay);

    /// <summary>
    /// The angles are read once, at the start, and later frames interpolate between the captured
    /// triples instead of reading the rotation back. ShortWay is consulted only for an absolute
    /// end; a relative one is added as given, which is what lets it exceed half a turn.
    /// </summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform t, Vector3 end, float duration) =>
        new(t, () => t.LocalEulerAngles, e => t.LocalEulerAngles = e, end, duration, Vector3.Lerp, static (a, b) => a + b, static (a, b) => a - b, ShortWay);

    /// <summary>
    /// Returns an end expressed relative to the start, so it may lie outside 0 to 360. From 350 to
    /// 10 the delta is 20 and the result 370, and a plain lerp then turns 20 degrees forward
    /// instead of 340 back.
    /// </summary>
    private static Vector3 ShortWay(Vector3 from, Vector3 end) =>
        new(from.X + DeltaAngle(from.X, end.X), from.Y + DeltaAngle(from.Y, end.Y), from.Z + DeltaAngle(from.Z, end.Z));

    /// <summary>The turn from <paramref name="a"/> to <paramref name="b"/> in (-180, 180].</summary>
    private static float DeltaAngle(float a, float b)
    {
        // The remainder keeps the sign of b - a, so d lies strictly between -360 and 360 and a
        // single correction by 360 is enough.
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        // The bound is inclusive so that an exact half turn comes out as +180 from either side: 0
        // to 180 and 180 to 0 both give 180.
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Jumps to <paramref name="end"/> (world) in <paramref name="jumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static JumpTween JumpTo(this Transform t, Vector3 end, float jumpPower, int jumps, float duration, bool snapping = false) =>
        new(t, () => t.Position, p => t.Position = p, end, jumpPower, jumps, duration, snapping);

    /// <summary>
    /// Here snapping is handed to the JumpTween instead of being wrapped into the setter as in
    /// LocalMoveTo.
    /// </summary>
    public static JumpTween LocalJumpTo(this Transform t, Vector3 end, float jumpPower, int jumps, float duration, bool snapping = false) =>
        new(t, () => t.LocalPosition, p => t.LocalPosition = p, end, jumpPower, jumps, duration, snapping);

    /// <summary>
    /// Shakes the local position on x and y and brings it back: <paramref name="vibrato"/> changes of
    /// direction per second, each within <paramref name="randomness"/> degrees of a half turn.
    /// </summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    public static ShakeTween ShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new(t, () => t.LocalPosition, p => t.LocalPosition = p, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Punches the scale by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(t, () => t.LocalScale, s => t.LocalScale = s, punch, duration, vibrato, elasticity);

    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(t, () => t.LocalPosition, p => t.LocalPosition = p, punch, duration, vibrato, elasticity);

    /// <summary>Moves (world) through <paramref name="wayPoints"/>, the last one being the end.</summary>
    public static PathTween PathTo(this Transform t, Vector3[] wayPoints, float duration, PathType pathType = PathType.Linear) =>
        new(t, () => t.Position, p => t.Position = p, wayPoints, duration, pathType);

    public static PathTween LocalPathTo(this Transform t, Vector3[] wayPoints, float duration, PathType pathType = PathType.Linear) =>
        new(t, () => t.LocalPosition, p => t.LocalPosition = p, wayPoints, duration, pathType);

    // Renderers and texts ------------------------------------------------------------

    public static Tweener<Color> ColorTo(this SpriteRenderer r, Color end, float duration) =>
        Col(r, () => r.Color, c => r.Color = c, end, duration);

    /// <summary>
    /// Red, green and blue are taken from the renderer at each write, so a colour changed elsewhere
    /// during the fade is kept.
    /// </summary>
    public static Tweener<float> FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        Float(r, () => r.Color.A, a => r.Color = r.Color with { A = a }, alpha, duration);

    public static Tweener<Color> ColorTo(this TextMesh r, Color end, float duration) =>
        Col(r, () => r.Color, c => r.Color = c, end, duration);

    public static Tweener<float> FadeTo(this TextMesh r, float alpha, float duration) =>
        Float(r, () => r.Color.A, a => r.Color = r.Color with { A = a }, alpha, duration);

    /// <summary>Both ends of the line go to <paramref name="end"/>.</summary>
    public static Tweener<Color> ColorTo(this LineRenderer r, Color end, float duration) =>
        Col(r, () => r.StartColor, c => r.StartColor = r.EndColor = c, end, duration);

    /// <summary>
    /// The start is the alpha of StartColor alone. If the line's ends differ, say 1 and 0.5, the
    /// end colour's alpha joins the start's at the first write.
    /// </summary>
    public static Tweener<float> FadeTo(this LineRenderer r, float alpha, float duration) =>
        Float(r, () => r.StartColor.A, a =>
        {
            // Each end keeps its own red, green and blue, so a gradient along the line survives
            // the fade.
            r.StartColor = r.StartColor with { A = a };
            r.EndColor = r.EndColor with { A = a };
        }, alpha, duration);

    /// <summary>The colour of a UI image, label or other graphic.</summary>
    public static Tweener<Color> ColorTo(this Graphic g, Color end, float duration) =>
        Col(g, () => g.Color, c => g.Color = c, end, duration);

    /// <summary>
    /// ColorTo writes alpha as well. When both run on one graphic, the tween created later advances
    /// later and its alpha stands for that frame.
    /// </summary>
    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Float(g, () => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, duration);

    /// <summary>A float of any target: the tween ends with <paramref name="target"/> when it is an engine object.</summary>
    public static Tweener<float> TweenFloat(this EngineObject target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Float(target, getter, setter, end, duration);

    /// <summary>
    /// The target decides the tween's lifetime and lets TweenSystem find it by object. The add
    /// function resolves relative ends, and add and subtract together shift the range for
    /// incremental loops: 0 to 2 becomes 2 to 4.
    /// </summary>
    private static Tweener<float> Float(object target, Func<float> get, Action<float> set, float end, float duration) =>
        new(target, get, set, end, duration, Mathf.LerpUnclamped, static (a, b) => a + b, static (a, b) => a - b);

    private static Tweener<Vector3> Vec3(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new(target, get, set, end, duration, Vector3.Lerp, static (a, b) => a + b, static (a, b) => a - b);

    /// <summary>
    /// Colours go through ColorMath, which works on the four channels separately and does not
    /// clamp, so progress beyond 0 to 1 gives channel values beyond the two ends.
    /// </summary>
    private static Tweener<Color> Col(object target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        new(target, get, set, end, duration, ColorMath.LerpUnclamped, ColorMath.Add, ColorMath.Subtract);
}
