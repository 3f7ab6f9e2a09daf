/*
 * Checks a tree of JSON nodes: how it is built, written, parsed, converted and compared. ToString
 * gives a compact form that writes numbers and booleans as strings in the current culture, while
 * ToJson gives standard JSON that keeps types and ignores the culture. Reading a missing member
 * gives a placeholder that equals null and creates its member once something is assigned through
 * it. Tests whose result depends on the number format set the culture first, and Dispose puts the
 * old one back.
 */
using System.Globalization;
using ZelkEngine;

namespace Engine.Tests.Data;

public sealed class JNodeTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    private static void UseCulture(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    /// <summary>
    /// The text member mixes characters with a short escape, a slash that needs none, the control
    /// character U+0001 and a letter outside ASCII, so one sample shows where the two text forms
    /// differ.
    /// </summary>
    private static JObject Sample()
    {
        var root = new JObject
        {
            ["text"] = "q\"b\\s/n\nr\rt\tb\bf\fc\u0001ă",
            ["int"] = 11,
            ["float"] = 0.126f,
            ["bool"] = true,
            ["none"] = (string?)null,
        };
        // Neither "nested" nor "list" exists yet: Add makes the list an array and creates the
        // object that holds it.
        root["nested"]["list"].Add(1);
        root["nested"]["list"].Add("two");
        root["nested"]["empty"] = new JObject();
        return root;
    }

    [Fact]
    public void Compact_form_writes_every_scalar_as_a_string_and_escapes_only_the_seven_characters()
    {
        UseCulture("en-US");
        // Quote, backslash, \n, \r, \t, \b and \f are the seven escapes. U+0001 is written raw,
        // and null is the one scalar without quotes.
        Assert.Equal(
            "{\"text\":\"q\\\"b\\\\s/n\\nr\\rt\\tb\\bf\\fc\u0001ă\", \"int\":\"11\", \"float\":\"0.126\", \"bool\":\"true\", \"none\":null, "
            + "\"nested\":{\"list\":[\"1\", \"two\"], \"empty\":{}}}",
            Sample().ToString());
    }

    [Theory]
    [InlineData("en-US", "0.126", "-2.5")]
    [InlineData("ro-RO", "0,126", "-2,5")]
    [InlineData("de-DE", "0,126", "-2,5")]
    public void Compact_form_writes_floats_in_the_current_number_format(string culture, string single, string dbl)
    {
        UseCulture(culture);
        var root = new JObject { ["BACKGROUND_VOLUME"] = 0.126f, ["d"] = -2.5, ["i"] = -11 };
        // A decimal comma would break a bare JSON number, but here each number stands inside
        // quotes.
        Assert.Equal($"{{\"BACKGROUND_VOLUME\":\"{single}\", \"d\":\"{dbl}\", \"i\":\"-11\"}}", root.ToString());
        // Read back in the same culture, the text gives the same numbers.
        var read = JNode.Parse(root.ToString());
        Assert.Equal(0.126f, read["BACKGROUND_VOLUME"].AsFloat);
        Assert.Equal(-2.5, read["d"].AsDouble);
        Assert.Equal(-11, read["i"].AsInt);
    }

    [Fact]
    public void Standard_json_keeps_types_and_escapes_control_characters()
    {
        // This culture writes 0,126, so the expected 0.126 shows that standard JSON does not
        // follow it.
        UseCulture("ro-RO");
        Assert.Equal(
            "{\"text\":\"q\\\"b\\\\s/n\\nr\\rt\\tb\\bf\\fc\\u0001ă\",\"int\":11,\"float\":0.126,\"bool\":true,\"none\":null,"
            + "\"nested\":{\"list\":[1,\"two\"],\"empty\":{}}}",
            Sample().ToJson());
    }

    [Fact]
    public void Indented_json_puts_members_on_their_own_lines()
    {
        var root = new JObject { ["a"] = 1, ["b"] = new JArray { 1.5, false }, ["c"] = new JArray() };
        // Two spaces are used for each level and \n for line ends, and an empty array stays on one
        // line.
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": [\n    1.5,\n    false\n  ],\n  \"c\": []\n}", root.ToJson(indented: true));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ro-RO")]
    public void Both_text_forms_round_trip_through_the_parser(string culture)
    {
        UseCulture(culture);
        var sample = Sample();
        // The texts are compared, not the kinds: numbers come back from the compact form as
        // strings, and writing them again gives the same quoted text.
        Assert.Equal(sample.ToString(), JNode.Parse(sample.ToString()).ToString());
        Assert.Equal(sample.ToJson(), JNode.Parse(sample.ToJson()).ToJson());
        Assert.Equal(sample.ToJson(), JNode.Parse(sample.ToJson(indented: true)).ToJson());
    }

    [Fact]
    public void Members_keep_insertion_order_and_replacing_keeps_the_position()
    {
        var o = new JObject { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        // Assigning to an existing key keeps its slot, while removing "b" and setting it again
        // below moves it to the end.
        o["a"] = "one";
        Assert.Equal(["a", "b", "c"], o.Keys);
        Assert.True(o.Remove("b"));
        Assert.False(o.Remove("b"));
        o["b"] = 4;
        Assert.Equal(["a", "c", "b"], o.Keys);
        Assert.Equal("one", o[0].Value);
        Assert.Equal(4, o[2].AsInt);
        Assert.Equal(["one", "3", "4"], o.Children.Select(c => c.Value));
        // Add refuses a key that is already there, where the indexer would replace its value.
        Assert.Throws<ArgumentException>(() => o.Add("a", 5));
        o.Add("d", 5);
        Assert.Equal(4, o.Count);
    }

    [Fact]
    public void A_missing_member_reads_as_null_without_being_added()
    {
        var o = new JObject { ["x"] = 1 };
        var missing = o["missing"];
        // The node is a real object for which == is overloaded. The "is null" pattern skips that
        // operator and gives false, so a missing member has to be tested with == null or Exists.
        Assert.True(missing == null);
        Assert.False(missing != null);
        Assert.False(missing is null);
        Assert.True(missing.IsNull);
        Assert.False(missing.Exists);
        Assert.Equal(JNodeKind.Missing, missing.Kind);
        Assert.Equal(("", 0, 0f, false, 0), (missing.Value, missing.AsInt, missing.AsFloat, missing.AsBool, missing.Count));
        // Reading on through missing members gives further placeholders, so a deep lookup needs no
        // check at each level.
        Assert.True(missing["deeper"]["still"] == null);
        Assert.Empty(missing.Keys);
        Assert.False(o.HasKey("missing"));
        // None of the reads above has added a member.
        Assert.Equal(1, o.Count);
        Assert.True(o["x"] != null);
        Assert.True(o["x"].Exists);
    }

    [Fact]
    public void Assigning_through_placeholders_creates_the_members_and_the_objects_between()
    {
        var root = new JObject();
        // The assignment to "c" creates "a" and "b" as objects on the way. The typed setters below
        // create scalars in the same manner, and Add creates an array.
        root["a"]["b"]["c"] = 5;
        root["volume"].AsFloat = 0.5f;
        root["flag"].AsBool = true;
        root["name"].Value = "Ana";
        root["list"].Add("x");
        Assert.Equal("{\"a\":{\"b\":{\"c\":5}},\"volume\":0.5,\"flag\":true,\"name\":\"Ana\",\"list\":[\"x\"]}", root.ToJson());
    }

    [Fact]
    public void A_placeholder_stands_for_its_member_once_created()
    {
        var root = new JObject();
        var o = root["o"];
        o["p"] = 1;
        // The variable was taken before "o" existed. The second assignment has to find the object
        // made by the first, or it would replace it and lose "p".
        o["q"] = 2;
        var later = root["later"];
        root["later"] = "set elsewhere";
        Assert.Equal("{\"o\":{\"p\":1,\"q\":2},\"later\":\"set elsewhere\"}", root.ToJson());
        Assert.True(o == root["o"]);
        // The placeholder was taken before the member was set by another route, so its value must
        // be looked up when read.
        Assert.Equal("set elsewhere", later.Value);
        Assert.True(later.Exists);
    }

    [Fact]
    public void Assigning_a_member_to_a_scalar_is_an_error()
    {
        var root = new JObject { ["s"] = "text" };
        // A scalar is not turned into an object, because that would silently drop its text.
        Assert.Throws<InvalidOperationException>(() => root["s"]["k"] = 1);
        // Reading "k" of the scalar gives no error by itself. The exception comes when the
        // placeholder is written to.
        Assert.Throws<InvalidOperationException>(() => root["s"]["k"].AsInt = 1);
        Assert.Equal("{\"s\":\"text\"}", root.ToJson());
    }

    /// <summary>
    /// Fractions are cut toward zero, so 3.7 gives 3, and 99999999999 stops at int.MaxValue instead
    /// of wrapping. Text that is not a number reads as 0. As a boolean only empty text and "false"
    /// in any case give false here, so "0" and "abc" are true.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42f, true)]
    [InlineData("-5", -5, -5f, true)]
    [InlineData("3.7", 3, 3.7f, true)]
    [InlineData("1e3", 1000, 1000f, true)]
    [InlineData("99999999999", int.MaxValue, 99999999999f, true)]
    [InlineData("abc", 0, 0f, true)]
    [InlineData("0", 0, 0f, true)]
    [InlineData("TRUE", 0, 0f, true)]
    [InlineData("False", 0, 0f, false)]
    [InlineData("", 0, 0f, false)]
    public void Text_values_read_as_numbers_and_booleans(string text, int asInt, float asFloat, bool asBool)
    {
        UseCulture("en-US");
        JNode node = text;
        Assert.Equal(asInt, node.AsInt);
        Assert.Equal(asFloat, node.AsFloat);
        Assert.Equal(asBool, node.AsBool);
    }

    /// <summary>
    /// The last case has a group separator, which neither the current nor the invariant reading
    /// accepts, so the result is 0 and not 1234.5.
    /// </summary>
    [Theory]
    [InlineData("0,5", 0.5)]
    [InlineData("0.5", 0.5)] // invariant format as the fallback
    [InlineData("1.234,5", 0)]
    public void Text_numbers_read_in_the_current_format_first(string text, double expected)
    {
        UseCulture("ro-RO");
        Assert.Equal(expected, ((JNode)text).AsDouble);
    }

    [Fact]
    public void Typed_values_convert_between_readings()
    {
        UseCulture("ro-RO");
        Assert.Equal((2, 2.9, true, "2,9"), (((JNode)2.9).AsInt, ((JNode)2.9).AsDouble, ((JNode)2.9).AsBool, ((JNode)2.9).Value));
        // Numbers too large for the integer type stop at its limit, infinities included, and NaN
        // becomes 0.
        Assert.Equal(int.MaxValue, ((JNode)1e20).AsInt);
        Assert.Equal(long.MinValue, ((JNode)double.NegativeInfinity).AsLong);
        Assert.Equal(0, ((JNode)double.NaN).AsLong);
        // The number 0 is false, although the text "0" reads as true.
        Assert.False(((JNode)0).AsBool);
        Assert.Equal((1, "true"), (((JNode)true).AsInt, ((JNode)true).Value));
        Assert.Equal(JNodeKind.Null, ((JNode)(string?)null).Kind);

        // Assigning a number to a string node stores text in the current format, here with a
        // decimal comma.
        var s = new JString("x") { AsFloat = 1.5f };
        Assert.Equal("1,5", s.Value);
        s.AsInt = -3;
        Assert.Equal("-3", s.Value);

        // The text is read in the current format, and 2,25 turns the node from an integer into a
        // real number.
        var n = new JNumber(7) { Value = "2,25" };
        Assert.False(n.IsInteger);
        Assert.Equal(2.25, n.AsDouble);
        // A string node takes any text, but number and boolean nodes refuse text that is not of
        // their kind.
        Assert.Throws<FormatException>(() => n.Value = "abc");
        Assert.Throws<FormatException>(() => new JBool(true).Value = "yes");
        Assert.Throws<InvalidOperationException>(() => new JObject().AsInt = 1);
    }

    [Fact]
    public void Parser_reads_escapes_numbers_and_literals()
    {
        var node = JNode.Parse(" { \"s\" : \"\\u0103\\ud83d\\ude00\\/\\\"\" , \"big\": 9007199254740993, \"huge\": 100000000000000000000,"
            + " \"real\": -1.5E2, \"zero\": -0, \"t\": true, \"f\": false, \"n\": null, \"dup\": 1, \"dup\": 2 } ");
        Assert.Equal("ă😀/\"", node["s"].Value);
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so this passes only if whole
        // numbers are kept as integers.
        Assert.Equal(9007199254740993L, node["big"].AsLong);
        Assert.True(((JNumber)node["big"]).IsInteger);
        // 10^20 is beyond the range of long, about 9.2 * 10^18, so the parser falls back to a
        // double.
        Assert.False(((JNumber)node["huge"]).IsInteger);
        Assert.Equal(1e20, node["huge"].AsDouble);
        Assert.Equal(-150.0, node["real"].AsDouble);
        Assert.Equal(0, node["zero"].AsInt);
        Assert.Equal((JNodeKind.Bool, JNodeKind.Bool, JNodeKind.Null), (node["t"].Kind, node["f"].Kind, node["n"].Kind));
        Assert.True(node["n"] == null);
        // A null written in the text equals null but does exist, unlike a missing member.
        Assert.True(node["n"].Exists);
        // The later of two equal names wins, and the pair counts as one among the nine members.
        Assert.Equal(2, node["dup"].AsInt);
        Assert.Equal(9, node.Count);
    }

    /// <summary>
    /// Positions count from zero. Text that ends too early is reported at its end, but an
    /// unterminated string at its opening quote, a bad escape at its backslash and an unknown word
    /// at its start. "01" reads as the number 0 followed by stray text at 1.
    /// </summary>
    [Theory]
    [InlineData("", 0, "empty")]
    [InlineData("   ", 3, "empty")]
    [InlineData("{", 1, "end of text")]
    [InlineData("{\"a\" 1}", 5, "':'")]
    [InlineData("{\"a\":1,}", 7, "member name")]
    [InlineData("[1,]", 3, "value was expected")]
    [InlineData("[1 2]", 3, "',' or ']'")]
    [InlineData("tru", 0, "\"true\"")]
    [InlineData("01", 1, "after the end")]
    [InlineData("1.", 2, "decimal point")]
    [InlineData("-", 1, "digit")]
    [InlineData("\"abc", 0, "unterminated")]
    [InlineData("\"\\x\"", 1, "escape")]
    [InlineData("\"\\u12g4\"", 1, "hexadecimal")]
    [InlineData("{\"a\":1}x", 7, "after the end")]
    [InlineData("{'a':1}", 1, "member name")]
    public void Bad_text_raises_a_format_error_with_its_position(string json, int position, string problem)
    {
        var error = Assert.Throws<JsonParseException>(() => JNode.Parse(json));
        // Callers that catch FormatException also catch this type.
        Assert.IsAssignableFrom<FormatException>(error);
        Assert.Equal(position, error.Position);
        Assert.Contains(problem, error.Message);
        // The same bad text gives false and a null node here, so the caller has no exception to
        // catch.
        Assert.False(JNode.TryParse(json, out var node));
        Assert.Null(node);
    }

    [Fact]
    public void Errors_give_line_and_column_and_deep_nesting_is_refused()
    {
        var error = Assert.Throws<JsonParseException>(() => JNode.Parse("{\n  \"a\": ?\n}"));
        // Line and column count from one: the second line has two spaces, "a" with its quotes in
        // columns 3 to 5, the colon in 6, a space in 7 and the question mark in 8.
        Assert.Equal((2, 8), (error.Line, error.Column));
        Assert.Contains("line 2, column 8", error.Message);
        Assert.Contains("nesting", Assert.Throws<JsonParseException>(() => JNode.Parse(new string('[', 600) + new string(']', 600))).Message);
        Assert.True(JNode.TryParse(new string('[', 500) + new string(']', 500), out _));
    }

    [Fact]
    public void A_save_file_cut_anywhere_is_refused_with_what_was_expected_at_the_cut()
    {
        UseCulture("en-US");
        var text = Sample().ToString();
        // Starts at 1 because empty text has its own message, and stops one short of the full
        // length because the whole text is valid.
        for (int length = 1; length < text.Length; length++)
        {
            var cut = text[..length];
            var error = Assert.Throws<JsonParseException>(() => JNode.Parse(cut));
            // The cut falls between tokens, inside a string or inside a word such as null.
            Assert.True(error.Problem.Contains("end of text") || error.Problem == "unterminated string" || error.Problem.StartsWith("unknown word"),
                $"cut at {length}: {error.Message}");
            // The position may equal the length, which stands for the end of the cut text.
            Assert.InRange(error.Position, 0, length);
        }
    }

    [Theory]
    [InlineData(512, true)]
    [InlineData(513, false)]
    public void Nesting_is_read_to_512_levels_and_refused_at_the_bracket_beyond(int levels, bool read)
    {
        var json = new string('[', levels) + new string(']', levels);
        if (read)
        {
            Assert.True(JNode.TryParse(json, out _));
            return;
        }
        var error = Assert.Throws<JsonParseException>(() => JNode.Parse(json));
        // Position 512, counted from zero, is the 513th bracket, the first one too deep.
        Assert.Equal(512, error.Position);
        Assert.Contains("nesting deeper than 512 levels", error.Message);
    }

    [Fact]
    public void Raw_control_characters_in_strings_are_read_and_errors_after_them_keep_their_position()
    {
        // The compact form writes such characters raw, so the parser has to accept them for that
        // form to be read back.
        var node = JNode.Parse("{\"a\":\"x\u0001y\u0007\"}");
        Assert.Equal("x\u0001y\u0007", node["a"].Value);

        var error = Assert.Throws<JsonParseException>(() => JNode.Parse("{\"a\":\"\u0001\u0002\" x}"));
        // {"a":" takes positions 0 to 5, the two control characters 6 and 7, the closing quote 8
        // and the space 9, which puts x at 10.
        Assert.Equal(10, error.Position);
        Assert.Contains("unexpected 'x', ',' or '}' in an object was expected", error.Message);
    }

    [Fact]
    public void Equality_is_identity_except_that_every_null_like_node_equals_null()
    {
        var o = new JObject { ["a"] = 1, ["n"] = (string?)null };
        Assert.True(o["a"] == o["a"]);
        // The value is the same but the object is another, so the nodes are not equal. Values have
        // to be compared through AsInt, Value and the like.
        Assert.False(o["a"] == new JNumber(1));
        // Two different missing keys are equal, because both count as null.
        Assert.True(o["missing"] == o["other"]);
        Assert.True(o["n"] == o["missing"]);
        Assert.False(o == null);
        Assert.True(o.Equals(o));
        // Nodes that compare as equal must share a hash code, or dictionaries and sets would treat
        // them as different.
        Assert.Equal(o["missing"].GetHashCode(), o["n"].GetHashCode());
    }

    [Fact]
    public void Arrays_are_indexed_and_grow_at_their_end()
    {
        var a = new JArray { 1, "b" };
        // Writing at the index equal to Count appends an element.
        a[2] = true;
        a[0] = 10;
        Assert.Equal("[\"10\", \"b\", \"true\"]", a.ToString());
        // Count is 3 here, so index 5 would leave a gap and is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => a[5] = 1);
        // Reading at Count fails, although writing there would append.
        Assert.Throws<ArgumentOutOfRangeException>(() => a[3]);
        a.RemoveAt(1);
        Assert.Equal(2, a.Count);
        Assert.Throws<InvalidOperationException>(() => a["key"] = 1);
        // A scalar node cannot be indexed and does not count as a list of one.
        Assert.Throws<InvalidOperationException>(() => ((JNode)"s")[0]);
    }

    /// <summary>A node that keeps its members in an inner object and falls back to defaults, as save files do.</summary>
    private sealed class Store : JNode
    {
        public readonly JObject Contents = new();
        public readonly JObject Defaults = new() { ["VOLUME"] = 0.8f };

        public override JNodeKind Kind => JNodeKind.Object;

        public override JNode this[string key]
        {
            get
            {
                // Stored members win over defaults, and a key found in neither gives a
                // placeholder.
                if (Contents.HasKey(key)) return Contents[key];
                // Reading a default also stores it in Contents, so a mere read adds the member to
                // what ToString writes.
                if (Defaults.HasKey(key)) return Contents[key] = Defaults[key];
                // The placeholder is tied to Contents, so a later assignment through it lands
                // there and the store's own setter is not needed.
                return new JLazy(Contents, key);
            }
            set => Contents[key] = value;
        }

        public override string ToString() => "store - " + Contents;
    }

    [Fact]
    public void A_derived_node_can_route_key_access_to_its_contents()
    {
        UseCulture("en-US");
        // Declared as the base type to show that access through JNode reaches the overridden
        // indexer.
        JNode store = new Store();
        store["LEVEL"].AsInt = 3;
        // This read is what puts VOLUME into the text below, between LEVEL and NAME, since members
        // stand in the order they were added.
        Assert.Equal(0.8f, store["VOLUME"].AsFloat);
        store["NAME"] = "x";
        Assert.Equal("store - {\"LEVEL\":\"3\", \"VOLUME\":\"0.8\", \"NAME\":\"x\"}", store.ToString());
    }
}
