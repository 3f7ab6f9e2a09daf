/*
 * Checks how KeyboardEventSystem turns raw key states into DOWN, PRESSED and UP events for the
 * keys it monitors. The Start helper supplies a running fixture, the singleton and a list that
 * collects events as "TYPE:key". Tests register or map keys, queue input, run frames and compare
 * the list, clearing it between phases because it keeps growing.
 */
using ZelkEngine;
using ZelkUtils.Events;

namespace ZelkUtils.Tests.Events;

public class KeyboardEventSystemTests
{
    /// <summary>
    /// The fixture is started before getInstance because the singleton lives on a scene object. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (Fixture F, KeyboardEventSystem K, List<string> Seen) Start()
    {
        var f = new Fixture();
        f.Start();
        var k = KeyboardEventSystem.getInstance();
        var seen = new List<string>();
        k.KeyBoardEvent += (type, key) => seen.Add(type + ":" + key);
        return (f, k, seen);
    }

    /// <summary>
    /// DOWN and PRESSED share the first frame, two more frames give one PRESSED each, and the
    /// release frame gives UP without a PRESSED.
    /// </summary>
    [Fact]
    public void A_key_held_for_three_frames_gives_down_and_pressed_then_pressed_then_up()
    {
        var (f, k, seen) = Start();
        using var _ = f;
        k.addKey(KeyCode.A);
        f.World.Input.QueueKey(KeyCode.A, true);
        f.Frames();
        Assert.Equal(["DOWN:A", "PRESSED:A"], seen);
        Assert.True(k.isPressed(KeyCode.A));
        seen.Clear();
        f.Frames(2);
        Assert.Equal(["PRESSED:A", "PRESSED:A"], seen);
        seen.Clear();
        f.World.Input.QueueKey(KeyCode.A, false);
        f.Frames();
        Assert.Equal(["UP:A"], seen);
        Assert.False(k.isPressed(KeyCode.A));
    }

    /// <summary>
    /// Events carry the monitored key B although C is the key held, while isPressed answers true
    /// for both.
    /// </summary>
    [Fact]
    public void A_mapped_physical_key_acts_for_the_monitored_key()
    {
        var (f, k, seen) = Start();
        using var _ = f;
        k.addKey([KeyCode.A, KeyCode.B]);
        k.addMap(KeyCode.C, KeyCode.B);
        f.World.Input.QueueKey(KeyCode.C, true);
        f.Frames();
        Assert.Equal(["DOWN:B", "PRESSED:B"], seen);
        Assert.True(k.isPressed(KeyCode.C));
        Assert.True(k.isPressed(KeyCode.B));

        // The map is removed by its monitored key, not by the physical one. C is still held here,
        // and not even an UP:B follows.
        k.removeMap(KeyCode.B);
        seen.Clear();
        f.Frames();
        Assert.Empty(seen);
    }

    /// <summary>
    /// The first row fails because A is itself monitored, the second because D is not. Afterwards A
    /// still raises its own events and C raises none. The warning texts are matched exactly as
    /// spelled.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, KeyCode.B, "Mapping unsuccessfull, original key is akready monitored.")]
    [InlineData(KeyCode.C, KeyCode.D, "Mapping unsuccessfull, mapped key is not monitored")]
    public void A_refused_mapping_warns_and_changes_nothing(KeyCode original, KeyCode mapped, string warning)
    {
        var (f, k, seen) = Start();
        using var _ = f;
        k.addKey([KeyCode.A, KeyCode.B]);
        k.addMap(original, mapped);
        Assert.Contains(warning, f.Texts(LogKind.Warning));
        f.World.Input.QueueKey(original, true);
        f.Frames();
        Assert.Equal(original == KeyCode.A ? ["DOWN:A", "PRESSED:A"] : [], seen);
    }

    /// <summary>
    /// Adding and then removing the key leaves it unmonitored, so isPressed is false even while the
    /// key is physically down.
    /// </summary>
    [Fact]
    public void An_unmonitored_key_answers_false_with_a_warning_and_raises_nothing()
    {
        var (f, k, seen) = Start();
        using var _ = f;
        k.addKey(KeyCode.Space);
        k.removeKey(KeyCode.Space);
        f.World.Input.QueueKey(KeyCode.Space, true);
        f.Frames();
        Assert.Empty(seen);
        Assert.False(k.isPressed(KeyCode.Space));
        Assert.Contains("You are trying to check that status of:Space but this key is not being monitored!", f.Texts(LogKind.Warning));
    }

    /// <summary>
    /// A second entry for Return would double its events. The letter codes run from 97 to 122,
    /// which makes 26.
    /// </summary>
    [Fact]
    public void Adding_a_key_twice_keeps_one_entry_and_all_keys_cover_the_letters()
    {
        var (f, k, seen) = Start();
        using var _ = f;
        k.addKey(KeyCode.Return);
        k.addKey(KeyCode.Return);
        f.World.Input.QueueKey(KeyCode.Return, true);
        f.Frames();
        Assert.Equal(["DOWN:Return", "PRESSED:Return"], seen);

        Assert.Equal(26, KeyboardEventSystem.LetterCodes.Length);
        Assert.Equal(97, (int)KeyboardEventSystem.LetterCodes[0]);
        Assert.Equal(122, (int)KeyboardEventSystem.LetterCodes[^1]);
        k.addAllKeys();
        // Querying an unmonitored key logs a warning, so the absence of such warnings is what
        // proves that addAllKeys registered the letters.
        Assert.All(KeyboardEventSystem.LetterCodes, code => Assert.False(k.isPressed(code)));
        Assert.DoesNotContain(f.Texts(LogKind.Warning), w => w.StartsWith("You are trying"));
    }

    [Fact]
    public void Reset_destroys_the_singleton_at_once_with_its_subscribers()
    {
        var (f, k, seen) = Start();
        using var _ = f;
        Assert.Equal("KEYBOARD_EVENT_SYSTEM", k.SceneObject.Name);
        k.addKey(KeyCode.A);
        // No frame runs between the reset and the check, so the destruction has to be immediate.
        KeyboardEventSystem.reset();
        Assert.True(k.SceneObject.IsDestroyed);
        var fresh = KeyboardEventSystem.getInstance();
        Assert.NotSame(k, fresh);
        // The new instance monitors A too, so an empty list can be put down to the old handler not
        // being carried over.
        fresh.addKey(KeyCode.A);
        f.World.Input.QueueKey(KeyCode.A, true);
        f.Frames();
        Assert.Empty(seen);
    }
}
