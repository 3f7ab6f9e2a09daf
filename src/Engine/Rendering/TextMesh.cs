using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// Text drawn in the world at its object's transform. Its em height is <see cref="FontSize"/> pixels, and
/// every 10 of those pixels are <see cref="CharacterSize"/> world units: at the defaults (13 px, 1) a line's
/// em is 1.3 units tall; FontSize 40 with CharacterSize 0.25 gives an em of 1 unit. Layout and bounds
/// come from the font's metrics alone, so every host measures the same.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 13;
    private float _characterSize = 1f;
    private float _lineSpacing = 1f;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private TextAlignment _alignment = TextAlignment.Left;

    private bool _dirty = true;
    private Font? _laidOutFont;
    private TextLine[] _lines = [];
    private Rect _localBounds;

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    /// <summary>The font; null means the product's default font.</summary>
    public Font? Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>Em height in pixels of the font.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>World units per 10 pixels of font size.</summary>
    public float CharacterSize
    {
        get => _characterSize;
        set => Set(ref _characterSize, value);
    }

    /// <summary>Multiplies the font's distance from one baseline to the next.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public TextAnchor Anchor
    {
        get => _anchor;
        set => Set(ref _anchor, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Local units per pixel of font size.</summary>
    public float UnitsPerPixel => _characterSize / 10f;

    /// <summary>The laid-out lines in local units.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            Layout();
            return _lines;
        }
    }

    /// <summary>The text block in local units (before the transform), empty without font or text.</summary>
    public Rect LocalBounds
    {
        get
        {
            Layout();
            return _localBounds;
        }
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        Layout();
        if (_lines.Length == 0)
        {
            bounds = default;
            return false;
        }
        bounds = SpriteGeometry.WorldRect(_localBounds, Transform.WorldMatrix);
        return true;
    }

    protected internal override void Draw(IRenderDevice device, in RenderView view)
    {
        Layout();
        if (_lines.Length == 0 || _laidOutFont is null) return;
        device.DrawText(new TextDrawCall(_laidOutFont, _fontSize, UnitsPerPixel, _lines, Transform.WorldMatrix, Color, SharedMaterial));
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    private void Layout()
    {
        var font = _font ?? Font.Default;
        if (!_dirty && font == _laidOutFont) return;
        _dirty = false;
        _laidOutFont = font;
        if (font is null || _text.Length == 0)
        {
            _lines = [];
            _localBounds = default;
            return;
        }

        float size = _fontSize, unit = UnitsPerPixel;
        var texts = _text.Replace("\r", "").Split('\n');
        var widths = new float[texts.Length];
        float blockWidth = 0;
        for (int i = 0; i < texts.Length; i++)
        {
            widths[i] = font.MeasureWidth(texts[i], size);
            blockWidth = MathF.Max(blockWidth, widths[i]);
        }
        float ascent = font.Ascent(size), advance = font.LineHeight(size) * _lineSpacing;
        float blockHeight = ascent + font.Descent(size) + (texts.Length - 1) * MathF.Abs(advance);

        int column = (int)_anchor % 3, row = (int)_anchor / 3;
        float left = column switch { 0 => 0f, 1 => -blockWidth / 2f, _ => -blockWidth };
        float top = row switch { 0 => 0f, 1 => blockHeight / 2f, _ => blockHeight };

        _lines = new TextLine[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            float x = left + _alignment switch
            {
                TextAlignment.Center => (blockWidth - widths[i]) / 2f,
                TextAlignment.Right => blockWidth - widths[i],
                _ => 0f,
            };
            float baseline = top - ascent - i * MathF.Abs(advance);
            _lines[i] = new TextLine(texts[i], new Vector2(x, baseline) * unit, widths[i] * unit);
        }
        _localBounds = new Rect(left * unit, (top - blockHeight) * unit, blockWidth * unit, blockHeight * unit);
    }
}
