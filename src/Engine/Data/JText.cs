/*
 * Turns JSON text into JNode trees and supplies the string escaping that nodes use when they write
 * themselves out. JNode.Parse makes one JParser per text and calls ParseDocument once; from there
 * ParseValue picks a method by the first character, and objects and arrays call back into it for
 * their contents. The parse methods share a cursor and a nesting counter, so one parser serves a
 * single pass over a single text. A syntax problem ends the pass with a JsonParseException that
 * Error builds from the cursor or from an explicit index.
 */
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

/// <summary>A recursive-descent JSON reader producing <see cref="JNode"/> trees.</summary>
internal sealed class JParser(string text)
{
    /// <summary>
    /// Each level of nesting costs stack frames, and a stack overflow cannot be caught in .NET;
    /// this limit turns very deep input into an ordinary parse error.
    /// </summary>
    private const int MaxDepth = 512;
    /// <summary>
    /// Index of the next unread character. A value's parse method starts with it on the value's
    /// first character and leaves it just past the last one.
    /// </summary>
    private int _pos;
    private int _depth;

    public JNode ParseDocument()
    {
        SkipWhitespace();
        if (_pos >= text.Length) throw Error("the text is empty");
        var node = ParseValue();
        SkipWhitespace();
        // Without this check "1 2" would read as 1 and the rest would be silently dropped.
        if (_pos < text.Length) throw Error($"unexpected '{text[_pos]}' after the end of the value");
        return node;
    }

    /// <summary>
    /// Does not skip whitespace itself, so callers must do so first; a leading space would be
    /// reported as an unexpected character.
    /// </summary>
    private JNode ParseValue()
    {
        if (_pos >= text.Length) throw Error("unexpected end of text, a value was expected");
        var c = text[_pos];
        switch (c)
        {
            case '{': return ParseObject();
            case '[': return ParseArray();
            case '"': return new JString(ParseString());
            case 't': Literal("true"); return new JBool(true);
            case 'f': Literal("false"); return new JBool(false);
            case 'n': Literal("null"); return new JNull();
            default:
                if (c == '-' || char.IsAsciiDigit(c)) return ParseNumber();
                throw Error($"unexpected '{c}', a value was expected");
        }
    }

    private JObject ParseObject()
    {
        Enter();
        var obj = new JObject();
        _pos++;
        SkipWhitespace();
        if (Peek() == '}')
        {
            _pos++;
            _depth--;
            return obj;
        }
        while (true)
        {
            SkipWhitespace();
            // Also reached after a comma, which is why a trailing comma as in {"a":1,} is an
            // error: a name must follow.
            if (Peek() != '"') throw Error(_pos >= text.Length ? "unexpected end of text inside an object" : $"unexpected '{text[_pos]}', a member name was expected");
            var key = ParseString();
            SkipWhitespace();
            Expect(':', "a ':' after the member name");
            SkipWhitespace();
            // Assigned through the indexer because Add treats an existing name as an error; a
            // repeated name replaces the earlier value.
            obj[key] = ParseValue();
            SkipWhitespace();
            if (Peek() == ',')
            {
                _pos++;
                continue;
            }
            Expect('}', "',' or '}' in an object");
            _depth--;
            return obj;
        }
    }

    private JArray ParseArray()
    {
        Enter();
        var array = new JArray();
        _pos++;
        SkipWhitespace();
        if (Peek() == ']')
        {
            _pos++;
            _depth--;
            return array;
        }
        while (true)
        {
            SkipWhitespace();
            // After a comma a value is required, so [1,] fails in ParseValue on the ']'.
            array.Add(ParseValue());
            SkipWhitespace();
            if (Peek() == ',')
            {
                _pos++;
                continue;
            }
            Expect(']', "',' or ']' in an array");
            _depth--;
            return array;
        }
    }

    private string ParseString()
    {
        // Kept so that an unterminated string is reported at its opening quote rather than at the
        // end of the text.
        var start = _pos;
        _pos++; // opening quote
        var sb = new StringBuilder();
        while (true)
        {
            if (_pos >= text.Length) throw Error("unterminated string", start);
            var c = text[_pos++];
            if (c == '"') return sb.ToString();
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (_pos >= text.Length) throw Error("unterminated string", start);
            var e = text[_pos++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (_pos + 4 > text.Length || !int.TryParse(text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        throw Error("a \\u escape needs four hexadecimal digits", _pos - 2);
                    // Each escape yields one UTF-16 unit. A character outside the basic plane
                    // arrives as two escapes in a row, whose units form the surrogate pair side by
                    // side.
                    sb.Append((char)code);
                    _pos += 4;
                    break;
                default: throw Error($"unknown escape '\\{e}'", _pos - 2);
            }
        }
    }

    private JNumber ParseNumber()
    {
        var start = _pos;
        if (Peek() == '-') _pos++;
        // A leading zero stands alone: in "01" the number ends after the 0, and the caller then
        // rejects the 1.
        if (Peek() == '0') _pos++;
        else if (Digits() == 0) throw Error("a digit was expected in the number");
        bool integral = true;
        if (Peek() == '.')
        {
            _pos++;
            integral = false;
            if (Digits() == 0) throw Error("a digit was expected after the decimal point");
        }
        if (Peek() is 'e' or 'E')
        {
            _pos++;
            integral = false;
            if (Peek() is '+' or '-') _pos++;
            if (Digits() == 0) throw Error("a digit was expected in the exponent");
        }
        var literal = text.AsSpan(start, _pos - start);
        // Whole numbers beyond the long range, such as 9223372036854775808, fall through to double
        // and may lose digits. A fraction or exponent also makes a double, so 1.0 and 1e2 are not
        // integers.
        if (integral && long.TryParse(literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return new JNumber(l);
        return new JNumber(double.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture));
    }

    private int Digits()
    {
        var start = _pos;
        while (_pos < text.Length && char.IsAsciiDigit(text[_pos])) _pos++;
        return _pos - start;
    }

    private void Literal(string word)
    {
        // The comparison stops at the end of the text, so a cut-off "tru" is simply unequal.
        // Letters after the word, as in "truex", are left for the caller to reject.
        if (string.CompareOrdinal(text, _pos, word, 0, word.Length) != 0) throw Error($"unknown word, \"{word}\" was expected");
        _pos += word.Length;
    }

    private void Expect(char c, string what)
    {
        if (Peek() != c) throw Error(_pos >= text.Length ? $"unexpected end of text, {what} was expected" : $"unexpected '{text[_pos]}', {what} was expected");
        _pos++;
    }

    private void Enter()
    {
        // Runs before the bracket is consumed, so the error points at it. Each successful return
        // lowers the count again, so siblings do not add up.
        if (++_depth > MaxDepth) throw Error($"nesting deeper than {MaxDepth} levels");
    }

    /// <summary>
    /// The '\0' at the end matches no expected character, which spares callers a bounds check; they
    /// compare the cursor with the length to word the error.
    /// </summary>
    private char Peek() => _pos < text.Length ? text[_pos] : '\0';

    private void SkipWhitespace()
    {
        while (_pos < text.Length && text[_pos] is ' ' or '\t' or '\n' or '\r') _pos++;
    }

    private JsonParseException Error(string problem, int? at = null)
    {
        var position = Math.Min(at ?? _pos, text.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < position; i++)
        {
            if (text[i] != '\n') continue;
            line++;
            lineStart = i + 1;
        }
        return new JsonParseException(problem, position, line, position - lineStart + 1);
    }
}
