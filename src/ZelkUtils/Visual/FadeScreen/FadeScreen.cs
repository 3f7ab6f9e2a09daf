/*
 * Covers the screen with a tinted sprite and fades it by running a colour tween between the
 * transparent and cover colours. Init must run before any fade, since it creates the renderer;
 * CreateFadeScreen does this itself. Each fade passes CanStart, goes to IN_TRANSITION, and reaches
 * its end state in the tween's completion callback, with an event at both steps. KillFade ends the
 * life of the instance: later fades are refused with a warning.
 */
using System.Collections;
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Visual.FadeScreen;

public enum FadeState
{
    /// <summary>The cover is fully black.</summary>
    VISIBLE = 0,
    /// <summary>Transparent and hidden.</summary>
    INVISIBLE = 1,
    /// <summary>A fade is running.</summary>
    IN_TRANSITION = 2,
}

public delegate void FadeDeleage(FadeScreen target, FadeState state);

/// <summary>A black full-screen cover that fades in and out, reporting every change of its state.</summary>
public class FadeScreen : Component
{
    public event FadeDeleage? FadeEvent;

    public FadeState currentState = FadeState.INVISIBLE;

    public SpriteRenderer? sRenderer;

    /// <summary>
    /// Read by Init only; a change made afterwards has no effect on the renderer.
    /// </summary>
    public string layerName = SortingLayers.DefaultName;

    public Color transparent = new(0f, 0f, 0f, 0f);

    /// <summary>The colour of the cover when it hides the screen; black unless the scene asks for another.</summary>
    public Color cover = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Set by KillFade and not cleared anywhere in this class.
    /// </summary>
    public bool Killed;

    private Tween? _fade;

    public FadeState CurrentState => currentState;

    public static FadeScreen CreateFadeScreen(FadeState initialState, string layerName)
    {
        var obj = new SceneObject("FadeScreen");
        var screen = obj.AddComponent<FadeScreen>();
        // Init reads both fields, so they have to be set before it runs.
        screen.layerName = layerName;
        screen.currentState = initialState;
        screen.Init();
        return screen;
    }

    /// <summary>Builds the cover: a one-pixel white sprite, tinted with the cover colour, scaled over the whole view.</summary>
    public void Init()
    {
        sRenderer = SceneObject.GetComponent<SpriteRenderer>() ?? AddComponent<SpriteRenderer>();
        var texture = Texture2D.FromPixels(1, 1, [255, 255, 255, 255], "FadeScreen");
        // The pivot is the centre of the pixel, so the scaling below stretches the cover equally
        // to all sides.
        sRenderer.Sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        sRenderer.SortingLayerName = layerName;
        Transform.LocalScale = new Vector3(3552f, 2000f, 1f);
        if (currentState == FadeState.INVISIBLE)
        {
            sRenderer.Color = transparent;
            SceneObject.SetActive(false);
        }
        else
        {
            // A cover created black shows at once.
            sRenderer.Color = cover;
        }
    }

    /// <summary>
    /// The tween runs for speed seconds, so a larger value means a slower fade. The call is ignored
    /// with a warning after a kill or during another fade.
    /// </summary>
    public void FadeIn(float speed)
    {
        if (!CanStart()) return;
        Show(transparent);
        currentState = FadeState.IN_TRANSITION;
        dispatchStateChange();
        _fade = sRenderer!.ColorTo(cover, speed).SetEase(Ease.Linear).OnComplete(() =>
        {
            currentState = FadeState.VISIBLE;
            dispatchStateChange();
        });
    }

    public void FadeOut(float speed)
    {
        if (!CanStart()) return;
        Show(cover);
        currentState = FadeState.IN_TRANSITION;
        dispatchStateChange();
        _fade = sRenderer!.ColorTo(transparent, speed).SetEase(Ease.Linear).OnComplete(() =>
        {
            currentState = FadeState.INVISIBLE;
            // Hidden before the event goes out, so listeners told INVISIBLE find the object
            // already inactive.
            SceneObject.SetActive(false);
            dispatchStateChange();
        });
    }

    /// <summary>Fades in, holds black for <paramref name="delay"/> seconds, and fades out.</summary>
    public void FadeInOut(float speed, float delay)
    {
        if (!CanStart()) return;
        // Also activates the object, which a finished fade out leaves inactive, before the routine
        // is started on it.
        Show(transparent);
        StartRoutine(InAndOut(speed, delay));
    }

    /// <summary>
    /// Stops a running fade and jumps to the given end state, which may not be IN_TRANSITION; that
    /// is checked first, so a refused call changes nothing.
    /// </summary>
    public void KillFade(FadeState stateAfterKill, bool triggerEvent)
    {
        if (stateAfterKill == FadeState.IN_TRANSITION) throw new ArgumentException("Invalid state for kill!");
        // Comes before the colour and state are set, so that the requested state wins over one set
        // by the tween's completion callback.
        _fade?.Kill(complete: true);
        _fade = null;
        if (sRenderer is not null) sRenderer.Color = stateAfterKill == FadeState.VISIBLE ? cover : transparent;
        if (stateAfterKill == FadeState.INVISIBLE) SceneObject.SetActive(false);
        currentState = stateAfterKill;
        Killed = true;
        if (triggerEvent) dispatchStateChange();
    }

    public void dispatchStateChange() => FadeEvent?.Invoke(this, currentState);

    private IEnumerator InAndOut(float speed, float delay)
    {
        if (!Killed) FadeIn(speed);
        // Counted from the start of the fade in: with speed 0.5 and delay 2 the fade out is due
        // after 2.5 seconds, 2 of them fully covered.
        yield return new WaitSeconds(speed + delay);
        // Gives a fade in that ends in this same frame time to leave IN_TRANSITION; otherwise
        // CanStart would refuse the fade out.
        yield return new WaitForEndOfFrame();
        // A kill during the wait ends the sequence here quietly, without the warning from
        // CanStart.
        if (!Killed) FadeOut(speed);
    }

    private bool CanStart()
    {
        if (Killed)
        {
            ZelkEngine.Console.LogWarning("Fade screen instance cannot be re-used after kill! Method call will be ignored!", this);
            return false;
        }
        if (currentState == FadeState.IN_TRANSITION)
        {
            ZelkEngine.Console.LogWarning("Cannot start new fade operation because one is already in progress!", this);
            return false;
        }
        return true;
    }

    private void Show(Color tint)
    {
        // Tinted before activation, so the cover does not appear in the colour left by the
        // previous fade.
        if (sRenderer is not null) sRenderer.Color = tint;
        SceneObject.SetActive(true);
    }
}
