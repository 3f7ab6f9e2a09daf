using System.Numerics;

namespace ZelkEngine.UI;

public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

/// <summary>
/// Sets its canvas's scale factor: a constant, or the screen's size against a reference resolution,
/// blending (in log space) between matching the width (0) and the height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution = ReferenceView.Resolution;
    public float MatchWidthOrHeight;
    public float ScaleFactor = 1f;

    /// <summary>The factor for a screen (or camera) area of the given size in pixels.</summary>
    public float FactorFor(Vector2 pixels)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return Math.Max(ScaleFactor, 1e-4f);
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || pixels.X <= 0 || pixels.Y <= 0) return 1f;
        float logW = MathF.Log2(pixels.X / ReferenceResolution.X), logH = MathF.Log2(pixels.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}
