/*
 * Runs a routine that alternates two linear tweens, one growing the object and one bringing it
 * back, until endPulsating stops it. The scale read in Awake is the base for every pulse and the
 * value restored at the end.
 */
using System.Collections;
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Interface;

/// <summary>Pulses the object's scale up and back, over and over, to draw the eye to it.</summary>
public class ScalePulser : Component
{
    public float defaultDuration = 1f;

    /// <summary>
    /// Added to the base scale, not multiplied: a scale of (1, 1, 1) peaks at (1.1, 1.1, 1).
    /// </summary>
    public Vector3 defaultScaleAmount = new(0.1f, 0.1f, 0f);

    public Vector3 oldScale;

    public bool isShaking;

    public Tween? pulsating;

    private Routine? _routine;

    protected override void Awake() => oldScale = Transform.LocalScale;

    public void startPulsating() => startPulsating(defaultScaleAmount, defaultDuration);

    public void startPulsating(Vector3 scaleAmount, float duration)
    {
        isShaking = true;
        // Without this, a second start would leave two loops driving the same scale.
        StopRoutine(_routine);
        _routine = StartRoutine(Pulse(scaleAmount, duration));
    }

    public void endPulsating()
    {
        if (isShaking)
        {
            StopRoutine(_routine);
            _routine = null;
            pulsating?.Kill();
            pulsating = null;
            isShaking = false;
        }
        Transform.LocalScale = oldScale;
    }

    private IEnumerator Pulse(Vector3 amount, float duration)
    {
        var half = duration / 2f;
        while (isShaking)
        {
            pulsating = Transform.ScaleTo(oldScale + amount, half).SetEase(Ease.Linear);
            yield return new WaitSeconds(half);
            pulsating = Transform.ScaleTo(oldScale, half).SetEase(Ease.Linear);
            yield return new WaitSeconds(half);
        }
    }
}
