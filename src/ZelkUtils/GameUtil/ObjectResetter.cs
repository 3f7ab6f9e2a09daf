/*
 * Captures position, scale, rotation and, if ResetColor is set, the sprite's colour in
 * GetOriginal, which Awake runs; DoReset writes them back, and calling GetOriginal again replaces
 * what later resets restore.
 */
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.GameUtil;

/// <summary>Remembers its object's placement (and colour) at creation and restores it on request.</summary>
public sealed class ObjectResetter : Component
{
    public bool ResetColor;
    public Vector3 originalPosition;
    public Vector3 originalScale;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 originalRotation;
    public Color originalColor;
    public SpriteRenderer? sRenderer;

    protected override void Awake() => GetOriginal();

    public void GetOriginal()
    {
        originalPosition = Transform.Position;
        originalScale = Transform.LocalScale;
        originalRotation = Transform.EulerAngles;
        // ResetColor has to be set before this capture, since otherwise neither the renderer nor
        // its colour is recorded.
        if (!ResetColor) return;
        sRenderer = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException("Colour reset is requested but no SpriteRenderer is attached to \"" + SceneObject.Name + "\".");
        originalColor = sRenderer.Color;
    }

    public void DoReset()
    {
        Transform.Position = originalPosition;
        Transform.LocalScale = originalScale;
        Transform.EulerAngles = originalRotation;
        // Placement is restored even when the renderer is gone; only the colour is skipped.
        if (ResetColor && sRenderer.IsAlive()) sRenderer.Color = originalColor;
    }
}
