/*
 * Turns a marked-up label string into styled runs in one left-to-right scan, without requiring
 * tags to nest properly. Plain characters collect in a buffer, and each accepted tag flushes that
 * buffer under the style still in force before it changes the style. Bold and italic are depth
 * counters, while colour, size and link are stacks with the innermost value on top. Sizes leave
 * here as absolute numbers, so TextLayout.Build needs no knowledge of percentages or offsets.
 */
using System.Globalization;
using System.Text;

namespace ZelkEngine.UI;

/// <summary>The style of a run of rich text; null members take the label's own values.</summary>
public readonly record struct TextStyle(bool Bold, bool Italic, Color? Color, float? Size, string? Link);

/// <summary>
/// Parse emits no run with empty text, but neighbours may share a style: a bold tag opened and
/// closed with nothing inside still splits the text around it. Line breaks stay in Text for the
/// layout to handle.
/// </summary>
public readonly record struct TextRun(string Text, TextStyle Style);

/// <summary>
/// Splits rich text into styled runs. Known tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb[aa]&gt; or a colour name,
/// &lt;size=n&gt; (pixels, n% or ±n), &lt;link="id"&gt;, each with its closing tag. Anything else in angle
/// brackets, and closing tags with nothing open, are plain text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.Black,
        ["white"] = Color.White,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = Color.Yellow,
        ["orange"] = Color.FromBytes(255, 128, 0),
        ["purple"] = Color.FromBytes(160, 32, 240),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["cyan"] = new Color(0, 1, 1),
        ["magenta"] = new Color(1, 0, 1),
    };

    public static List<TextRun> Parse(string text, float baseSize)
    {
        var runs = new List<TextRun>();
        var buffer = new StringBuilder();
        int bold = 0, italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var links = new Stack<string>();

        // Reads the live counters and stacks, so it must run before a tag changes them. An empty
        // stack gives null, which leaves the choice to the label.
        TextStyle Current() => new(bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, links.Count > 0 ? links.Peek() : null);
        void Flush()
        {
            if (buffer.Length == 0) return;
            runs.Add(new TextRun(buffer.ToString(), Current()));
            buffer.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                buffer.Append(ch);
                i++;
                continue;
            }
            var tag = text.Substring(i + 1, close - i - 1);
            // On rejection only the '<' becomes text and the scan resumes right after it, so a
            // real tag starting inside the rejected span is still found.
            if (!TryApply(tag))
            {
                buffer.Append(ch);
                i++;
                continue;
            }
            i = close + 1;
        }
        // Emits the text after the last tag; tags still open simply last to the end.
        Flush();
        return runs;

        bool TryApply(string tag)
        {
            // Tags are written tight: "< b >" is text.
            if (tag.Length == 0 || tag.Contains('<') || char.IsWhiteSpace(tag[0]) || char.IsWhiteSpace(tag[^1])) return false;
            string name = tag, value = "";
            int eq = tag.IndexOf('=');
            if (eq >= 0)
            {
                name = tag[..eq];
                value = Unquote(tag[(eq + 1)..].Trim());
            }
            name = name.ToLowerInvariant();
            // A failed guard falls to the default, so a bad value or an unmatched closing tag
            // stays visible as text. Each kind closes independently: b, i, /b, /i in that order
            // leaves the middle part italic only.
            switch (name)
            {
                case "b" when eq < 0: Flush(); bold++; return true;
                case "/b" when bold > 0: Flush(); bold--; return true;
                case "i" when eq < 0: Flush(); italic++; return true;
                case "/i" when italic > 0: Flush(); italic--; return true;
                case "/color" when colors.Count > 0: Flush(); colors.Pop(); return true;
                case "/size" when sizes.Count > 0: Flush(); sizes.Pop(); return true;
                case "/link" when links.Count > 0: Flush(); links.Pop(); return true;
                case "color" when eq > 0 && ParseColor(value) is { } c: Flush(); colors.Push(c); return true;
                case "size" when eq > 0 && ParseSize(value, sizes.Count > 0 ? sizes.Peek() : baseSize) is { } s: Flush(); sizes.Push(s); return true;
                case "link" when eq > 0: Flush(); links.Push(value); return true;
                default: return false;
            }
        }
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var r in Parse(text, 1)) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Removes one matching pair of quotes; the length check keeps a lone quote character from
    /// being sliced out of range.
    /// </summary>
    private static string Unquote(string v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static Color? ParseColor(string v)
    {
        if (v.StartsWith('#')) return Color.TryParseHex(v, out var c) ? c : null;
        return s_names.TryGetValue(v, out var named) ? named : null;
    }

    /// <summary>
    /// Relative forms build on the enclosing size: with current 20, "150%" gives 30, "+4" gives 24
    /// and "-30" gives null because the result must stay above zero. The px suffix goes before the
    /// sign test, so "+4px" is also relative.
    /// </summary>
    private static float? ParseSize(string v, float current)
    {
        var inv = CultureInfo.InvariantCulture;
        if (v.EndsWith('%') && float.TryParse(v[..^1], NumberStyles.Float, inv, out var pct) && pct > 0) return current * pct / 100f;
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if ((v.StartsWith('+') || v.StartsWith('-')) && float.TryParse(v, NumberStyles.Float, inv, out var rel))
            return current + rel > 0 ? current + rel : null;
        return float.TryParse(v, NumberStyles.Float, inv, out var px) && px > 0 ? px : null;
    }
}
