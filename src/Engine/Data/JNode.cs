using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace ZelkEngine;

/// <summary>What a <see cref="JNode"/> holds. <see cref="Missing"/> is a placeholder for a member that does not exist (yet).</summary>
public enum JNodeKind
{
    Object,
    Array,
    String,
    Number,
    Bool,
    Null,
    Missing,
}

/// <summary>
/// A node of the JSON document model. Members of objects keep their insertion order. Reading a missing member
/// gives a placeholder (<see cref="JLazy"/>) that compares equal to null and adds the member once something is
/// assigned through it. Readings are lenient: text is parsed as a number or a boolean when asked, and what
/// does not parse reads as 0 (numbers) or by its emptiness (booleans).
/// </summary>
/// <remarks>
/// Two text forms: <see cref="ToString"/> is the compact form of the save files, in which every scalar is written
/// as a JSON string; <see cref="ToJson"/> is ordinary JSON with typed values.
/// </remarks>
public abstract class JNode
{
    public abstract JNodeKind Kind { get; }

    /// <summary>True for null values and for placeholders of missing members.</summary>
    public bool IsNull => Kind is JNodeKind.Null or JNodeKind.Missing;

    /// <summary>False only for a placeholder whose member has not been created.</summary>
    public bool Exists => Kind != JNodeKind.Missing;

    /// <summary>The member <paramref name="key"/>; a placeholder bound to this node when there is none.</summary>
    public virtual JNode this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            return new JLazy(this, key);
        }
        set => throw new InvalidOperationException($"A JSON {KindName} has no members (setting \"{key}\").");
    }

    /// <summary>The element at <paramref name="index"/> of an array (or the value of the member at that position of an object).</summary>
    public virtual JNode this[int index]
    {
        get => throw new InvalidOperationException($"A JSON {KindName} has no elements.");
        set => throw new InvalidOperationException($"A JSON {KindName} has no elements.");
    }

    /// <summary>The value as text: strings as they are, numbers in the current number format, "true"/"false"; empty for containers and null.</summary>
    public virtual string Value
    {
        get => "";
        set => throw CannotSet();
    }

    public virtual long AsLong
    {
        get => JNumbers.ToLong(Value);
        set => throw CannotSet();
    }

    public virtual int AsInt
    {
        get => JNumbers.Clamp(AsLong);
        set => throw CannotSet();
    }

    public virtual double AsDouble
    {
        get => JNumbers.ToDouble(Value);
        set => throw CannotSet();
    }

    public virtual float AsFloat
    {
        get => JNumbers.ToFloat(Value);
        set => throw CannotSet();
    }

    /// <summary>"true"/"false" in any letter case; otherwise true for any non-empty text.</summary>
    public virtual bool AsBool
    {
        get => bool.TryParse(Value, out var b) ? b : Value.Length > 0;
        set => throw CannotSet();
    }

    /// <summary>Number of members or elements.</summary>
    public virtual int Count => 0;

    /// <summary>The member names of an object, in order.</summary>
    public virtual IEnumerable<string> Keys => [];

    /// <summary>The members of an object, in order.</summary>
    public virtual IEnumerable<KeyValuePair<string, JNode>> Members => [];

    /// <summary>The values of an object's members or an array's elements, in order.</summary>
    public virtual IEnumerable<JNode> Children => [];

    public virtual bool HasKey(string key) => false;

    /// <summary>Removes the member <paramref name="key"/>; false when there was none.</summary>
    public virtual bool Remove(string key) => false;

    /// <summary>Removes the element (or member) at <paramref name="index"/>.</summary>
    public virtual void RemoveAt(int index) => throw new InvalidOperationException($"A JSON {KindName} has no elements.");

    /// <summary>Appends an element to an array.</summary>
    public virtual void Add(JNode? item) => throw new InvalidOperationException($"A JSON {KindName} has no elements.");

    /// <summary>Adds a new member to an object; an existing member of that name is an error (use the indexer to replace).</summary>
    public virtual void Add(string key, JNode? item) => throw new InvalidOperationException($"A JSON {KindName} has no members.");

    /// <summary>The compact text of the save files: "{", members separated by ", ", "}", every scalar as a JSON string.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        WriteCompact(sb);
        return sb.ToString();
    }

    /// <summary>Standard JSON with typed values (numbers unquoted, bare booleans and null).</summary>
    public string ToJson(bool indented = false)
    {
        var sb = new StringBuilder();
        WriteJson(sb, indented, 0);
        return sb.ToString();
    }

    /// <summary>Writes the compact form; scalars write their <see cref="Value"/> as a JSON string.</summary>
    protected internal virtual void WriteCompact(StringBuilder sb) => JText.WriteCompactString(sb, Value);

    /// <summary>Writes standard JSON at nesting <paramref name="depth"/>.</summary>
    protected internal virtual void WriteJson(StringBuilder sb, bool indented, int depth) => JText.WriteJsonString(sb, Value);

    /// <summary>Parses standard JSON (raw control characters inside strings are accepted, as the compact form writes them).</summary>
    /// <exception cref="JsonParseException">The text is not JSON; the error gives the position.</exception>
    public static JNode Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JReader.Parse(json);
    }

    public static bool TryParse(string? json, [NotNullWhen(true)] out JNode? node)
    {
        node = null;
        if (json is null) return false;
        try
        {
            node = Parse(json);
            return true;
        }
        catch (JsonParseException)
        {
            return false;
        }
    }

    /// <summary>The node this one stands for (a created placeholder stands for its member).</summary>
    internal virtual JNode? Resolved => this;

    private protected string KindName => Kind switch
    {
        JNodeKind.Object => "object",
        JNodeKind.Array => "array",
        JNodeKind.String => "string",
        JNodeKind.Number => "number",
        JNodeKind.Bool => "boolean",
        JNodeKind.Null => "null",
        _ => "missing member",
    };

    private InvalidOperationException CannotSet() => new($"A scalar value cannot be set on a JSON {KindName}.");

    // Conversions and comparison -------------------------------------------------------

    public static implicit operator JNode(string? value) => value is null ? new JNull() : new JString(value);

    public static implicit operator JNode(int value) => new JNumber(value);

    public static implicit operator JNode(long value) => new JNumber(value);

    public static implicit operator JNode(float value) => new JNumber(value);

    public static implicit operator JNode(double value) => new JNumber(value);

    public static implicit operator JNode(bool value) => new JBool(value);

    /// <summary>Nodes are equal when they are the same node; null values and missing members equal null.</summary>
    public static bool operator ==(JNode? a, object? b)
    {
        var left = a?.Resolved;
        var right = b is JNode n ? n.Resolved : b;
        bool leftNull = left is null || left.IsNull, rightNull = right is null || right is JNode { IsNull: true };
        if (leftNull || rightNull) return leftNull && rightNull;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(JNode? a, object? b) => !(a == b);

    public override bool Equals(object? obj) => this == obj;

    public override int GetHashCode() => Resolved is { IsNull: false } r ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r) : 0;
}

/// <summary>Number readings of text: the current number format first, then the invariant one.</summary>
internal static class JNumbers
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    private const NumberStyles FloatStyle = NumberStyles.Float;

    public static long ToLong(string text)
    {
        if (long.TryParse(text, IntegerStyle, CultureInfo.CurrentCulture, out var l)
            || long.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out l)) return l;
        return Clamp(ToDouble(text));
    }

    public static double ToDouble(string text) =>
        double.TryParse(text, FloatStyle, CultureInfo.CurrentCulture, out var d)
        || double.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out d) ? d : 0;

    public static float ToFloat(string text) =>
        float.TryParse(text, FloatStyle, CultureInfo.CurrentCulture, out var f)
        || float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out f) ? f : 0;

    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static long Clamp(double value) =>
        double.IsNaN(value) ? 0 : value >= long.MaxValue ? long.MaxValue : value <= long.MinValue ? long.MinValue : (long)value;
}
