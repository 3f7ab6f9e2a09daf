using System.Numerics;

namespace ZelkEngine.UI;

public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

/// <summary>
/// Sets its canvas's scale factor: a constant, or the screen's size against a reference resolution,
/// blending (in log space) between matching the width (0) and the height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution = new(1920, 1080);
    public float matchWidthOrHeight;
    public float scaleFactor = 1f;

    /// <summary>The factor for a screen (or camera) area of the given size in pixels.</summary>
    public float FactorFor(Vector2 pixels)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return Math.Max(scaleFactor, 1e-4f);
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || pixels.X <= 0 || pixels.Y <= 0) return 1f;
        float logW = MathF.Log2(pixels.X / referenceResolution.X), logH = MathF.Log2(pixels.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
