using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ZelkEngine;

/// <summary>Writes answers and engine values as JSON: vectors as arrays, colours as objects, objects as paths.</summary>
internal static class AutomationJson
{
    /// <summary>Longest list written element by element; the rest is summarised.</summary>
    public const int MaxListItems = 100;

    /// <summary>Lists nested deeper than this are written as their string.</summary>
    public const int MaxDepth = 3;

    // Romanian texts stay readable; the output is never embedded in HTML.
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly ConcurrentDictionary<Type, MemberInfo[]> s_members = new();

    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> s_recordFields = new();

    /// <summary>One line of JSON written by <paramref name="body"/>.</summary>
    public static string Write(Action<Utf8JsonWriter> body) => Encoding.UTF8.GetString(Encode(body));

    private static byte[] Encode(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, s_options)) body(w);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes what <paramref name="read"/> returns, or {"error": ...} when reading or writing it throws.</summary>
    public static void WriteGuarded(Utf8JsonWriter w, Func<object?> read)
    {
        byte[] raw;
        try
        {
            raw = Encode(inner => WriteValue(inner, read(), 0));
        }
        catch (Exception e)
        {
            w.WriteStartObject();
            w.WriteString("error", Describe(e));
            w.WriteEndObject();
            return;
        }
        w.WriteRawValue(raw, skipInputValidation: true);
    }

    /// <summary>"Type: message" of the exception that really happened (reflection wraps getters' exceptions).</summary>
    public static string Describe(Exception e)
    {
        while (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        return $"{e.GetType().Name}: {e.Message}";
    }

    /// <summary>
    /// A value as JSON. A plain record (an object whose text would only be its type's name) shows its public fields,
    /// one level deep: a record inside it is written as its text.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter w, object? value, int depth, bool inRecord = false)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case bool b: w.WriteBooleanValue(b); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: Number(w, f); break;
            case double d: Number(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case sbyte or byte or short or ushort or int or uint or long: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case Vector2 v: Floats(w, v.X, v.Y); break;
            case Vector3 v: Floats(w, v.X, v.Y, v.Z); break;
            case Vector4 v: Floats(w, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); break;
            case Color c: WriteColor(w, c); break;
            case Rect r: WriteRect(w, r); break;
            case SceneObject o: PathOrNull(w, o.IsDestroyed ? null : o); break;
            case Component c: PathOrNull(w, c.IsDestroyed ? null : c.SceneObjectOrNull); break;
            case IDictionary d when depth < MaxDepth: WriteDictionary(w, d, depth, inRecord); break;
            case IEnumerable e when depth < MaxDepth: WriteList(w, e, depth, inRecord); break;
            case not IEnumerable when !inRecord && RecordFields(value.GetType()) is { } fields: WriteRecord(w, value, fields, depth); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    /// <summary>
    /// The public instance fields of a plain record type: one that keeps the default text (its type's name) and has
    /// public fields. Null for any other type. Fields only: reading them runs no code of the record.
    /// </summary>
    private static FieldInfo[]? RecordFields(Type type) => s_recordFields.GetOrAdd(type, static t =>
    {
        var text = t.GetMethod(nameof(ToString), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (text?.DeclaringType != typeof(object) && text?.DeclaringType != typeof(ValueType)) return null;
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance);
        return fields.Length == 0 ? null : fields;
    });

    private static void WriteRecord(Utf8JsonWriter w, object record, FieldInfo[] fields, int depth)
    {
        w.WriteStartObject();
        w.WriteString("$type", record.GetType().Name);
        foreach (var f in fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(record), depth + 1, inRecord: true);
        }
        w.WriteEndObject();
    }

    public static void Number(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    public static void Number(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    public static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) Number(w, v);
        w.WriteEndArray();
    }

    public static void WriteRect(Utf8JsonWriter w, Rect r)
    {
        w.WriteStartObject();
        w.WritePropertyName("x"); Number(w, r.X);
        w.WritePropertyName("y"); Number(w, r.Y);
        w.WritePropertyName("w"); Number(w, r.Width);
        w.WritePropertyName("h"); Number(w, r.Height);
        w.WriteEndObject();
    }

    private static void WriteColor(Utf8JsonWriter w, Color c)
    {
        w.WriteStartObject();
        w.WritePropertyName("r"); Number(w, c.R);
        w.WritePropertyName("g"); Number(w, c.G);
        w.WritePropertyName("b"); Number(w, c.B);
        w.WritePropertyName("a"); Number(w, c.A);
        w.WriteEndObject();
    }

    private static void PathOrNull(Utf8JsonWriter w, SceneObject? o)
    {
        if (o is null) w.WriteNullValue();
        else w.WriteStringValue(o.Path);
    }

    private static void WriteList(Utf8JsonWriter w, IEnumerable items, int depth, bool inRecord)
    {
        w.WriteStartArray();
        int n = 0;
        foreach (var item in items)
        {
            if (n == MaxListItems)
            {
                w.WriteStringValue(items is ICollection c ? $"... {c.Count - MaxListItems} more" : "... more");
                break;
            }
            WriteValue(w, item, depth + 1, inRecord);
            n++;
        }
        w.WriteEndArray();
    }

    private static void WriteDictionary(Utf8JsonWriter w, IDictionary items, int depth, bool inRecord)
    {
        w.WriteStartObject();
        int n = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (DictionaryEntry entry in items)
        {
            if (n == MaxListItems)
            {
                w.WriteString("...", $"{items.Count - MaxListItems} more");
                break;
            }
            var key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
            // Distinct keys can print alike; JSON members must stay unique.
            if (!seen.Add(key)) continue;
            w.WritePropertyName(key);
            WriteValue(w, entry.Value, depth + 1, inRecord);
            n++;
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Public instance fields and readable properties declared on the component's own types, most
    /// derived first, down to but excluding <see cref="Component"/>.
    /// </summary>
    public static MemberInfo[] MembersOf(Type type) => s_members.GetOrAdd(type, static t =>
    {
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(flags))
                if (seen.Add(f.Name)) list.Add(f);
            foreach (var p in x.GetProperties(flags))
                if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && seen.Add(p.Name)) list.Add(p);
        }
        return list.ToArray();
    });

    public static object? Read(MemberInfo member, object target) => member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => throw new ArgumentException("Only fields and properties can be read.", nameof(member)),
    };
}
