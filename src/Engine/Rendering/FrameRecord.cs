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

    /// <summary>Sprites hidden from the screen, and views whose clear is, by call.</summary>
    private readonly List<bool> _hidden = new();

    /// <summary>Where each call draws (its view's rectangle within the clip in force), by call.</summary>
    private readonly List<Rect> _area = new();

    /// <summary>Where each sprite shows on the screen (within its view and clip), by call.</summary>
    private readonly List<Rect> _screen = new();

    /// <summary>Screen rectangles painted over by what comes later, walking back from the frame's end.</summary>
    private readonly List<Rect> _covers = new();

    /// <summary>Opaque rectangles kept while walking back: the largest matter, a handful is enough.</summary>
    private const int MaxCovers = 8;

    /// <summary>
    /// Works out what would not show and where each sprite lands; true when the whole screen is painted by what
    /// the frame draws. Comes before <see cref="Replay"/> and <see cref="FindDamage"/>.
    /// </summary>
    public bool FindHidden()
    {
        _hidden.Clear();
        _area.Clear();
        _screen.Clear();
        _covers.Clear();
        var view = default(RenderView);
        var area = new Rect(0, 0, Width, Height);
        foreach (var c in _calls)
        {
            if (c.Kind == Kind.View) area = (view = c.View).PixelRect;
            else if (c.Kind == Kind.Clip) area = c.Clip is { } clip ? Intersect(view.PixelRect, clip) : view.PixelRect;
            _hidden.Add(false);
            _area.Add(area);
            _screen.Add(default);
        }
        RenderView current = default;
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            var c = _calls[i];
            if (c.Kind == Kind.View)
            {
                if (c.View.ClearColor is null) continue;
                // A clear painted over entirely is left out; otherwise it hides everything drawn before it there.
                if (Covered(c.View.PixelRect)) _hidden[i] = true;
                else AddCover(c.View.PixelRect);
                continue;
            }
            if (c.Kind == Kind.EndView)
            {
                current = ViewOf(i);
                continue;
            }
            if (c.Kind != Kind.Sprite) continue;
            var shown = _screen[i] = Intersect(ScreenRect(c.Sprite, current), _area[i]);
            if (shown.Width <= 0 || shown.Height <= 0 || Covered(shown))
            {
                _hidden[i] = true;
                continue;
            }
            if (IsOpaqueRectangle(c.Sprite, current, out var painted))
            {
                // Only the pixels wholly inside are painted for sure.
                float x0 = MathF.Ceiling(painted.XMin - 1e-3f), y0 = MathF.Ceiling(painted.YMin - 1e-3f);
                float x1 = MathF.Floor(painted.XMax + 1e-3f), y1 = MathF.Floor(painted.YMax + 1e-3f);
                var inner = Intersect(new Rect(x0, y0, x1 - x0, y1 - y0), _area[i]);
                if (inner.Width > 0 && inner.Height > 0) AddCover(inner);
            }
        }
        return Covered(new Rect(0, 0, Width, Height));
    }

    /// <summary>The view a call at index <paramref name="end"/> (its view's end) belongs to.</summary>
    private RenderView ViewOf(int end)
    {
        for (int i = end; i >= 0; i--)
            if (_calls[i].Kind == Kind.View) return _calls[i].View;
        return default;
    }

    private bool Covered(Rect r)
    {
        foreach (var cover in _covers)
            if (Covers(cover, r)) return true;
        return false;
    }

    private void AddCover(Rect r)
    {
        if (_covers.Count < MaxCovers)
        {
            _covers.Add(r);
            return;
        }
        int smallest = 0;
        for (int i = 1; i < _covers.Count; i++)
            if (_covers[i].Width * _covers[i].Height < _covers[smallest].Width * _covers[smallest].Height) smallest = i;
        if (r.Width * r.Height > _covers[smallest].Width * _covers[smallest].Height) _covers[smallest] = r;
    }

    private static Rect ScreenRect(in SpriteDrawCall draw, in RenderView view)
    {
        var q = draw.Corners;
        var a = view.WorldToPixel(q.BottomLeft);
        var b = view.WorldToPixel(q.BottomRight);
        var c = view.WorldToPixel(q.TopRight);
        var d = view.WorldToPixel(q.TopLeft);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>An untinted, opaque picture drawn as an upright rectangle paints every pixel of it.</summary>
    private static bool IsOpaqueRectangle(in SpriteDrawCall draw, in RenderView view, out Rect painted)
    {
        painted = default;
        if (draw.Color.A < 1f || !draw.Sprite.Texture.IsOpaque) return false;
        var q = draw.Corners;
        const float e = 1e-4f;
        bool upright = MathF.Abs(q.BottomLeft.Y - q.BottomRight.Y) < e && MathF.Abs(q.TopLeft.Y - q.TopRight.Y) < e
            && MathF.Abs(q.BottomLeft.X - q.TopLeft.X) < e && MathF.Abs(q.BottomRight.X - q.TopRight.X) < e;
        if (!upright) return false;
        painted = ScreenRect(draw, view);
        return true;
    }

    private static bool Covers(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private ReadOnlySpan<Vector3> PointsOf(in Call c) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points).Slice(c.From, c.Count);

    /// <summary>
    /// Draws the record on <paramref name="device"/> as one frame, leaving out the sprites that would not show:
    /// wholly outside their view or clip, or wholly under an opaque picture or a view's clear drawn after them.
    /// With <paramref name="regions"/>, only those screen rectangles are drawn (the device keeps the rest).
    /// </summary>
    /// <param name="covered">What <see cref="FindHidden"/> answered: the frame's own clear is needless.</param>
    public void Replay(IRenderDevice device, bool covered, IReadOnlyList<Rect>? regions = null)
    {
        device.BeginFrame(Width, Height, clear: !covered && regions is null);
        try
        {
            var points = _points.ToArray();
            if (regions is null) Draw(device, points, null);
            else
            {
                foreach (var region in regions)
                {
                    device.SetFrameRegion(region);
                    Draw(device, points, region);
                }
                device.SetFrameRegion(null);
            }
        }
        finally
        {
            device.EndFrame();
        }
    }

    private void Draw(IRenderDevice device, Vector3[] points, Rect? region)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (_hidden[i] && c.Kind != Kind.View) continue;
            switch (c.Kind)
            {
                // A view whose clear is painted over entirely begins without it.
                case Kind.View: device.BeginView(_hidden[i] ? c.View with { ClearColor = null } : c.View); break;
                case Kind.Clip: device.SetClip(c.Clip); break;
                case Kind.EndView: device.EndView(); break;
                case Kind.Sprite:
                    if (region is { } r && !r.Overlaps(_screen[i])) break;
                    device.DrawSprite(c.Sprite);
                    break;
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

    /// <summary>Most rectangles a frame is redrawn in; more are merged.</summary>
    private const int MaxRegions = 4;

    /// <summary>Beyond this share of the screen, drawing the frame whole costs no more.</summary>
    private const float MaxDamageShare = 0.6f;

    /// <summary>
    /// The screen rectangles in which this record draws differently from <paramref name="shown"/> (both after
    /// <see cref="FindHidden"/>), when the difference is only in sprites: where each changed sprite was and is.
    /// False when the frame is better drawn whole (views, clips, text or lines changed, or most of the screen did).
    /// </summary>
    public bool FindDamage(FrameRecord shown, List<Rect> regions)
    {
        regions.Clear();
        if (Width != shown.Width || Height != shown.Height || _calls.Count != shown._calls.Count) return false;
        for (int i = 0; i < _calls.Count; i++)
        {
            var a = _calls[i];
            var b = shown._calls[i];
            if (Same(a, this, b, shown)) continue;
            if (a.Kind != Kind.Sprite || b.Kind != Kind.Sprite) return false;
            // Filtering reaches a pixel past a picture's edge.
            Add(Grow(_screen[i]));
            Add(Grow(shown._screen[i]));
        }
        while (regions.Count > MaxRegions) MergeClosest(regions);
        float area = 0;
        foreach (var r in regions) area += r.Width * r.Height;
        return area <= MaxDamageShare * Width * Height;

        void Add(Rect r)
        {
            if (r.Width <= 0 || r.Height <= 0) return;
            for (int k = 0; k < regions.Count; k++)
                if (regions[k].Overlaps(r))
                {
                    var merged = regions[k].Encapsulate(r);
                    regions.RemoveAt(k);
                    Add(merged);
                    return;
                }
            regions.Add(r);
        }
    }

    private Rect Grow(Rect r) => r.Width <= 0 || r.Height <= 0 ? r
        : Intersect(Rect.FromMinMax(new Vector2(MathF.Floor(r.XMin) - 2, MathF.Floor(r.YMin) - 2), new Vector2(MathF.Ceiling(r.XMax) + 2, MathF.Ceiling(r.YMax) + 2)), new Rect(0, 0, Width, Height));

    /// <summary>Merges the two rectangles whose union adds the least area.</summary>
    private static void MergeClosest(List<Rect> regions)
    {
        int bi = 0, bj = 1;
        float best = float.MaxValue;
        for (int i = 0; i < regions.Count; i++)
            for (int j = i + 1; j < regions.Count; j++)
            {
                var u = regions[i].Encapsulate(regions[j]);
                float extra = u.Width * u.Height - regions[i].Width * regions[i].Height - regions[j].Width * regions[j].Height;
                if (extra < best) (best, bi, bj) = (extra, i, j);
            }
        regions[bi] = regions[bi].Encapsulate(regions[bj]);
        regions.RemoveAt(bj);
    }
}
