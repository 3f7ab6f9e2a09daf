/*
 * Turns a string into placed lines of glyph segments and draws them, caching the result. Property
 * setters go through Set, which raises a version number and marks the UI layout dirty;
 * EnsureLayout rebuilds when the version, the rectangle or the font differs from the last build.
 * Drawing, caret placement and link lookup call EnsureLayout first and then read the shared
 * _layout, of which the first _kept lines count. The preferred sizes come from Measure, a separate
 * cache, because a layout group asks for them before the rectangle has its final size.
 */
using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>
/// A text label: font, size, colour, alignment, wrapping, overflow, rich text (see <see cref="UI.RichText"/>),
/// an outline and best fit (the largest size from <see cref="FontSizeMin"/> to <see cref="FontSizeMax"/>
/// that fits, exposed as <see cref="FontSizeUsed"/>). Sizes are canvas units of em height; layout uses the
/// font's metrics only, so every host lays out the same.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    /// <summary>
    /// Sideways shift per unit of height above the baseline.
    /// </summary>
    private const float ItalicSlant = 0.2f;

    private string _text = "";
    private bool _richText = true;
    private Font? _font;
    private float _fontSize = 36;
    private bool _autoSize;
    private float _sizeMin = 18, _sizeMax = 72;
    private TextAlignmentOptions _alignment = TextAlignmentOptions.TopLeft;
    private bool _wrap = true;
    private TextOverflowModes _overflow = TextOverflowModes.Overflow;
    private float _lineSpacing = 1f;
    /// <summary>
    /// Counts changes that affect layout. Both caches compare against it, and their own copies
    /// start at -1 so that the first use builds.
    /// </summary>
    private int _version;

    private int _laidOutVersion = -1;
    private Rect _laidOutRect;
    private Font? _laidOutFont;
    private TextLayoutResult? _layout;
    /// <summary>
    /// Number of lines, from the first, that the alignment step left to be drawn; lines of _layout
    /// beyond it must be ignored.
    /// </summary>
    private int _kept;

    private int _measuredVersion = -1;
    /// <summary>
    /// NaN stands for "no height measured yet": it equals no number, so the next real width
    /// triggers a measurement.
    /// </summary>
    private float _measuredWidth = float.NaN, _measuredHeight, _unwrappedWidth = -1;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }

    /// <summary>The font; null means the product's default font.</summary>
    public Font? Font { get => _font; set => Set(ref _font, value); }

    /// <summary>
    /// Clamped before the comparison in Set, so assigning 0 and then -5 stores 1 and counts as one
    /// change at most.
    /// </summary>
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(1f, value)); }

    /// <summary>Best fit between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/>.</summary>
    public bool EnableAutoSizing { get => _autoSize; set => Set(ref _autoSize, value); }

    public float FontSizeMin { get => _sizeMin; set => Set(ref _sizeMin, Math.Max(1f, value)); }
    public float FontSizeMax { get => _sizeMax; set => Set(ref _sizeMax, Math.Max(1f, value)); }
    public TextAlignmentOptions Alignment { get => _alignment; set => Set(ref _alignment, value); }

    /// <summary>Wraps lines at the rectangle's width; otherwise lines run on past it.</summary>
    public bool EnableWordWrapping { get => _wrap; set => Set(ref _wrap, value); }

    public TextOverflowModes OverflowMode { get => _overflow; set => Set(ref _overflow, value); }

    /// <summary>Multiplies the font's distance between baselines.</summary>
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Width of the outline around the glyphs in canvas units; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    /// <summary>The size the text is drawn at (the best fit's choice when it is on).</summary>
    public float FontSizeUsed
    {
        get
        {
            EnsureLayout();
            return _layout?.FontSize ?? _fontSize;
        }
    }

    /// <summary>The lines drawn, placed in the element's space.</summary>
    public IReadOnlyList<TextLayoutLine> Lines
    {
        get
        {
            EnsureLayout();
            // A new list, so a caller can't alter the cached one by its list operations.
            return _layout is null ? [] : _layout.Lines.GetRange(0, _kept);
        }
    }

    /// <summary>The text as drawn, without the tags.</summary>
    public string ParsedText => _richText ? UI.RichText.StripTags(_text) : _text;

    /// <summary>
    /// Read on every use, so a change of the default font reaches labels that name none.
    /// </summary>
    public Font? ResolvedFont => _font ?? Font.Default;

    public float MinWidth => 0;
    public float MinHeight => 0;
    /// <summary>
    /// Negative, so the label states no flexible size and leaves that to other components of the
    /// element.
    /// </summary>
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>Width of the text on one line (each paragraph unwrapped).</summary>
    public float PreferredWidth
    {
        get
        {
            // NaN asks for the unwrapped width alone and skips the height.
            Measure(float.NaN);
            return _unwrappedWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            // Depends on the width already set, which is why layout settles x before y.
            Measure(RectTransform.Rect.Width);
            return _measuredHeight;
        }
    }

    /// <summary>The id of the link under a screen point, or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint)
    {
        EnsureLayout();
        if (_layout is null || !RectTransform.ScreenPointToLocal(screenPoint, out var p)) return null;
        for (int i = 0; i < _kept; i++)
        {
            var line = _layout.Lines[i];
            // A line's band runs from its descent below the baseline to its ascent above it, with
            // y growing upwards.
            if (p.Y < line.Baseline - line.Descent || p.Y > line.Baseline + line.Ascent) continue;
            foreach (var seg in line.Segments)
                if (seg.Style.Link is { } id && p.X >= seg.X && p.X <= seg.X + seg.Width) return id;
        }
        return null;
    }

    /// <summary>The ids of the text's links in order.</summary>
    public IReadOnlyList<string> LinkIds
    {
        get
        {
            var ids = new List<string>();
            if (!_richText) return ids;
            // Parsed from the whole text, so links on lines that overflow drops are listed too; a
            // link split over several runs appears once.
            foreach (var r in UI.RichText.Parse(_text, _fontSize))
                if (r.Style.Link is { } id && !ids.Contains(id)) ids.Add(id);
            return ids;
        }
    }

    /// <summary>Where a caret before character <paramref name="index"/> of the drawn text sits: x and the line's baseline.</summary>
    public Vector2 CaretPosition(int index, out float height)
    {
        // The index must not be negative. It is spent segment by segment over the drawn lines:
        // with segments of 5 and 3 characters, index 6 leaves 1 and lands after the first
        // character of the second.
        EnsureLayout();
        var f = ResolvedFont;
        height = f is null ? _fontSize : f.Ascent(FontSizeUsed) + f.Descent(FontSizeUsed);
        var r = RectTransform.Rect;
        // Without drawn lines the caret stands where a first line at the top would begin, shifted
        // by the horizontal alignment, so an empty field still has a caret.
        if (_layout is null || _kept == 0 || f is null)
        {
            float x = _alignment.Horizontal() switch { HorizontalTextAlignment.Center => r.Center.X, HorizontalTextAlignment.Right => r.XMax, _ => r.XMin };
            float baseline = f is null ? r.Center.Y : r.YMax - f.Ascent(_fontSize);
            return new Vector2(x, baseline);
        }
        int remaining = index;
        TextLayoutLine last = _layout.Lines[0];
        for (int i = 0; i < _kept; i++)
        {
            last = _layout.Lines[i];
            foreach (var seg in last.Segments)
            {
                // At a boundary the earlier segment wins: index 5 after a 5-character segment is
                // its end, not the start of the next.
                if (remaining <= seg.Text.Length)
                    return new Vector2(seg.X + f.MeasureWidth(seg.Text[..remaining], seg.Size), last.Baseline);
                remaining -= seg.Text.Length;
            }
        }
        // The index lies beyond the drawn text, so the caret goes to the end of the last drawn
        // line.
        float end = last.Segments.Count > 0 ? last.Segments[^1].X + last.Segments[^1].Width : r.XMin;
        return new Vector2(end, last.Baseline);
    }

    protected internal override void Draw(UIDrawContext context, in Matrix4x4 toDevice)
    {
        EnsureLayout();
        // The font the segments were measured with, so glyphs match their placement.
        var f = _laidOutFont;
        if (_layout is null || f is null || _kept == 0) return;
        var device = context.Device;
        var outer = context.Clip;
        bool masking = _overflow == TextOverflowModes.Masking;
        if (masking)
        {
            var r = context.ToScreen(SpriteGeometry.WorldRect(RectTransform.Rect, toDevice));
            // Narrows an existing clip instead of replacing it, so an enclosing mask still holds.
            context.Clip = outer is { } o ? UIRenderer.Intersect(o, r) : r;
            device.SetClip(context.Clip);
        }
        try
        {
            var rect = RectTransform.Rect;
            var baseColor = DrawColor;
            for (int i = 0; i < _kept; i++)
            {
                var line = _layout.Lines[i];
                // Skips lines out of view. The box takes the wider of rectangle and line, since an
                // unwrapped line may run past the rectangle, and grows by the outline on each
                // side.
                var box = new Rect(rect.XMin - OutlineWidth, line.Baseline - line.Descent - OutlineWidth,
                    MathF.Max(rect.Width, line.Width) + 2 * OutlineWidth, line.Ascent + line.Descent + 2 * OutlineWidth);
                if (!context.Visible(SpriteGeometry.WorldRect(box, toDevice))) continue;
                foreach (var seg in line.Segments)
                {
                    if (seg.IsSpace) continue;
                    // A colour from a tag replaces the label's own but is still tinted, and its
                    // alpha is multiplied by the label's, so fading works: 0.5 in the tag and 0.5
                    // on the label give 0.25.
                    var c = seg.Style.Color is { } sc ? new Color(sc.R * Tint.R, sc.G * Tint.G, sc.B * Tint.B, sc.A * baseColor.A) : baseColor;
                    // The slant is applied in the label's space before the device transform, so it
                    // turns and scales with the element.
                    var m = seg.Style.Italic ? Shear(line.Baseline) * toDevice : toDevice;
                    // Drawn before the fill, which then covers the inner part of the copies.
                    if (OutlineWidth > 0) DrawOutline(device, f, seg, m, c.A);
                    device.DrawText(new TextDrawCall(f, seg.Size, 1f, seg.DrawLines, m, c, Material));
                    // Bold is a second copy shifted right by 3.5% of the size, at least 0.5: size
                    // 36 shifts by 1.26, size 10 by 0.5.
                    if (seg.Style.Bold)
                        device.DrawText(new TextDrawCall(f, seg.Size, 1f, seg.DrawLines, Matrix4x4.CreateTranslation(MathF.Max(0.5f, seg.Size * 0.035f), 0, 0) * m, c, Material));
                }
            }
        }
        finally
        {
            // Restored in finally, so an exception while drawing doesn't leave later elements
            // clipped to this label.
            if (masking)
            {
                context.Clip = outer;
                device.SetClip(outer);
            }
        }
    }

    private void DrawOutline(IRenderDevice device, Font f, TextSegment seg, in Matrix4x4 m, float alpha)
    {
        // Scaled by the fill's alpha, so outline and glyphs fade together.
        var oc = OutlineColor.WithAlpha(OutlineColor.A * alpha);
        // Diagonal copies use w times 0.7071 on each axis, which puts all eight at distance w: for
        // width 2 that is about 1.41 each way.
        float w = OutlineWidth, d = w * 0.7071f;
        ReadOnlySpan<Vector2> offsets = [new(w, 0), new(-w, 0), new(0, w), new(0, -w), new(d, d), new(-d, d), new(d, -d), new(-d, -d)];
        foreach (var o in offsets)
            device.DrawText(new TextDrawCall(f, seg.Size, 1f, seg.DrawLines, Matrix4x4.CreateTranslation(o.X, o.Y, 0) * m, oc, Material));
    }

    /// <summary>Slants glyphs to the right about their baseline.</summary>
    private static Matrix4x4 Shear(float baseline)
    {
        var s = Matrix4x4.Identity;
        s.M21 = ItalicSlant;
        // Cancels the slant at the baseline. With baseline 100, a point at y 110 moves by 0.2 *
        // 110 - 20 = 2 and one at y 100 stays.
        s.M41 = -ItalicSlant * baseline;
        return s;
    }

    private void EnsureLayout()
    {
        var f = ResolvedFont;
        var rect = RectTransform.Rect;
        // The rectangle and font are compared as well as the version, because a layout pass or a
        // new default font changes them without going through Set.
        if (_laidOutVersion == _version && _laidOutRect == rect && _laidOutFont == f) return;
        _laidOutVersion = _version;
        _laidOutRect = rect;
        _laidOutFont = f;
        if (f is null)
        {
            _layout = null;
            _kept = 0;
            return;
        }
        bool justify = _alignment.Horizontal() is HorizontalTextAlignment.Justified or HorizontalTextAlignment.Flush;
        _layout = _autoSize ? BestFit(f, rect, justify) : Build(f, _fontSize, rect.Width, justify);
        _kept = TextLayout.Align(_layout, rect, _alignment, _overflow, f);
    }

    /// <summary>
    /// Binary search over whole sizes, relying on a smaller size fitting wherever a larger one
    /// does. If even the smallest doesn't fit, it is used anyway. The two limits may be given in
    /// either order.
    /// </summary>
    private TextLayoutResult BestFit(Font f, Rect rect, bool justify)
    {
        int lo = (int)MathF.Ceiling(MathF.Min(_sizeMin, _sizeMax)), hi = (int)MathF.Floor(MathF.Max(_sizeMin, _sizeMax));
        var best = Build(f, lo, rect.Width, justify);
        while (lo < hi)
        {
            // Rounded up so that mid exceeds lo and the search ends. From 18 to 72 the first try
            // is 45; if it fits, the next is 59, and if that fails, hi becomes 58.
            int mid = (lo + hi + 1) / 2;
            var candidate = Build(f, mid, rect.Width, justify);
            if (Fits(candidate, rect))
            {
                lo = mid;
                best = candidate;
            }
            else hi = mid - 1;
        }
        return best.FontSize == lo ? best : Build(f, lo, rect.Width, justify);
    }

    /// <summary>
    /// With wrapping, a size fails once a word had to be broken; without it, the longest line must
    /// fit the width. The 0.01 absorbs rounding.
    /// </summary>
    private bool Fits(TextLayoutResult layout, Rect rect) =>
        layout.Height <= rect.Height + 0.01f && (_wrap ? !layout.BrokeWords : layout.Width <= rect.Width + 0.01f);

    private TextLayoutResult Build(Font f, float size, float width, bool justify)
    {
        // Parsed anew for each size, since the parser takes the base size; without rich text the
        // whole string is one run of default style.
        IReadOnlyList<TextRun> runs = _richText ? UI.RichText.Parse(_text, size) : [new TextRun(_text, default)];
        return TextLayout.Build(runs, f, size, width, _wrap, _lineSpacing, justify);
    }

    private void Measure(float width)
    {
        var f = ResolvedFont;
        if (f is null)
        {
            _unwrappedWidth = 0;
            _measuredHeight = 0;
            return;
        }
        // With best fit on, the label asks for the room its largest size needs; asking by the
        // chosen size would tie the request to the rectangle it is meant to determine.
        float size = _autoSize ? _sizeMax : _fontSize;
        // The unwrapped width doesn't depend on the rectangle, so it is rebuilt when the version
        // moves, and the wrapped height is invalidated with it.
        if (_measuredVersion != _version)
        {
            _measuredVersion = _version;
            IReadOnlyList<TextRun> runs = _richText ? UI.RichText.Parse(_text, size) : [new TextRun(_text, default)];
            _unwrappedWidth = TextLayout.Build(runs, f, size, float.PositiveInfinity, false, _lineSpacing).Width;
            _measuredWidth = float.NaN;
        }
        if (float.IsNaN(width) || width == _measuredWidth) return;
        _measuredWidth = width;
        _measuredHeight = Build(f, size, width, false).Height;
    }

    /// <summary>
    /// The one way to change a layout property: a new field written without it would leave both
    /// caches stale.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
        UISystem.MarkLayoutDirty();
    }
}
