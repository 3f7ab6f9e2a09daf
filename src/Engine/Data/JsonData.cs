using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZelkEngine;

/// <summary>Typed JSON could not be read or written; the message names the type and, when reading, where the text went wrong.</summary>
public sealed class JsonDataException(string message, Exception inner, string? path = null, long? line = null, long? position = null)
    : FormatException(message, inner)
{
    /// <summary>The JSON path of the offending value ("$.a.b"), when known.</summary>
    public string? Path { get; } = path;

    /// <summary>One-based line of the offending value, when known.</summary>
    public long? Line { get; } = line;

    /// <summary>Zero-based byte position in that line, when known.</summary>
    public long? Position { get; } = position;
}

/// <summary>
/// Typed JSON over System.Text.Json with the engine's conventions: public fields are included, enumerations are
/// written by name and read from names (any letter case) or numbers, numbers may come quoted (as the compact
/// save-file text writes them), comments and trailing commas are tolerated, and non-ASCII text is written as is.
/// </summary>
public static class JsonData
{
    private static readonly object s_lock = new();
    private static readonly List<JsonConverter> s_converters = new();
    private static JsonSerializerOptions? s_caseInsensitive, s_caseSensitive, s_indented;
    private static readonly bool s_registered = ProcessState.Register(typeof(JsonData), ResetForTests);

    /// <summary>Reads a <typeparamref name="T"/> from JSON; member names match in any letter case unless told otherwise.</summary>
    /// <exception cref="JsonDataException">The text is not JSON or does not fit the type.</exception>
    public static T? Deserialize<T>(string json, bool caseInsensitive = true) => (T?)Deserialize(json, typeof(T), caseInsensitive);

    /// <inheritdoc cref="Deserialize{T}(string, bool)"/>
    public static object? Deserialize(string json, Type type, bool caseInsensitive = true)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return JsonSerializer.Deserialize(json, type, Options(caseInsensitive, indented: false));
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1}{(e.Path is { Length: > 0 } p ? ", at " + p : "")})" : "";
            throw new JsonDataException($"Could not read {TypeName(type)} from JSON{where}: {e.Message}", e, e.Path, e.LineNumber + 1, e.BytePositionInLine);
        }
        catch (NotSupportedException e)
        {
            throw new JsonDataException($"Could not read {TypeName(type)} from JSON: {e.Message}", e);
        }
    }

    /// <summary>Writes <paramref name="value"/> as JSON.</summary>
    /// <exception cref="JsonDataException">The value cannot be written (for example a cycle or an unsupported member).</exception>
    public static string Serialize<T>(T value, bool indented = false)
    {
        try
        {
            return JsonSerializer.Serialize(value, value?.GetType() ?? typeof(T), Options(caseInsensitive: true, indented));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new JsonDataException($"Could not write {TypeName(value?.GetType() ?? typeof(T))} as JSON: {e.Message}", e);
        }
    }

    /// <summary>Adds a converter used by every later read and write (later converters take precedence).</summary>
    public static void AddConverter(JsonConverter converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        lock (s_lock)
        {
            s_converters.Insert(0, converter);
            s_caseInsensitive = s_caseSensitive = s_indented = null;
        }
    }

    /// <summary>Drops the added converters.</summary>
    internal static void ResetForTests()
    {
        lock (s_lock)
        {
            s_converters.Clear();
            s_caseInsensitive = s_caseSensitive = s_indented = null;
        }
    }

    private static JsonSerializerOptions Options(bool caseInsensitive, bool indented)
    {
        lock (s_lock)
        {
            if (indented) return s_indented ??= Create(caseInsensitive: true, indented: true);
            return caseInsensitive
                ? s_caseInsensitive ??= Create(caseInsensitive: true, indented: false)
                : s_caseSensitive ??= Create(caseInsensitive: false, indented: false);
        }
    }

    private static JsonSerializerOptions Create(bool caseInsensitive, bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = caseInsensitive,
            WriteIndented = indented,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        foreach (var c in s_converters) options.Converters.Add(c);
        options.Converters.Add(new JsonStringEnumConverter());
        return options;
    }

    private static string TypeName(Type type) =>
        type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>" : type.Name;
}
