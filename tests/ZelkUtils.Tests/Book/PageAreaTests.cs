/*
 * Checks clickable page areas from metadata file to pointer event. The constructor builds a book
 * rig with a DefaultAreaManager, which reads the files and makes the areas, and an AreaLoader that
 * ties the manager to the book. A test writes PageN.json files, turns the book to a page, runs
 * frames so that the components react, and then looks at scene objects, logs and the preview and
 * detail views. The last tests cover the numbering of drawn areas and a round trip through the
 * authoring tool.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Interface.VirtualRevista.Areas;
using ZelkUtils.Interface.VirtualRevista.Areas.Internal;
using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;
using ZelkUtils.Interface.VirtualRevista.Assets;

namespace ZelkUtils.Tests.Book;

/// <summary>Clickable areas read from the page-metadata files of a small book, and the tool that draws them.</summary>
public sealed class PageAreaTests : IDisposable
{
    /// <summary>
    /// The two entries differ on purpose: the first gives its centre as "position" and spells
    /// "Metadata" with a capital, the second has no position and a lower-case "metadata". Both must
    /// be read. The first centre is (-3 + 2/2, -1 + 1/2) = (-2, -0.5).
    /// </summary>
    private const string TwoAreas = """
        {"Areas": [
          {"Rect": {"x": -3, "y": -1, "width": 2, "height": 1, "position": {"x": -2, "y": -0.5, "z": 0}}, "Metadata": "12_1"},
          {"Rect": {"x": 2, "y": 0, "width": 1.5, "height": 1.5}, "metadata": "13_2"}
        ]}
        """;

    private readonly BookRig _r;
    private readonly DefaultAreaManager _manager;
    private readonly AreaLoader _loader;

    public PageAreaTests()
    {
        _r = new BookRig(spreads: 10, hasDetail: (p, k) => p >= 12);
        Directory.CreateDirectory(Path.Combine(_r.Content, "Resources", "meta"));
        // Both components get their fields inside the scope and before the first Frames call, so
        // they are already wired to each other and to the book when frames run.
        using (ConstructionScope.Begin())
        {
            var o = new SceneObject("PageAreas");
            _manager = o.AddComponent<DefaultAreaManager>();
            _manager.JsonPath = "meta";
            _loader = o.AddComponent<AreaLoader>();
            _loader.revista = _r.Book;
            _loader.areaManager = _manager;
            _loader.gameCloseButton = new SceneObject("Close");
            _loader.imageLocationInResources = "details/";
        }
        _r.F.Frames();
    }

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Writes into the folder that JsonPath "meta" names, replacing an earlier file for the same
    /// page. It has to run before the book turns to that page, because the file is read on the page
    /// change.
    /// </summary>
    private void Metadata(int page, string json) => File.WriteAllText(Path.Combine(_r.Content, "Resources", "meta", "Page" + page + ".json"), json);

    /// <summary>
    /// Looks the area up by its scene name, so null means that no such area exists now.
    /// </summary>
    private SceneObject? Area(string key) => SceneObject.Find("ClickableArea_" + key);

    [Fact]
    public void An_odd_page_reads_its_spread_s_file_and_makes_its_areas_in_order()
    {
        Metadata(12, TwoAreas);

        // Page 13 lies on the spread that starts at page 12, so Page12.json is the file read, as
        // the log line confirms.
        var data = _manager.LoadPageMetadata(13);
        Assert.Contains("[DefaultAreaManager]Loading metadata from page 12!", _r.F.Texts(LogKind.Log));
        var areas = _manager.CreatePageAreas(data!);

        Assert.Equal(["ClickableArea_12_1", "ClickableArea_13_2"], areas.Select(a => a.SceneObject.Name));
        Assert.Equal(["12_1", "13_2"], _manager.PageAreas.Select(a => a.Metadata));
        var first = areas[0];
        Assert.Equal(new Vector3(-2, -0.5f, 0), first.Transform.Position);
        Assert.True(first.GetComponent<BoxCollider2D>()!.TryGetWorldBounds(out var bounds));
        Assert.Equal(2, bounds.Width, 3);
        Assert.Equal(1, bounds.Height, 3);
        // A new area is fully transparent; its overlay shows only under the pointer, as the hover
        // test checks.
        Assert.Equal(new Color(0, 0, 0, 0), first.AreaRenderer!.Color);
        Assert.Equal(1, first.AreaRenderer.SortingOrder);
    }

    [Fact]
    public void The_viewer_s_page_changes_replace_the_areas_and_a_page_without_a_file_has_none()
    {
        Metadata(12, TwoAreas);
        _r.Book.InputFieldEndEdit("12");
        _r.F.Frames();
        Assert.NotNull(Area("12_1"));
        Assert.NotNull(Area("13_2"));
        Assert.Equal(2, _loader.pageAreas!.Length);

        // From page 12 the next spread starts at 14, for which no file was written. That counts as
        // a normal case: a warning and a log line, but no error, and the old areas are gone.
        _r.Book.GoNext();
        _r.F.Frames();
        Assert.Null(Area("12_1"));
        Assert.Null(Area("13_2"));
        Assert.Contains("No metadata found for page 14", _r.F.Texts(LogKind.Warning));
        Assert.Contains("[DefaultAreaManager]meta/Page14.json not exits!", _r.F.Texts(LogKind.Log));
        Assert.DoesNotContain(_r.F.Logs, e => e.Kind == LogKind.Error);
    }

    /// <summary>
    /// The cases are empty text, a missing or empty "Areas", text that isn't JSON, a negative
    /// width, a zero height, an area without metadata, and an object with only an unlisted member.
    /// One bad area is enough to refuse the file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"Areas": []}""")]
    [InlineData("not json at all")]
    [InlineData("""{"Areas": [{"Rect": {"x": 0, "y": 0, "width": -1, "height": 1}, "Metadata": "12_1"}]}""")]
    [InlineData("""{"Areas": [{"Rect": {"x": 0, "y": 0, "width": 1, "height": 0}, "Metadata": "12_1"}]}""")]
    [InlineData("""{"Areas": [{"Rect": {"x": 0, "y": 0, "width": 1, "height": 1}}]}""")]
    [InlineData("""{"Pages": 3}""")]
    public void An_unreadable_file_gives_an_error_and_no_areas_and_the_book_goes_on(string json)
    {
        // The first area is renamed so that the spread before the bad one has an area of its own
        // to lose: finding "old" later would mean that the failed load left it behind.
        Metadata(12, TwoAreas.Replace("12_1", "old"));
        _r.Book.InputFieldEndEdit("13");
        _r.F.Frames();
        Metadata(14, json);

        _r.Book.GoNext();
        _r.F.Frames();

        Assert.Contains("[DefaultAreaManager]Could not load metadata from page 14", _r.F.Texts(LogKind.Error));
        Assert.Null(Area("old"));
        Assert.Empty(_manager.PageAreas);
        _r.Book.GoNext();
        // Opened at page 13, on spread 12, two steps forward lead to page 16, and 16 / 2 = 8. The
        // failed load on 14 didn't stop the book from turning.
        Assert.Equal(8, _r.Book.currentDefinitionIndex);
    }

    /// <summary>
    /// The unlisted members sit at each level: beside "Areas", inside an area, and inside its
    /// "Rect". None of the rects has a "position", so the centre asserted below must come from the
    /// corner and the size.
    /// </summary>
    [Theory]
    [InlineData("""{"Version": 2, "Areas": [{"Rect": {"x": -3, "y": -1, "width": 2, "height": 1}, "Metadata": "14_1"}]}""")]
    [InlineData("""{"Areas": [{"Rect": {"x": -3, "y": -1, "width": 2, "height": 1}, "Metadata": "14_1", "Colour": "red"}]}""")]
    [InlineData("""{"Areas": [{"Rect": {"x": -3, "y": -1, "width": 2, "height": 1, "rotation": 15}, "Metadata": "14_1"}], "Author": {"name": "ana"}}""")]
    public void Members_the_format_does_not_list_are_ignored_and_the_areas_are_read(string json)
    {
        Metadata(14, json);

        _r.Book.InputFieldEndEdit("14");
        _r.F.Frames();

        var area = Area("14_1");
        Assert.NotNull(area);
        Assert.Equal(new Vector3(-2, -0.5f, 0), area.Transform.Position);
        Assert.DoesNotContain(_r.F.Logs, e => e.Kind == LogKind.Error);
    }

    [Fact]
    public void Hovering_an_area_previews_its_image_and_clicking_it_enlarges_it_until_the_detail_closes()
    {
        Metadata(12, TwoAreas);
        _r.Book.InputFieldEndEdit("12");
        _r.F.Frames();
        var area = Area("12_1")!.GetComponent<ClickablePageArea>()!;
        var fieldParent = _r.Book.pageNumberField!.Transform.Parent!.SceneObject;

        // The point is the centre of area 12_1, well inside its bounds of x -3 to -1 and y -1 to
        // 0.
        _r.MoveTo(-2, -0.5f);
        _r.MoveTo(-2, -0.5f);
        Assert.True(_r.Book.previewFrame!.ActiveSelf);
        Assert.Equal("12_1", _r.Book.previewImage!.Sprite!.Name);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), area.AreaRenderer!.Color);

        // The click swaps the preview for the detail view and hides the page field and the close
        // button. The areas also stop capturing events, so none of them reacts while the detail is
        // open.
        _r.Click(area.SceneObject);
        Assert.True(_r.Book.detailViewHolder!.ActiveSelf);
        Assert.Equal("12_1", _r.Book.detailView!.Sprite!.Name);
        Assert.False(_r.Book.previewFrame.ActiveSelf);
        Assert.False(fieldParent.ActiveSelf);
        Assert.False(_loader.gameCloseButton!.ActiveSelf);
        Assert.All(_loader.pageAreas!, a => Assert.False(a.CaptureEvents));

        // Closing the detail must undo every change the click made, or the page would stay without
        // its field, close button or live areas.
        _r.Click(_r.Book.detailViewBackButton!);
        Assert.False(_r.Book.detailViewHolder.ActiveSelf);
        Assert.True(fieldParent.ActiveSelf);
        Assert.True(_loader.gameCloseButton.ActiveSelf);
        Assert.All(_loader.pageAreas!, a => Assert.True(a.CaptureEvents));
    }

    [Fact]
    public void An_area_that_overrides_the_pointer_still_shows_its_overlay_but_tells_nobody()
    {
        Metadata(12, TwoAreas);
        _r.Book.InputFieldEndEdit("12");
        _r.F.Frames();
        var area = Area("12_1")!.GetComponent<ClickablePageArea>()!;
        // With the override on, the area still reacts visually but raises neither OnAreaOver nor
        // OnAreaClick, so the detail view stays closed. Both events add to one list, which makes a
        // single emptiness check enough.
        area.OverrideMouseEvents = true;
        var told = new List<string>();
        area.OnAreaOver += told.Add;
        area.OnAreaClick += told.Add;

        _r.MoveTo(-2, -0.5f);
        _r.MoveTo(-2, -0.5f);
        _r.Click(area.SceneObject);

        Assert.Empty(told);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), area.AreaRenderer!.Color);
        Assert.False(_r.Book.detailViewHolder!.ActiveSelf);
    }

    [Fact]
    public void The_generator_numbers_areas_by_their_page_and_place()
    {
        // The name is page_place. A right-hand area adds one to the spread's first page, and the
        // zero-based index is raised by one: (12 + 1)_(2 + 1) gives 13_3. A rect with x at 0 is
        // still left, one at 0.5 is right.
        var generator = new VirtualBookMetadataGenerator();
        var right = new SceneObject("Right").AddComponent<DrawnArea>();
        right._areaRect = new Rect(0.5f, 0, 1, 1);
        var left = new SceneObject("Left").AddComponent<DrawnArea>();
        left._areaRect = new Rect(0, 0, 1, 1);

        Assert.Equal(DrawAreaSide.Right, right.Side);
        Assert.Equal(DrawAreaSide.Left, left.Side);
        Assert.Equal("13_3", generator.Generate(right, 12, 2));
        Assert.Equal("12_1", generator.Generate(left, 12, 0));
    }

    [Fact]
    public void Areas_drawn_with_the_tool_are_saved_as_a_file_the_book_reads_back()
    {
        var tool = new SceneObject("Tool").AddComponent<PageAreaAuthoring>();
        tool.JsonPath = "meta";
        // The template stands in for a prefab: each call makes a fresh object whose DrawnArea
        // already holds its line renderer, which the outline checks below read.
        tool.areaTemplate = new Template("DrawnArea", () =>
        {
            var o = new SceneObject("DrawnArea");
            o.AddComponent<DrawnArea>()._lineRenderer = o.AddComponent<LineRenderer>();
            return o;
        });
        tool.revista = _r.Book;
        _r.F.Frames();
        _r.Book.InputFieldEndEdit("12");

        // Null metadata asks for a generated name. Places are counted per page: the area at x 1
        // becomes 13_1, and the one at x -4 becomes 12_1 although it is the second one drawn. A
        // given name such as 13_9 is kept.
        var drawn = tool.AddArea(new Rect(1, -2, 2, 1), null)!;
        tool.AddArea(new Rect(-4, 0, 1, 3), null);
        tool.AddArea(new Rect(3, 1, 1, 1), "13_9");
        _r.F.Frames();
        Assert.Equal("13_1", drawn.Metadata);
        // Five points are enough for the four corners and a return to the start. The first is the
        // corner (x, y) = (1, -2), and the second lies one height above it, at y = -1.
        Assert.Equal(5, drawn._lineRenderer!.PositionCount);
        Assert.Equal(new Vector3(1, -2, 0), drawn._lineRenderer.GetPosition(0));
        Assert.Equal(new Vector3(1, -1, 0), drawn._lineRenderer.GetPosition(1));
        tool.Save();

        // Read through the manager and not the tool, so the saved file must be in the format the
        // book itself uses, with the areas in the order they were added.
        var data = _manager.LoadPageMetadata(12)!;
        Assert.Equal(["13_1", "12_1", "13_9"], data.Areas.Select(a => a.Metadata));
        Assert.Equal((1f, -2f, 2f, 1f), (data.Areas[0].Rect.x, data.Areas[0].Rect.y, data.Areas[0].Rect.width, data.Areas[0].Rect.height));

        // Reopened, the spread shows what was saved.
        _r.Book.GoNext();
        _r.Book.GoPrev();
        _r.F.Frames();
        Assert.Equal(["13_1", "12_1", "13_9"], tool.drawnAreas.Select(a => a.Metadata));
    }
}
