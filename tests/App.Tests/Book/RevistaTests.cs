/*
 * Each test opens the book in its own session and follows it through the page field, the name of
 * the spread's sprite and which objects are active. Two numberings meet here: sprites, areas and
 * load messages count pages from 0, while the field counts from 1 and shows the left page of the
 * spread. Spread 16-17 therefore reads as 17. Input goes through the helpers Enter and Hover or
 * through direct clicks, and those two step the game by two frames before anything is checked.
 */
using App.Tests.Games;

namespace App.Tests.Book;

/// <summary>The virtual book driven headless through the protocol, as a tester leafs through it.</summary>
public sealed class RevistaTests
{
    private const string Viewer = "/VirtualRevista", Type = "VirtualRevista";

    /// <summary>
    /// Parsing throws if the field is empty or holds anything but a number, so a test also fails
    /// when rejected text is left standing.
    /// </summary>
    private static int Page(GameSession s) => int.Parse(s.Values("/Canvas/PageNumber/Field", "InputField")["Text"]!.GetValue<string>());

    /// <summary>
    /// Gives null when the renderer has no sprite, which fails the StartsWith checks.
    /// </summary>
    private static string? Spread(GameSession s) => s.Values("/Spread", "SpriteRenderer")["Sprite"]?.GetValue<string>();

    private static void Enter(GameSession s, string typed)
    {
        s.Click("/Canvas/PageNumber/Field");
        // Four presses are enough to empty the field, since the book's page numbers here have at
        // most two digits.
        for (int i = 0; i < 4; i++) s.Send("""{"cmd":"key","key":"Backspace","action":"press"}""");
        // The text goes into the JSON unescaped, so it must not contain quotes or backslashes.
        s.Send($$"""{"cmd":"type","text":"{{typed}}"}""");
        s.Send("""{"cmd":"key","key":"Return","action":"press"}""");
        s.Step(2);
    }

    private static void Hover(GameSession s, double x, double y)
    {
        // The invariant culture keeps the decimal point; a culture that writes 1,95 would break
        // the JSON.
        s.Send($$"""{"cmd":"pointer","action":"move","x":{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"y":{{y.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"space":"world"}""");
        s.Step(2);
    }

    [Fact]
    public void Typed_pages_arrows_and_chapter_buttons_move_through_the_book_within_its_bounds_numbered_from_1()
    {
        using var s = GameSession.Start("Revista");
        Assert.Equal(1, Page(s));
        Assert.StartsWith("0-1", Spread(s));

        Enter(s, "17");
        Assert.Equal(17, Page(s));
        Assert.StartsWith("16-17", Spread(s));
        // Page 18 is the right half of spread 16-17, so the field falls back to that spread's left
        // page, 17.
        Enter(s, "18");
        Assert.Equal(17, Page(s));
        // A number past the end stops at the last spread, 18-19, which reads as 19; the next-page
        // button then has nowhere to go.
        Enter(s, "500");
        Assert.Equal(19, Page(s));
        s.Click("/NextPage");
        Assert.Equal(19, Page(s));
        // Text that is no number leads to the first page.
        Enter(s, "ab");
        Assert.Equal(1, Page(s));
        s.Click("/PrevPage");
        Assert.Equal(1, Page(s));
        s.Click("/NextPage");
        Assert.Equal(3, Page(s));
        Assert.StartsWith("2-3", Spread(s));

        // Chapters start at spreads 2, 6, 10 and so on, read as 3, 7 and 11.
        s.Click("/NextChapter");
        Assert.Equal(7, Page(s));
        s.Click("/NextChapter");
        Assert.Equal(11, Page(s));
        s.Click("/PrevChapter");
        Assert.Equal(7, Page(s));
        var logs = s.Logs();
        // Load messages carry the left page counted from 0: 16 for page 17 and 18 for page 19.
        Assert.Contains("Loading:16", logs);
        Assert.Contains("Loading:18", logs);
    }

    /// <summary>
    /// The second value is the chapter's left page counted from 0, so row 3 opens spread 10-11 and
    /// the field reads 11.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 10)]
    [InlineData(4, 14)]
    public void The_chapter_rows_of_the_first_spread_open_their_chapter_and_are_gone_on_other_spreads(int row, int page)
    {
        using var s = GameSession.Start("Revista");
        s.Click($"/ChapterRows/Row{row}");
        Assert.StartsWith($"{page}-{page + 1}", Spread(s));
        Assert.Equal(page + 1, Page(s));
        Assert.False(s.Active($"/ChapterRows/Row{row}"));
        Enter(s, "1");
        Assert.True(s.Active($"/ChapterRows/Row{row}"));
    }

    [Fact]
    public void The_enlarged_detail_closes_on_a_tap_around_it_or_on_escape_but_not_on_a_tap_on_it()
    {
        using var s = GameSession.Start("Revista");
        s.Click("/Zone3");
        Assert.True(s.Active("/DetailView"));
        s.Click("/DetailView/Frame");
        Assert.True(s.Active("/DetailView"));
        // A screen point outside the detail's frame; the tap closes the detail and gives
        // navigation back.
        s.Send("""{"cmd":"click","x":100,"y":900,"space":"screen"}""");
        s.Step(2);
        Assert.False(s.Active("/DetailView"));
        Assert.True(s.Bool(Viewer, Type, "canNavigate"));

        s.Click("/Zone2");
        Assert.True(s.Active("/DetailView"));
        s.Send("""{"cmd":"key","key":"Escape","action":"press"}""");
        s.Step(2);
        Assert.False(s.Active("/DetailView"));
        // Escape closes only the detail: the book's own close button is still there and the scene
        // has not changed.
        Assert.True(s.Active("/Close"));
        Assert.Equal("Revista", s.Scene);
    }

    [Fact]
    public void Opened_from_the_main_interface_the_book_shows_page_1_and_takes_a_click_within_a_second()
    {
        using var dir = new TempDir();
        using var s = GameSession.StartProduct(dir.Path);
        // The data root is new, so the intro has to be passed before the book's button can be
        // used.
        ParentGateTests.PastFirstRunIntro(s);
        s.Click("/Top/Revista");
        s.WaitUntil(() => s.Scene == "Revista", "the book");
        Assert.Equal(1, Page(s));
        s.Wait(1);
        Assert.False(s.Send("""{"cmd":"status"}""")["loading"]!.GetValue<bool>());
        s.Click("/NextPage");
        Assert.Equal(3, Page(s));
    }

    [Fact]
    public void The_contents_open_a_chapter_and_block_previews_while_they_are_shown()
    {
        using var s = GameSession.Start("Revista");
        Hover(s, 1.95, -3.275);
        Assert.True(s.Active("/PreviewFrame"));
        // Moving off hides the preview first, so the later check at the same point cannot be
        // confused by one left over.
        Hover(s, 0, 3);
        Assert.False(s.Active("/PreviewFrame"));

        s.Click("/OpenContents");
        Assert.True(s.Active("/Canvas/Contents"));
        Hover(s, 1.95, -3.275);
        Assert.False(s.Active("/PreviewFrame"));

        s.Click("/Canvas/Contents/Frame/Chapter3");
        Assert.False(s.Active("/Canvas/Contents"));
        Assert.Equal(11, Page(s));
        Assert.StartsWith("10-11", Spread(s));
    }

    [Fact]
    public void Areas_follow_the_page_and_one_clicked_opens_its_detail_until_the_back_button()
    {
        using var s = GameSession.Start("Revista");
        s.Click("/NextPage");
        Assert.True(s.Active("/ClickableArea_2_1"));
        Assert.True(s.Active("/ClickableArea_3_1"));

        s.Click("/NextPage");
        // The areas of the spread left behind are removed, not just hidden, hence Exists instead
        // of Active.
        Assert.False(s.Exists("/ClickableArea_2_1"));
        Assert.True(s.Active("/ClickableArea_4_1"));

        s.Click("/ClickableArea_4_1");
        Assert.True(s.Active("/DetailView"));
        // Only the part of the sprite's text before the first space is its name.
        Assert.Equal("4_1", s.Values("/DetailView/Detail", "SpriteRenderer")["Sprite"]!.GetValue<string>().Split(' ')[0]);
        Assert.False(s.Active("/Close"));
        Assert.False(s.Active("/Canvas/PageNumber"));

        s.Click("/DetailView/Back");
        Assert.False(s.Active("/DetailView"));
        Assert.True(s.Active("/Close"));
        Assert.True(s.Active("/Canvas/PageNumber"));

        s.Click("/Zone3");
        Assert.True(s.Active("/DetailView"));
        Assert.False(s.Bool(Viewer, Type, "canNavigate"));
        s.Click("/DetailView/Back");
        Assert.True(s.Bool(Viewer, Type, "canNavigate"));
    }
}
