using System.Numerics;

namespace ZelkEngine;

/// <summary>A strip of line segments through points, in world space or in the object's local space.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = [];
    private Vector3[] _world = [];

    /// <summary>The number of points; growing adds points at the origin.</summary>
    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Array.Resize(ref _positions, value);
        }
    }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float WidthMultiplier
    {
        get => MathF.Max(StartWidth, EndWidth);
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are world positions (true) or positions in the object's local space (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>The last point joins the first.</summary>
    public bool Loop { get; set; }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Replaces every point (the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    public Vector3[] GetPositions() => (Vector3[])_positions.Clone();

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        if (_positions.Length == 0) return false;
        var pts = WorldPoints();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in pts.Span)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var half = MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) / 2f;
        bounds = Rect.FromMinMax(min - new Vector2(half), max + new Vector2(half));
        return true;
    }

    protected internal override void Draw(IRenderDevice device, in RenderView view)
    {
        if (_positions.Length < 2) return;
        device.DrawLine(new LineDrawCall(WorldPoints(), StartWidth, EndWidth, StartColor, EndColor, Loop, SharedMaterial));
    }

    private ReadOnlyMemory<Vector3> WorldPoints()
    {
        if (UseWorldSpace) return _positions;
        if (_world.Length != _positions.Length) _world = new Vector3[_positions.Length];
        var m = Transform.WorldMatrix;
        for (int i = 0; i < _positions.Length; i++) _world[i] = Vector3.Transform(_positions[i], m);
        return _world;
    }
}
