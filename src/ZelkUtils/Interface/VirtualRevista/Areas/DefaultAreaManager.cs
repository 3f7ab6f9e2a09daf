using System.Globalization;
using ZelkEngine;
using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

namespace ZelkUtils.Interface.VirtualRevista.Areas;

/// <summary>
/// Reads the page-metadata file of a spread (<see cref="JsonPath"/> + "/Page" + its left page number) and lays one
/// <see cref="ClickablePageArea"/> over the spread for each area it describes.
/// </summary>
public class DefaultAreaManager : GenericAreaManager<VirtualRevistAreas, VirtualRevistArea>
{
    /// <summary>The resource folder of the metadata files, without a trailing separator.</summary>
    public string JsonPath = "";
    public List<ClickablePageArea> _pageAreas = new();

    public IReadOnlyList<ClickablePageArea> PageAreas => _pageAreas;

    public override VirtualRevistAreas? LoadPageMetadata(int pageNumber)
    {
        var n = pageNumber & ~1;
        ZelkEngine.Console.Log(string.Format(CultureInfo.InvariantCulture, "[DefaultAreaManager]Loading metadata from page {0}!", n), this);
        Clear();
        var path = string.Format(CultureInfo.InvariantCulture, "{0}/Page{1}", JsonPath, n);
        if (!Resources.Exists(path))
        {
            ZelkEngine.Console.Log("[DefaultAreaManager]" + path + ".json not exits!", this);
            return null;
        }
        var data = Read(Resources.LoadText(path));
        if (data is null)
        {
            ZelkEngine.Console.LogError(string.Format(CultureInfo.InvariantCulture, "[DefaultAreaManager]Could not load metadata from page {0}", n), this);
            return null;
        }
        return data;
    }

    /// <summary>The file's areas; null when it is unreadable, empty, or describes an area the format does not allow.</summary>
    private VirtualRevistAreas? Read(TextAsset? asset)
    {
        if (asset is null || string.IsNullOrWhiteSpace(asset.Text)) return null;
        VirtualRevistAreas? data;
        try
        {
            data = JsonData.Deserialize<VirtualRevistAreas>(asset.Text);
        }
        catch (JsonDataException e)
        {
            ZelkEngine.Console.Log("[DefaultAreaManager]" + e.Message, this);
            return null;
        }
        if (data?.Areas is not { Count: > 0 } areas) return null;
        foreach (var area in areas)
        {
            if (area?.Rect is { IsValid: true } && !string.IsNullOrEmpty(area.Metadata)) continue;
            ZelkEngine.Console.Log("[DefaultAreaManager]An area needs a key and a rectangle of positive width and height.", this);
            return null;
        }
        return data;
    }

    public override void Clear()
    {
        foreach (var area in _pageAreas)
            if (area.IsAlive()) Destroy(area.SceneObject);
        _pageAreas.Clear();
    }

    public override ClickablePageArea CreatePageArea(VirtualRevistArea area)
    {
        ArgumentNullException.ThrowIfNull(area);
        var page = new SceneObject("ClickableArea_" + area.Metadata).AddComponent<ClickablePageArea>();
        page.InitArea(area.Rect.x, area.Rect.y, area.Rect.width, area.Rect.height, area.Metadata);
        _pageAreas.Add(page);
        return page;
    }
}
