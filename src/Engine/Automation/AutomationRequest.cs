using System.Text.Json;
using System.Text.Json.Nodes;
using static System.FormattableString;

namespace ZelkEngine;

/// <summary>A command that cannot be carried out; its message is the answer's error.</summary>
internal sealed class AutomationException(string message) : Exception(message);

/// <summary>One parsed command line and the typed reading of its fields.</summary>
internal sealed class AutomationRequest
{
    // A field given twice is refused while parsing rather than when the field is first read.
    private static readonly JsonDocumentOptions s_parseOptions = new() { AllowDuplicateProperties = false };

    private AutomationRequest(JsonObject args, string? cmd, JsonNode? id)
    {
        Args = args;
        Cmd = cmd;
        Id = id;
    }

    public JsonObject Args { get; }

    public string? Cmd { get; }

    /// <summary>Echoed in the answer so a client can pair answers with its commands.</summary>
    public JsonNode? Id { get; }

    /// <summary>Writes the answer's members after "ok"; set by the command when it is done.</summary>
    public Action<Utf8JsonWriter>? Reply { get; set; }

    /// <summary>The application quits once the answer is written.</summary>
    public bool QuitAfterAnswer { get; set; }

    /// <summary>Parses a line; a request whose <see cref="Cmd"/> is null could not be read (see <paramref name="error"/>).</summary>
    public static AutomationRequest? Parse(string line, out string? error)
    {
        error = null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(line, documentOptions: s_parseOptions);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
        if (node is not JsonObject obj)
        {
            error = "a command is one JSON object per line";
            return null;
        }
        obj.TryGetPropertyValue("id", out var id);
        if (!obj.TryGetPropertyValue("cmd", out var cmdNode) || cmdNode is null)
        {
            error = "missing field \"cmd\"";
            return new AutomationRequest(obj, null, id);
        }
        if (cmdNode.GetValueKind() != JsonValueKind.String)
        {
            error = "field \"cmd\" must be a string";
            return new AutomationRequest(obj, null, id);
        }
        return new AutomationRequest(obj, cmdNode.GetValue<string>(), id);
    }

    public bool Has(string name) => Args.TryGetPropertyValue(name, out var n) && n is not null;

    public string? OptionalString(string name)
    {
        if (!Args.TryGetPropertyValue(name, out var n) || n is null) return null;
        if (n.GetValueKind() != JsonValueKind.String) throw new AutomationException($"field \"{name}\" must be a string");
        return n.GetValue<string>();
    }

    public string RequiredString(string name) => OptionalString(name) ?? throw Missing(name);

    public double? OptionalNumber(string name, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!Args.TryGetPropertyValue(name, out var n) || n is null) return null;
        if (n.GetValueKind() != JsonValueKind.Number) throw new AutomationException($"field \"{name}\" must be a number");
        var d = n.GetValue<double>();
        if (d < min || d > max) throw new AutomationException(Invariant($"field \"{name}\" must be from {min} to {max}, not {d}"));
        return d;
    }

    public double RequiredNumber(string name, double min = double.MinValue, double max = double.MaxValue) =>
        OptionalNumber(name, min, max) ?? throw Missing(name);

    public int? OptionalInt(string name, int min, int max)
    {
        if (!Args.TryGetPropertyValue(name, out var n) || n is null) return null;
        if (n.GetValueKind() != JsonValueKind.Number || Math.Floor(n.GetValue<double>()) != n.GetValue<double>())
            throw new AutomationException($"field \"{name}\" must be a whole number");
        var d = n.GetValue<double>();
        if (d < min || d > max) throw new AutomationException(Invariant($"field \"{name}\" must be from {min} to {max}, not {d}"));
        return (int)d;
    }

    /// <summary>A string field that must be one of <paramref name="allowed"/>.</summary>
    public string? OptionalChoice(string name, params string[] allowed)
    {
        var s = OptionalString(name);
        if (s is null || allowed.Contains(s, StringComparer.Ordinal)) return s;
        throw new AutomationException($"field \"{name}\" must be one of {string.Join(", ", allowed.Select(a => $"\"{a}\""))}, not \"{s}\"");
    }

    public static AutomationException Missing(string name) => new($"missing field \"{name}\"");
}
