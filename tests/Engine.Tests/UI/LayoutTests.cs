/*
 * Checks how layout groups share out room among their children and how a content size fitter
 * follows its text. A test builds a parent with a group and children whose LayoutElement gives
 * minimum, preferred and flexible sizes, then runs Frames() so that the layout is applied before
 * CanvasRect is read. Expected values are worked out from padding, spacing and those sizes. xUnit
 * makes a new instance for each case, so the fixture and its objects are not shared between cases.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly Fixture _f = new();

    public LayoutTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds a child with its own size of 50×30, which matters when the group does not control the
    /// height. A height of −1 means no wish: with forced expansion, such a child still gets a
    /// flexible share of 1.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float minH = -1, float prefH = -1, float flexH = -1, Vector2? size = null)
    {
        var rt = Element(parent, name, Vector2.Zero, size ?? new Vector2(50, 30));
        var le = rt.With<LayoutElement>();
        le.MinHeight = minH;
        le.PreferredHeight = prefH;
        le.FlexibleHeight = flexH;
        le.PreferredWidth = 80;
        return rt;
    }

    // A 200×400 column with padding 10 (left), 20 (top), 30 (bottom), spacing 5 and three children.
    // Expected: each child's y offset from the column's top and its height, "y:h|y:h|y:h".
    [Theory]
    [InlineData(true, false, TextAnchor.UpperLeft, "20:30|55:30|90:30")]                        // preferred sizes, packed at the top
    [InlineData(true, true, TextAnchor.UpperLeft, "20:80|105:80|190:180")]                        // expanded: the 250 surplus shared 1:1:3
    [InlineData(true, false, TextAnchor.LowerLeft, "270:30|305:30|340:30")]                       // packed at the bottom
    [InlineData(true, false, TextAnchor.MiddleLeft, "145:30|180:30|215:30")]                      // centred in the inner space
    [InlineData(false, false, TextAnchor.UpperLeft, "20:30|55:30|90:30")]                        // not controlled: their own 30 px
    public void A_vertical_group_places_its_children(bool controlHeight, bool expandHeight, TextAnchor alignment, string expected)
    {
        var canvas = MakeCanvas(_f);
        var column = Element(canvas, "column", Vector2.Zero, new Vector2(200, 400));
        var group = column.With<VerticalLayoutGroup>();
        // The order is left, right, top, bottom.
        group.Padding = new RectOffset(10, 0, 20, 30);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandHeight = expandHeight;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        var a = Child(column, "a", prefH: 30);
        var b = Child(column, "b", prefH: 30);
        // Room for heights is 400 − 20 − 30 − 2 × 5 = 340, and 3 × 30 of it is preferred, leaving
        // 250. Shares of 1:1:3 add 50, 50 and 150, giving 80, 80 and 180. When packed, the 250
        // moves the block instead: 20 + 250 = 270 at the bottom, 20 + 125 = 145 in the middle.
        var c = Child(column, "c", prefH: 30, flexH: expandHeight ? 3 : -1);
        _f.Frames();
        // Canvas y grows upwards, so offsets from the top are the column's YMax minus the child's
        // YMax.
        var top = column.CanvasRect.YMax;
        string Describe(RectTransform rt) => $"{MathF.Round(top - rt.CanvasRect.YMax)}:{MathF.Round(rt.CanvasRect.Height)}";
        Assert.Equal(expected, string.Join('|', new[] { a, b, c }.Select(Describe)));
        // Widths are controlled and expanded: the inner width, starting after the left padding.
        Assert.Equal(190, a.CanvasRect.Width, 2);
        Assert.Equal(column.CanvasRect.XMin + 10, a.CanvasRect.XMin, 2);
    }

    [Fact]
    public void A_row_shrinks_from_preferred_towards_minimum_and_shares_surplus_by_flexibility()
    {
        var canvas = MakeCanvas(_f);
        var row = Element(canvas, "row", Vector2.Zero, new Vector2(300, 50));
        var group = row.With<HorizontalLayoutGroup>();
        // Without this the surplus in the second half would also go to children that have no
        // flexible width.
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        // With 300 − 10 = 290 to share, the fraction is (290 − 100) / (300 − 100) = 0.95. So a
        // gets 50 + 0.95 × 50 = 97.5 and b gets 50 + 0.95 × 150 = 192.5.
        var a = Element(row, "a", Vector2.Zero, Vector2.One).With<LayoutElement>(e => { e.MinWidth = 50; e.PreferredWidth = 100; });
        var b = Element(row, "b", Vector2.Zero, Vector2.One).With<LayoutElement>(e => { e.MinWidth = 50; e.PreferredWidth = 200; });
        _f.Frames();
        // 290 available between min 100 and preferred 300: 95% of the way.
        Assert.Equal(97.5f, a.GetComponent<RectTransform>()!.CanvasRect.Width, 2);
        Assert.Equal(192.5f, b.GetComponent<RectTransform>()!.CanvasRect.Width, 2);

        row.SizeDelta = new Vector2(500, 50);
        // The wider row has 490 for a preferred total of 300. The surplus of 190 goes wholly to b,
        // the one flexible child: 200 + 190 = 390, which also brings it to the row's right edge.
        b.FlexibleWidth = 1;
        _f.Frames();
        Assert.Equal(100, a.GetComponent<RectTransform>()!.CanvasRect.Width, 2);
        Assert.Equal(390, b.GetComponent<RectTransform>()!.CanvasRect.Width, 2);
        Assert.Equal(row.CanvasRect.XMax, b.GetComponent<RectTransform>()!.CanvasRect.XMax, 2);
    }

    [Fact]
    public void Ignored_and_inactive_children_take_no_room()
    {
        var canvas = MakeCanvas(_f);
        var row = Element(canvas, "row", Vector2.Zero, new Vector2(300, 50));
        var group = row.With<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var a = Element(row, "a", Vector2.Zero, Vector2.One).With<LayoutElement>(e => e.PreferredWidth = 100);
        Element(row, "ignored", Vector2.Zero, Vector2.One).With<LayoutElement>(e => { e.PreferredWidth = 100; e.IgnoreLayout = true; });
        var hidden = Element(row, "hidden", Vector2.Zero, Vector2.One).With<LayoutElement>(e => e.PreferredWidth = 100);
        hidden.SceneObject.SetActive(false);
        _f.Frames();
        // Counting either of the other two children would give at least 200.
        Assert.Equal(100, group.PreferredWidth);
        Assert.Equal(row.CanvasRect.XMin, a.GetComponent<RectTransform>()!.CanvasRect.XMin, 2);
    }

    [Fact]
    public void A_content_size_fitter_takes_the_height_of_wrapped_text_at_the_width_the_group_gives()
    {
        var font = RequireFont();
        var canvas = MakeCanvas(_f);
        // Anchor and pivot sit at the top centre, so a change of height moves the bottom edge and
        // leaves the top at the canvas's 1080. The starting height of 10 is there to be replaced.
        var content = Element(canvas, "content", Vector2.Zero, new Vector2(300, 10), anchor: new Vector2(0.5f, 1), pivot: new Vector2(0.5f, 1));
        var group = content.With<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        group.Padding = new RectOffset(0, 0, 5, 5);
        // Order matters here: the group first sets the label's width to 300, the text wraps at
        // that width, and only then is its preferred height known for the fitter to use. Taken at
        // the label's own width of 10, the height would be far too large.
        content.With<ContentSizeFitter>(c => c.VerticalFit = FitMode.PreferredSize);
        var label = Element(content, "text", Vector2.Zero, new Vector2(10, 10)).With<Label>(l =>
        {
            l.Font = font;
            l.FontSize = 20;
            l.Text = string.Join(' ', Enumerable.Repeat("cuvânt", 60));
        });
        _f.Frames();
        Assert.Equal(300, label.RectTransform.CanvasRect.Width, 2);
        Assert.True(label.Lines.Count > 3);
        // The 10 is the group's padding, 5 above and 5 below.
        Assert.Equal(label.PreferredHeight + 10, content.CanvasRect.Height, 2);
        Assert.Equal(1080, content.CanvasRect.YMax, 2);
    }
}
