/*
 * Pure float and vector helpers for interpolation, comparison and smoothing; only SmoothDamp
 * carries state between calls, in the velocity its caller keeps.
 */
using System.Numerics;

namespace ZelkEngine;

/// <summary>Small numeric helpers used across the engine.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero; a may exceed b, so (10, 0, 4) gives 0.6.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// The tolerance grows with the larger magnitude: near 1000 it is about 0.001, and the epsilon
    /// term keeps it above zero at 0.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Critically damped spring towards a target (the classic game smoothing).</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial approximation of e^-x, which stays between 0 and 1 for a positive step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        // Limits the distance used to maxSpeed * smoothTime, keeping its direction; target is then
        // moved to match.
        if (sq > maxChange * maxChange)
            change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Never overshoot the original target.
        var origMinusCurrent = originalTarget - current;
        var outMinusOrig = output - originalTarget;
        // A positive dot product means output passed the target; snapping there makes the velocity
        // zero.
        if (Vector3.Dot(origMinusCurrent, outMinusOrig) > 0)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }
}
