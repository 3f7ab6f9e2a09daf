/*
 * Turns JSON text into a node tree in one forward pass, and turns a failure of the platform's
 * reader into an error with a position in the caller's text. Parse rejects blank text, escapes raw
 * control characters, encodes the result as UTF-8 in a pooled buffer and hands it to Read, which
 * builds the tree with a stack of open containers. When the reader throws, Read maps the end of
 * the last good token back to the caller's text, and Describe steps over what follows using a
 * small grammar of its own. That grammar has to stay in line with the reader's options. The class
 * keeps no state between calls.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace ZelkEngine;

/// <summary>
/// Reads JSON text into <see cref="JNode"/> trees through System.Text.Json's reader. Raw control characters inside
/// strings, which the compact save-file form writes as they are, are escaped for the reader first. When the text
/// is not JSON, the failure is described in the document model's own words at the character where it goes wrong.
/// </summary>
internal static class JReader
{
    /// <summary>
    /// Shared by the reader's options and the nesting check in Describe, so the limit enforced and
    /// the limit named in the message agree.
    /// </summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// The other options keep their defaults: comments and trailing commas are errors. Describe
    /// relies on this, as it demands a name or a value after each comma.
    /// </summary>
    private static readonly JsonReaderOptions s_options = new() { MaxDepth = MaxDepth };
    private static readonly SearchValues<char> s_hexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// The kind of token read last, from which Describe picks what the grammar allows next. The end
    /// of a container counts as Value, because a separator follows either.
    /// </summary>
    private enum Last { None, StartObject, StartArray, PropertyName, Value }

    public static JNode Parse(string text)
    {
        // Whitespace-only text counts as empty too. Past this check the reader either yields a
        // token or throws, which is why Read can return its root as non-null.
        if (SkipWhitespace(text, 0) == text.Length) throw Fail(text, "the text is empty", text.Length);
        var readable = EscapeControlsInStrings(text, out var insertions);
        // Sized for the worst case, so encoding cannot overflow it. A rented array may be longer
        // and hold old bytes, hence the slice to the encoded length below.
        var buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(readable.Length));
        try
        {
            return Read(text, buffer.AsSpan(0, Encoding.UTF8.GetBytes(readable, buffer)), insertions);
        }
        finally
        {
            // Runs on failure as well. The nodes hold strings and numbers of their own, not views
            // of the buffer, so it can be reused at once.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static JNode Read(string text, ReadOnlySpan<byte> bytes, List<int>? insertions)
    {
        var reader = new Utf8JsonReader(bytes, s_options);
        // The containers not yet closed, innermost last; its count is the nesting depth given to
        // Describe.
        var open = new List<JNode>();
        JNode? root = null;
        // One variable is enough for all levels: a member's value follows its name directly and is
        // attached before a nested name can overwrite it.
        string? name = null;
        var last = Last.None;
        // Bytes consumed up to the last token that was handled completely. It is set only after
        // GetString or ReadNumber has succeeded, so if one of them throws it still marks the end
        // of the token before.
        long lastEnd = 0;
        try
        {
            while (reader.Read())
            {
                JNode value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        name = reader.GetString();
                        last = Last.PropertyName;
                        // The reader has consumed the colon too by now, so what comes next is a
                        // value, not a ':'.
                        lastEnd = reader.BytesConsumed;
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        last = Last.Value;
                        lastEnd = reader.BytesConsumed;
                        continue;
                    case JsonTokenType.StartObject: value = new JObject(); break;
                    case JsonTokenType.StartArray: value = new JArray(); break;
                    case JsonTokenType.String: value = new JString(reader.GetString()!); break;
                    case JsonTokenType.Number: value = ReadNumber(ref reader); break;
                    case JsonTokenType.True: value = new JBool(true); break;
                    case JsonTokenType.False: value = new JBool(false); break;
                    default: value = new JNull(); break;
                }
                // A container is attached to its parent here, before it is filled; its children
                // then go into a node that is already in the tree. Members go through the indexer
                // because Add is documented to refuse an existing name.
                if (open.Count == 0) root = value;
                else if (open[^1] is JObject o) o[name!] = value;
                else open[^1].Add(value);
                last = reader.TokenType switch
                {
                    JsonTokenType.StartObject => Last.StartObject,
                    JsonTokenType.StartArray => Last.StartArray,
                    _ => Last.Value,
                };
                if (last != Last.Value) open.Add(value);
                lastEnd = reader.BytesConsumed;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Converts bytes to characters of the escaped text, then to an index in the caller's
            // text. The slice ends at a token boundary, so it cannot cut a multi-byte character.
            var at = Original(Encoding.UTF8.GetCharCount(bytes[..(int)lastEnd]), insertions);
            var inObject = open.Count > 0 && open[^1] is JObject;
            throw Describe(text, at, last, open.Count, inObject) ?? Fail(text, e is JsonException ? "the text is not JSON" : "a \\u escape gives half a character", at);
        }
        return root!;
    }

    private static JNumber ReadNumber(ref Utf8JsonReader reader)
    {
        var literal = reader.ValueSpan;
        // Only a literal without point or exponent can become an integer: 12 does, while 1.0 and
        // 1e3 become doubles. So does 9223372036854775808, which is one too large for a long.
        bool integral = literal.IndexOfAny("."u8) < 0 && literal.IndexOfAny("eE"u8) < 0;
        return integral && reader.TryGetInt64(out var l) ? new JNumber(l) : new JNumber(reader.GetDouble());
    }

    /// <summary>
    /// The problem the reader met in the token after the last one it read (which ends at <paramref name="at"/>),
    /// found by stepping over that token as the grammar expects it; null when no problem is found there.
    /// </summary>
    private static JsonParseException? Describe(string text, int at, Last last, int depth, bool inObject)
    {
        var p = SkipWhitespace(text, at);
        var expect = last switch
        {
            Last.None or Last.PropertyName or Last.StartArray => Expect.Value,
            Last.StartObject => Expect.Name,
            _ => Expect.Separator,
        };
        // Four steps cover the longest way to the next value: comma, name, colon, value. In [1,]
        // the last good token is 1; the comma passes, then ']' is reported at index 3 where a
        // value was expected.
        for (int steps = 0; steps < 4; steps++)
        {
            bool end = p >= text.Length;
            // At the end of the text the '\0' matches none of the expected characters, so those
            // cases fall into Unexpected, which words the end of text separately.
            char c = end ? '\0' : text[p];
            switch (expect)
            {
                case Expect.Value:
                    if (end) return Fail(text, "unexpected end of text, a value was expected", p);
                    // An opening bracket within the limit is no problem in itself, so the caller
                    // falls back to its general message.
                    if (c is '{' or '[') return depth >= MaxDepth ? Fail(text, $"nesting deeper than {MaxDepth} levels", p) : null;
                    int valueEnd;
                    if (c == '"')
                    {
                        if (StringProblem(text, p, out valueEnd) is { } problem) return problem;
                    }
                    else if (c is 't' or 'f' or 'n')
                    {
                        var word = c == 't' ? "true" : c == 'f' ? "false" : "null";
                        if (string.CompareOrdinal(text, p, word, 0, word.Length) != 0) return Fail(text, $"unknown word, \"{word}\" was expected", p);
                        valueEnd = p + word.Length;
                    }
                    else if (c == '-' || char.IsAsciiDigit(c))
                    {
                        if (NumberProblem(text, p, out valueEnd) is { } problem) return problem;
                    }
                    else return Fail(text, $"unexpected '{c}', a value was expected", p);
                    // A sound value does not end the search, since the fault may sit right behind
                    // it: in [12x] the number ends at index 3 and the 'x' there is reported as a
                    // wrong separator.
                    p = SkipWhitespace(text, valueEnd);
                    expect = Expect.Separator;
                    break;
                case Expect.Name:
                    if (end) return Fail(text, "unexpected end of text inside an object", p);
                    if (c != '"') return Fail(text, $"unexpected '{c}', a member name was expected", p);
                    if (StringProblem(text, p, out var nameEnd) is { } nameProblem) return nameProblem;
                    p = SkipWhitespace(text, nameEnd);
                    expect = Expect.Colon;
                    break;
                case Expect.Colon:
                    if (c != ':') return Unexpected(text, p, "a ':' after the member name");
                    p = SkipWhitespace(text, p + 1);
                    expect = Expect.Value;
                    break;
                default:
                    // Outside any container nothing but whitespace may follow the value.
                    if (depth == 0) return end ? null : Fail(text, $"unexpected '{c}' after the end of the value", p);
                    if (c != ',') return Unexpected(text, p, inObject ? "',' or '}' in an object" : "',' or ']' in an array");
                    p = SkipWhitespace(text, p + 1);
                    expect = inObject ? Expect.Name : Expect.Value;
                    break;
            }
        }
        return null;
    }

    private enum Expect { Value, Name, Colon, Separator }

    private static JsonParseException Unexpected(string text, int p, string what) =>
        Fail(text, p >= text.Length ? $"unexpected end of text, {what} was expected" : $"unexpected '{text[p]}', {what} was expected", p);

    /// <summary>The problem of the string starting at <paramref name="start"/>, or null with its end.</summary>
    private static JsonParseException? StringProblem(string text, int start, out int end)
    {
        end = start + 1;
        while (end < text.Length)
        {
            var c = text[end++];
            if (c == '"') return null;
            if (c != '\\') continue;
            // A backslash as the last character leaves the loop and counts as an unterminated
            // string.
            if (end >= text.Length) break;
            var e = text[end++];
            if (e == 'u')
            {
                // Both characters of the escape have been consumed, so end - 2 is the position of
                // the backslash.
                if (end + 4 > text.Length || text.AsSpan(end, 4).ContainsAnyExcept(s_hexDigits)) return Fail(text, "a \\u escape needs four hexadecimal digits", end - 2);
                end += 4;
            }
            else if (e is not ('"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't')) return Fail(text, $"unknown escape '\\{e}'", end - 2);
        }
        return Fail(text, "unterminated string", start);
    }

    /// <summary>The problem of the number starting at <paramref name="start"/>, or null with its end.</summary>
    private static JsonParseException? NumberProblem(string text, int start, out int end)
    {
        end = start;
        if (Peek(text, end) == '-') end++;
        // A leading zero stands alone. For 012 the number ends after the 0, and Describe then
        // reports the '1' as unexpected.
        if (Peek(text, end) == '0') end++;
        else if (!Digits(text, ref end)) return Fail(text, "a digit was expected in the number", end);
        if (Peek(text, end) == '.')
        {
            end++;
            if (!Digits(text, ref end)) return Fail(text, "a digit was expected after the decimal point", end);
        }
        if (Peek(text, end) is 'e' or 'E')
        {
            end++;
            if (Peek(text, end) is '+' or '-') end++;
            if (!Digits(text, ref end)) return Fail(text, "a digit was expected in the exponent", end);
        }
        return null;
    }

    /// <summary>
    /// Moves p past a run of ASCII digits; false when there is not even one.
    /// </summary>
    private static bool Digits(string text, ref int p)
    {
        var start = p;
        while (p < text.Length && char.IsAsciiDigit(text[p])) p++;
        return p > start;
    }

    /// <summary>
    /// Gives '\0' past the end, which saves NumberProblem its bounds checks.
    /// </summary>
    private static char Peek(string text, int p) => p < text.Length ? text[p] : '\0';

    /// <summary>
    /// Accepts just the four whitespace characters of JSON, so a non-breaking space, for example,
    /// is reported as unexpected.
    /// </summary>
    private static int SkipWhitespace(string text, int p)
    {
        while (p < text.Length && text[p] is ' ' or '\t' or '\n' or '\r') p++;
        return p;
    }

    /// <summary>
    /// The text with every raw control character inside a string written as a \u escape, and the places (in the
    /// escaped text) where an escape replaced one character; the text itself when there is none.
    /// </summary>
    private static string EscapeControlsInStrings(string text, out List<int>? insertions)
    {
        insertions = null;
        // The compact save-file text holds none at all: nothing to look for.
        if (text.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0) return text;
        StringBuilder? sb = null;
        bool inString = false, escaped = false;
        for (int i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A control character right after a backslash is left alone. Escaping it would give
            // two backslashes, which read as a literal one, and a bad escape would pass as text.
            if (inString && !escaped && c < ' ')
            {
                // The copy starts at the first replacement with all text before it; from then on
                // each character is appended. The position recorded next is that of the new
                // backslash in the escaped text.
                sb ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
                (insertions ??= new()).Add(sb.Length);
                sb.Append("\\u00").Append(((int)c).ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            if (inString)
            {
                if (escaped) escaped = false;
                else if (c == '\\') escaped = true;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            sb?.Append(c);
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>The index in the original text of <paramref name="index"/> in the escaped text.</summary>
    private static int Original(int index, List<int>? insertions)
    {
        if (insertions is null) return index;
        int shift = 0;
        // An escape is six characters for one, so each one wholly before the index shifts it by 5;
        // the minimum maps an index inside an escape to the control character itself. With a raw
        // tab at 2, index 8 becomes 3 and index 5 becomes 2.
        foreach (var at in insertions)
            if (at < index) shift += Math.Min(5, index - at);
        return index - shift;
    }

    private static JsonParseException Fail(string text, string problem, int position)
    {
        position = Math.Clamp(position, 0, text.Length);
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
