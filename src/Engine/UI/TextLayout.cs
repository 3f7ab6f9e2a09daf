using System.Numerics;
using System.Text;

namespace ZelkEngine.UI;

/// <summary>A piece of one line in one style, placed in the label's space (origin on its baseline at the left).</summary>
public sealed class TextSegment
{
    internal TextSegment(string text, TextStyle style, float size, float x, float width)
    {
        Text = text;
        Style = style;
        Size = size;
        X = x;
        Width = width;
    }

    public string Text { get; }
    public TextStyle Style { get; }

    /// <summary>The font size the segment is drawn at.</summary>
    public float Size { get; }

    public float X { get; internal set; }
    public float Width { get; }

    public bool IsSpace => Text.Length > 0 && Text.Trim().Length == 0;

    /// <summary>The segment as the device draws it; placed when the layout is aligned.</summary>
    internal TextLine[] DrawLines { get; } = new TextLine[1];
}

public sealed class TextLayoutLine
{
    internal readonly List<TextSegment> Segments = new();

    public IReadOnlyList<TextSegment> Pieces => Segments;

    /// <summary>Baseline in the label's space once aligned (y up).</summary>
    public float Baseline { get; internal set; }

    public float Ascent { get; internal set; }
    public float Descent { get; internal set; }
    public float Width { get; internal set; }

    /// <summary>Distance from this line's baseline to the next one's.</summary>
    public float Advance { get; internal set; }

    /// <summary>Ends a paragraph (an explicit line break or the end of the text), so justification leaves it ragged.</summary>
    public bool EndsParagraph { get; internal set; }

    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var s in Segments) sb.Append(s.Text);
            return sb.ToString();
        }
    }
}

/// <summary>The lines of a text at one size: measured first, placed in a rectangle by <see cref="TextLayout.Align"/>.</summary>
public sealed class TextLayoutResult
{
    public List<TextLayoutLine> Lines { get; } = new();

    /// <summary>The widest line.</summary>
    public float Width { get; internal set; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height { get; internal set; }

    /// <summary>A word had to be broken between characters because it is wider than the rectangle.</summary>
    public bool BrokeWords { get; internal set; }

    public float FontSize { get; internal set; }
}

/// <summary>Breaks styled runs into lines with the font's metrics, the same on every host.</summary>
public static class TextLayout
{
    private const char Ellipsis = '…';

    /// <summary>
    /// Lines at a size; <paramref name="maxWidth"/> limits them when wrapping. With <paramref name="keepWords"/>
    /// every word and space stays a segment of its own (for justified text).
    /// </summary>
    public static TextLayoutResult Build(IReadOnlyList<TextRun> runs, Font font, float size, float maxWidth, bool wrap, float lineSpacing, bool keepWords = false)
    {
        var result = new TextLayoutResult { FontSize = size };
        var line = new TextLayoutLine();
        var pieces = new List<(string Text, TextStyle Style, float Size, float Width, bool Space)>();
        float lineWidth = 0;

        void Close(bool paragraph)
        {
            // Spaces at the end of a wrapped line take no room.
            while (pieces.Count > 0 && pieces[^1].Space && !paragraph)
            {
                lineWidth -= pieces[^1].Width;
                pieces.RemoveAt(pieces.Count - 1);
            }
            Merge(line, pieces, font, keepWords);
            // An empty line is as tall as the label's own size.
            float maxSize = pieces.Count == 0 ? size : 0;
            foreach (var p in pieces) maxSize = MathF.Max(maxSize, p.Size);
            line.Ascent = font.Ascent(maxSize);
            line.Descent = font.Descent(maxSize);
            line.Advance = font.LineHeight(maxSize) * lineSpacing;
            line.Width = MathF.Max(0, lineWidth);
            line.EndsParagraph = paragraph;
            result.Lines.Add(line);
            result.Width = MathF.Max(result.Width, line.Width);
            line = new TextLayoutLine();
            pieces.Clear();
            lineWidth = 0;
        }

        foreach (var run in runs)
        {
            float s = run.Style.Size ?? size;
            foreach (var (word, kind) in Words(run.Text))
            {
                if (kind == WordKind.Break)
                {
                    Close(paragraph: true);
                    continue;
                }
                float w = font.MeasureWidth(word, s);
                bool space = kind == WordKind.Space;
                if (wrap && !space && lineWidth + w > maxWidth && lineWidth > 0 && HasWord(pieces))
                {
                    Close(paragraph: false);
                }
                if (wrap && !space && w > maxWidth && maxWidth > 0)
                {
                    // Wider than the whole line: break between characters.
                    result.BrokeWords = true;
                    var part = new StringBuilder();
                    float partWidth = 0;
                    foreach (var rune in word.EnumerateRunes())
                    {
                        float rw = font.AdvanceOf(rune.Value, s);
                        if (lineWidth + partWidth + rw > maxWidth && (part.Length > 0 || lineWidth > 0))
                        {
                            if (part.Length > 0) pieces.Add((part.ToString(), run.Style, s, partWidth, false));
                            lineWidth += partWidth;
                            Close(paragraph: false);
                            part.Clear();
                            partWidth = 0;
                        }
                        part.Append(rune.ToString());
                        partWidth += rw;
                    }
                    if (part.Length > 0)
                    {
                        pieces.Add((part.ToString(), run.Style, s, partWidth, false));
                        lineWidth += partWidth;
                    }
                    continue;
                }
                // A wrapped line does not start with the space it broke at.
                if (space && wrap && pieces.Count == 0 && result.Lines.Count > 0 && !result.Lines[^1].EndsParagraph) continue;
                pieces.Add((word, run.Style, s, w, space));
                lineWidth += w;
            }
        }
        Close(paragraph: true);

        result.Height = HeightOf(result.Lines, result.Lines.Count);
        return result;

        static bool HasWord(List<(string, TextStyle, float, float, bool Space)> p)
        {
            foreach (var x in p) if (!x.Space) return true;
            return false;
        }
    }

    /// <summary>
    /// Places the lines in a rectangle of the label's space: baselines from the top edge down, lines
    /// aligned across. Returns how many lines are kept (the rest are dropped by truncation).
    /// </summary>
    public static int Align(TextLayoutResult layout, Rect rect, TextAlignmentOptions alignment, TextOverflowModes overflow, Font font)
    {
        var lines = layout.Lines;
        int kept = lines.Count;
        if (overflow is TextOverflowModes.Truncate or TextOverflowModes.Ellipsis)
        {
            kept = 0;
            while (kept < lines.Count && HeightOf(lines, kept + 1) <= rect.Height + 0.01f) kept++;
            if (overflow == TextOverflowModes.Ellipsis && kept < lines.Count && kept > 0) AddEllipsis(lines[kept - 1], rect.Width, font);
        }

        float height = HeightOf(lines, kept);

        float firstAscent = kept > 0 ? lines[0].Ascent : 0;
        float top = alignment.Vertical() switch
        {
            VerticalTextAlignment.Top => rect.YMax,
            VerticalTextAlignment.Bottom => rect.YMin + height,
            VerticalTextAlignment.Baseline => rect.Center.Y + firstAscent,
            VerticalTextAlignment.Capline => rect.Center.Y + firstAscent * 0.3f,
            _ => rect.Center.Y + height / 2f,
        };

        float baseline = top;
        var horizontal = alignment.Horizontal();
        for (int i = 0; i < kept; i++)
        {
            var line = lines[i];
            baseline = i == 0 ? top - line.Ascent : baseline - line.Advance;
            line.Baseline = baseline;
            float extra = rect.Width - line.Width;
            int spaces = 0;
            foreach (var seg in line.Segments) if (seg.IsSpace) spaces++;
            bool justify = (horizontal == HorizontalTextAlignment.Flush || (horizontal == HorizontalTextAlignment.Justified && !line.EndsParagraph))
                && extra > 0 && spaces > 0;
            float x = rect.XMin + horizontal switch
            {
                HorizontalTextAlignment.Center or HorizontalTextAlignment.Geometry => extra / 2f,
                HorizontalTextAlignment.Right => extra,
                _ => 0f,
            };
            float gap = justify ? extra / spaces : 0f;
            foreach (var seg in line.Segments)
            {
                seg.X = x;
                seg.DrawLines[0] = new TextLine(seg.Text, new Vector2(x, baseline), seg.Width);
                x += seg.Width + (seg.IsSpace ? gap : 0f);
            }
        }
        return kept;
    }

    /// <summary>From the first line's top to the bottom of line <paramref name="count"/> − 1.</summary>
    public static float HeightOf(IReadOnlyList<TextLayoutLine> lines, int count)
    {
        if (count == 0) return 0;
        float h = lines[0].Ascent;
        for (int i = 1; i < count; i++) h += lines[i].Advance;
        return h + lines[count - 1].Descent;
    }

    private static void AddEllipsis(TextLayoutLine line, float maxWidth, Font font)
    {
        var segs = line.Segments;
        if (segs.Count == 0) return;
        var last = segs[^1];
        float dots = font.MeasureWidth(Ellipsis.ToString(), last.Size);
        var text = last.Text;
        float before = line.Width - last.Width;
        while (text.Length > 0 && before + font.MeasureWidth(text, last.Size) + dots > maxWidth) text = text[..^1];
        text = text.TrimEnd() + Ellipsis;
        var replaced = new TextSegment(text, last.Style, last.Size, last.X, font.MeasureWidth(text, last.Size));
        segs[^1] = replaced;
        line.Width = before + replaced.Width;
    }

    /// <summary>Joins neighbouring pieces of one style; justified text keeps a segment per word and its spaces.</summary>
    private static void Merge(TextLayoutLine line, List<(string Text, TextStyle Style, float Size, float Width, bool Space)> pieces, Font font, bool keepWords)
    {
        if (keepWords)
        {
            foreach (var p in pieces) line.Segments.Add(new TextSegment(p.Text, p.Style, p.Size, 0, p.Width));
            return;
        }
        var sb = new StringBuilder();
        int i = 0;
        while (i < pieces.Count)
        {
            var style = pieces[i].Style;
            float s = pieces[i].Size;
            sb.Clear();
            int j = i;
            while (j < pieces.Count && pieces[j].Style == style && pieces[j].Size == s) sb.Append(pieces[j++].Text);
            var text = sb.ToString();
            line.Segments.Add(new TextSegment(text, style, s, 0, font.MeasureWidth(text, s)));
            i = j;
        }
    }

    private enum WordKind { Word, Space, Break }

    private static IEnumerable<(string, WordKind)> Words(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '\n')
            {
                yield return ("", WordKind.Break);
                i++;
                continue;
            }
            bool space = c == ' ' || c == '\t';
            int j = i;
            while (j < text.Length && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ' || text[j] == '\t') == space) j++;
            yield return (text[i..j].Replace('\t', ' '), space ? WordKind.Space : WordKind.Word);
            i = j;
        }
    }
}
