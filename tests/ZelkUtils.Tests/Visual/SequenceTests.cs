/*
 * Tests ObjectSequence, which shows one child at a time, and ObjectSequenceNumberDisplay, which
 * uses one sequence per digit to show a number. MakeSequence and MakeDisplay build the objects and
 * fill their fields inside a construction scope. Shown and Rendered reduce the active flags to an
 * index list or a short string that can be compared. Two ways of changing a value are covered:
 * calls that act at once, and fields written directly that take effect in the next frame.
 */
using ZelkEngine;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Visual;

public sealed class SequenceTests : IDisposable
{
    private readonly Fixture _f = new();

    public SequenceTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The children are filled in while the scope is open, so that the first enable, where the
    /// starting child is chosen, already finds them and whatever setup changes.
    /// </summary>
    private static ObjectSequence MakeSequence(int count, string name = "Digits", Action<ObjectSequence>? setup = null)
    {
        var root = new SceneObject(name);
        using var _ = ConstructionScope.Begin();
        var seq = root.AddComponent<ObjectSequence>();
        seq.children = Enumerable.Range(0, count).Select(i => new SceneObject(name + i, root.Transform)).ToArray();
        seq.SavedComponents = seq.children.Select(c => (Component?)c.Transform).ToArray();
        setup?.Invoke(seq);
        return seq;
    }

    /// <summary>
    /// Looks at each child's own flag and not at its ancestors, so exactly one index is expected
    /// even if the root were inactive.
    /// </summary>
    private static int[] Shown(ObjectSequence s) => s.children.Select((c, i) => (c, i)).Where(x => x.c.ActiveSelf).Select(x => x.i).ToArray();

    [Fact]
    public void Exactly_the_current_child_is_shown_from_the_first_enable()
    {
        var seq = MakeSequence(4);
        Assert.Equal([0], Shown(seq));
        Assert.Same(seq.children[0], seq.CurrentChild);
    }

    [Fact]
    public void Setting_an_index_shows_that_child_and_raises_the_event()
    {
        var seq = MakeSequence(4);
        var raised = new List<uint>();
        seq.CurrentChildChanged += (s, i) => { Assert.Same(seq, s); raised.Add(i); };
        seq.CurrentChildIndex = 2;
        Assert.Equal([2], Shown(seq));
        seq.setCurrentChildIndex(3);
        seq.DispatchChangeEvent();
        // The property, the setter method and the explicit dispatch raise one event each; the
        // dispatch repeats 3 without a change of index.
        Assert.Equal([2u, 3u, 3u], raised);
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    [Fact]
    public void An_index_past_the_end_shows_the_last_child_with_a_warning()
    {
        var seq = MakeSequence(10);
        seq.CurrentChildIndex = 12;
        Assert.Equal(9u, seq.CurrentChildIndex);
        Assert.Equal([9], Shown(seq));
        Assert.Contains("Cannot set current sprite index to 12, using 9 instead!", _f.Texts(LogKind.Warning));

        // The int -1 wraps to 4294967295 as a uint, so it counts as past the end and gives the
        // last child, not the first.
        seq.setCurrentChildIndex(-1);
        Assert.Equal(9u, seq.CurrentChildIndex);
        Assert.Contains("Cannot set current sprite index to 4294967295, using 9 instead!", _f.Texts(LogKind.Warning));
    }

    [Fact]
    public void A_field_written_directly_is_shown_on_the_next_frame_without_an_event()
    {
        var seq = MakeSequence(3);
        int events = 0;
        seq.CurrentChildChanged += (_, _) => events++;
        // Writing the field skips the setter. The next frame limits 7 to the last index, 2, in
        // both fields and shows that child, without raising an event.
        seq._currentChild = 7;
        _f.Frames(1);
        Assert.Equal(2u, seq.CurrentChildIndex);
        Assert.Equal(2u, seq._actualCurrentChild);
        Assert.Equal([2], Shown(seq));
        Assert.Equal(0, events);
    }

    [Fact]
    public void Only_the_first_enable_picks_a_random_child()
    {
        PlatformRandom.InitState(1);
        var seq = MakeSequence(8, "Once", s => s.startRandom = true);
        var first = seq.CurrentChildIndex;
        int events = 0;
        seq.CurrentChildChanged += (_, _) => events++;
        // With eight children, a new pick at every enable would almost certainly change the index
        // within ten rounds.
        for (int i = 0; i < 10; i++)
        {
            seq.Enabled = false;
            seq.Enabled = true;
        }
        Assert.Equal(first, seq.CurrentChildIndex);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Several_active_children_are_reduced_to_the_current_one()
    {
        var seq = MakeSequence(3);
        // Activates the children behind the sequence's back; its index is still 0, so rendering
        // must hide the other two.
        foreach (var c in seq.children) c.SetActive(true);
        seq.renderCurrentChild();
        Assert.Equal([0], Shown(seq));
    }

    [Fact]
    public void A_random_start_picks_some_child_and_shows_only_it()
    {
        // Seeded once before the loop; seeding inside it would repeat the same pick and leave just
        // one distinct value.
        PlatformRandom.InitState(3);
        var picked = new HashSet<uint>();
        for (int i = 0; i < 20; i++)
        {
            var seq = MakeSequence(4, "R" + i, s => s.startRandom = true);
            Assert.Equal([(int)seq.CurrentChildIndex], Shown(seq));
            picked.Add(seq.CurrentChildIndex);
        }
        Assert.True(picked.Count > 1);
    }

    [Fact]
    public void Saved_components_are_fetched_by_index_with_the_warnings_of_bad_requests()
    {
        var seq = MakeSequence(3);
        Assert.Same(seq.children[1].Transform, seq.GetSavedComponentAt<Transform>(1));
        // Index 5 is limited to 2, the last of three, with a warning; the wrong type further down
        // gives null and logs an error instead.
        Assert.Same(seq.children[2].Transform, seq.GetSavedComponentAt<Transform>(5));
        Assert.Contains("Cannot get saved compoment 5, using 2 instead!", _f.Texts(LogKind.Warning));
        Assert.Null(seq.GetSavedComponentAt<SpriteRenderer>(0));
        Assert.Contains("Type missmatch, returning null", _f.Texts(LogKind.Error));
        seq.CurrentChildIndex = 1;
        Assert.Same(seq.children[1].Transform, seq.GetCurrentSavedComponent<Transform>());
    }

    /// <summary>
    /// Each sequence is finished in its own scope before the display's scope opens. Entry 0 of
    /// numbers is the leftmost digit.
    /// </summary>
    private ObjectSequenceNumberDisplay MakeDisplay(int positions, bool autoHideZero = true, int startFrom = 0)
    {
        var root = new SceneObject("Number");
        var sequences = Enumerable.Range(0, positions).Select(i =>
        {
            var s = MakeSequence(10, "pos" + i);
            s.Transform.SetParent(root.Transform);
            return s;
        }).ToArray();
        using var _ = ConstructionScope.Begin();
        var display = root.AddComponent<ObjectSequenceNumberDisplay>();
        display.numbers = sequences;
        display.AutoHideZero = autoHideZero;
        display.spritesStartFrom = startFrom;
        return display;
    }

    /// <summary>
    /// Gives one mark per position from left to right: the index of the shown child, or an
    /// underscore where the whole sequence is hidden. The index equals the digit only while
    /// spritesStartFrom is 0.
    /// </summary>
    private static string Rendered(ObjectSequenceNumberDisplay d) =>
        string.Concat(d.numbers.Select(s => s.SceneObject.ActiveSelf ? s.CurrentChildIndex.ToString() : "_"));

    /// <summary>
    /// Auto-hiding affects leading zeros only: 105 keeps its middle zero, 40 its last one, and 0
    /// still shows a single digit.
    /// </summary>
    [Theory]
    [InlineData(7, true, "__7")]
    [InlineData(105, true, "105")]
    [InlineData(0, true, "__0")]
    [InlineData(40, true, "_40")]
    [InlineData(7, false, "007")]
    [InlineData(0, false, "000")]
    public void Numbers_are_shown_digit_by_digit(int number, bool autoHideZero, string expected)
    {
        var d = MakeDisplay(3, autoHideZero);
        // 999 first lights all three positions, so the next call has to hide the unneeded ones
        // itself.
        d.setNumber(999);
        d.setNumber(number);
        Assert.Equal(expected, Rendered(d));
        Assert.Equal((number, number), (d.currentNumber, d.oldCurrentNumber));
    }

    [Theory]
    [InlineData(1000, "Cannot display 1000. Maximum amount of digits is: 3")]
    [InlineData(-4, "Cannot display -4. Value must be positive.")]
    public void Numbers_that_do_not_fit_are_refused(int number, string warning)
    {
        var d = MakeDisplay(3);
        d.setNumber(52);
        d.setNumber(number);
        Assert.Contains(warning, _f.Texts(LogKind.Warning));
        // A refused number leaves the earlier 52 in place, both on display and in currentNumber.
        Assert.Equal("_52", Rendered(d));
        Assert.Equal(52, d.currentNumber);
    }

    [Fact]
    public void The_display_follows_its_number_every_frame_and_offsets_the_digits()
    {
        var d = MakeDisplay(2, startFrom: 1);
        d.currentNumber = 35;
        _f.Frames(1);
        // Starting from 1 shifts each digit down by one child: 3 shows child 2 and 5 shows child
        // 4.
        Assert.Equal("24", Rendered(d));
        Assert.False(d.reDraw);
        d.currentNumber = 9;
        _f.Frames(1);
        // 9 shows child 8, and the leading zero is hidden, so it never needs a child of its own.
        Assert.Equal("_8", Rendered(d));
    }
}
