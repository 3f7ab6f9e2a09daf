/*
 * Implements the two JSON containers, an object over an ordered dictionary and an array over a
 * list. Values written through their indexers or Add pass through JContainer.Storable, so the
 * collections hold no C# null and the writers can call each child without checking. WriteCompact
 * and WriteJson recurse through the children into one shared StringBuilder, with WriteJson passing
 * the depth down for indentation.
 */
using System.Collections;
using System.Text;

namespace ZelkEngine;

/// <summary>A JSON object: string-keyed members in insertion order.</summary>
public class JObject : JNode
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Name" and "name" are two members.
    /// </summary>
    private readonly OrderedDictionary<string, JNode> _members = new(StringComparer.Ordinal);

    public override JNodeKind Kind => JNodeKind.Object;

    /// <summary>Reading a missing member gives a placeholder; writing replaces the member in place or appends it.</summary>
    public override JNode this[string key]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(key);
            // Reading does not add the member; the placeholder carries this object and the key.
            return _members.TryGetValue(key, out var node) ? node : new JLazy(this, key);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            _members[key] = JContainer.Storable(value);
        }
    }

    /// <summary>The value of the member at position <paramref name="index"/>.</summary>
    public override JNode this[int index]
    {
        get => _members.GetAt(index).Value;
        // Replaces the value and keeps the key. The position must exist: unlike in JArray, writing
        // at Count throws, as there is no key to append under.
        set => _members.SetAt(index, JContainer.Storable(value));
    }

    public override int Count => _members.Count;

    public override IEnumerable<string> Keys => _members.Keys;

    public override IEnumerable<KeyValuePair<string, JNode>> Members => _members;

    public override IEnumerable<JNode> Children => _members.Values;

    /// <summary>
    /// True also for a member whose value is JSON null, which the indexer alone does not make
    /// plain.
    /// </summary>
    public override bool HasKey(string key) => _members.ContainsKey(key);

    public override bool Remove(string key) => _members.Remove(key);

    /// <summary>
    /// Later members move down one position, so indexes held from before no longer fit.
    /// </summary>
    public override void RemoveAt(int index) => _members.RemoveAt(index);

    public override void Add(string key, JNode? item)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Unlike the string indexer, Add refuses an existing key and leaves its value as it was.
        if (!_members.TryAdd(key, JContainer.Storable(item)))
            throw new ArgumentException($"The object already has a member \"{key}\".", nameof(key));
    }

    protected internal override void WriteCompact(StringBuilder sb)
    {
        sb.Append('{');
        bool first = true;
        foreach (var (key, value) in _members)
        {
            // Separators go before every member but the first, so none trails. This form puts a
            // space after the comma and none after the colon, the reverse of indented WriteJson.
            if (!first) sb.Append(", ");
            first = false;
            JText.WriteCompactString(sb, key);
            sb.Append(':');
            value.WriteCompact(sb);
        }
        sb.Append('}');
    }

    protected internal override void WriteJson(StringBuilder sb, bool indented, int depth)
    {
        // Returns early so that an empty object stays "{}" even when indented, with no line break
        // between the braces.
        if (_members.Count == 0)
        {
            sb.Append("{}");
            return;
        }
        sb.Append('{');
        bool first = true;
        foreach (var (key, value) in _members)
        {
            if (!first) sb.Append(',');
            first = false;
            // Depth is the level of this object's own braces: at depth 0 the members are laid out
            // at depth 1 and the closing brace returns to 0.
            JText.NewLine(sb, indented, depth + 1);
            JText.WriteJsonString(sb, key);
            sb.Append(indented ? ": " : ":");
            value.WriteJson(sb, indented, depth + 1);
        }
        JText.NewLine(sb, indented, depth);
        sb.Append('}');
    }
}

/// <summary>A JSON array; enumerable, so that it can be written with a collection initialiser.</summary>
public class JArray : JNode, IEnumerable<JNode>
{
    private readonly List<JNode> _items = new();

    public override JNodeKind Kind => JNodeKind.Array;

    /// <summary>Writing at <see cref="Count"/> appends.</summary>
    public override JNode this[int index]
    {
        get => _items[index];
        set
        {
            // With three items, index 3 appends and index 4 throws. Reading at Count throws as
            // well.
            if (index == _items.Count) _items.Add(JContainer.Storable(value));
            else _items[index] = JContainer.Storable(value);
        }
    }

    public override int Count => _items.Count;

    /// <summary>
    /// This is the live list, not a copy; adding or removing items while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public override IEnumerable<JNode> Children => _items;

    public override void RemoveAt(int index) => _items.RemoveAt(index);

    /// <summary>
    /// A null argument still takes up a slot, as JSON null, so Count grows by one.
    /// </summary>
    public override void Add(JNode? item) => _items.Add(JContainer.Storable(item));

    public IEnumerator<JNode> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected internal override void WriteCompact(StringBuilder sb)
    {
        sb.Append('[');
        for (int i = 0; i < _items.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            _items[i].WriteCompact(sb);
        }
        sb.Append(']');
    }

    protected internal override void WriteJson(StringBuilder sb, bool indented, int depth)
    {
        if (_items.Count == 0)
        {
            // As with objects, an empty array is kept on one line.
            sb.Append("[]");
            return;
        }
        sb.Append('[');
        for (int i = 0; i < _items.Count; i++)
        {
            if (i > 0) sb.Append(',');
            JText.NewLine(sb, indented, depth + 1);
            _items[i].WriteJson(sb, indented, depth + 1);
        }
        JText.NewLine(sb, indented, depth);
        sb.Append(']');
    }
}

/// <summary>
/// Shared by both containers so that they treat missing values alike; each stored null gets its own
/// JNull instance.
/// </summary>
internal static class JContainer
{
    /// <summary>What a container keeps for an assigned value: C# null and unfilled placeholders become JSON null.</summary>
    public static JNode Storable(JNode? value) => value?.Resolved ?? new JNull();
}
