/*
 * Checks how the click, pointer, key and type commands turn into input that components see, and
 * which targets and key names are refused. Each test sends JSON lines through the fixture and
 * compares the answers with the events that probe components recorded. Frame numbers carry much of
 * the meaning: a click or a key press runs two frames and type runs one, while pointer actions and
 * a single key down or up only queue input for the next step. Expected positions are pixels on a
 * 1920x1080 screen, where the fixture's camera shows one world unit as 108 pixels.
 */
using System.Text.Json.Nodes;
using ZelkEngine;

namespace Engine.Tests.Automation;

public class InputCommandTests
{
    /// <summary>
    /// Reads whole and fractional JSON numbers alike; a missing field throws and so fails the test.
    /// </summary>
    private static double Num(JsonNode? n) => n!.GetValue<double>();

    /// <summary>
    /// World points are scaled by 108 and offset from the centre (960, 540): the board at (2, 1)
    /// gives 960 + 216 = 1176 and 540 + 108 = 648, and (-1, -2) gives 852 and 324. Without a
    /// "space" the coordinates count as screen pixels.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"click","path":"/Board"}""", 1176, 648)]
    [InlineData("""{"cmd":"click","x":-1,"y":-2,"space":"world"}""", 852, 324)]
    [InlineData("""{"cmd":"click","x":100.5,"y":200}""", 100.5, 200)]
    [InlineData("""{"cmd":"click","x":100,"y":200,"space":"screen"}""", 100, 200)]
    public void A_click_is_a_real_press_then_release_on_the_next_frame(string command, double x, double y)
    {
        using var f = new AutomationFixture();
        var board = AutomationFixture.Box("Board", 2, 1);

        var a = f.Run(command + "\n" + """{"cmd":"status"}""");

        Assert.True(a[0]["ok"]!.GetValue<bool>(), a[0].ToJsonString());
        Assert.Equal(x, Num(a[0]["x"]), 2);
        Assert.Equal(y, Num(a[0]["y"]), 2);
        // Single also proves that the click was not delivered twice.
        var down = Assert.Single(board.Downs);
        var up = Assert.Single(board.Ups);
        Assert.Equal(1, down.Frame);
        Assert.Equal(2, up.Frame);
        Assert.Equal(x, down.Position.X, 2);
        Assert.Equal(y, down.Position.Y, 2);
        // The click's own two frames are the only ones run; status adds none.
        Assert.Equal(2, Num(a[1]["frame"]));
    }

    /// <summary>
    /// The accepted range reaches one screen size beyond each edge: x from -1920 to 1920 + 1920 =
    /// 3840, and y from -1080 to 2160, so 3841 just misses. For world points, 1e300 is more than a
    /// float can hold and is refused as a field, while 1e30 fits a float and gets the message about
    /// lying outside the screen.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"click","path":"/Nowhere"}""", "\"/Nowhere\"")]
    [InlineData("""{"cmd":"click","path":"/Board/Off"}""", "inactive")]
    [InlineData("""{"cmd":"click","path":"/Plain"}""", "no enabled collider, renderer or rect")]
    [InlineData("""{"cmd":"click","path":"/Disabled"}""", "no enabled collider, renderer or rect")]
    [InlineData("""{"cmd":"click","path":"/Board","x":1,"y":1}""", "not both")]
    [InlineData("""{"cmd":"click","x":1e308,"y":1}""", "field \"x\" must be from -1920 to 3840, not 1E+308")]
    [InlineData("""{"cmd":"click","x":1,"y":-1e308}""", "field \"y\" must be from -1080 to 2160, not -1E+308")]
    [InlineData("""{"cmd":"click","x":3841,"y":1}""", "field \"x\" must be from -1920 to 3840, not 3841")]
    [InlineData("""{"cmd":"click","x":1e300,"y":1,"space":"world"}""", "field \"x\" must be from")]
    [InlineData("""{"cmd":"click","x":1e30,"y":1,"space":"world"}""", "the world point (1E+30, 1) lies far outside the screen")]
    [InlineData("""{"cmd":"pointer","action":"move","x":-5000,"y":1}""", "field \"x\" must be from -1920 to 3840, not -5000")]
    public void A_click_that_cannot_land_answers_an_error_and_runs_no_frame(string command, string error)
    {
        using var f = new AutomationFixture();
        var board = AutomationFixture.Box("Board", 2, 1);
        // The child has valid bounds, so being inactive is the one reason left to refuse it. The
        // next two objects lack bounds altogether or have them on a disabled component.
        AutomationFixture.Box("Off", 2, 1, parent: board.Transform).SceneObject.SetActive(false);
        _ = new SceneObject("Plain");
        AutomationFixture.Box("Disabled", 0, 0).Enabled = false;

        var a = f.Run(command + "\n" + """{"cmd":"status"}""");

        Assert.False(a[0]["ok"]!.GetValue<bool>());
        Assert.Contains(error, a[0]["error"]!.GetValue<string>());
        // Frame 0 shows that the command was refused before any input was queued or any frame run.
        Assert.Equal(0, Num(a[1]["frame"]));
        Assert.Empty(board.Downs);
    }

    [Fact]
    public void World_coordinates_without_a_main_camera_are_an_error()
    {
        using var f = new AutomationFixture(camera: false);

        var a = f.Run("""{"cmd":"click","x":1,"y":1,"space":"world"}""");

        Assert.Contains("main camera", a[0]["error"]!.GetValue<string>());
    }

    [Fact]
    public void Pointer_actions_queue_input_that_the_next_frame_sees()
    {
        using var f = new AutomationFixture();
        var probe = new SceneObject("Probe").AddComponent<InputProbe>();

        // Move and up are both queued before the second step and applied in order, so the release
        // is seen at the moved position: world (2, 1) is pixel (1176, 648).
        var a = f.Run("""
            {"cmd":"pointer","action":"down","x":100,"y":200,"button":1}
            {"cmd":"step"}
            {"cmd":"pointer","action":"move","x":2,"y":1,"space":"world"}
            {"cmd":"pointer","action":"up","button":1}
            {"cmd":"step"}
            """);

        Assert.All(a, x => Assert.True(x["ok"]!.GetValue<bool>(), x.ToJsonString()));
        Assert.Equal(100, Num(a[0]["x"]));
        Assert.Equal(["1 press 1 at 100,200", "2 release 1 at 1176,648"], probe.Events);
    }

    [Fact]
    public void Key_press_goes_down_for_one_frame_and_up_on_the_next_while_down_and_up_run_no_frame()
    {
        using var f = new AutomationFixture();
        var probe = new SceneObject("Probe").AddComponent<InputProbe>();

        // The press uses frames 1 and 2. The "a" down that follows is only queued, so status still
        // says 2 and the key shows in frame 3; its release, named "A", shows in frame 4.
        var a = f.Run("""
            {"cmd":"key","key":"escape","action":"press"}
            {"cmd":"key","key":"a","action":"down"}
            {"cmd":"status"}
            {"cmd":"step"}
            {"cmd":"key","key":"A","action":"up"}
            {"cmd":"step"}
            """);

        Assert.Equal("Escape", a[0]["key"]!.GetValue<string>());
        Assert.Equal(2, Num(a[2]["frame"]));
        Assert.Equal(["1 down Escape", "2 up Escape", "3 down A", "4 up A"], probe.Events);
    }

    [Fact]
    public void Type_queues_the_text_and_its_key_presses_in_one_frame()
    {
        using var f = new AutomationFixture();
        var probe = new SceneObject("Probe").AddComponent<InputProbe>();

        // The two digits have keys and so give down and up events, all within frame 1. The last
        // letter has no key and arrives through the text alone.
        var a = f.Run("""
            {"cmd":"type","text":"56ș"}
            {"cmd":"status"}
            """);

        Assert.True(a[0]["ok"]!.GetValue<bool>());
        Assert.Equal(1, Num(a[1]["frame"]));
        Assert.Equal(["1 down Alpha5", "1 up Alpha5", "1 down Alpha6", "1 up Alpha6", "1 text 56ș"], probe.Events);
    }

    [Theory]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("RETURN", KeyCode.Return)]
    [InlineData("f5", KeyCode.F5)]
    [InlineData("a", KeyCode.A)]
    [InlineData("Z", KeyCode.Z)]
    [InlineData("5", KeyCode.Alpha5)]
    [InlineData(" ", KeyCode.Space)]
    [InlineData(",", KeyCode.Comma)]
    [InlineData("\n", KeyCode.Return)]
    public void Keys_are_named_by_key_code_in_any_case_or_by_one_character(string name, KeyCode expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse would accept a number or a comma-separated list such as "A, B", so the parser
    /// has to turn these forms away itself. A single character counts only if a key is known for
    /// it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Enterr")]
    [InlineData("27")]
    [InlineData("A, B")]
    [InlineData("ș")]
    [InlineData("!")]
    public void Other_key_names_are_refused(string name) => Assert.False(KeyNames.TryParse(name, out _));
}
