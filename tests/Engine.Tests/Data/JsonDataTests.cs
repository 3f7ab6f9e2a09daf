/*
 * Checks how JsonData reads, writes and reports errors, using small nested types whose members are
 * mostly public fields. Converters added through AddConverter outlive a test because they are held
 * statically, so Dispose, which xUnit calls after each test, resets them. Expected output is
 * compared as exact text, so a change in member order, escaping or the writing of defaults fails
 * here.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using ZelkEngine;

namespace Engine.Tests.Data;

public sealed class JsonDataTests : IDisposable
{
    public enum Mode { NONE_BLOCKING = 0, BLOCKING = 1, IMMIDIATE = 2 }

    public sealed class Record
    {
        public string name = "";
        public int count;
        public float volume;
        public Mode mode;
        public List<string> tags = new();
        public string? Note { get; set; }
    }

    public readonly record struct Point(int X, int Y);

    /// <summary>
    /// Stores a Point as one string, so (1, 2) becomes "1;2". Read splits at the semicolon and
    /// needs two whole numbers; other text throws out of Split indexing or int.Parse.
    /// </summary>
    private sealed class PointConverter : JsonConverter<Point>
    {
        public override Point Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var parts = reader.GetString()!.Split(';');
            return new Point(int.Parse(parts[0]), int.Parse(parts[1]));
        }

        public override void Write(Utf8JsonWriter writer, Point value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"{value.X};{value.Y}");
    }

    /// <summary>
    /// Can point to itself, which gives the write test an endless object graph.
    /// </summary>
    public sealed class Node
    {
        public Node? next;
    }

    public void Dispose() => JsonData.ResetForTests();

    [Fact]
    public void Fields_are_read_in_any_letter_case_with_tolerant_values()
    {
        // One text combines several tolerances: names in other letter cases, a number in quotes,
        // an enumeration name in lower case, a trailing comma and a comment.
        var r = JsonData.Deserialize<Record>("""
            { "NAME": "Ană", "Count": "3", "volume": 0.5, "mode": "blocking", "tags": ["a", "b",], "note": "n" // comment
            }
            """)!;
        Assert.Equal(("Ană", 3, 0.5f, Mode.BLOCKING, "n"), (r.name, r.count, r.volume, r.mode, r.Note));
        Assert.Equal(["a", "b"], r.tags);
        Assert.Equal(Mode.IMMIDIATE, JsonData.Deserialize<Record>("{\"mode\": 2}")!.mode);
    }

    [Fact]
    public void Case_sensitive_reading_ignores_members_of_another_case()
    {
        // With exact matching "NAME" and "COUNT" find no member, so name takes "y" and count keeps
        // its default 0 instead of 4.
        var r = JsonData.Deserialize<Record>("{\"NAME\": \"x\", \"name\": \"y\", \"COUNT\": 4}", caseInsensitive: false)!;
        Assert.Equal(("y", 0), (r.name, r.count));
    }

    [Fact]
    public void Writing_includes_fields_names_enumerations_and_keeps_letters_readable()
    {
        var json = JsonData.Serialize(new Record { name = "școală", count = 2, mode = Mode.IMMIDIATE, tags = ["t"] });
        // Note comes first because System.Text.Json writes properties ahead of fields. The null
        // note and the zero volume are written too, not skipped.
        Assert.Equal("{\"Note\":null,\"name\":\"școală\",\"count\":2,\"volume\":0,\"mode\":\"IMMIDIATE\",\"tags\":[\"t\"]}", json);
        Assert.Contains("\n  \"name\": \"școală\"", JsonData.Serialize(new Record { name = "școală" }, indented: true));
    }

    [Fact]
    public void Read_errors_name_the_type_and_the_place()
    {
        // The line break after the brace puts the bad value on the second line, and Line counts
        // from one.
        var error = Assert.Throws<JsonDataException>(() => JsonData.Deserialize<Record>("{\n \"count\": \"many\"}"));
        Assert.IsAssignableFrom<FormatException>(error);
        Assert.Contains("Record", error.Message);
        Assert.Contains("line 2", error.Message);
        Assert.Equal("$.count", error.Path);
        Assert.Equal(2, error.Line);
        Assert.Contains("Record", Assert.Throws<JsonDataException>(() => JsonData.Deserialize<Record>("{\"mode\": \"SOMETIMES\"}")).Message);
        Assert.Contains("List<Record>", Assert.Throws<JsonDataException>(() => JsonData.Deserialize<List<Record>>("")).Message);
        Assert.Throws<ArgumentNullException>(() => JsonData.Deserialize<Record>(null!));
    }

    [Fact]
    public void Write_errors_are_reported_as_data_errors()
    {
        var loop = new Node();
        loop.next = loop;
        var error = Assert.Throws<JsonDataException>(() => JsonData.Serialize(loop));
        Assert.Contains("Node", error.Message);
    }

    [Fact]
    public void Added_converters_apply_to_later_reads_and_writes()
    {
        // This read has to fail before the converter is added. It also uses the serializer first,
        // and System.Text.Json locks an options object at first use, so AddConverter must work
        // even after that.
        Assert.Throws<JsonDataException>(() => JsonData.Deserialize<Point>("\"1;2\""));
        JsonData.AddConverter(new PointConverter());
        Assert.Equal(new Point(1, 2), JsonData.Deserialize<Point>("\"1;2\""));
        Assert.Equal("[\"3;4\"]", JsonData.Serialize(new[] { new Point(3, 4) }));
    }
}
