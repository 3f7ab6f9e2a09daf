using System.Globalization;
using System.Text;

namespace ZelkEngine;

/// <summary>Thrown when text is not JSON; says where.</summary>
public sealed class JsonParseException : FormatException
{
    /// <summary>
    /// Position counts from zero while line and column count from one. JNode.TryParse catches
    /// exactly this type to return false, so a syntax problem thrown as another type would escape
    /// it.
    /// </summary>
    public JsonParseException(string problem, int position, int line, int column)
        : base($"Invalid JSON: {problem} at line {line}, column {column} (position {position}).")
    {
        Problem = problem;
        Position = position;
        Line = line;
        Column = column;
    }

    public string Problem { get; }

    /// <summary>Index of the offending character in the text.</summary>
    public int Position { get; }

    public int Line { get; }

    public int Column { get; }
}

/// <summary>Writing helpers shared by the node types.</summary>
internal static class JText
{
    /// <summary>The compact form escapes only quote, backslash, line feed, carriage return, tab, backspace and form feed.</summary>
    public static void WriteCompactString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                // Remaining control characters, such as U+0001, go out raw. Strict JSON readers
                // reject that, but ParseString takes them back unchanged, so the text survives a
                // round trip.
                default: sb.Append(c); break;
            }
        }
        sb.Append('"');
    }

    /// <summary>Standard JSON escaping: the compact set plus every other control character as \u00XX.</summary>
    public static void WriteJsonString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    public static void NewLine(StringBuilder sb, bool indented, int depth)
    {
        // Compact output gets nothing at all from this call. When indented, depth 2 gives a line
        // feed and four spaces, and depth 0 only the line feed.
        if (!indented) return;
        sb.Append('\n').Append(' ', depth * 2);
    }
}
