/*
 * Checks the commands that report on a running game: status, tree, inspect and logs, together with
 * the path lookup in SceneQuery. Each test builds a few objects in a fixture, sends JSON commands
 * and compares the answers field by field. The nested components and records serve as subjects for
 * inspect: their members cover what is written in full, shortened, replaced by an error or left
 * out. Changing a member or its default therefore means changing the assertions that name it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ZelkEngine;

namespace Engine.Tests.Automation;

public class QueryCommandTests
{
    private static double Num(JsonNode? n) => n!.GetValue<double>();

    [Fact]
    public void Status_reports_scene_frame_and_both_clocks_plus_every_provider()
    {
        using var f = new AutomationFixture();
        // Each provider's key becomes a field of the status answer. The second one throws, to show
        // that a failing provider yields an error object under its own key while the rest of the
        // answer survives.
        ZelkEngine.Automation.StatusProviders["loading"] = () => true;
        ZelkEngine.Automation.StatusProviders["broken"] = () => throw new InvalidOperationException("navigator gone");
        // Separates the two clocks: three frames of 1/60 second advance unscaled time by 0.05 and
        // scaled time by 0.025.
        Time.TimeScale = 0.5f;

        var a = f.Run("""
            {"cmd":"status","id":7}
            {"cmd":"step","frames":3}
            {"cmd":"status"}
            """);

        Assert.Equal(3, a.Count);
        Assert.True(a[0]["ok"]!.GetValue<bool>());
        Assert.Equal(7, a[0]["id"]!.GetValue<int>());
        Assert.Equal("status", a[0]["cmd"]!.GetValue<string>());
        Assert.Equal("Empty", a[0]["scene"]!.GetValue<string>());
        Assert.Equal(0, Num(a[0]["frame"]));
        Assert.True(a[0]["loading"]!.GetValue<bool>());
        Assert.Contains("navigator gone", a[0]["broken"]!["error"]!.GetValue<string>());
        Assert.Equal(3, Num(a[2]["frame"]));
        Assert.Equal(3 / 60.0, Num(a[2]["unscaledTime"]), 6);
        Assert.Equal(1.5 / 60.0, Num(a[2]["time"]), 6);
    }

    [Fact]
    public void Tree_lists_live_objects_with_paths_activity_positions_components_and_preferred_rects()
    {
        using var f = new AutomationFixture();
        var board = AutomationFixture.Box("Board", 2, 1);
        // An inactive object is still listed, but without a rect, although its component has
        // bounds.
        AutomationFixture.Box("Hidden", 0, 0, parent: board.Transform).SceneObject.SetActive(false);
        // A renderer listed before a collider: the collider still wins.
        var both = AutomationFixture.Box("Both", -4, -2, size: 4, kind: BoundsKind.Renderer);
        var collider = both.SceneObject.AddComponent<Clickable>();
        // Differs from the renderer's 4 by 4 box in size, so the expected 108 by 108 pixels can
        // only come from the collider.
        collider.Bounds = new Rect(-4.5f, -2.5f, 1, 1);
        new SceneObject("Panel").AddComponent<ScreenBox>().Pixels = new Rect(10, 20, 300, 40);
        var gone = new SceneObject("Gone");
        // Destroyed before the command runs, so its path must be missing from the list.
        EngineObject.DestroyImmediate(gone);

        // ToDictionary throws if two objects share a path, so names in this scene must stay unique
        // among siblings.
        var objects = f.Run("""{"cmd":"tree"}""")[0]["objects"]!.AsArray().Select(o => o!.AsObject())
            .ToDictionary(o => o["path"]!.GetValue<string>());

        // Compared in order: the answer lists objects as they were created, with a child right
        // after its parent.
        Assert.Equal(["/Main Camera", "/Board", "/Board/Hidden", "/Both", "/Panel"], objects.Keys);
        var b = objects["/Board"];
        Assert.Equal("Board", b["name"]!.GetValue<string>());
        Assert.True(b["active"]!.GetValue<bool>());
        Assert.Equal([2.0, 1.0, 0.0], b["position"]!.AsArray().Select(Num));
        Assert.Equal(["Transform", "Clickable"], b["components"]!.AsArray().Select(c => c!.GetValue<string>()));
        // 108 pixels per unit on 1920x1080 with orthographic size 5; (2, 1) is (1176, 648).
        Assert.Equal([1068.0, 540.0, 216.0, 216.0], Rect(b), new Tolerance());
        Assert.False(objects["/Board/Hidden"]["active"]!.GetValue<bool>());
        Assert.Null(objects["/Board/Hidden"]["rect"]);
        Assert.Null(objects["/Main Camera"]["rect"]);
        Assert.Equal([960 - 4.5 * 108, 540 - 2.5 * 108, 108.0, 108.0], Rect(objects["/Both"]), new Tolerance());
        // Compared without a tolerance, because screen pixels are passed through and not projected
        // by the camera.
        Assert.Equal([10.0, 20.0, 300.0, 40.0], Rect(objects["/Panel"]));

        // Throws for an object whose rect is null, so use it only where a rect is expected.
        static double[] Rect(JsonObject o) => new[] { "x", "y", "w", "h" }.Select(k => Num(o["rect"]![k])).ToArray();
    }

    [Fact]
    public void Inspect_writes_public_members_of_each_component_as_json()
    {
        using var f = new AutomationFixture();
        var target = AutomationFixture.Box("Target", 0, 0);
        var o = SceneObject.Create("Thing", new Vector3(1, 2, 3));
        var sample = o.AddComponent<Sample>();
        // One reference is to an object and the other to a component on it; both are written as
        // the object's path.
        sample.Target = target.SceneObject;
        sample.Buddy = target;

        var a = f.Run("""{"cmd":"inspect","path":"/Thing"}""")[0];

        Assert.True(a["ok"]!.GetValue<bool>(), a.ToJsonString());
        Assert.Equal("/Thing", a["path"]!.GetValue<string>());
        var components = a["components"]!.AsArray();
        Assert.Equal("Transform", components[0]!["type"]!.GetValue<string>());
        Assert.Equal([1.0, 2.0, 3.0], components[0]!["values"]!["Position"]!.AsArray().Select(Num));
        var s = components[1]!.AsObject();
        Assert.Equal("Sample", s["type"]!.GetValue<string>());
        Assert.True(s["enabled"]!.GetValue<bool>());
        var v = s["values"]!.AsObject();
        Assert.Equal(7, Num(v["Count"]));
        Assert.Equal(1.5, Num(v["Speed"]));
        Assert.Equal("ă ș", v["Label"]!.GetValue<string>());
        Assert.Equal("Happy", v["Mood"]!.GetValue<string>());
        Assert.Equal([0.5, -1.0, 0.0], v["Offset"]!.AsArray().Select(Num));
        // A colour is written as an object with named channels, unlike a vector, which becomes an
        // array. Tint is built from three values, so the alpha of 1 is its default.
        Assert.Equal(0.25, Num(v["Tint"]!["g"]));
        Assert.Equal(1, Num(v["Tint"]!["a"]));
        Assert.Equal("/Target", v["Target"]!.GetValue<string>());
        Assert.Equal("/Target", v["Buddy"]!.GetValue<string>());
        Assert.Null(v["Nothing"]);
        // Indexing a JsonObject gives null for a missing key as well as for a null value, so this
        // line is what proves that the member was written.
        Assert.True(v.ContainsKey("Nothing"));
        var many = v["Many"]!.AsArray();
        // A long list is cut at the limit and one text entry is added for the rest: of 150 items,
        // 100 are written, followed by "... 50 more".
        Assert.Equal(AutomationJson.MaxListItems + 1, many.Count);
        Assert.Equal(99, Num(many[99]));
        Assert.Equal("... 50 more", many[^1]!.GetValue<string>());
        Assert.Equal(2, Num(v["Lookup"]!["b"]));
        // A getter that throws costs just its own value; the members around it are still written.
        Assert.Contains("no value today", v["Broken"]!["error"]!.GetValue<string>());
        // Members inherited from a game's own base class are included, and an overridden property
        // appears with the value of the override.
        Assert.True(v["BaseFlag"]!.GetValue<bool>());
        Assert.Equal("custom", v["Other"]!.GetValue<string>());
        // Not public, static or from the engine's base types.
        foreach (var absent in new[] { "_secret", "Shared", "Enabled", "Name", "InstanceId", "Transform" })
            Assert.False(v.ContainsKey(absent), absent);
    }

    [Fact]
    public void Inspect_shows_a_plain_record_by_its_public_fields_one_level_deep()
    {
        using var f = new AutomationFixture();
        new SceneObject("Player").AddComponent<RecordHolder>();

        var v = f.Run("""{"cmd":"inspect","path":"/Player"}""")[0]["components"]!.AsArray()
            .Single(c => c!["type"]!.GetValue<string>() == nameof(RecordHolder))!["values"]!.AsObject();

        var movie = v["Movie"]!.AsObject();
        // After "$type" come the public fields in the order they are declared. The property
        // Computed and the private field are left out.
        Assert.Equal(["$type", "target", "skipable", "next", "marks"], movie.Select(m => m.Key));
        Assert.Equal((nameof(MovieRecord), "logo.mp4", true), (movie["$type"]!.GetValue<string>(), movie["target"]!.GetValue<string>(), movie["skipable"]!.GetValue<bool>()));
        // At the second level the record is no longer opened but written with ToString, which by
        // default gives the type's full name. This also keeps records that point to each other
        // from recursing forever.
        Assert.Equal(typeof(MovieRecord).FullName, movie["next"]!.GetValue<string>());
        Assert.Equal([1.0, 2.0], movie["marks"]!.AsArray().Select(Num));
        // A record inside a list is still opened to its fields.
        Assert.Equal("next.mp4", v["List"]!.AsArray().Single()!["target"]!.GetValue<string>());
        // A type with its own ToString is shown by that text, and its public field does not
        // appear.
        Assert.Equal("its own text", v["Described"]!.GetValue<string>());
        Assert.Null(v["Missing"]);
    }

    public sealed class MovieRecord
    {
        public string target = "logo.mp4";
        public bool skipable = true;
        public MovieRecord? next;
        public List<int> marks = [1, 2];
        private readonly int _hidden = 3;

        public int Computed => _hidden;
    }

    public sealed class Described
    {
        public int value = 1;

        public override string ToString() => "its own text";
    }

    public sealed class RecordHolder : Component
    {
        /// <summary>
        /// The nested record is needed to show where inspect stops opening records.
        /// </summary>
        public MovieRecord Movie = new() { next = new MovieRecord() };
        public List<MovieRecord> List = [new() { target = "next.mp4" }];
        public Described Described = new();
        public MovieRecord? Missing;
    }

    [Fact]
    public void Inspect_of_an_unknown_path_names_it()
    {
        using var f = new AutomationFixture();
        AutomationFixture.Box("Board", 0, 0);

        var a = f.Run("""{"cmd":"inspect","path":"/Board/Nope"}""")[0];

        Assert.False(a["ok"]!.GetValue<bool>());
        Assert.Contains("\"/Board/Nope\"", a["error"]!.GetValue<string>());
    }

    [Fact]
    public void Paths_find_the_matching_sibling_when_names_repeat()
    {
        using var f = new AutomationFixture();
        AutomationFixture.Box("Row", 0, 0);
        var second = AutomationFixture.Box("Row", 0, 0);
        // Only the second "Row" has this child, so a lookup that settled for the first match would
        // find nothing.
        AutomationFixture.Box("Cell", 3, 0, parent: second.Transform);

        var found = SceneQuery.Resolve(f.Host.World, "/Row/Cell");

        Assert.NotNull(found);
        Assert.Same(second.Transform, found.Transform.Parent);
        // The leading slash is optional, while a path with no names in it resolves to null.
        Assert.Same(found, SceneQuery.Resolve(f.Host.World, "Row/Cell"));
        Assert.Null(SceneQuery.Resolve(f.Host.World, "/"));
    }

    [Fact]
    public void Logs_returns_entries_from_the_index_and_where_to_go_on()
    {
        using var f = new AutomationFixture();
        // Starting the host may already have logged something, so the indexes are taken relative
        // to this one.
        var first = ZelkEngine.Console.NextIndex;
        ZelkEngine.Console.Log("one");
        ZelkEngine.Console.LogWarning("two");
        ZelkEngine.Console.LogError("three");

        // With the three entries at first to first + 2, the first command skips "one" and the
        // second asks just past the end.
        var a = f.Run($$"""
            {"cmd":"logs","since":{{first + 1}}}
            {"cmd":"logs","since":{{first + 3}}}
            """);

        var entries = a[0]["entries"]!.AsArray();
        Assert.Equal(["two", "three"], entries.Select(e => e!["text"]!.GetValue<string>()));
        Assert.Equal(["Warning", "Error"], entries.Select(e => e!["kind"]!.GetValue<string>()));
        Assert.Equal(first + 1, Num(entries[0]!["index"]));
        Assert.Equal(first + 3, Num(a[0]["next"]));
        Assert.Empty(a[1]["entries"]!.AsArray());
        // With nothing new, "next" repeats the index asked for, so a client can keep polling with
        // it.
        Assert.Equal(first + 3, Num(a[1]["next"]));
    }

    public enum Mood { Sad, Happy }

    public class SampleBase : Component
    {
        public bool BaseFlag = true;
        public virtual string Other => "base";
    }

    /// <summary>
    /// Holds one member for each kind of value or exclusion that the inspect test checks, so the
    /// names and defaults here are repeated in its assertions.
    /// </summary>
    public sealed class Sample : SampleBase
    {
        public static int Shared = 1;
        public int Count = 7;
        public float Speed = 1.5f;
        public string Label = "ă ș";
        public Mood Mood = Mood.Happy;
        public Vector3 Offset = new(0.5f, -1f, 0f);
        public Color Tint = new(1f, 0.25f, 0f);
        public SceneObject? Target;
        public Component? Buddy;
        public object? Nothing;
        public List<int> Many = Enumerable.Range(0, 150).ToList();
        public Dictionary<string, int> Lookup = new() { ["a"] = 1, ["b"] = 2 };
        private int _secret = 3;

        public int Broken => throw new InvalidOperationException("no value today");

        public override string Other => "custom";

        public int Secret() => _secret;
    }

    /// <summary>
    /// Lets xUnit compare projected rects element by element, allowing for float rounding of less
    /// than a thousandth of a pixel.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<double>
    {
        public bool Equals(double x, double y) => Math.Abs(x - y) < 1e-3;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(double obj) => 0;
    }
}
