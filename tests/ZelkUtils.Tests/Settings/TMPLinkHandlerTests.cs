/*
 * Checks that clicking a marked link in a label opens the support page and that clicks elsewhere
 * do nothing. The constructor sets the support address, then builds a label holding two links and
 * adds the handler. PointOn searches the label for a screen point over a given link, SettingsKit
 * clicks there, and Opened reads the log to see whether an address was opened.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.UI;

namespace ZelkUtils.Tests.Settings;

public sealed class TMPLinkHandlerTests : IDisposable
{
    private const string Support = "https://www.zelk.example/index.php?page=support#1";
    private readonly Fixture _f = new();
    private readonly Label _label;

    public TMPLinkHandlerTests()
    {
        _f.Start();
        // The address is static, so it is set before the handler is created and cleared in Dispose
        // to keep it from reaching other tests.
        TMPLinkHandler.SupportUrl = Support;
        var canvas = SettingsKit.Canvas();
        _label = SettingsKit.Label(canvas, "Help", Vector2.Zero, new Vector2(900, 120));
        _label.Text = "Ai nevoie de ajutor? <link=\"SUPPORT_LINK_ID_2\">Scrie-ne aici</link> sau <link=\"OTHER\">citește</link>.";
        _label.AddComponent<TMPLinkHandler>();
        _f.Frames();
    }

    public void Dispose()
    {
        TMPLinkHandler.SupportUrl = "";
        _f.Dispose();
    }

    /// <summary>A point over the link <paramref name="id"/>; for null, a point of the first words, which are no link.</summary>
    private Vector2 PointOn(string? id)
    {
        Assert.True(_label.RectTransform.TryGetScreenRect(out var r));
        // Tries points 4 apart, starting 2 inside the edges, row by row from the left, so the
        // first hit lies near the left end of the link.
        for (float y = r.Y + 2; y < r.Y + r.Height; y += 4)
            for (float x = r.X + 2; x < r.X + r.Width; x += 4)
            {
                var p = new Vector2(x, y);
                // With a null id the search still looks for the support link, because the plain
                // words are found by stepping 60 to the left of it.
                if (_label.GetLinkAt(p) != (id ?? "SUPPORT_LINK_ID_2")) continue;
                if (id is not null) return p;
                // Back along the same line, onto "Ai nevoie de ajutor?".
                var before = new Vector2(x - 60, y);
                Assert.Null(_label.GetLinkAt(before));
                return before;
            }
        Assert.Fail("No point found over " + (id ?? "the text"));
        return default;
    }

    /// <summary>
    /// Without a display the engine logs the address instead of opening it, so these log entries
    /// show what would have been opened.
    /// </summary>
    private IEnumerable<string> Opened => _f.Texts(LogKind.Log).Where(t => t.StartsWith("OpenURL", StringComparison.Ordinal));

    [Fact]
    public void A_click_on_a_link_marked_with_the_support_id_opens_the_support_page()
    {
        Assert.Equal(Support, _label.GetComponent<TMPLinkHandler>()!.URL);

        SettingsKit.ClickAt(_f, PointOn("SUPPORT_LINK_ID_2"));

        Assert.Equal(["OpenURL (headless, not opened): " + Support], Opened);
    }

    [Theory]
    [InlineData("OTHER")]
    [InlineData(null)]
    public void A_click_on_another_link_or_outside_any_link_opens_nothing(string? id)
    {
        SettingsKit.ClickAt(_f, PointOn(id));

        Assert.Empty(Opened);
    }
}
