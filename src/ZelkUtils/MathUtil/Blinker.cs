/*
 * Runs one coroutine that swaps a sprite between two colours every blinkDuration seconds while
 * blink is set, and idles frame by frame while it is not. OnEnable starts it, and OnDisable only
 * marks that the next enable must start it anew. Update separately clears the sprite when it
 * should be hidden.
 */
using System.Collections;
using ZelkEngine;

namespace ZelkUtils.MathUtil;

/// <summary>Makes a sprite blink between two colours while <see cref="blink"/> is set: the typer's caret.</summary>
public class Blinker : Component
{
    public Color fullColor = new(1, 1, 1, 1);
    public Color blinkColor = new(1, 1, 1, 0.8f);
    public float blinkDuration = 0.3f;
    public bool blink;

    /// <summary>A blinker that does not blink is then fully transparent.</summary>
    public bool hideAfterDisplay;

    /// <summary>The sprite it colours; its own when not set.</summary>
    public SpriteRenderer? blinkerRenderer;

    public Routine? mainRoutine;
    public bool blinkerActive = true;
    public bool needsReactivation = true;

    protected override void OnEnable()
    {
        TakeOwnRenderer();
        // The flag starts true, so the first enable passes; after a disable the old routine is
        // stopped and a new one begins from fullColor.
        if (!needsReactivation) return;
        needsReactivation = false;
        StopRoutine(mainRoutine);
        SetColor(fullColor);
        mainRoutine = StartRoutine(BlinkRoutine());
    }

    protected override void Start() => TakeOwnRenderer();

    protected override void Update()
    {
        if (hideAfterDisplay && !blink) SetColor(Color.Clear);
    }

    protected override void OnDisable() => needsReactivation = true;

    protected override void OnDestroy()
    {
        blinkerActive = false;
        StopRoutine(mainRoutine);
        mainRoutine = null;
    }

    private void TakeOwnRenderer()
    {
        if (!blinkerRenderer.IsAlive()) blinkerRenderer = GetComponent<SpriteRenderer>();
    }

    private IEnumerator BlinkRoutine()
    {
        while (blinkerActive)
        {
            if (!blink)
            {
                // Without this one-frame wait the loop would spin forever inside a single step
                // while blink is false.
                yield return null;
                continue;
            }
            // The sprite's own colour is the state: anything but fullColor, such as the clear left
            // by hiding, turns to fullColor first.
            SetColor(IsFullColor() ? blinkColor : fullColor);
            yield return new WaitSeconds(blinkDuration);
        }
    }

    private bool IsFullColor()
    {
        if (blinkerRenderer is null) return false;
        var c = blinkerRenderer.Color;
        float dr = c.R - fullColor.R, dg = c.G - fullColor.G, db = c.B - fullColor.B, da = c.A - fullColor.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    private void SetColor(Color color)
    {
        if (blinkerRenderer.IsAlive()) blinkerRenderer.Color = color;
    }
}
