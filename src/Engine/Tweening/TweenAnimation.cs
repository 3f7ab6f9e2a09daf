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
/// the object is instantiated (unless <see cref="AutoPlay"/> is off, when callers obtain it and play it).
/// Colour and fade animate the object's sprite renderer, UI graphic or text mesh.
/// </summary>
public sealed class TweenAnimation : Component
{
    public TweenAnimationType AnimationType = TweenAnimationType.Move;
    public Vector3 EndValueV3;
    public float EndValueFloat;
    public Color EndValueColor = Color.White;
    public Vector3[] WayPoints = [];
    public PathType PathType = PathType.Linear;
    public float Duration = 1f;
    public float Delay;
    public Ease EaseType = Ease.OutQuad;
    public int Loops = 1;
    public LoopType LoopType = LoopType.Restart;
    public bool IsRelative;
    public bool AutoPlay = true;
    public string Id = "";

    /// <summary>Raised when the prepared tween completes.</summary>
    public event Action<TweenAnimation>? Completed;

    /// <summary>The tween built at creation (null before the object has awoken, or when nothing can be animated).</summary>
    public Tween? Tween { get; private set; }

    protected internal override void Awake() => CreateTween();

    /// <summary>Starts (or resumes) the prepared tween.</summary>
    public void DOPlay() => Tween?.Play();

    public void DOPause() => Tween?.Pause();

    public void DOKill(bool complete = false) => Tween?.Kill(complete);

    /// <summary>Builds the tween again from the fields (a finished one can run once more).</summary>
    public Tween? CreateTween()
    {
        Tween?.Kill();
        Tween = Build();
        if (Tween is null)
        {
            Console.LogWarning($"Nothing to animate with {AnimationType} on \"{Name}\".", this);
            return null;
        }
        Tween.SetEase(EaseType).SetDelay(Delay).SetLoops(Loops == 0 ? 1 : Loops, LoopType).SetRelative(IsRelative);
        if (!string.IsNullOrEmpty(Id)) Tween.SetId(Id);
        Tween.OnComplete(() => Completed?.Invoke(this));
        if (!AutoPlay) Tween.Pause();
        return Tween;
    }

    private Tween? Build()
    {
        var t = Transform;
        switch (AnimationType)
        {
            case TweenAnimationType.Move: return t.MoveTo(EndValueV3, Duration);
            case TweenAnimationType.LocalMove: return t.LocalMoveTo(EndValueV3, Duration);
            case TweenAnimationType.Scale: return t.ScaleTo(EndValueV3, Duration);
            case TweenAnimationType.Rotate: return t.RotateTo(EndValueV3, Duration);
            case TweenAnimationType.Path: return WayPoints.Length == 0 ? null : t.PathTo(WayPoints, Duration, PathType);
            case TweenAnimationType.LocalPath: return WayPoints.Length == 0 ? null : t.LocalPathTo(WayPoints, Duration, PathType);
            case TweenAnimationType.Color:
                if (GetComponent<SpriteRenderer>() is { } sc) return sc.ColorTo(EndValueColor, Duration);
                if (GetComponent<Graphic>() is { } gc) return gc.ColorTo(EndValueColor, Duration);
                return GetComponent<TextMesh>()?.ColorTo(EndValueColor, Duration);
            case TweenAnimationType.Fade:
                if (GetComponent<SpriteRenderer>() is { } sf) return sf.FadeTo(EndValueFloat, Duration);
                if (GetComponent<Graphic>() is { } gf) return gf.FadeTo(EndValueFloat, Duration);
                return GetComponent<TextMesh>()?.FadeTo(EndValueFloat, Duration);
            default: return null;
        }
    }

    protected internal override void OnDestroy() => Tween?.Kill();
}
