using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// One frame's draw calls, written down instead of drawn. Every renderer, text and image draws through a
/// device, so two frames whose records are equal look the same: the render system compares this frame's
/// record with the last drawn one and presents nothing new when they match. Drawing then replays it.
/// </summary>
internal sealed class FrameRecord : IRenderDevice
{
    private enum Kind : byte { View, Clip, EndView, Sprite, Line, Text }

    /// <summary>One call; the fields its kind does not use stay default.</summary>
    private struct Call
    {
        public Kind Kind;
        public RenderView View;
        public Rect? Clip;
        public SpriteDrawCall Sprite;
        public LineDrawCall Line;
        public TextDrawCall Text;
        /// <summary>Versions of the texture and material as they were when drawn: both change in place.</summary>
        public int TextureVersion, MaterialVersion;
        /// <summary>Where the call's points or lines start in the record's own copies.</summary>
        public int From, Count;
    }

    private readonly List<Call> _calls = new();
    private readonly List<Vector3> _points = new();
    private readonly List<TextLine> _lines = new();
    private readonly IRenderDevice _device;

    public FrameRecord(IRenderDevice device) => _device = device;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether anything was recorded since the last <see cref="BeginFrame"/>.</summary>
    public bool IsEmpty => _calls.Count == 0;

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        Width = screenWidth;
        Height = screenHeight;
        _calls.Clear();
        _points.Clear();
        _lines.Clear();
    }

    public void BeginView(in RenderView view) => _calls.Add(new Call { Kind = Kind.View, View = view });

    public void SetClip(Rect? screenRect) => _calls.Add(new Call { Kind = Kind.Clip, Clip = screenRect });

    public void EndView() => _calls.Add(new Call { Kind = Kind.EndView });

    public void EndFrame() { }

    public void DrawSprite(in SpriteDrawCall draw) => _calls.Add(new Call
    {
        Kind = Kind.Sprite,
        Sprite = draw,
        TextureVersion = draw.Sprite.Texture.Version,
        MaterialVersion = draw.Material.Version,
    });

    public void DrawLine(in LineDrawCall draw)
    {
        // The caller may fill the same buffer again next frame, so the points are copied.
        int from = _points.Count;
        foreach (var p in draw.Points.Span) _points.Add(p);
        _calls.Add(new Call { Kind = Kind.Line, Line = draw, MaterialVersion = draw.Material.Version, From = from, Count = draw.Points.Length });
    }

    public void DrawText(in TextDrawCall draw)
    {
        int from = _lines.Count;
        _lines.AddRange(draw.Lines);
        _calls.Add(new Call { Kind = Kind.Text, Text = draw, MaterialVersion = draw.Material.Version, From = from, Count = draw.Lines.Count });
    }

    public void Prepare(Texture2D texture, float screenScale) => _device.Prepare(texture, screenScale);

    public int PendingArt => _device.PendingArt;

    /// <summary>Whether drawing this record would give the same picture as drawing <paramref name="other"/>.</summary>
    public bool SameAs(FrameRecord other)
    {
        if (Width != other.Width || Height != other.Height || _calls.Count != other._calls.Count) return false;
        for (int i = 0; i < _calls.Count; i++)
            if (!Same(_calls[i], this, other._calls[i], other)) return false;
        return true;
    }

    private static bool Same(in Call a, FrameRecord ra, in Call b, FrameRecord rb)
    {
        if (a.Kind != b.Kind || a.TextureVersion != b.TextureVersion || a.MaterialVersion != b.MaterialVersion) return false;
        switch (a.Kind)
        {
            case Kind.View: return a.View == b.View;
            case Kind.Clip: return a.Clip == b.Clip;
            case Kind.EndView: return true;
            case Kind.Sprite:
                var s = a.Sprite;
                var t = b.Sprite;
                return s.Sprite == t.Sprite && s.World == t.World && s.Color == t.Color && s.FlipX == t.FlipX && s.FlipY == t.FlipY
                    && s.Material == t.Material && s.DetailScale == t.DetailScale && !s.Sprite.Texture.IsDisposed;
            case Kind.Line:
                var l = a.Line;
                var m = b.Line;
                return l.StartWidth == m.StartWidth && l.EndWidth == m.EndWidth && l.StartColor == m.StartColor && l.EndColor == m.EndColor
                    && l.Loop == m.Loop && l.Material == m.Material && a.Count == b.Count
                    && ra.PointsOf(a).SequenceEqual(rb.PointsOf(b));
            case Kind.Text:
                var x = a.Text;
                var y = b.Text;
                if (x.Font != y.Font || x.FontSize != y.FontSize || x.UnitsPerPixel != y.UnitsPerPixel || x.World != y.World
                    || x.Color != y.Color || x.Material != y.Material || a.Count != b.Count) return false;
                for (int i = 0; i < a.Count; i++)
                    if (ra._lines[a.From + i] != rb._lines[b.From + i]) return false;
                return true;
        }
        return false;
    }

    private ReadOnlySpan<Vector3> PointsOf(in Call c) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points).Slice(c.From, c.Count);

    /// <summary>Draws the record on <paramref name="device"/> as one frame.</summary>
    public void Replay(IRenderDevice device)
    {
        device.BeginFrame(Width, Height);
        try
        {
            var points = _points.ToArray();
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                switch (c.Kind)
                {
                    case Kind.View: device.BeginView(c.View); break;
                    case Kind.Clip: device.SetClip(c.Clip); break;
                    case Kind.EndView: device.EndView(); break;
                    case Kind.Sprite: device.DrawSprite(c.Sprite); break;
                    case Kind.Line:
                        var l = c.Line;
                        device.DrawLine(new LineDrawCall(points.AsMemory(c.From, c.Count), l.StartWidth, l.EndWidth, l.StartColor, l.EndColor, l.Loop, l.Material));
                        break;
                    case Kind.Text:
                        var t = c.Text;
                        device.DrawText(new TextDrawCall(t.Font, t.FontSize, t.UnitsPerPixel, _lines.GetRange(c.From, c.Count), t.World, t.Color, t.Material));
                        break;
                }
            }
        }
        finally
        {
            device.EndFrame();
        }
    }
}
