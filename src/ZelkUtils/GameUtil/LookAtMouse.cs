/*
 * Rotates its object about z to face a world point, either from touches in Update or when other
 * code calls a LookAt method. Every look ends in LookAtCoord, which does nothing while the sleep
 * routine holds the flag set.
 */
using System.Collections;
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.GameUtil;

/// <summary>Turns its object so that its up axis points at a touch, a point or another object.</summary>
public sealed class LookAtMouse : Component
{
    /// <summary>Follow touches by itself.</summary>
    public bool AutoLook = true;
    public bool clamp;
    /// <summary>Degrees.</summary>
    public float minAngle;
    public float maxAngle;
    private bool _isSleeping;
    private Routine? sleepRoutine;

    public bool IsSleeping => _isSleeping;

    protected override void Update()
    {
        if (!AutoLook) return;
        foreach (var touch in Input.State.Touches)
        {
            if (touch.Phase is not (TouchPhase.Began or TouchPhase.Moved)) continue;
            if (Camera.Main is { } cam) LookAtCoord(cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f)));
            // Only the first touch that began or moved is used in a frame; later ones are not
            // looked at.
            return;
        }
    }

    public void LookAtObject(SceneObject target) => LookAtCoord(target.Transform.Position);

    public void LookAtCoord(Vector3 point)
    {
        if (_isSleeping) return;
        var p = Transform.Position;
        var d = new Vector2(point.X - p.X, point.Y - p.Y);
        // A point almost on top of the object gives a zero direction, which Atan2 turns into angle
        // 0, the same as pointing right.
        d = d.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        var angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        // The limits apply to the angle measured from the right-hand axis, before the 90 degree
        // shift. Math.Clamp throws if minAngle exceeds maxAngle.
        if (clamp) angle = Math.Clamp(angle, minAngle, maxAngle);
        // The up axis lies 90 degrees from the right axis: a target straight above gives 90 and
        // rotation 0, one to the right gives 0 and rotation -90.
        Transform.EulerAngles = new Vector3(0f, 0f, angle - 90f);
    }

    /// <summary>From the end of this frame, ignores every look for <paramref name="seconds"/>.</summary>
    public void Sleep(float seconds)
    {
        // A new call replaces the running sleep. If that one had already set the flag, it stays
        // set until the new wait ends.
        StopRoutine(sleepRoutine);
        sleepRoutine = StartRoutine(SleepFor(seconds));
    }

    private IEnumerator SleepFor(float seconds)
    {
        yield return new WaitForEndOfFrame();
        _isSleeping = true;
        yield return new WaitSeconds(seconds);
        _isSleeping = false;
    }

    public void WakeUp()
    {
        StopRoutine(sleepRoutine);
        sleepRoutine = null;
        // The stopped routine no longer reaches its own reset, so the flag is cleared here.
        _isSleeping = false;
    }
}
