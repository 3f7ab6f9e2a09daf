/*
 * Scales an object along one axis in proportion to a percentage. Awake stores the starting scale
 * of both axes, and Update applies the percentage to the axis scaleType selects, only when it
 * differs from the value last applied.
 */
using ZelkEngine;

namespace ZelkUtils.Visual;

public enum ScaleOn
{
    X = 0,
    Y = 1,
}

/// <summary>A bar whose scale on one axis follows a percentage of the scale it had at creation.</summary>
public class ScalingBar : Component
{
    public float _precentage;

    public ScaleOn scaleType = ScaleOn.Y;

    public Dictionary<ScaleOn, float> originalScale = new();

    /// <summary>
    /// Lies outside the accepted range, so the first Update applies even a percentage of 0.
    /// </summary>
    public float oldPrecentage = float.NegativeInfinity;

    /// <summary>The percentage shown, kept within 0..100.</summary>
    public float precentage
    {
        get => _precentage;
        set => _precentage = Math.Clamp(value, 0f, 100f);
    }

    public static float calculatePrecentage(long current, long total) => current * 100f / total;

    public static float calculatePrecentage(float current, float total) => current * 100f / total;

    protected override void Awake()
    {
        var s = Transform.LocalScale;
        originalScale[ScaleOn.X] = s.X;
        originalScale[ScaleOn.Y] = s.Y;
    }

    protected override void Update()
    {
        // The property clamps, but the public field can be written directly and is checked here.
        if (_precentage < 0f || _precentage > 100f)
            throw new ArgumentOutOfRangeException(nameof(precentage), _precentage, "The percentage must be between 0 and 100.");
        if (_precentage == oldPrecentage) return;
        oldPrecentage = _precentage;
        var s = Transform.LocalScale;
        // Starts from the stored scale, so changes do not compound: scale 2 at 25 percent gives
        // 0.5.
        var value = _precentage * originalScale[scaleType] / 100f;
        Transform.LocalScale = scaleType == ScaleOn.X ? s with { X = value } : s with { Y = value };
    }
}
