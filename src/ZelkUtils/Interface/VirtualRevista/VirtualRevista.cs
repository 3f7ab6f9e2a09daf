using System.Collections;
using System.Globalization;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface.VirtualRevista;

public delegate void PageChangedDelegate(int pageNumber);

public delegate void BooleanDelegate(bool value);

public delegate void InitializedDelegate();

/// <summary>
/// The virtual book: shows the current spread, keeps its neighbours loaded, leafs page by page and chapter by
/// chapter, takes a page number, offers a table of contents, previews and enlarges the details under its four hot
/// zones, and tells the page-area layer when the page changes or the detail view opens.
/// </summary>
public class VirtualRevista : Component
{
    public bool useAtlas;
    public ImageType imageType;
    public SpriteAtlas? spriteAtlas;
    /// <summary>Zone i shows detail i of the current spread: left page 1, left page 2, right page 1, right page 2.</summary>
    public SceneObject?[] pageColliders = [];
    public SpriteRenderer? doublePageRenderer;
    public SpriteRenderer? previewImage;
    public bool autoLoad = true;
    public int neighboringPagesToCache = 2;
    public List<PageDefinition> pages = new();
    public InputField? pageNumberField;
    public SceneObject?[] nextBtn = [];
    public SceneObject?[] prevBtn = [];
    public SceneObject?[] nextChapterBtns = [];
    public SceneObject?[] prevChapterBtns = [];
    public SceneObject? previewFrame;
    public bool canNavigate = true;
    public bool hasContent = true;
    public int[] chapterPageNumbers = [];
    public SceneObject? content;
    public ContentButton?[] contentButtons = [];
    public Button? contentCloseButton;
    public SceneObject? contentOpenButton;
    public SceneObject? detailViewHolder;
    public SpriteRenderer? detailView;
    public SceneObject? detailViewBackButton;
    /// <summary>What lies around the enlarged detail: a tap on it closes the detail as the back button does.</summary>
    public SceneObject? detailViewCloseArea;
    /// <summary>Added to the page numbers the reader sees and types (1: the first page reads 1); inside they stay as they are.</summary>
    public int shownPageOffset;
    /// <summary>Resource prefixes the image names are appended to (so they end with "/").</summary>
    public string doubleLocationInResources = "";
    public string detailLocationInResources = "";

    public event PageChangedDelegate? PageChanged;
    public event BooleanDelegate? DetailedViewEnabled;
    public event BooleanDelegate? ContentHandler;

    public bool isInitialized;
    private InitializedDelegate? _Initialized;
    public bool blockPreview;
    public int currentDefinitionIndex;
    public int minPageNumber;
    public int maxPageNumber;
    public bool[] isOver = new bool[4];

    private Routine? _closingContent;
    private Routine? _unblocking;
    // Cached spreads not yet drawn: one is rasterised a frame, so turning to it shows it at once.
    private readonly Queue<PageDefinition> _toPrepare = new();

    /// <summary>A handler added after initialisation is called at once (and stays subscribed).</summary>
    public event InitializedDelegate Initialized
    {
        add
        {
            _Initialized += value;
            if (isInitialized) value?.Invoke();
        }
        remove => _Initialized -= value;
    }

    /// <summary>
    /// The page field's number made even and kept within the book (written back when it differs).
    /// </summary>
    /// <exception cref="FormatException">The field does not hold a number.</exception>
    public int CurrentPageNumber
    {
        get
        {
            var text = pageNumberField?.Text ?? "";
            var value = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) - shownPageOffset;
            var result = Clamp(value);
            if (result != value) WriteField(result);
            return result;
        }
    }

    /// <summary>True blocks previews and detail opening at once; false lifts the block at the end of the frame.</summary>
    public bool BlockPreview
    {
        get => blockPreview;
        set
        {
            StopRoutine(_unblocking);
            _unblocking = null;
            if (value) blockPreview = true;
            else _unblocking = StartRoutine(UnblockAtEndOfFrame());
        }
    }

    private IEnumerator UnblockAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        blockPreview = false;
        _unblocking = null;
    }

    public PageDefinition? CurrentDefinition => currentDefinitionIndex >= 0 && currentDefinitionIndex < pages.Count ? pages[currentDefinitionIndex] : null;

    protected override void Start()
    {
        previewFrame?.SetActive(false);
        minPageNumber = pages.Count > 0 && pages[0].pageNumbers.Length > 0 ? pages[0].pageNumbers[0] : 0;
        foreach (var zone in pageColliders)
            if (zone is not null) zone.GetOrAddComponent<MouseEventSystem>().MouseEvent += HandleMouseEvent;
        if (hasContent)
        {
            foreach (var button in contentButtons)
            {
                if (button?.Button is not { } b) continue;
                var page = button.chapterPageIndex;
                b.OnClick.AddListener(() => LoadPage(page));
            }
            if (contentOpenButton is not null) contentOpenButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += OpenContent;
            contentCloseButton?.OnClick.AddListener(() => CloseContent(0.5f));
        }
        if (pageNumberField is not null)
        {
            pageNumberField.OnEndEdit.AddListener(InputFieldEndEdit);
            WriteField(minPageNumber);
        }
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
        if (autoLoad) LoadPage(minPageNumber);
        WirePairs(nextBtn, prevBtn, GoNext, GoPrev, DoNextClick, DoPrevClick);
        if (detailViewBackButton is not null) detailViewBackButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += DoCloseDetails;
        if (detailViewCloseArea is not null) detailViewCloseArea.GetOrAddComponent<MouseEventSystem>().MouseEvent += DoCloseDetails;
        var last = pages.Count > 0 ? pages[^1].pageNumbers : [];
        maxPageNumber = last.Length > 0 ? last[^1] - 1 : minPageNumber;
        SetUpChapterNavigation();
        BackKey.Screen(SceneObject, () => BackKey.ReturnToPreviousScreen());
        if (content is not null) BackKey.Panel(content, () => CloseContent(0.5f));
        if (detailViewHolder is not null) BackKey.Panel(detailViewHolder, CloseDetails);
        isInitialized = true;
        _Initialized?.Invoke();
    }

    /// <summary>True while the enlarged detail is shown.</summary>
    public bool DetailShown => detailViewHolder is { ActiveSelf: true };

    protected override void Update()
    {
        if (_toPrepare.Count == 0) return;
        var definition = _toPrepare.Dequeue();
        if (definition.page is { } sprite && doublePageRenderer is not null && World.Current.GetSystem<RenderSystem>() is { } render)
            render.Prepare(sprite, sprite.Size.X * Math.Abs(doublePageRenderer.Transform.LossyScale.X));
    }

    /// <summary>Pairs of buttons: a standard button's click calls the action, any other object gets the pointer handler.</summary>
    private static void WirePairs(SceneObject?[] next, SceneObject?[] prev, Action goNext, Action goPrev,
        GenericMouseEvent<SceneObject>.MouseDelegate onNext, GenericMouseEvent<SceneObject>.MouseDelegate onPrev)
    {
        for (int i = 0; i < next.Length; i++)
        {
            var n = next[i];
            var p = i < prev.Length ? prev[i] : null;
            if (n?.GetComponent<Button>() is { } nextButton)
            {
                nextButton.OnClick.AddListener(goNext);
                p?.GetComponent<Button>()?.OnClick.AddListener(goPrev);
            }
            else
            {
                if (p is not null) p.GetOrAddComponent<MouseEventSystem>().MouseEvent += onPrev;
                if (n is not null) n.GetOrAddComponent<MouseEventSystem>().MouseEvent += onNext;
            }
        }
    }

    private void SetUpChapterNavigation()
    {
        if (chapterPageNumbers is null || nextChapterBtns is null || prevChapterBtns is null) return;
        if (chapterPageNumbers.Length > 0 && nextChapterBtns.Length > 0)
            WirePairs(nextChapterBtns, prevChapterBtns, () => GoChapter(1), () => GoChapter(-1), DoNextChapterClick, DoPrevChapterClick);
        if (chapterPageNumbers.Length == 0 || nextChapterBtns.Length == 0)
            foreach (var b in nextChapterBtns.Concat(prevChapterBtns))
                b?.SetActive(false);
    }

    /// <summary>Shows the spread holding <paramref name="pageNr"/>; false (only the contents closed) when none does.</summary>
    public bool LoadPage(int pageNr)
    {
        ZelkEngine.Console.Log("Loading:" + pageNr.ToString(CultureInfo.InvariantCulture), this);
        if (hasContent) CloseContent(0f);
        var index = pages.FindIndex(d => d.pageNumbers.Contains(pageNr));
        if (index < 0) return false;
        WriteField(pageNr);
        currentDefinitionIndex = index;
        DoCache();
        ShowCurrentDef();
        PageChanged?.Invoke(pageNr);
        return true;
    }

    public void ShowCurrentDef()
    {
        if (doublePageRenderer is not null) doublePageRenderer.Sprite = CurrentDefinition?.page;
    }

    /// <summary>Keeps the current definition and its neighbours loaded and releases every other image.</summary>
    public void DoCache()
    {
        var keep = new List<int> { currentDefinitionIndex };
        for (int i = 1; i <= neighboringPagesToCache; i++)
        {
            // The first definition is kept only while it is the current one.
            if (currentDefinitionIndex - i >= 1) keep.Add(currentDefinitionIndex - i);
            if (currentDefinitionIndex + i < pages.Count) keep.Add(currentDefinitionIndex + i);
        }
        foreach (var d in pages) d.isActiveInCache = false;
        foreach (var index in keep)
        {
            var d = pages[index];
            d.isActiveInCache = true;
            if (d.page is not null) continue;
            d.page = LoadImage(doubleLocationInResources, d.ToString(), required: true);
            if (d.page is not null && index != currentDefinitionIndex) _toPrepare.Enqueue(d);
        }
        if (CurrentDefinition is { } current) LoadDetais(current);
        for (int i = 0; i < pages.Count; i++)
        {
            var d = pages[i];
            if (!d.isActiveInCache && d.page is { } spread)
            {
                d.page = null;
                Unload(spread);
            }
            if (i != currentDefinitionIndex && d.detailSprites is { } details)
            {
                d.detailSprites = null;
                foreach (var s in details)
                    if (s is not null) Unload(s);
            }
        }
    }

    /// <summary>Loads p_1 and p_2 of every page of the definition, in order, null for an image that does not exist.</summary>
    public void LoadDetais(PageDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        var details = new List<Sprite?>();
        foreach (var p in definition.pageNumbers)
            for (int k = 1; k <= 2; k++)
            {
                var name = p.ToString(CultureInfo.InvariantCulture) + "_" + k.ToString(CultureInfo.InvariantCulture);
                details.Add(LoadImage(detailLocationInResources, name, required: false));
            }
        definition.detailSprites = details.ToArray();
    }

    private Sprite? LoadImage(string location, string name, bool required)
    {
        if (useAtlas) return spriteAtlas?.GetSprite(name);
        var path = location + name;
        if (SpriteLoader.FindFile(path) is not null) return SpriteLoader.Load(path);
        if (required) ZelkEngine.Console.LogWarning("The book has no image " + path + "; its spread stays empty.", this);
        return null;
    }

    private void Unload(Sprite sprite)
    {
        // An atlas sprite is only let go of: the atlas's texture stays for its other sprites.
        if (!useAtlas) SpriteLoader.Release(sprite);
    }

    /// <summary>Applies a typed page number: nothing, letters or a negative number count as 0; the result is even and within the book.</summary>
    public void InputFieldEndEdit(string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 0) number = 0;
        var result = Clamp(number - shownPageOffset);
        WriteField(result);
        LoadPage(result);
    }

    public void GoNext() => Step(2);

    public void GoPrev() => Step(-2);

    private void Step(int pages)
    {
        if (!canNavigate || pageNumberField is null) return;
        if (!int.TryParse(pageNumberField.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var page)) return;
        WriteField(page - shownPageOffset + pages);
        InputFieldEndEdit(pageNumberField.Text);
    }

    /// <summary>The first page of the next (1) or previous (-1) chapter, when there is one.</summary>
    /// <exception cref="ArgumentException">The direction is neither -1 nor 1.</exception>
    public void GoChapter(int direction)
    {
        if (direction is not (-1 or 1)) throw new ArgumentException("Valid values for direction are -1 and 1!", nameof(direction));
        var current = CurrentPageNumber;
        var candidates = chapterPageNumbers.Where(p => direction == 1 ? p > current : p < current).ToArray();
        if (candidates.Length == 0) return;
        LoadPage(direction == 1 ? candidates.Min() : candidates.Max());
    }

    /// <summary>Opens a chapter's page as a contents entry does: the field is applied, then the page itself loads.</summary>
    public void LoadContentPage(int pageNr)
    {
        WriteField(pageNr);
        InputFieldEndEdit(pageNumberField?.Text ?? pageNr.ToString(CultureInfo.InvariantCulture));
        LoadPage(pageNr);
    }

    public void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (blockPreview || target is null) return;
        var i = Array.IndexOf(pageColliders, target);
        if (i < 0 || i >= isOver.Length) return;
        switch (type)
        {
            case MouseEventType.ENTER:
            case MouseEventType.EXIT:
                isOver[i] = type == MouseEventType.ENTER;
                UpdatePreview();
                break;
            case MouseEventType.CLICK:
                if (detailViewHolder is { ActiveSelf: true } || Detail(i) is not { } detail) return;
                if (detailView is not null) detailView.Sprite = detail;
                detailViewHolder?.SetActive(true);
                DetailedViewEnabled?.Invoke(true);
                MouseEventProccessor.Instance.captureMouseMouveEvents = false;
                canNavigate = false;
                break;
        }
    }

    /// <summary>Shows the preview of the hovered zone that has a detail (a later zone wins), or hides it.</summary>
    public void UpdatePreview()
    {
        if (previewFrame is null) return;
        previewFrame.SetActive(false);
        for (int i = 0; i < isOver.Length; i++)
        {
            if (!isOver[i] || Detail(i) is not { } detail) continue;
            if (previewImage is not null) previewImage.Sprite = detail;
            previewFrame.SetActive(true);
        }
    }

    private Sprite? Detail(int i) => CurrentDefinition?.detailSprites is { } d && i < d.Length ? d[i] : null;

    public void DoNextClick(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) GoNext();
    }

    public void DoPrevClick(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) GoPrev();
    }

    public void DoNextChapterClick(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK && canNavigate) GoChapter(1);
    }

    public void DoPrevChapterClick(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK && canNavigate) GoChapter(-1);
    }

    public void OpenContent(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK) return;
        content?.SetActive(true);
        ContentHandler?.Invoke(true);
        blockPreview = true;
    }

    public void DoCloseDetails(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK && DetailShown) CloseDetails();
    }

    public void CloseDetails()
    {
        detailViewHolder?.SetActive(false);
        DetailedViewEnabled?.Invoke(false);
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
        canNavigate = true;
    }

    private void CloseContent(float delay)
    {
        StopRoutine(_closingContent);
        _closingContent = StartRoutine(CloseContentRoutine(delay));
    }

    private IEnumerator CloseContentRoutine(float delay)
    {
        content?.SetActive(false);
        contentOpenButton?.SetActive(true);
        ContentHandler?.Invoke(false);
        yield return new WaitSeconds(delay);
        blockPreview = false;
        _closingContent = null;
    }

    private int Clamp(int page) => Math.Min(Math.Max(page & ~1, minPageNumber), maxPageNumber);

    private void WriteField(int page) => pageNumberField?.SetTextWithoutNotify((page + shownPageOffset).ToString(CultureInfo.InvariantCulture));
}
