using System.Globalization;
using ZelkEngine;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Interface.VirtualRevista.Areas;

namespace ZelkUtils.Interface.VirtualRevista.Assets;

/// <summary>
/// Lays the clickable areas of each shown spread over the book and ties them to the viewer's preview frame and
/// detail view: hovering an area previews its image, clicking it enlarges it, and the areas rest while it is shown.
/// </summary>
public class AreaLoader : Component
{
    public VirtualRevista? revista;
    public DefaultAreaManager? areaManager;
    public SceneObject? gameCloseButton;
    public SpriteRenderer? previewRenderer;
    public SpriteRenderer? detailedRenderer;
    public SceneObject? previewHolder;
    public SceneObject? detailedHolder;
    public SceneObject? pageNumberField;
    public ClickablePageArea[]? pageAreas;

    /// <summary>
    /// The resource folder (ending with "/") of the images the areas name; empty: the current scene's name in
    /// lower case, a folder of its own.
    /// </summary>
    public string imageLocationInResources = "";

    private bool _enabledOnce;

    // Before any component's start, so the viewer's first page (loaded at its start) gets its areas too.
    protected override void OnEnable()
    {
        if (_enabledOnce || revista is null) return;
        _enabledOnce = true;
        previewHolder = revista.previewFrame;
        previewRenderer = revista.previewImage;
        detailedHolder = revista.detailViewHolder;
        detailedRenderer = revista.detailView;
        pageNumberField = revista.pageNumberField?.Transform.Parent?.SceneObject;
        revista.PageChanged += OnPageChanged;
        revista.DetailedViewEnabled += OnDetailedViewToggled;
    }

    protected override void OnDestroy()
    {
        if (revista is null) return;
        revista.PageChanged -= OnPageChanged;
        revista.DetailedViewEnabled -= OnDetailedViewToggled;
    }

    public void OnPageChanged(int page) => LoadPageAreas();

    public void LoadPageAreas()
    {
        if (revista is null || areaManager is null) return;
        var page = revista.CurrentPageNumber;
        var data = areaManager.LoadPageMetadata(page);
        if (data is null)
        {
            ClearExistingAreas();
            ZelkEngine.Console.LogWarning(string.Format(CultureInfo.InvariantCulture, "No metadata found for page {0}", page), this);
            return;
        }
        CreatePageAreas(data);
    }

    public void CreatePageAreas(Areas.Metadata.VirtualRevistAreas data)
    {
        ClearExistingAreas();
        if (areaManager is null) return;
        pageAreas = areaManager.CreatePageAreas(data);
        foreach (var area in pageAreas)
        {
            area.OnAreaClick += HandleAreaClick;
            area.OnAreaOver += HandleAreaHover;
            area.OnAreaExit += HandleAreaExit;
        }
    }

    /// <summary>Stops listening to the previous page's areas (the manager destroys them).</summary>
    public void ClearExistingAreas()
    {
        if (pageAreas is null) return;
        foreach (var area in pageAreas)
        {
            area.OnAreaClick -= HandleAreaClick;
            area.OnAreaOver -= HandleAreaHover;
            area.OnAreaExit -= HandleAreaExit;
        }
        pageAreas = null;
    }

    public void HandleAreaHover(string metadata)
    {
        if (detailedHolder is { ActiveSelf: true })
        {
            detailedHolder.SetActive(false);
            return;
        }
        if (previewRenderer is not null) previewRenderer.Sprite = GetSprite(metadata);
        previewHolder?.SetActive(true);
    }

    public void HandleAreaExit() => previewHolder?.SetActive(false);

    public void HandleAreaClick(string metadata)
    {
        foreach (var area in pageAreas ?? [])
        {
            area.CaptureEvents = false;
            area.ShowOverlay(false);
        }
        pageNumberField?.SetActive(false);
        previewHolder?.SetActive(false);
        detailedHolder?.SetActive(true);
        gameCloseButton?.SetActive(false);
        if (detailedRenderer is not null) detailedRenderer.Sprite = GetSprite(metadata);
    }

    public void OnDetailedViewToggled(bool active)
    {
        gameCloseButton?.SetActive(!active);
        if (active) return;
        pageNumberField?.SetActive(true);
        UnlockAreaEvents();
    }

    public void UnlockAreaEvents()
    {
        foreach (var area in pageAreas ?? [])
            area.CaptureEvents = true;
    }

    /// <summary>The image an area's key names: from the viewer's atlas, or from the resources; null when there is none.</summary>
    public Sprite? GetSprite(string metadata)
    {
        if (revista is { useAtlas: true }) return revista.spriteAtlas?.GetSprite(metadata);
        var folder = string.IsNullOrEmpty(imageLocationInResources)
            ? Navigator.getInstance().currentScene.ToLowerInvariant() + "/"
            : imageLocationInResources;
        var path = folder + metadata;
        return SpriteLoader.FindFile(path) is null ? null : SpriteLoader.Load(path);
    }
}
