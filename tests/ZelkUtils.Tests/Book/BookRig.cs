/*
 * Builds a complete book scene that the tests drive through simulated pointer input or direct
 * calls. The constructor writes the pictures to a unique temporary folder, points the shared
 * content root at it, starts the engine fixture, places the camera and then wires the viewer in
 * Build. Tests act through Click, MoveTo and Book, and read the outcome from Loaded and from the
 * two lists filled by the viewer's events. The content root is process-wide, so a rig must be
 * disposed before another test relies on that setting.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Common;
using ZelkUtils.Events;
using ZelkUtils.Interface.VirtualRevista;

namespace ZelkUtils.Tests.Book;

/// <summary>
/// A book of tiny pictures in a content folder of its own: spreads 0-1 … (2·spreads − 2)-(2·spreads − 1) under
/// "pages/", detail images under "details/" (all of them unless told otherwise), a camera, the page field and
/// the viewer with its zones, arrows, contents and detail view, started on its first page.
/// </summary>
internal sealed class BookRig : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order and before the constructor body, so this captures
    /// the root before the constructor replaces it; Dispose puts it back.
    /// </summary>
    private readonly string _savedContent = AppFolders.ContentRoot;

    public readonly Fixture F = new();
    public readonly string Content = Path.Combine(Path.GetTempPath(), "zelk-book-" + Guid.NewGuid().ToString("N"));
    public readonly List<int> PageChanges = new();
    public readonly List<bool> DetailToggles = new();
    public VirtualRevista Book = null!;

    /// <summary>
    /// hasSpread is asked with the even page of a spread, and hasDetail with a page and a picture
    /// number of 1 or 2. With no predicate the picture is written. When this returns, the first
    /// page is loaded and PageChanges already holds one 0, which the tests count in their expected
    /// lists.
    /// </summary>
    public BookRig(int spreads = 50, Func<int, int, bool>? hasDetail = null, Func<int, bool>? hasSpread = null, int[]? chapters = null)
    {
        Directory.CreateDirectory(Path.Combine(Content, "Art", "pages"));
        Directory.CreateDirectory(Path.Combine(Content, "Art", "details"));
        Directory.CreateDirectory(Path.Combine(Content, "Art", "Draw"));
        Directory.CreateDirectory(Path.Combine(Content, "Resources"));
        Svg("Draw/rect", 100, 100);
        for (int s = 0; s < spreads; s++)
        {
            if (hasSpread?.Invoke(2 * s) ?? true) Svg("pages/" + (2 * s) + "-" + (2 * s + 1), 200, 100);
            for (int p = 2 * s; p <= 2 * s + 1; p++)
                for (int k = 1; k <= 2; k++)
                    if (hasDetail?.Invoke(p, k) ?? true) Svg("details/" + p + "_" + k, 80, 60);
        }
        // The root must point at the new folder before the viewer is built and its first frames
        // run, or the first page would be looked up among other content.
        AppFolders.ContentRoot = Content;
        F.Start();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        cam.AddComponent<ZELKCam>();
        Build(spreads, chapters ?? []);
        F.Frames(2);
    }

    /// <summary>
    /// Boxes at x = -6, -2, 2 and 6. The index follows the order of a spread's details, so on
    /// spread 0-1 zone 2 shows 1_1 and zone 3 shows 1_2.
    /// </summary>
    public SceneObject[] Zones { get; private set; } = [];

    public InputField Field => Book.pageNumberField!;

    /// <summary>
    /// The path is relative to Art and has no extension. Its folder must already exist, and an
    /// existing picture is overwritten.
    /// </summary>
    public void Svg(string path, int w, int h) =>
        File.WriteAllText(Path.Combine(Content, "Art", path + ".svg"), $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\"><rect width=\"{w}\" height=\"{h}\"/></svg>");

    private void Build(int spreads, int[] chapters)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var fieldParent = new SceneObject("PageNumber", canvas.Transform);
        fieldParent.AddComponent<RectTransform>();
        var field = new SceneObject("Field", fieldParent.Transform).AddComponent<InputField>();

        using (ConstructionScope.Begin())
        {
            Zones = Enumerable.Range(0, 4).Select(i => Box("Zone" + i, -6 + i * 4, -3)).ToArray();
            var preview = new SceneObject("PreviewFrame");
            var detail = new SceneObject("DetailView");
            Book = new SceneObject("Book").AddComponent<VirtualRevista>();
            // Definition s holds pages 2s and 2s + 1, so page 56 sits at index 28. A definition is
            // made even where hasSpread left the picture out, which is how a missing image is
            // staged.
            Book.pages = Enumerable.Range(0, spreads).Select(s => new PageDefinition(2 * s, 2 * s + 1)).ToList();
            Book.doublePageRenderer = new SceneObject("Spread").AddComponent<SpriteRenderer>();
            Book.pageColliders = Zones;
            Book.previewFrame = preview;
            Book.previewImage = new SceneObject("PreviewImage", preview.Transform).AddComponent<SpriteRenderer>();
            Book.pageNumberField = field;
            Book.nextBtn = [Box("Next", 8, 0)];
            Book.prevBtn = [Box("Prev", -8, 0)];
            Book.nextChapterBtns = [Box("NextChapter", 3, 4)];
            Book.prevChapterBtns = [Box("PrevChapter", -3, 4)];
            Book.chapterPageNumbers = chapters;
            Book.content = new SceneObject("Contents");
            Book.contentOpenButton = Box("OpenContents", -8, 4);
            Book.detailViewHolder = detail;
            Book.detailView = new SceneObject("Detail", detail.Transform).AddComponent<SpriteRenderer>();
            Book.detailViewBackButton = Box("Back", 6, 4);
            detail.SetActive(false);
            Book.doubleLocationInResources = "pages/";
            Book.detailLocationInResources = "details/";
            // Subscribed before the frames that start the viewer, so the load of the first page is
            // recorded too.
            Book.PageChanged += PageChanges.Add;
            Book.DetailedViewEnabled += DetailToggles.Add;
        }
    }

    /// <summary>
    /// The 1.5-unit box is centred on the object. Zones stand 4 apart, which leaves gaps of 2.5
    /// between them, and no box covers the origin, so MoveTo(0, 0) means pointing at nothing.
    /// </summary>
    private static SceneObject Box(string name, float x, float y)
    {
        var o = SceneObject.Create(name, new Vector3(x, y, 0));
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 1.5f);
        return o;
    }

    public void MoveTo(SceneObject o) => MoveTo(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>
    /// Takes world coordinates and converts them through the main camera, because the input queue
    /// works in screen positions. The move takes effect in the frame run afterwards.
    /// </summary>
    public void MoveTo(float x, float y)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, 0));
        F.World.Input.QueuePointerMove(new Vector2(s.X, s.Y));
        F.Frames();
    }

    /// <summary>Presses and releases over the object, a frame each, as a child's click.</summary>
    public void Click(SceneObject o)
    {
        MoveTo(o);
        F.World.Input.QueueButton(0, true);
        F.Frames();
        F.World.Input.QueueButton(0, false);
        F.Frames();
    }

    /// <summary>The indices of the definitions whose spread image is loaded.</summary>
    public int[] Loaded => Book.pages.Select((d, i) => (d, i)).Where(x => x.d.page is not null).Select(x => x.i).ToArray();

    public void Dispose()
    {
        // The shared root is restored and the engine shut down before the folder is deleted, so
        // neither still refers to it when it goes.
        AppFolders.ContentRoot = _savedContent;
        F.Dispose();
        Directory.Delete(Content, recursive: true);
    }
}
