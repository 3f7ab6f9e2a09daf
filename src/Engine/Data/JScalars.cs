using System.Globalization;
using System.Text;

namespace ZelkEngine;

/// <summary>A JSON string. Numeric and boolean writes store their text (floats in the current number format).</summary>
public sealed class JString(string value) : JNode
{
    private string _value = value ?? throw new ArgumentNullException(nameof(value));

    public override JNodeKind Kind => JNodeKind.String;

    public override string Value
    {
        get => _value;
        set => _value = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override long AsLong
    {
        get => base.AsLong;
        set => _value = value.ToString(CultureInfo.InvariantCulture);
    }

    public override int AsInt
    {
        get => base.AsInt;
        set => _value = value.ToString(CultureInfo.InvariantCulture);
    }

    public override double AsDouble
    {
        get => base.AsDouble;
        set => _value = value.ToString(CultureInfo.CurrentCulture);
    }

    public override float AsFloat
    {
        get => base.AsFloat;
        set => _value = value.ToString(CultureInfo.CurrentCulture);
    }

    public override bool AsBool
    {
        get => base.AsBool;
        set => _value = value ? "true" : "false";
    }
}

/// <summary>
/// A JSON number. It remembers whether it is an integer, a single- or a double-precision value, so that
/// 0.126f is written as 0.126 and not with the digits of its double expansion.
/// </summary>
public sealed class JNumber : JNode
{
    private enum Precision { Integer, Single, Double }

    private Precision _precision;
    private long _integer;
    private double _real;

    public JNumber(long value) => AsLong = value;

    public JNumber(int value) => AsLong = value;

    public JNumber(float value) => AsFloat = value;

    public JNumber(double value) => AsDouble = value;

    public override JNodeKind Kind => JNodeKind.Number;

    /// <summary>True when the number was read or set as a whole number.</summary>
    public bool IsInteger => _precision == Precision.Integer;

    /// <summary>Integers in decimal, other numbers in the current number format (the compact form's text).</summary>
    public override string Value
    {
        get => _precision switch
        {
            Precision.Integer => _integer.ToString(CultureInfo.InvariantCulture),
            Precision.Single => ((float)_real).ToString(CultureInfo.CurrentCulture),
            _ => _real.ToString(CultureInfo.CurrentCulture),
        };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (long.TryParse(value, NumberStyles.Integer, CultureInfo.CurrentCulture, out var l)
                || long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out l)) AsLong = l;
            else if (double.TryParse(value, NumberStyles.Float, CultureInfo.CurrentCulture, out var d)
                || double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) AsDouble = d;
            else throw new FormatException($"\"{value}\" is not a number.");
        }
    }

    public override long AsLong
    {
        get => _precision == Precision.Integer ? _integer : JNumbers.Clamp(_real);
        set
        {
            _precision = Precision.Integer;
            _integer = value;
            _real = value;
        }
    }

    public override int AsInt
    {
        get => JNumbers.Clamp(AsLong);
        set => AsLong = value;
    }

    public override double AsDouble
    {
        get => _precision == Precision.Integer ? _integer : _real;
        set
        {
            _precision = Precision.Double;
            _real = value;
        }
    }

    public override float AsFloat
    {
        get => (float)AsDouble;
        set
        {
            _precision = Precision.Single;
            _real = value;
        }
    }

    public override bool AsBool
    {
        get => AsDouble != 0;
        set => AsLong = value ? 1 : 0;
    }

    protected internal override void WriteJson(StringBuilder sb, bool indented, int depth)
    {
        if (_precision == Precision.Integer)
        {
            sb.Append(_integer.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // JSON has no NaN or infinities; they are written as strings that read back as the same number.
        if (!double.IsFinite(_real)) JText.WriteJsonString(sb, _real.ToString(CultureInfo.InvariantCulture));
        else sb.Append(_precision == Precision.Single
            ? ((float)_real).ToString("R", CultureInfo.InvariantCulture)
            : _real.ToString("R", CultureInfo.InvariantCulture));
    }
}

/// <summary>A JSON boolean.</summary>
public sealed class JBool(bool value) : JNode
{
    private bool _value = value;

    public override JNodeKind Kind => JNodeKind.Bool;

    public override string Value
    {
        get => _value ? "true" : "false";
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!bool.TryParse(value, out var b)) throw new FormatException($"\"{value}\" is not true or false.");
            _value = b;
        }
    }

    public override long AsLong
    {
        get => _value ? 1 : 0;
        set => _value = value != 0;
    }

    public override int AsInt
    {
        get => _value ? 1 : 0;
        set => _value = value != 0;
    }

    public override double AsDouble
    {
        get => _value ? 1 : 0;
        set => _value = value != 0;
    }

    public override float AsFloat
    {
        get => _value ? 1 : 0;
        set => _value = value != 0;
    }

    public override bool AsBool
    {
        get => _value;
        set => _value = value;
    }

    protected internal override void WriteJson(StringBuilder sb, bool indented, int depth) => sb.Append(Value);
}

/// <summary>The JSON null value. It reads as empty text, 0 and false.</summary>
public sealed class JNull : JNode
{
    public override JNodeKind Kind => JNodeKind.Null;

    protected internal override void WriteCompact(StringBuilder sb) => sb.Append("null");

    protected internal override void WriteJson(StringBuilder sb, bool indented, int depth) => sb.Append("null");
}

/// <summary>
/// The placeholder for a member that does not exist: it reads as null (empty text, 0, false, no members) and
/// creates the member in its parent — and the parent in its own parent, if that is a placeholder too — when
/// a value is assigned through it. Afterwards it stands for the created member.
/// </summary>
public sealed class JLazy : JNode
{
    private readonly JNode _parent;
    private readonly string _key;
    private JNode? _member;

    /// <summary>A placeholder for the member <paramref name="key"/> of <paramref name="parent"/>.</summary>
    public JLazy(JNode parent, string key)
    {
        _parent = parent ?? throw new ArgumentNullException(nameof(parent));
        _key = key ?? throw new ArgumentNullException(nameof(key));
    }

    /// <summary>The member once it exists (created through this placeholder or by other means).</summary>
    internal override JNode? Resolved => _member ??= _parent.HasKey(_key) ? _parent[_key].Resolved : null;

    public override JNodeKind Kind => Resolved?.Kind ?? JNodeKind.Missing;

    public override JNode this[string key]
    {
        get => Resolved is { } m ? m[key] : new JLazy(this, key);
        set => Container(() => new JObject())[key] = value;
    }

    public override JNode this[int index]
    {
        get => Resolved is { } m ? m[index] : throw new ArgumentOutOfRangeException(nameof(index), "The member does not exist.");
        set => Container(() => new JArray())[index] = value;
    }

    public override string Value
    {
        get => Resolved?.Value ?? "";
        set => Scalar(() => new JString(value)).Value = value;
    }

    public override long AsLong
    {
        get => Resolved?.AsLong ?? 0;
        set => Scalar(() => new JNumber(value)).AsLong = value;
    }

    public override int AsInt
    {
        get => Resolved?.AsInt ?? 0;
        set => Scalar(() => new JNumber(value)).AsInt = value;
    }

    public override double AsDouble
    {
        get => Resolved?.AsDouble ?? 0;
        set => Scalar(() => new JNumber(value)).AsDouble = value;
    }

    public override float AsFloat
    {
        get => Resolved?.AsFloat ?? 0;
        set => Scalar(() => new JNumber(value)).AsFloat = value;
    }

    public override bool AsBool
    {
        get => Resolved?.AsBool ?? false;
        set => Scalar(() => new JBool(value)).AsBool = value;
    }

    public override int Count => Resolved?.Count ?? 0;

    public override IEnumerable<string> Keys => Resolved?.Keys ?? [];

    public override IEnumerable<KeyValuePair<string, JNode>> Members => Resolved?.Members ?? [];

    public override IEnumerable<JNode> Children => Resolved?.Children ?? [];

    public override bool HasKey(string key) => Resolved?.HasKey(key) ?? false;

    public override bool Remove(string key) => Resolved?.Remove(key) ?? false;

    public override void RemoveAt(int index)
    {
        if (Resolved is not { } m) throw new ArgumentOutOfRangeException(nameof(index), "The member does not exist.");
        m.RemoveAt(index);
    }

    public override void Add(JNode? item) => Container(() => new JArray()).Add(item);

    public override void Add(string key, JNode? item) => Container(() => new JObject()).Add(key, item);

    protected internal override void WriteCompact(StringBuilder sb)
    {
        if (Resolved is { } m) m.WriteCompact(sb);
        else sb.Append("null");
    }

    protected internal override void WriteJson(StringBuilder sb, bool indented, int depth)
    {
        if (Resolved is { } m) m.WriteJson(sb, indented, depth);
        else sb.Append("null");
    }

    /// <summary>The existing member, or a new container created in the parent.</summary>
    private JNode Container(Func<JNode> create) => Resolved ?? Create(create());

    /// <summary>The existing member when it holds a scalar; otherwise the parent's member becomes a new scalar.</summary>
    private JNode Scalar(Func<JNode> create) => Resolved is { Kind: JNodeKind.String or JNodeKind.Number or JNodeKind.Bool } m ? m : Create(create());

    private JNode Create(JNode node)
    {
        _parent[_key] = node;
        _member = node;
        return node;
    }
}
