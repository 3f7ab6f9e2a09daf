using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.VirtualRevista;
using ZelkUtils.Interface.VirtualRevista.Areas;
using ZelkUtils.Interface.VirtualRevista.Assets;

namespace Zelk.App.Scenes;

/// <summary>
/// The virtual book: ten spreads about the four chapters in the middle, page arrows at the sides, the contents, the
/// page number and the chapter arrows along the top with the close button, hover previews and a detail view.
/// </summary>
public static class RevistaScene
{
    public const string Name = "Revista";

    /// <summary>The book's art and its page metadata, as tools/make_book.py writes them.</summary>
    public const string ArtFolder = "book/";
    public const string MetadataFolder = "book";
    public const string ChapterRowsResource = "ChapterRows";

    public const int PageCount = 20;

    /// <summary>The first page of each chapter.</summary>
    public static readonly int[] ChapterPages = [2, 6, 10, 14];

    /// <summary>Where the spreads are centred: a little below the middle, clear of the top bar.</summary>
    public static readonly Vector2 SpreadCentre = new(0, -0.2f);

    /// <summary>The centres of the four cards the hot zones lie over (left page 1, 2, right page 1, 2), and their size.</summary>
    public static readonly Vector2[] ZoneCentres = [new(-5.15f, -3.275f), new(-1.95f, -3.275f), new(1.95f, -3.275f), new(5.15f, -3.275f)];
    /// <summary>
    /// The centres are world positions and do not follow SpreadCentre, so moving the spread means
    /// moving them too. With this size the first zone spans x from -6.15 to -4.15 and y from -3.9
    /// to -2.65.
    /// </summary>
    public static readonly Vector2 ZoneSize = new(2.0f, 1.25f);

    private const float TopY = 4.15f;
    private const string ButtonLayer = "foreground1";
    private const string PreviewLayer = "foreground3";
    private const string DetailLayer = "foreground5";

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        CommonObjects.MainCamera(Color.FromBytes(0xbf, 0xe9, 0xff));
        CommonObjects.ReadyMonitor();
        Build();
    }

    /// <summary>The book's objects, without camera and monitor: the area authoring scene stands on them too, without the areas.</summary>
    public static VirtualRevista Build(bool withAreas = true)
    {
        var spread = SceneArt.Sprite("Spread", null, (Sprite?)null, SpreadCentre, layer: "background5");
        var zones = new SceneObject?[ZoneCentres.Length];
        for (int i = 0; i < zones.Length; i++)
        {
            var zone = SceneObject.Create("Zone" + i, new Vector3(ZoneCentres[i], 0));
            zone.AddComponent<BoxCollider2D>().Size = ZoneSize;
            zones[i] = zone;
        }

        var canvasObject = new SceneObject("Canvas");
        CommonObjects.ScreenCanvas(canvasObject);
        var root = canvasObject.GetComponent<RectTransform>()!;

        VirtualRevista book;
        using (ConstructionScope.Begin())
        {
            book = new SceneObject("VirtualRevista").AddComponent<VirtualRevista>();
            book.doublePageRenderer = spread;
            book.pageColliders = zones;
            book.pages = Enumerable.Range(0, PageCount / 2).Select(i => new PageDefinition(2 * i, 2 * i + 1)).ToList();
            book.chapterPageNumbers = ChapterPages;
            book.doubleLocationInResources = ArtFolder;
            book.detailLocationInResources = ArtFolder;
            book.prevBtn = [Button("PrevPage", "ui/arrow_left", new Vector2(-8.3f, SpreadCentre.Y), 1.2f, "pagina_inapoi")];
            book.nextBtn = [Button("NextPage", "ui/arrow_right", new Vector2(8.3f, SpreadCentre.Y), 1.2f, "pagina_inainte")];
            book.prevChapterBtns = [Button("PrevChapter", "book/chapter_prev", new Vector2(-2.4f, TopY), 1.1f, "capitol_inapoi")];
            book.nextChapterBtns = [Button("NextChapter", "book/chapter_next", new Vector2(2.4f, TopY), 1.1f, "capitol_inainte")];
            book.contentOpenButton = Button("OpenContents", "book/contents", new Vector2(-7.9f, TopY), 1.3f, "cuprins");
            book.pageNumberField = PageField(root);
            // The reader counts pages from 1.
            book.shownPageOffset = 1;
            BuildPreview(book);
            BuildDetailView(book);
            BuildContents(book, root);
        }

        ChapterRows(book);
        var close = Button("Close", "ui/close_x", new Vector2(7.9f, TopY), 1.2f, "inchide");
        close.AddComponent<ReturnButton>();
        if (!withAreas) return book;

        using (ConstructionScope.Begin())
        {
            var areas = new SceneObject("PageAreas");
            var manager = areas.AddComponent<DefaultAreaManager>();
            manager.JsonPath = MetadataFolder;
            var loader = areas.AddComponent<AreaLoader>();
            loader.revista = book;
            loader.areaManager = manager;
            loader.gameCloseButton = close;
            loader.imageLocationInResources = ArtFolder;
        }
        return book;
    }

    /// <summary>The contents page's chapter rows, where the book's maker says they are printed.</summary>
    private static void ChapterRows(VirtualRevista book)
    {
        var file = JsonData.Deserialize<ChapterRowsFile>(Resources.LoadText(MetadataFolder + "/" + ChapterRowsResource)!.Text)!;
        using var scope = ConstructionScope.Begin();
        var rows = new SceneObject("ChapterRows").AddComponent<ChapterRows>();
        rows.revista = book;
        rows.spread = file.Spread;
        rows.pages = file.Rows.Select(r => r.Page).ToArray();
        rows.rows = file.Rows.Select((r, i) =>
        {
            var look = SceneArt.Sprite("Row" + (i + 1).ToString(CultureInfo.InvariantCulture), rows.Transform, "Draw/rect",
                new Vector2(r.Rect.x + r.Rect.width / 2, r.Rect.y + r.Rect.height / 2), 0, "background6");
            look.Transform.LocalScale = new Vector3(r.Rect.width, r.Rect.height, 1);
            look.Color = Color.White.WithAlpha(0);
            look.SceneObject.AddComponent<BoxCollider2D>().Size = look.Sprite?.Size ?? Vector2.One;
            // Says the chapter it opens, as the contents' buttons do.
            ShellArt.Touchable(look.SceneObject, "cap" + (i + 1).ToString(CultureInfo.InvariantCulture));
            return (SceneObject?)look.SceneObject;
        }).ToArray();
    }

    /// <summary>A picture clicked through the pointer processor (the viewer adds its pointer events) that says <paramref name="voice"/>.</summary>
    private static SceneObject Button(string name, string art, Vector2 at, float width, string voice)
    {
        var renderer = SceneArt.Sprite(name, null, art, at, width, ButtonLayer);
        renderer.SceneObject.AddComponent<BoxCollider2D>().Size = renderer.Sprite?.Size ?? Vector2.One;
        ShellArt.Touchable(renderer.SceneObject, voice);
        return renderer.SceneObject;
    }

    /// <summary>The page number at the top: a caption and the field, under one parent the area layer hides.</summary>
    private static InputField PageField(RectTransform root)
    {
        var holder = ProductTemplates.Element(root.Transform, "PageNumber", new Vector2(420, 100));
        ProductTemplates.Place(holder, new Vector2(0.5f, 1), new Vector2(0, -68), new Vector2(420, 100));
        var caption = ProductTemplates.Text(holder, "Caption", "<b>Pagina</b>", 44, TextAlignmentOptions.Right);
        ProductTemplates.Place(caption.RectTransform, new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(190, 100));
        var box = ProductTemplates.Element(holder.Transform, "Field", new Vector2(180, 96));
        ProductTemplates.Place(box, new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(180, 96));
        return ProductTemplates.NumberField(box, "0", 52, ProductTemplates.Paper, 4);
    }

    private static void BuildPreview(VirtualRevista book)
    {
        var frame = SceneArt.Sprite("PreviewFrame", null, "book/frame", new Vector2(0, 1.6f), 3.8f, PreviewLayer);
        book.previewFrame = frame.SceneObject;
        // As a child of the frame, the picture moves, scales and hides with it. Order 1 draws it
        // above the frame, which has order 0 on the same layer.
        book.previewImage = SceneArt.Sprite("PreviewImage", frame.Transform, (Sprite?)null, Vector2.Zero, layer: PreviewLayer, order: 1);
    }

    private static void BuildDetailView(VirtualRevista book)
    {
        var holder = new SceneObject("DetailView");
        // A dim cover over everything that takes the pointer, so nothing behind the detail reacts.
        var cover = SceneArt.Sprite("Cover", holder.Transform, "Draw/rect", Vector2.Zero, 0, DetailLayer);
        var view = ReferenceView.WorldSize;
        cover.Transform.LocalScale = new Vector3(view.X, view.Y, 1);
        cover.Color = Color.FromBytes(0x26, 0x32, 0x38).WithAlpha(0.6f);
        SceneArt.Clickable(cover);
        book.detailViewCloseArea = cover.SceneObject;
        // The picture itself takes its taps, so only a tap around it closes it.
        SceneArt.Clickable(SceneArt.Sprite("Frame", holder.Transform, "book/frame", new Vector2(0, 0.1f), 8.7f, DetailLayer, 1));
        book.detailView = SceneArt.Sprite("Detail", holder.Transform, (Sprite?)null, new Vector2(0, 0.1f), layer: DetailLayer, order: 2);
        var back = SceneArt.Sprite("Back", holder.Transform, "video/back", new Vector2(-4.6f, 3.4f), 1.4f, DetailLayer, 3);
        back.SceneObject.AddComponent<BoxCollider2D>().Size = back.Sprite?.Size ?? Vector2.One;
        ShellArt.Touchable(back.SceneObject, "inapoi");
        book.detailViewBackButton = back.SceneObject;
        holder.SetActive(false);
        book.detailViewHolder = holder;
    }

    /// <summary>The table of contents: one big button a chapter, over a dim cover, and a close button.</summary>
    private static void BuildContents(VirtualRevista book, RectTransform root)
    {
        var panel = ProductTemplates.Element(root.Transform, "Contents", Vector2.Zero);
        panel.Stretch();
        var cover = panel.SceneObject.AddComponent<Image>();
        cover.Color = ProductTemplates.Ink.WithAlpha(0.55f);
        var frame = ProductTemplates.Element(panel.Transform, "Frame", new Vector2(1100, 760));
        frame.AnchoredPosition = new Vector2(0, 20);
        ProductTemplates.Sliced(frame.SceneObject.AddComponent<Image>(), "ui/panel", new Vector4(34, 34, 34, 34)).Color = ProductTemplates.Paper;
        var title = ProductTemplates.Text(frame, "Title", "<b>Cuprins</b>", 72, TextAlignmentOptions.Center);
        ProductTemplates.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 110));
        var chapters = ContentPlan.Current.Chapters;
        Color[] colours = [Color.FromBytes(0xff, 0x8a, 0x3d), Color.FromBytes(0x4f, 0xc3, 0xf7), Color.FromBytes(0x2f, 0xbf, 0x71), Color.FromBytes(0xff, 0x5c, 0x9a)];
        var buttons = new ContentButton?[ChapterPages.Length];
        for (int i = 0; i < ChapterPages.Length; i++)
        {
            var number = chapters[i].Number.ToString(CultureInfo.InvariantCulture);
            var button = ProductTemplates.TextButton(frame, "Chapter" + number, number + ". " + chapters[i].Title, colours[i], new Vector2(820, 112));
            ProductTemplates.Place(button.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -215 - i * 130), new Vector2(820, 112));
            var (art, fills) = ShellArt.ChapterPictures[i];
            CuprinsPanel.WithPicture(button, art, fills, 820, 112, largest: 46);
            ShellArt.SaysName(button, "cap" + number);
            var entry = button.SceneObject.AddComponent<ContentButton>();
            entry.chapterPageIndex = ChapterPages[i];
            buttons[i] = entry;
        }
        var close = ProductTemplates.IconButton(frame, "Close", "ui/close_x", new Vector2(116, 116));
        ProductTemplates.Place(close.RectTransform, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(116, 116));
        ShellArt.SaysName(close, "inchide");
        panel.SceneObject.SetActive(false);
        book.content = panel.SceneObject;
        book.contentButtons = buttons;
        book.contentCloseButton = close;
    }
}
