using System.Numerics;
using ZelkEngine.UI;

namespace ZelkEngine;

/// <summary>What a prepared <see cref="TweenAnimation"/> animates on its object.</summary>
public enum TweenAnimationType
{
    Move,
    LocalMove,
    Scale,
    Rotate,
    Color,
    Fade,
    Path,
    LocalPath,
}

/// <summary>
/// A tween prepared in a template or scene: it is built when the object awakes, so it starts as soon as
/// the object is instantiated (unless <see cref="autoPlay"/> is off, when callers obtain it and play it).
/// Colour and fade animate the object's sprite renderer, UI graphic or text mesh.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationType animationType = TweenAnimationType.Move;
    public Vector3 endValueV3;
    public float endValueFloat;
    public Color endValueColor = Color.White;
    public Vector3[] wayPoints = [];
    public PathType pathType = PathType.Linear;
    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    public bool isRelative;
    public bool autoPlay = true;
    public string id = "";

    /// <summary>Raised when the prepared tween completes.</summary>
    public event Action<TweenAnimation>? Completed;

    /// <summary>The tween built at creation (null before the object has awoken, or when nothing can be animated).</summary>
    public Tween? tween { get; private set; }

    protected internal override void Awake() => CreateTween();

    /// <summary>Starts (or resumes) the prepared tween.</summary>
    public void DOPlay() => tween?.Play();

    public void DOPause() => tween?.Pause();

    public void DOKill(bool complete = false) => tween?.Kill(complete);

    /// <summary>Builds the tween again from the fields (a finished one can run once more).</summary>
    public Tween? CreateTween()
    {
        tween?.Kill();
        tween = Build();
        if (tween is null)
        {
            Console.LogWarning($"Nothing to animate with {animationType} on \"{Name}\".", this);
            return null;
        }
        tween.SetEase(easeType).SetDelay(delay).SetLoops(loops == 0 ? 1 : loops, loopType).SetRelative(isRelative);
        if (!string.IsNullOrEmpty(id)) tween.SetId(id);
        tween.OnComplete(() => Completed?.Invoke(this));
        if (!autoPlay) tween.Pause();
        return tween;
    }

    private Tween? Build()
    {
        var t = Transform;
        switch (animationType)
        {
            case TweenAnimationType.Move: return t.MoveTo(endValueV3, duration);
            case TweenAnimationType.LocalMove: return t.LocalMoveTo(endValueV3, duration);
            case TweenAnimationType.Scale: return t.ScaleTo(endValueV3, duration);
            case TweenAnimationType.Rotate: return t.RotateTo(endValueV3, duration);
            case TweenAnimationType.Path: return wayPoints.Length == 0 ? null : t.PathTo(wayPoints, duration, pathType);
            case TweenAnimationType.LocalPath: return wayPoints.Length == 0 ? null : t.LocalPathTo(wayPoints, duration, pathType);
            case TweenAnimationType.Color:
                if (GetComponent<SpriteRenderer>() is { } sc) return sc.ColorTo(endValueColor, duration);
                if (GetComponent<Graphic>() is { } gc) return gc.ColorTo(endValueColor, duration);
                return GetComponent<TextMesh>()?.ColorTo(endValueColor, duration);
            case TweenAnimationType.Fade:
                if (GetComponent<SpriteRenderer>() is { } sf) return sf.FadeTo(endValueFloat, duration);
                if (GetComponent<Graphic>() is { } gf) return gf.FadeTo(endValueFloat, duration);
                return GetComponent<TextMesh>()?.FadeTo(endValueFloat, duration);
            default: return null;
        }
    }

    protected internal override void OnDestroy() => tween?.Kill();
}
