using System.Collections;
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Data;
using ZelkUtils.Events;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Interface;

/// <summary>
/// The full-screen picture the navigator hides scene changes behind: it fades in over the old scene,
/// stays while the new one loads and initialises, fades out and removes itself. Its pictures are UI
/// graphics of the template; their own colours are kept in the graphics' tint, the fades drive the colour.
/// </summary>
public sealed class LoadingScreen : Component, ILoadingScreen
{
    /// <summary>Canvas units per world unit of the text configuration: the reference view's pixels per unit.</summary>
    public const float CanvasUnitsPerWorldUnit = ReferenceView.ScreenPixelsPerUnit;

    /// <summary>A font size of the text configuration is a tenth of a world unit of em height.</summary>
    public const float CanvasUnitsPerFontSize = CanvasUnitsPerWorldUnit / 10f;

    public const string TextObjectName = "LoadingText";

    private static readonly Color TransparentWhite = new(1, 1, 1, 0);

    private readonly List<Tween> _fades = new();

    /// <summary>Seconds of each fade.</summary>
    public float duration = 0.5f;

    /// <summary>The full-screen background; its fade decides when a fade is over.</summary>
    public Graphic? bg;

    /// <summary>Figures shown on the screen.</summary>
    public Graphic[] characters = [];

    /// <summary>An animated figure: an object with a graphic.</summary>
    public SceneObject? animObject;

    /// <summary>The loading text, once <see cref="ShowLoadingText"/> has made it.</summary>
    public Label? _textMesh;

    public event FadeDoneDelegate? FadeDone;

    private Graphic? AnimGraphic => animObject.IsAlive() ? animObject.GetComponent<Graphic>() : null;

    protected override void Awake()
    {
        foreach (var g in Pictures()) g.Color = TransparentWhite;
        KeepAcrossLoads(SceneObject);
    }

    /// <summary>Covers the view wherever the camera goes (a world-space template moves with it).</summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam)
        {
            var p = cam.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, 0);
        }
    }

    protected override void OnDestroy() => CleanupTweens();

    public void startFadeIn()
    {
        // The old scene gets no more clicks once the screen starts to cover it.
        MouseEventProccessor.Instance.captureEvents = false;
        SetColor(Color.White);
    }

    public void startFadeOut(AsyncOperation op)
    {
        ArgumentNullException.ThrowIfNull(op);
        StartRoutine(FadeOutWhenReady(op));
    }

    private IEnumerator FadeOutWhenReady(AsyncOperation op)
    {
        while (!op.IsDone) yield return WaitForEndOfFrame.Instance;
        if (SceneInitMonitor.Instance is { IsInitDone: false } monitor) yield return monitor.WaitForInitDone(0);
        SetColor(TransparentWhite);
    }

    /// <summary>Animates every picture and the text (keeping its own colour) to <paramref name="color"/> over <see cref="duration"/>.</summary>
    public void SetColor(Color color)
    {
        foreach (var t in _fades) t.Kill();
        _fades.Clear();
        foreach (var c in characters)
            if (c.IsAlive()) Fade(c.ColorTo(color, duration));
        if (_textMesh.IsAlive()) Fade(_textMesh.FadeTo(color.A, duration));
        if (AnimGraphic is { } anim) Fade(anim.ColorTo(color, duration));
        // Without a background the fade still ends after its duration.
        var decisive = bg.IsAlive() ? bg.ColorTo(color, duration) : (Tween)this.TweenFloat(static () => 0f, static _ => { }, 1f, duration);
        Fade(decisive).OnComplete(() => FadeFinished(color));
    }

    private Tween Fade(Tween tween)
    {
        // Unscaled: a paused game must not hold a scene change.
        tween.SetEase(Ease.Linear).SetUpdate(true);
        _fades.Add(tween);
        return tween;
    }

    private void FadeFinished(Color color)
    {
        _fades.Clear();
        if (IsOpaqueWhite(color))
        {
            FadeDone?.Invoke(this, 1);
            return;
        }
        // The main interface switches capture on itself, after its own messages.
        if (World.Current.Scenes.ActiveSceneName != SceneNames.Interface && SettingsFactory.Settings is not { OfflineVideoStorage: true })
            MouseEventProccessor.Instance.captureEvents = true;
        FadeDone?.Invoke(this, 0);
        Destroy(SceneObject);
    }

    private static bool IsOpaqueWhite(Color c)
    {
        float dr = c.R - 1, dg = c.G - 1, db = c.B - 1, da = c.A - 1;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public void ShowLoadingText()
    {
        var config = LoadingScreenTextConfig.GetConfig();
        var source = (bg.IsAlive() ? bg : AnimGraphic ?? characters.FirstOrDefault(c => c.IsAlive()))?.Canvas
            ?? throw new InvalidOperationException("No sprite renderer to copy sorting layer from");

        if (!_textMesh.IsAlive())
        {
            var o = new SceneObject(TextObjectName, Transform);
            _textMesh = o.AddComponent<Label>();
            _textMesh.RaycastTarget = false;
        }
        // Its own canvas puts the text on the background's layer, the configured order above it.
        var textCanvas = _textMesh.GetComponent<Canvas>() ?? _textMesh.SceneObject.AddComponent<Canvas>();
        textCanvas.OverrideSorting = true;
        textCanvas.SortingLayerName = source.RootCanvas.SortingLayerName;
        textCanvas.SortingOrder = source.RootCanvas.SortingOrder + config.SortingOrder;

        var rect = _textMesh.RectTransform;
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var position = config.Position.ToVector3();
        rect.AnchoredPosition = new Vector2(position.X, position.Y) * CanvasUnitsPerWorldUnit;
        rect.SizeDelta = new Vector2(config.Width, config.Height) * CanvasUnitsPerWorldUnit;
        _textMesh.Alignment = config.GetAlignment();
        _textMesh.Text = config.Text;
        _textMesh.FontSize = config.FontSize * CanvasUnitsPerFontSize;
        _textMesh.Color = config.TextColor.ToColor() with { A = 0 };
    }

    public float getDuration() => duration;

    /// <summary>True: everything opaque white at once. False: everything transparent at once.</summary>
    public void forceVisible(bool visible)
    {
        foreach (var t in _fades) t.Kill();
        _fades.Clear();
        var color = visible ? Color.White : TransparentWhite;
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true)) g.Color = color;
    }

    public void CleanupTweens()
    {
        ZelkEngine.Console.Log("Cleaning up tweens", this);
        _fades.Clear();
        if (bg.IsAlive()) Tweens.Kill(bg);
        foreach (var c in characters)
            if (c.IsAlive()) Tweens.Kill(c);
        if (_textMesh.IsAlive()) Tweens.Kill(_textMesh);
        if (animObject.IsAlive()) Tweens.Kill(animObject);
    }

    private IEnumerable<Graphic> Pictures()
    {
        foreach (var c in characters)
            if (c.IsAlive()) yield return c;
        if (bg.IsAlive()) yield return bg;
        if (AnimGraphic is { } anim) yield return anim;
    }
}
