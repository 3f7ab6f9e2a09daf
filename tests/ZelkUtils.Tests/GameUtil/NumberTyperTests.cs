/*
 * Drives a MathNumberTyper through a keypad built in the scene and checks the cells, the number
 * read from them and the caret blinkers. Build wires keyboard, typer, cells and optional carets,
 * then runs a frame so they can start. Press sends a mouse event straight to a key; the keyboard
 * turns it into a typed key event, which the typer applies to its cells. One test goes through the
 * pointer rig instead, to cover the whole path from a real click.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.MathUtil;
using ZelkUtils.Tests.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.GameUtil;

public sealed class NumberTyperTests : IDisposable
{
    /// <summary>
    /// Index of the eleventh child of a cell. Children 0 to 9 stand for the digits, so a cell's
    /// child index doubles as its digit.
    /// </summary>
    private const int Empty = 10;

    private readonly PointerRig _rig = new();
    /// <summary>
    /// Filled by the handler that Build attaches, in the order in which the keyboard reports its
    /// keys.
    /// </summary>
    private readonly List<(MathKeyType type, int value, string key)> _pressed = new();
    private MathKeyboard _keyboard = null!;
    private MathNumberTyper _typer = null!;

    public void Dispose() => _rig.Dispose();

    private Fixture F => _rig.F;

    /// <summary>A keypad with ten digit keys in a row and, if asked, delete, equal and operation keys.</summary>
    private void Build(int cells, bool operationKeys = false, int blinkers = 0)
    {
        var root = new SceneObject("Keypad");
        _keyboard = root.AddComponent<MathKeyboard>();
        // Keys are one unit wide and 1.5 apart, so their colliders do not overlap and a pointer
        // position hits a single key. Key 7 sits at x = -7 + 10.5 = 3.5.
        _keyboard.numberKeys = Enumerable.Range(0, 10).Select(d => Key("key" + d, -7 + d * 1.5f, -3)).ToArray();
        _keyboard.DeleteKey = Key("delete", -4, 2);
        _keyboard.EqualKey = Key("equal", 4, 2);
        if (operationKeys)
        {
            _keyboard.AddKey = Key("add", -2, 2);
            _keyboard.SubKey = Key("sub", 0, 2);
            _keyboard.MultiplyKey = Key("mul", 2, 2);
        }
        _keyboard.MathKeyPressed += (type, value, key) => _pressed.Add((type, value, key.Name));

        _typer = new SceneObject("Typer").AddComponent<MathNumberTyper>();
        _typer.keyboard = _keyboard;
        _typer.digits = Enumerable.Range(0, cells).Select(i => Cell("cell" + i)).ToArray();
        if (blinkers > 0)
        {
            _typer.useBlinkers = true;
            _typer.carretBlinkers = Enumerable.Range(0, blinkers).Select(i =>
            {
                var o = new SceneObject("caret" + i);
                o.AddComponent<SpriteRenderer>();
                return o.AddComponent<Blinker>();
            }).ToArray();
        }
        // Must come last: the warning about extra keys and the caret mismatch error are expected
        // in the log right after this frame, so the wiring has to be complete by then.
        F.Frames();
    }

    private static SceneObject Key(string name, float x, float y)
    {
        var o = SceneObject.Create(name, new Vector3(x, y, 0));
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        return o;
    }

    /// <summary>
    /// Eleven children, one for each digit and one for the empty state. The cell starts on the
    /// empty one, as the typer tests expect an unfilled row.
    /// </summary>
    private static ObjectSequence Cell(string name)
    {
        var o = new SceneObject(name);
        var seq = o.AddComponent<ObjectSequence>();
        seq.children = Enumerable.Range(0, 11).Select(i =>
        {
            var child = new SceneObject(name + "_" + i);
            child.Transform.SetParent(o.Transform);
            return child;
        }).ToArray();
        seq.setCurrentChildIndex(Empty);
        return seq;
    }

    /// <summary>
    /// Anything but the three symbols is parsed as a digit, so subtract and multiply have no
    /// shorthand here and are looked up by object name instead.
    /// </summary>
    private SceneObject KeyFor(string key) => key switch
    {
        "D" => _keyboard.DeleteKey!,
        "=" => _keyboard.EqualKey!,
        "+" => _keyboard.AddKey!,
        _ => _keyboard.numberKeys[int.Parse(key)]!,
    };

    /// <summary>
    /// Bypasses the pointer and its hit test. Key adds only a collider, so the event component is
    /// there only after Build has run its frame.
    /// </summary>
    private void Press(string key, MouseEventType type = MouseEventType.CLICK) =>
        KeyFor(key).GetComponent<MouseEventSystem>()!.dispatchMouse(type);

    private uint[] Cells => _typer.digits.Select(c => c!.CurrentChildIndex).ToArray();

    /// <summary>
    /// Digits enter at the first free cell and D empties the last filled one. In "1 2 3 D 9" the
    /// delete frees the third cell and 9 takes it, giving 129. A digit with no free cell, a delete
    /// with nothing typed and the equal key change nothing.
    /// </summary>
    [Theory]
    [InlineData("1 2 3", 3, 123, new uint[] { 1, 2, 3 })]
    [InlineData("4 5", 3, 45, new uint[] { 4, 5, Empty })]
    [InlineData("4 5 D", 3, 4, new uint[] { 4, Empty, Empty })]
    [InlineData("1 2 3 4", 3, 123, new uint[] { 1, 2, 3 })]
    [InlineData("D", 3, 0, new uint[] { Empty, Empty, Empty })]
    [InlineData("D 7", 3, 7, new uint[] { 7, Empty, Empty })]
    [InlineData("1 2 3 D D D D", 3, 0, new uint[] { Empty, Empty, Empty })]
    [InlineData("1 2 3 D 9", 3, 129, new uint[] { 1, 2, 9 })]
    [InlineData("1 = 2", 2, 12, new uint[] { 1, 2 })]
    [InlineData("0 0 7", 3, 7, new uint[] { 0, 0, 7 })]
    public void Typing_fills_the_cells_left_to_right(string keys, int cells, int value, uint[] shown)
    {
        Build(cells);
        foreach (var key in keys.Split(' ')) Press(key);

        Assert.Equal(shown, Cells);
        Assert.Equal(value, _typer.Value);
        Assert.Equal(value, _typer.value);
        // The typing index equals the number of filled cells, so it also names the next cell to
        // fill, or the row's length when full.
        Assert.Equal(shown.Count(c => c != Empty), _typer.currentTypingIndex);
    }

    [Fact]
    public void Nothing_is_typed_while_typing_is_off()
    {
        Build(3);
        Press("4");
        _typer.canType = false;
        Press("5");
        // Delete is covered by the switch too: the 4 must survive.
        Press("D");
        Assert.Equal([4u, Empty, Empty], Cells);
        _typer.canType = true;
        Press("5");
        Assert.Equal(45, _typer.Value);
    }

    [Fact]
    public void Only_clicks_count_and_every_key_reports_its_type()
    {
        Build(3, operationKeys: true);
        Press("3", MouseEventType.DOWN);
        Press("3", MouseEventType.DOUBLE_CLICK);
        Assert.Empty(_pressed);

        Press("3");
        Press("D");
        Press("=");
        Press("+");
        MouseEvents("sub").dispatchMouse(MouseEventType.CLICK);
        MouseEvents("mul").dispatchMouse(MouseEventType.CLICK);

        // Keys without a digit report -1 as their value, so a listener has to look at the type
        // before using it.
        Assert.Equal(
            [(MathKeyType.NUMBER, 3, "key3"), (MathKeyType.DELETE, -1, "delete"), (MathKeyType.EQUAL, -1, "equal"),
             (MathKeyType.ADD, -1, "add"), (MathKeyType.SUBTRACT, -1, "sub"), (MathKeyType.MULTIPLY, -1, "mul")],
            _pressed);
        // The order of this array is fixed, and the slot at index 4 stays null because no key is
        // assigned for it.
        Assert.Equal([_keyboard.DeleteKey, _keyboard.AddKey, _keyboard.SubKey, _keyboard.MultiplyKey, null, _keyboard.EqualKey], _keyboard.specialKeys);
        // The operation keys reach the typer and are ignored there.
        Assert.Equal(0, _typer.Value);
        Assert.Equal(0, _typer.currentTypingIndex);
    }

    private MouseEventSystem MouseEvents(string name) => SceneObject.Find(name)!.GetComponent<MouseEventSystem>()!;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_keyboard_with_operation_keys_is_warned_about(bool operationKeys, bool warned)
    {
        Build(2, operationKeys);
        Assert.Equal(warned, F.Texts(LogKind.Warning).Contains(
            "MathNumberTyper only supports numbers and delete, but the assigned keyboard has other keys, those will be ignored!"));
    }

    [Fact]
    public void A_real_click_on_a_key_types_its_digit()
    {
        Build(2);
        // The centre of key 7. Move, press and release each get their own frame so that the input
        // is seen as a sequence.
        _rig.MoveTo(-7 + 7 * 1.5f, -3);
        _rig.Frame();
        _rig.Press();
        _rig.Frame();
        _rig.Release();
        _rig.Frame();

        Assert.Equal([(MathKeyType.NUMBER, 7, "key7")], _pressed);
        Assert.Equal(7, _typer.Value);
    }

    /// <summary>
    /// An empty cell to the left of a filled one counts as zero, while empty cells to the right add
    /// no place: 2, empty, 7 reads 207, but 2, 7, empty reads 27.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 2, 7, Empty }, 27)]
    [InlineData(new uint[] { 2, Empty, 7 }, 207)]
    [InlineData(new uint[] { Empty, Empty, 5 }, 5)]
    [InlineData(new uint[] { Empty, Empty, Empty }, 0)]
    public void The_number_is_read_from_the_rightmost_filled_cell(uint[] shown, int value)
    {
        Build(shown.Length);
        // Cells are set behind the typer's back, so Value has to be computed from what they show
        // rather than from the keys typed.
        for (int i = 0; i < shown.Length; i++) _typer.digits[i]!.setCurrentChildIndex(shown[i]);
        Assert.Equal(value, _typer.Value);
    }

    [Fact]
    public void Clear_empties_every_cell_and_starts_over()
    {
        Build(3, blinkers: 3);
        Press("8");
        Press("1");
        _typer.Clear();
        Assert.Equal([Empty, Empty, Empty], Cells);
        Assert.Equal(0, _typer.currentTypingIndex);
        Assert.Equal(0, _typer.Value);
        // The caret returns to the first cell as part of clearing, before another key is pressed.
        Assert.Equal([true, false, false], _typer.carretBlinkers.Select(b => b!.blink));
        Press("6");
        Assert.Equal(6, _typer.Value);
    }

    [Fact]
    public void The_caret_follows_the_next_cell_and_leaves_when_all_are_filled()
    {
        Build(3, blinkers: 3);
        bool[] Blinking() => _typer.carretBlinkers.Select(b => b!.blink).ToArray();

        Assert.Equal([true, false, false], Blinking());
        Press("1");
        Assert.Equal([false, true, false], Blinking());
        Press("2");
        Press("3");
        Assert.Equal([false, false, false], Blinking());
        Press("D");
        // Deleting from a full row brings the caret back to the cell just freed, the third.
        Assert.Equal([false, false, true], Blinking());
        Assert.DoesNotContain("The number of digits and blinkers must mach!", F.Texts(LogKind.Error));
    }

    [Fact]
    public void Blinkers_and_cells_must_pair_up()
    {
        // Two carets for three cells is reported as an error, yet typing must go on and fill all
        // three cells.
        Build(3, blinkers: 2);
        Assert.Contains("The number of digits and blinkers must mach!", F.Texts(LogKind.Error));
        Press("1");
        Press("2");
        Press("3");
        Assert.Equal(123, _typer.Value);
    }
}
