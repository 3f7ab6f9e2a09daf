/*
 * Converts version records between JSON and ServerVersion, whose JsonConverter attribute names
 * this converter. Reading parses the whole value into a node tree, then looks up each member by
 * name and passes it through a tolerant helper, so one bad field does not reject the record. Only
 * a value that is not an object throws. Writing emits the same member names, so its output can be
 * read back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using ZelkUtils.Data.API.Responses;

namespace ZelkUtils.Data.API.Converter;

/// <summary>Reads a version record leniently: an unknown or unreadable version is null, a missing size 0.</summary>
public sealed class ServerVersionConverter : JsonConverter<ServerVersion>
{
    public const string UnknownVersion = "UNKNOWN";

    public override ServerVersion? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        // Parsing into a node consumes the complete value, which leaves the reader on its last
        // token, as the serializer requires of a converter.
        var node = JsonNode.Parse(ref reader) as JsonObject
            ?? throw new JsonException("A version record must be a JSON object.");
        var result = new ServerVersion();
        // A member that is absent or JSON null leaves its property at the default.
        if (Member(node, "Version") is { } version) result.Version = ParseVersion(Text(version));
        if (Member(node, "URL") is { } url) result.URL = Text(url);
        if (Member(node, "Size") is { } size) result.Size = ReadSize(size);
        if (Member(node, "SHA256") is { } hash) result.SHA256 = Text(hash);
        return result;
    }

    public override void Write(Utf8JsonWriter writer, ServerVersion value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(ServerVersion.Version));
        if (value.Version is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Version.ToString());
        writer.WritePropertyName(nameof(ServerVersion.URL));
        if (value.URL is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.URL);
        writer.WriteNumber(nameof(ServerVersion.Size), value.Size);
        // Unlike Version and URL, which are written as null, a missing hash is left out entirely.
        if (value.SHA256 is not null) writer.WriteString(nameof(ServerVersion.SHA256), value.SHA256);
        writer.WriteEndObject();
    }

    /// <summary>Two to four dotted numbers; anything else (empty, "UNKNOWN", garbage) is null.</summary>
    public static Version? ParseVersion(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == UnknownVersion) return null;
        // A single number is not enough: "1.2.3" parses, while "5" gives null.
        return Version.TryParse(text.Trim(), out var v) ? v : null;
    }

    private static JsonNode? Member(JsonObject node, string name)
    {
        // Case is ignored and the first match wins, so "url" and "URL" both fill the same
        // property.
        foreach (var (key, value) in node)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value ?? JsonValue.Create((string?)null);
        return null;
    }

    /// <summary>
    /// A value that is not a string yields its JSON text, so a version sent as the number 1.2 still
    /// parses as "1.2".
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node?.ToJsonString();

    /// <summary>
    /// Tries integer, then fraction, then quoted number: 1024.7 is cut to 1024 and "2048" gives
    /// 2048. Anything else counts as 0, which ServerVersion.IsValid rejects.
    /// </summary>
    private static long ReadSize(JsonNode? node)
    {
        if (node is not JsonValue v) return 0;
        if (v.TryGetValue<long>(out var n)) return n;
        if (v.TryGetValue<double>(out var d) && d is >= long.MinValue and <= long.MaxValue) return (long)d;
        return v.TryGetValue<string>(out var s) && long.TryParse(s, out var parsed) ? parsed : 0;
    }
}
