using System.Numerics;

namespace ZelkEngine;

/// <summary>How a path tween passes through its way points.</summary>
public enum PathType
{
    /// <summary>Straight segments at constant speed.</summary>
    Linear,
    /// <summary>A smooth curve (Catmull-Rom) through every point.</summary>
    CatmullRom,
}

/// <summary>Moves a position to an end point in arcs: the horizontal part eases, the height bounces.</summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private readonly float _power;
    private readonly int _jumps;
    private readonly bool _snapping;
    private Vector3 _from;
    private Vector3 _to;

    internal JumpTween(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration, bool snapping)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _power = power;
        _jumps = Math.Max(1, jumps);
        _snapping = snapping;
        EaseType = Ease.OutQuad;
    }

    protected override void Begin()
    {
        _from = _getter();
        _to = IsRelative ? _from + _end : _end;
    }

    protected override void Apply(float eased, float linear)
    {
        var p = Vector3.Lerp(_from, _to, eased);
        // Each jump is a parabola of the given height, on top of the straight line.
        var phase = linear * _jumps;
        var f = phase - MathF.Floor(phase);
        if (linear >= 1f) f = 0f;
        p.Y += _power * 4f * f * (1f - f);
        _setter(_snapping ? Snap(p) : p);
    }

    internal static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
}

/// <summary>
/// Shakes a position around where it started, on the x and y axes, and ends exactly there: the
/// way points change direction by about half a turn each time, within <c>randomness</c> degrees.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private Vector3 _home;
    private Vector2[] _offsets = [];

    internal ShakeTween(object target, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector2 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        EaseType = Ease.Linear;
    }

    /// <summary>The position the shake returns to.</summary>
    public Vector3 Home => _home;

    protected override void Begin()
    {
        _home = _getter();
        int points = Math.Max(2, (int)MathF.Ceiling(_vibrato * Duration));
        _offsets = new Vector2[points + 1];
        float angle = PlatformRandom.Range(0f, 360f);
        for (int i = 0; i < points; i++)
        {
            float amplitude = _fadeOut ? 1f - (float)i / points : 1f;
            var dir = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad));
            _offsets[i] = i == 0 ? Vector2.Zero : dir * _strength * amplitude;
            angle += 180f + PlatformRandom.Range(-_randomness, _randomness);
        }
        _offsets[points] = Vector2.Zero;
    }

    protected override void Apply(float eased, float linear)
    {
        int segments = _offsets.Length - 1;
        float s = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)s, segments - 1);
        var o = Vector2.Lerp(_offsets[i], _offsets[i + 1], s - i);
        var p = new Vector3(_home.X + o.X, _home.Y + o.Y, _home.Z);
        _setter(_snapping ? JumpTween.Snap(p) : p);
    }
}

/// <summary>A damped oscillation of a vector around its start value, ending where it started.</summary>
public sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _from;

    internal PunchTween(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        EaseType = Ease.Linear;
    }

    protected override void Begin() => _from = _getter();

    protected override void Apply(float eased, float linear)
    {
        if (eased >= 1f)
        {
            _setter(_from);
            return;
        }
        // Out to the full punch in the first half-swing, then swings that shrink (less with low elasticity) to nothing.
        float swing = MathF.Sin(eased * MathF.PI * (_vibrato + 0.5f));
        float decay = 1f - eased;
        float amount = eased * (_vibrato + 0.5f) < 0.5f ? swing : swing * decay * (0.25f + 0.75f * _elasticity);
        _setter(_from + _punch * amount);
    }
}

/// <summary>Moves a position from where it is through way points, the last being the end.</summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _wayPoints;
    private readonly PathType _pathType;
    private Vector3[] _points = [];
    private float[] _cumulative = [];

    internal PathTween(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3[] wayPoints, float duration, PathType pathType)
        : base(target, duration)
    {
        if (wayPoints.Length == 0) throw new ArgumentException("A path needs at least one way point.", nameof(wayPoints));
        _getter = getter;
        _setter = setter;
        _wayPoints = (Vector3[])wayPoints.Clone();
        _pathType = pathType;
        EaseType = Ease.Linear;
    }

    public IReadOnlyList<Vector3> WayPoints => _wayPoints;

    protected override void Begin()
    {
        var start = _getter();
        _points = new Vector3[_wayPoints.Length + 1];
        _points[0] = start;
        for (int i = 0; i < _wayPoints.Length; i++) _points[i + 1] = IsRelative ? start + _wayPoints[i] : _wayPoints[i];
        // Progress follows the length of the path, so the speed is even along it.
        _cumulative = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + SegmentLength(i - 1);
    }

    protected override void Apply(float eased, float linear) => _setter(PointAt(eased));

    /// <summary>The point at <paramref name="t"/> of the path's length (0 the start, 1 the last way point).</summary>
    public Vector3 PointAt(float t)
    {
        int segments = _points.Length - 1;
        if (segments <= 0) return _points.Length > 0 ? _points[0] : _getter();
        float total = _cumulative[segments];
        if (total <= 0f) return _points[segments];
        float d = Math.Clamp(t, 0f, 1f) * total;
        int i = 0;
        while (i < segments - 1 && d > _cumulative[i + 1]) i++;
        float len = _cumulative[i + 1] - _cumulative[i];
        float u = len <= 0f ? 1f : (d - _cumulative[i]) / len;
        return Segment(i, u);
    }

    private Vector3 Segment(int i, float u)
    {
        if (_pathType == PathType.Linear) return Vector3.Lerp(_points[i], _points[i + 1], u);
        var p0 = _points[Math.Max(0, i - 1)];
        var p1 = _points[i];
        var p2 = _points[i + 1];
        var p3 = _points[Math.Min(_points.Length - 1, i + 2)];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private float SegmentLength(int i)
    {
        if (_pathType == PathType.Linear) return Vector3.Distance(_points[i], _points[i + 1]);
        const int steps = 10;
        float len = 0f;
        var prev = _points[i];
        for (int s = 1; s <= steps; s++)
        {
            var p = Segment(i, (float)s / steps);
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        return len;
    }
}
