/*
 * Covers navigation, image caching, and the preview, contents and detail states of the viewer.
 * Each test builds its own rig, which has already loaded page 0, then moves by typed page, arrow,
 * chapter or direct load and checks the field text, the reported pages and the definition index. A
 * definition index is half the even page number, so page 56 is index 28. Typed text, arrow steps
 * and direct loads treat bad input differently, and the tests pin down each of them.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.VirtualRevista;

namespace ZelkUtils.Tests.Book;

/// <summary>The page viewer over a book of fifty spreads (0-1 … 98-99) unless a test asks for another.</summary>
public sealed class VirtualRevistaTests
{
    /// <summary>
    /// Odd numbers drop to the left page of their spread, so 57 gives 56, and numbers past the end
    /// stop at 98. Negative numbers, letters and empty text go to page 0.
    /// </summary>
    [Theory]
    [InlineData("57", 56)]
    [InlineData("56", 56)]
    [InlineData("500", 98)]
    [InlineData("99", 98)]
    [InlineData("abc", 0)]
    [InlineData("", 0)]
    [InlineData("-4", 0)]
    [InlineData("1", 0)]
    public void A_typed_page_is_made_even_and_kept_within_the_book(string typed, int shown)
    {
        using var r = new BookRig();
        // Starts away from page 0, so the cases that expect 0 prove a real move and not a book
        // that stayed put.
        r.Book.InputFieldEndEdit("30");

        r.Book.InputFieldEndEdit(typed);

        Assert.Equal(shown.ToString(), r.Field.Text);
        Assert.Equal(shown, r.PageChanges[^1]);
        Assert.Equal(shown / 2, r.Book.currentDefinitionIndex);
        Assert.Equal(98, r.Book.maxPageNumber);
        Assert.Equal($"{shown}-{shown + 1}", r.Book.doublePageRenderer!.Sprite!.Name);
    }

    /// <summary>
    /// Reading the property has a side effect: an odd number is written back to the field as the
    /// even one. Text that isn't a number throws, so a caller has to be ready for a
    /// FormatException.
    /// </summary>
    [Fact]
    public void The_current_page_number_corrects_an_odd_field_and_rejects_letters()
    {
        using var r = new BookRig();
        // Sets the text without raising the field's events, so the odd number is still there when
        // the property reads it.
        r.Field.SetTextWithoutNotify("13");
        Assert.Equal(12, r.Book.CurrentPageNumber);
        Assert.Equal("12", r.Field.Text);
        r.Field.SetTextWithoutNotify("x");
        Assert.Throws<FormatException>(() => r.Book.CurrentPageNumber);
    }

    /// <summary>
    /// At either end the step is held at the same spread but still counts as a load, so PageChanged
    /// fires again with the same number. The first 0 in the list comes from the rig's start.
    /// </summary>
    [Fact]
    public void Next_from_the_last_spread_and_previous_from_the_first_reload_the_same_spread()
    {
        using var r = new BookRig();
        r.Book.GoPrev();
        Assert.Equal([0, 0], r.PageChanges);

        r.Book.InputFieldEndEdit("98");
        r.Book.GoNext();
        r.Book.GoNext();
        Assert.Equal([0, 0, 98, 98, 98], r.PageChanges);

        r.Click(r.Book.prevBtn[0]!);
        Assert.Equal(96, r.PageChanges[^1]);
    }

    /// <summary>
    /// Arrow steps take the current page from the field. When it can't be parsed, the step is
    /// dropped and the text stays, whereas the same kind of text typed and confirmed goes to page
    /// 0.
    /// </summary>
    [Fact]
    public void A_field_that_does_not_parse_leaves_the_page_where_it_is()
    {
        using var r = new BookRig();
        r.Book.InputFieldEndEdit("10");
        r.Field.SetTextWithoutNotify("zz");
        r.Book.GoNext();
        Assert.Equal("zz", r.Field.Text);
        Assert.Equal(5, r.Book.currentDefinitionIndex);
    }

    /// <summary>
    /// The nearest chapter strictly beyond the current page is chosen: from 20, forward gives 21
    /// and back gives 5. PageChanged reports the chapter page itself, even when odd, while the
    /// index is that of its spread, 21 / 2 = 10.
    /// </summary>
    [Fact]
    public void Chapter_arrows_go_to_the_nearest_chapter_page_on_each_side_and_stop_at_the_last()
    {
        using var r = new BookRig(chapters: [5, 21, 40]);
        r.Book.InputFieldEndEdit("20");

        r.Book.GoChapter(1);
        Assert.Equal(21, r.PageChanges[^1]);
        Assert.Equal(10, r.Book.currentDefinitionIndex);
        r.Book.InputFieldEndEdit("20");
        r.Click(r.Book.prevChapterBtns[0]!);
        Assert.Equal(5, r.PageChanges[^1]);

        // Page 40 is the last chapter, so going forward finds nothing and must not load or report
        // anything, unlike GoNext at the end of the book.
        r.Book.InputFieldEndEdit("40");
        var count = r.PageChanges.Count;
        r.Book.GoChapter(1);
        Assert.Equal(count, r.PageChanges.Count);
        // ArgumentException appends the parameter name in brackets to its message, so the text is
        // cut there before comparing.
        Assert.Equal("Valid values for direction are -1 and 1!", Assert.Throws<ArgumentException>(() => r.Book.GoChapter(0)).Message.Split(" (")[0]);
    }

    [Fact]
    public void Without_chapter_pages_the_chapter_arrows_are_hidden()
    {
        using var r = new BookRig(spreads: 3);
        Assert.False(r.Book.nextChapterBtns[0]!.ActiveSelf);
        Assert.False(r.Book.prevChapterBtns[0]!.ActiveSelf);
    }

    [Fact]
    public void The_cache_keeps_the_current_definition_and_its_neighbours_but_the_first_only_while_current()
    {
        using var r = new BookRig(spreads: 10);
        Assert.Equal([0, 1, 2], r.Loaded);

        r.Book.InputFieldEndEdit("4");
        // Page 4 is index 2, and two neighbours on each side would give 0 to 4. Index 0 is dropped
        // although it lies within reach, because the first definition stays loaded only while it
        // is the current one.
        Assert.Equal([1, 2, 3, 4], r.Loaded);
        Assert.Equal([false, true, true, true, true, false], r.Book.pages.Take(6).Select(d => d.isActiveInCache));
        // Only the current definition holds its details: p_1, p_2 of both pages, in order.
        Assert.Equal(["4_1", "4_2", "5_1", "5_2"], r.Book.pages[2].detailSprites!.Select(s => s!.Name));
        Assert.All(r.Book.pages.Where((_, i) => i != 2), d => Assert.Null(d.detailSprites));

        // Page 18 is index 9, the last, so the window has neighbours on one side only: 7, 8 and 9.
        r.Book.InputFieldEndEdit("18");
        Assert.Equal([7, 8, 9], r.Loaded);
        // Released images leave the sprite cache: three spreads and four details remain.
        Assert.Equal(7, SpriteLoader.CachedCount);
    }

    /// <summary>
    /// The limit is the current spread plus the neighbours on both sides: 2 × 2 + 1 = 5. Nine steps
    /// forward reach the last of ten spreads and nine back return to the first, so every pass
    /// crosses the whole book.
    /// </summary>
    [Fact]
    public void Leafing_through_the_book_many_times_keeps_at_most_five_spreads_loaded()
    {
        using var r = new BookRig(spreads: 10);
        for (int pass = 0; pass < 5; pass++)
        {
            for (int i = 0; i < 9; i++)
            {
                r.Book.GoNext();
                Assert.True(r.Loaded.Length <= 2 * r.Book.neighboringPagesToCache + 1);
            }
            for (int i = 0; i < 9; i++) r.Book.GoPrev();
        }
        // Back at index 0, spreads 0 to 2 and the four details of the current one are left. A
        // larger count would mean that images pile up with each pass.
        Assert.Equal(3 + 4, SpriteLoader.CachedCount);
    }

    [Fact]
    public void A_missing_spread_shows_an_empty_page_and_missing_details_are_left_out()
    {
        using var r = new BookRig(spreads: 4, hasSpread: p => p != 2, hasDetail: (p, k) => !(p == 3 && k == 1));
        r.Book.InputFieldEndEdit("2");

        Assert.Null(r.Book.doublePageRenderer!.Sprite);
        Assert.Contains(r.F.Texts(LogKind.Warning), t => t.Contains("pages/2-3"));
        Assert.DoesNotContain(r.F.Logs, e => e.Kind is LogKind.Error or LogKind.Exception);
        // A missing picture leaves a null in its slot and the list isn't shortened. Zones find
        // their picture by position, so closing the gap would make zone 2 show 3_2.
        Assert.Equal(["2_1", "2_2", null, "3_2"], r.Book.pages[1].detailSprites!.Select(s => s?.Name));

        // Zone 2 stands for the empty slot of 3_1, so neither hovering nor clicking may open
        // anything.
        r.MoveTo(r.Zones[2]);
        Assert.False(r.Book.previewFrame!.ActiveSelf);
        r.Click(r.Zones[2]);
        Assert.False(r.Book.detailViewHolder!.ActiveSelf);
    }

    /// <summary>
    /// Opening the contents sets BlockPreview, so the same zone that showed 1_1 a moment before
    /// stays quiet.
    /// </summary>
    [Fact]
    public void Hovering_a_zone_previews_its_detail_unless_the_contents_are_open()
    {
        using var r = new BookRig(spreads: 4);
        r.MoveTo(r.Zones[2]);
        Assert.True(r.Book.previewFrame!.ActiveSelf);
        Assert.Equal("1_1", r.Book.previewImage!.Sprite!.Name);
        r.MoveTo(0, 0);
        Assert.False(r.Book.previewFrame.ActiveSelf);

        r.Click(r.Book.contentOpenButton!);
        Assert.True(r.Book.content!.ActiveSelf);
        Assert.True(r.Book.BlockPreview);
        r.MoveTo(r.Zones[2]);
        Assert.False(r.Book.previewFrame.ActiveSelf);

        // A page load closes the contents; the block lifts after the close routine's delay.
        r.Book.LoadPage(2);
        Assert.False(r.Book.content.ActiveSelf);
        r.F.Frames();
        Assert.False(r.Book.BlockPreview);
    }

    /// <summary>
    /// An open detail freezes the book: GoNext is ignored while canNavigate is false, and the
    /// shared mouse processor stops capturing moves. Closing has to restore both, and the processor
    /// is a single shared instance, so a flag left off would reach beyond this book.
    /// </summary>
    [Fact]
    public void Clicking_a_zone_opens_its_detail_and_the_back_button_closes_it()
    {
        using var r = new BookRig(spreads: 4);
        r.Click(r.Zones[3]);

        Assert.True(r.Book.detailViewHolder!.ActiveSelf);
        Assert.Equal("1_2", r.Book.detailView!.Sprite!.Name);
        Assert.Equal([true], r.DetailToggles);
        Assert.False(r.Book.canNavigate);
        Assert.False(MouseEventProccessor.Instance.captureMouseMouveEvents);
        r.Book.GoNext();
        Assert.Equal(0, r.Book.currentDefinitionIndex);

        r.Click(r.Book.detailViewBackButton!);
        Assert.False(r.Book.detailViewHolder.ActiveSelf);
        Assert.Equal([true, false], r.DetailToggles);
        Assert.True(r.Book.canNavigate);
        Assert.True(MouseEventProccessor.Instance.captureMouseMouveEvents);
    }

    /// <summary>
    /// Four spreads end at page 7. A direct load of 77 isn't clamped as a typed number would be: it
    /// returns false and reports no page change, yet the contents still close.
    /// </summary>
    [Fact]
    public void A_page_number_no_definition_holds_only_closes_the_contents()
    {
        using var r = new BookRig(spreads: 4);
        r.Book.content!.SetActive(true);
        Assert.False(r.Book.LoadPage(77));
        Assert.False(r.Book.content.ActiveSelf);
        Assert.Equal([0], r.PageChanges);
    }

    /// <summary>
    /// The rig has already initialised the book, so a late subscriber would otherwise wait for an
    /// event that has passed. Adding the handler runs it immediately, once.
    /// </summary>
    [Fact]
    public void A_handler_added_after_initialisation_is_called_at_once()
    {
        using var r = new BookRig(spreads: 2);
        int calls = 0;
        r.Book.Initialized += () => calls++;
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Either page of the pair may satisfy the comparison, and it is strict. For 12-13, 12 is below
    /// 13, but neither page is below 12; likewise 13 is above 12, but neither is above 13.
    /// </summary>
    [Fact]
    public void A_definition_names_its_spread_and_compares_with_a_page_number()
    {
        var d = new PageDefinition(12, 13);
        Assert.Equal("12-13", d.ToString());
        Assert.True(d.HasPageLessThan(13));
        Assert.False(d.HasPageLessThan(12));
        Assert.True(d.HasPageGreaterThan(12));
        Assert.False(d.HasPageGreaterThan(13));
    }
}
