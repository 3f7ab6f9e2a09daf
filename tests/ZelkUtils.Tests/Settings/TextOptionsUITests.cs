/*
 * Checks the selector that steps through a list of texts with two arrows. The constructor makes
 * one with three options, records each OnOptionChanged event in _changes and draws it once. Tests
 * then change the option by arrow, by index or by text, and compare the index, the text shown, the
 * enabled state of the arrows and the recorded events. Arrow steps report a change, while the
 * methods named WithoutEvent must leave _changes empty.
 */
using ZelkUtils.Interface.UI;

namespace ZelkUtils.Tests.Settings;

public sealed class TextOptionsUITests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly TextOptionsUI _selector;
    private readonly List<(int Index, string Text)> _changes = new();

    public TextOptionsUITests()
    {
        _f.Start();
        var canvas = SettingsKit.Canvas();
        _selector = SettingsKit.Selector(canvas, "Quality", 0, "Mică", "Medie", "Mare");
        // The listener is attached before the first drawing, so tests that expect an empty list
        // also show that drawing raises no event.
        _selector.OnOptionChanged += (i, t) => _changes.Add((i, t));
        _f.Frames();
        // Brings the text and arrows in line with index 0 before a test looks at them.
        _selector.RenderOption();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_left_arrow_at_the_first_option_keeps_it_stays_disabled_and_still_reports_the_change()
    {
        _selector.ButtonClick(-1);

        Assert.Equal(0, _selector.CurrentOptionIndex);
        Assert.False(_selector.LeftButton!.Interactable);
        Assert.True(_selector.RightButton!.Interactable);
        // The index stays at 0, yet one event with that same option is expected, so listeners
        // cannot take an event as proof of a new value.
        Assert.Equal([(0, "Mică")], _changes);
    }

    [Fact]
    public void Clicking_the_arrows_walks_the_options_and_disables_the_arrow_at_each_end()
    {
        // Two clicks walk from index 0 to 2, the last of three options, where the right arrow must
        // switch off. The later step back to 1 gives the third event.
        SettingsKit.Click(_f, _selector.RightButton!.RectTransform);
        SettingsKit.Click(_f, _selector.RightButton!.RectTransform);
        Assert.Equal(2, _selector.CurrentOptionIndex);
        Assert.Equal("Mare", _selector.TextElement!.Text);
        Assert.False(_selector.RightButton!.Interactable);
        Assert.True(_selector.LeftButton!.Interactable);

        SettingsKit.Click(_f, _selector.LeftButton!.RectTransform);
        Assert.Equal("Medie", _selector.TextOption);
        Assert.Equal([(1, "Medie"), (2, "Mare"), (1, "Medie")], _changes);
    }

    /// <summary>
    /// The cases cover both ends: -1 lies below the range, and an index equal to the count is one
    /// past the last option, such as 2 with two options.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(-1, 2)]
    [InlineData(3, 3)]
    public void An_index_outside_the_options_is_refused_with_the_count(int index, int count)
    {
        // Shortens the list to the given count, so that the limit is seen to follow the current
        // options.
        _selector.SetOptions(_selector.Options.Take(count).ToArray());

        var set = Assert.Throws<ArgumentException>(() => _selector.CurrentOptionIndex = index);
        var quiet = Assert.Throws<ArgumentException>(() => _selector.SetOptionWithoutEvent(index));

        Assert.Equal("Invalid option index, must be between 0 and " + count, set.Message);
        Assert.Equal(set.Message, quiet.Message);
        // A refused index must leave the earlier choice in place and raise no event, whichever of
        // the two ways was used.
        Assert.Equal(0, _selector.CurrentOptionIndex);
        Assert.Empty(_changes);
    }

    [Fact]
    public void Choosing_by_text_redraws_without_an_event_and_an_unknown_text_is_refused()
    {
        _selector.SetOptionWithoutEvent("Mare");
        Assert.Equal(2, _selector.CurrentOptionIndex);
        Assert.Equal("Mare", _selector.TextElement!.Text);
        Assert.False(_selector.RightButton!.Interactable);

        var e = Assert.Throws<ArgumentException>(() => _selector.SetOptionWithoutEvent("Uriașă"));
        Assert.Equal("Option not found in options list: Uriașă", e.Message);
        // The unknown text is refused before anything changes, so "Mare" at index 2 stays chosen.
        Assert.Equal(2, _selector.CurrentOptionIndex);
        Assert.Empty(_changes);
    }
}
