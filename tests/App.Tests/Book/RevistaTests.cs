/*
 * Leafs through the book in a fresh GameSession per test, using typed page numbers, arrows,
 * chapter buttons, the contents and clickable areas. Enter and Hover turn a tester's gestures into
 * raw protocol commands and step two frames so the scene can react. Page and Spread then read the
 * result from the page field and the spread's sprite, which have to agree: page 16 goes with a
 * sprite named 16-17.
 */
using App.Tests.Games;

namespace App.Tests.Book;

/// <summary>The virtual book driven headless through the protocol, as a tester leafs through it.</summary>
public sealed class RevistaTests
{
    private const string Viewer = "/VirtualRevista", Type = "VirtualRevista";

    private static int Page(GameSession s) => int.Parse(s.Values("/Canvas/PageNumber/Field", "InputField")["Text"]!.GetValue<string>());

    private static string? Spread(GameSession s) => s.Values("/Spread", "SpriteRenderer")["Sprite"]?.GetValue<string>();

    /// <summary>
    /// Replaces the field's text: four Backspaces remove up to four characters, then the new text
    /// is typed and Return commits it. Longer contents would keep their remaining characters in
    /// front of the typed ones.
    /// </summary>
    private static void Enter(GameSession s, string typed)
    {
        s.Click("/Canvas/PageNumber/Field");
        for (int i = 0; i < 4; i++) s.Send("""{"cmd":"key","key":"Backspace","action":"press"}""");
        s.Send($$"""{"cmd":"type","text":"{{typed}}"}""");
        s.Send("""{"cmd":"key","key":"Return","action":"press"}""");
        s.Step(2);
    }

    /// <summary>
    /// Numbers are formatted with the invariant culture, since a decimal comma (1,95 for 1.95)
    /// would break the JSON.
    /// </summary>
    private static void Hover(GameSession s, double x, double y)
    {
        s.Send($$"""{"cmd":"pointer","action":"move","x":{{x.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"y":{{y.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"space":"world"}""");
        s.Step(2);
    }

    [Fact]
    public void Typed_pages_arrows_and_chapter_buttons_move_through_the_book_within_its_bounds()
    {
        using var s = GameSession.Start("Revista");
        Assert.Equal(0, Page(s));
        Assert.StartsWith("0-1", Spread(s));

        // The field settles on the left page of a spread, so 17 becomes 16. A number past the end
        // becomes the last spread, 18, and text that is no number leads to page 0.
        Enter(s, "17");
        Assert.Equal(16, Page(s));
        Assert.StartsWith("16-17", Spread(s));
        Enter(s, "500");
        Assert.Equal(18, Page(s));
        s.Click("/NextPage");
        Assert.Equal(18, Page(s));
        Enter(s, "ab");
        Assert.Equal(0, Page(s));
        s.Click("/PrevPage");
        Assert.Equal(0, Page(s));
        s.Click("/NextPage");
        Assert.Equal(2, Page(s));

        // From page 2 the chapter button goes to 6 and then 10, and back to 6, so these are
        // chapter starts and not fixed jumps from the current page.
        s.Click("/NextChapter");
        Assert.Equal(6, Page(s));
        s.Click("/NextChapter");
        Assert.Equal(10, Page(s));
        s.Click("/PrevChapter");
        Assert.Equal(6, Page(s));
        var logs = s.Logs();
        Assert.Contains("Loading:16", logs);
        Assert.Contains("Loading:18", logs);
    }

    [Fact]
    public void The_contents_open_a_chapter_and_block_previews_while_they_are_shown()
    {
        using var s = GameSession.Start("Revista");
        Hover(s, 1.95, -3.275);
        Assert.True(s.Active("/PreviewFrame"));
        Hover(s, 0, 3);
        Assert.False(s.Active("/PreviewFrame"));

        s.Click("/OpenContents");
        Assert.True(s.Active("/Canvas/Contents"));
        // The same point that gave a preview above must give none while the contents are open.
        Hover(s, 1.95, -3.275);
        Assert.False(s.Active("/PreviewFrame"));

        s.Click("/Canvas/Contents/Frame/Chapter3");
        Assert.False(s.Active("/Canvas/Contents"));
        Assert.Equal(10, Page(s));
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
        // Exists, not Active: an area of the spread just left must be gone from the scene, not
        // merely hidden.
        Assert.False(s.Exists("/ClickableArea_2_1"));
        Assert.True(s.Active("/ClickableArea_4_1"));

        s.Click("/ClickableArea_4_1");
        Assert.True(s.Active("/DetailView"));
        // The sprite's text goes on after a space, so only the part before it is compared with the
        // area's page and number.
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
