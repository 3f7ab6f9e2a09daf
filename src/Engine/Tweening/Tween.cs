using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// A value animation advanced by the <see cref="TweenSystem"/> once per frame, after the routines.
/// A tween waits its delay, captures its start value, then runs its loops; it ends by completing,
/// by being killed or with the destruction of its target. Configure it with the fluent setters of
/// <see cref="TweenSettings"/> right after creating it (before the next frame).
/// </summary>
public abstract class Tween
{
    private const double Epsilon = 1e-6;

    private double _delayLeft;
    private double _position;
    private int _skipFrame = -1;
    private bool _started;
    private bool _playing = true;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Owner = target switch
        {
            SceneObject so => so,
            Component c => c.SceneObjectOrNull,
            _ => null,
        };
        if (World.Current.Phase != FramePhase.Idle) _skipFrame = Time.FrameCount;
        TweenSystem.Get().Add(this);
    }

    /// <summary>What the tween animates (a transform, a renderer, ...), or null for a free value.</summary>
    public object? Target { get; }

    /// <summary>The scene object whose destruction ends the tween.</summary>
    public SceneObject? Owner { get; }

    public object? Id { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public float Delay { get; internal set; }

    public Ease EaseType { get; internal set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    /// <summary>Advanced by unscaled time, so it runs while the game is paused by the time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The end value is an offset from the start value.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>Loops done so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && _playing;

    public bool IsComplete { get; private set; }

    /// <summary>True once the delay has passed and the start value has been taken.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => (float)_position;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;
    internal Action? StepCompleteCallback;

    internal void ResetDelay() => _delayLeft = Delay;

    public void Pause() => _playing = false;

    public void Play()
    {
        if (IsActive) _playing = true;
    }

    public void TogglePause()
    {
        if (IsActive) _playing = !_playing;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and raises its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        End();
    }

    /// <summary>Jumps to the end of the last loop (the end of the current one when looping forever), completes and ends.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        EnsureStarted();
        int last = Loops < 0 ? CompletedLoops : Loops - 1;
        CompletedLoops = last + 1;
        Evaluate(1.0, last);
        Invoke(UpdateCallback);
        Finish();
    }

    /// <summary>Advances by <paramref name="delta"/> seconds (the system calls this once per frame).</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive || !_playing) return;
        if (_skipFrame == Time.FrameCount) return;
        if (Target is EngineObject { IsDestroyed: true } || Owner is { IsDestroyed: true })
        {
            End();
            return;
        }
        double dt = IsUnscaled ? unscaledDelta : scaledDelta;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureStarted();
        if (!IsActive) return;
        if (Duration <= 0f)
        {
            Complete();
            return;
        }
        _position += dt;
        while (_position >= Duration - Epsilon)
        {
            int loop = CompletedLoops;
            CompletedLoops++;
            if (Loops >= 0 && CompletedLoops >= Loops)
            {
                Evaluate(1.0, loop);
                Invoke(UpdateCallback);
                Finish();
                return;
            }
            _position = Math.Max(0, _position - Duration);
            if (LoopType == LoopType.Incremental) OnIncrement();
            Invoke(StepCompleteCallback);
            if (!IsActive) return;
        }
        Evaluate(_position / Duration, CompletedLoops);
        Invoke(UpdateCallback);
    }

    /// <summary>Puts the tween at <paramref name="loopFraction"/> of loop <paramref name="loop"/>.</summary>
    private void Evaluate(double loopFraction, int loop)
    {
        var t = (float)Math.Clamp(loopFraction, 0, 1);
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) t = 1f - t;
        Apply(Easing.Evaluate(EaseType, t), t);
    }

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Begin();
        Invoke(StartCallback);
    }

    private void Finish()
    {
        IsComplete = true;
        Invoke(CompleteCallback);
        End();
    }

    private void End()
    {
        if (!IsActive) return;
        IsActive = false;
        _playing = false;
        Invoke(KillCallback);
    }

    private void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Console.LogException(e, Owner);
        }
    }

    /// <summary>Takes the start value (when the delay has passed).</summary>
    protected abstract void Begin();

    /// <summary>Applies the eased progress; <paramref name="linear"/> is the uneased one.</summary>
    protected abstract void Apply(float eased, float linear);

    /// <summary>An incremental loop moves the start and end on by one loop's change.</summary>
    protected virtual void OnIncrement() { }

    // Starters of free values ---------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(null, getter, setter, end, duration, Mathf.LerpUnclamped, static (a, b) => a + b, static (a, b) => a - b);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(null, getter, setter, end, duration, Vector2.Lerp, static (a, b) => a + b, static (a, b) => a - b);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(null, getter, setter, end, duration, Vector3.Lerp, static (a, b) => a + b, static (a, b) => a - b);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(null, getter, setter, end, duration, ColorMath.LerpUnclamped, ColorMath.Add, ColorMath.Subtract);

    /// <summary>A tween of nothing that waits <paramref name="seconds"/> and completes (a timer).</summary>
    public static Tween Wait(float seconds) => To(static () => 0f, static _ => { }, 1f, seconds).SetEase(Ease.Linear);
}

/// <summary>A tween from a captured start value to an end value, written through a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly Func<T, T, T> _subtract;
    private readonly Func<T, T, T>? _resolveEnd;
    private T _end;
    private T _from = default!;
    private T _to = default!;
    private bool _hasFrom;

    internal Tweener(object? target, Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract, Func<T, T, T>? resolveEnd = null)
        : base(target, duration)
    {
        _resolveEnd = resolveEnd;
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
    }

    public T StartValue => _from;

    public T EndValue => _to;

    /// <summary>Starts from <paramref name="from"/> instead of the value found when the tween starts.</summary>
    public Tweener<T> From(T from)
    {
        _from = from;
        _hasFrom = true;
        return this;
    }

    /// <summary>Gives a new end value; a running tween continues towards it.</summary>
    public Tweener<T> ChangeEndValue(T end)
    {
        _end = end;
        if (HasStarted) _to = ResolveEnd();
        return this;
    }

    protected override void Begin()
    {
        if (!_hasFrom) _from = _getter();
        _to = ResolveEnd();
    }

    // An absolute end may be adjusted to the start (angles: the short way round).
    private T ResolveEnd() => IsRelative ? _add(_from, _end) : _resolveEnd is null ? _end : _resolveEnd(_from, _end);

    protected override void Apply(float eased, float linear) => _setter(_lerp(_from, _to, eased));

    protected override void OnIncrement()
    {
        var change = _subtract(_to, _from);
        _from = _to;
        _to = _add(_to, change);
    }
}

internal static class ColorMath
{
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}
