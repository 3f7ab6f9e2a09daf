using System.Globalization;
using System.Numerics;
using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Interface.VirtualRevista.Areas.Metadata;

namespace ZelkUtils.Interface.VirtualRevista.Areas.Internal;

/// <summary>
/// The tool the book's areas are drawn with: drag a rectangle over the shown spread, give it a key (the generator
/// proposes one), and save the spread's page-metadata file. A spread that already has a file opens with its areas.
/// </summary>
public class PageAreaAuthoring : Component
{
    public VirtualRevista? revista;
    public AbstractMetadataGenerator generator = new VirtualBookMetadataGenerator();
    public AbstractDataSerializer serializer = new VirtualRevistAreasSerializer();
    /// <summary>The resource folder of the metadata files, as the area manager reads them.</summary>
    public string JsonPath = "";
    /// <summary>Builds one drawn area with its key field, outline and remove button.</summary>
    public Template? areaTemplate;
    /// <summary>The outline shown while a rectangle is dragged.</summary>
    public LineRenderer? sketch;
    public Button? saveButton;
    /// <summary>Drags smaller than this (world units) on either side are clicks, not areas.</summary>
    public float minimumSize = 0.25f;
    public List<DrawnArea> drawnAreas = new();

    private Vector2? _dragStart;
    private int _leftPage;

    /// <summary>Where the file of the shown spread is written.</summary>
    public string FilePath => Path.Combine(Resources.Root, JsonPath, "Page" + _leftPage.ToString(CultureInfo.InvariantCulture) + ".json");

    protected override void Start()
    {
        saveButton?.OnClick.AddListener(Save);
        if (revista is null) return;
        revista.PageChanged += OnPageChanged;
        revista.Initialized += () => OnPageChanged(revista.CurrentPageNumber);
    }

    protected override void OnDestroy()
    {
        if (revista is not null) revista.PageChanged -= OnPageChanged;
    }

    protected override void Update()
    {
        if (Camera.Main is not { } cam) return;
        var p = cam.ScreenToWorldPoint(Input.MousePosition);
        var world = new Vector2(p.X, p.Y);
        if (Input.GetMouseButtonDown(0) && !EventSystem.PointerConsumedByUI) _dragStart = world;
        if (_dragStart is not { } start) return;
        var rect = Rect.FromMinMax(Vector2.Min(start, world), Vector2.Max(start, world));
        if (sketch is not null)
        {
            sketch.SetPositions([new(rect.XMin, rect.YMin, 0), new(rect.XMin, rect.YMax, 0), new(rect.XMax, rect.YMax, 0),
                new(rect.XMax, rect.YMin, 0), new(rect.XMin, rect.YMin, 0)]);
            sketch.Enabled = Input.GetMouseButton(0);
        }
        if (!Input.GetMouseButtonUp(0)) return;
        _dragStart = null;
        if (rect.Width >= minimumSize && rect.Height >= minimumSize) AddArea(rect, null);
    }

    /// <summary>Adds a drawn area; without a key it gets the generator's for its place on its page.</summary>
    public DrawnArea? AddArea(Rect rect, string? metadata)
    {
        var area = areaTemplate?.Instantiate<DrawnArea>();
        if (area is null) return null;
        area._areaRect = rect;
        var indexOnPage = drawnAreas.Count(a => a.IsAlive() && a.Side == area.Side);
        area.Metadata = metadata ?? generator.Generate(area, _leftPage, indexOnPage);
        area.OnDrawnAreaRemove += removed => drawnAreas.Remove(removed);
        drawnAreas.Add(area);
        return area;
    }

    /// <summary>Writes the shown spread's file (replacing it whole) from the drawn areas that have a key.</summary>
    public void Save()
    {
        var areas = drawnAreas.Where(a => a.IsAlive() && a.Metadata.Length > 0).ToArray();
        var file = FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllText(file, JsonData.Serialize(serializer.GetData(areas), indented: true) + "\n");
        ZelkEngine.Console.Log("Saved " + areas.Length.ToString(CultureInfo.InvariantCulture) + " areas to " + file, this);
    }

    public void OnPageChanged(int page)
    {
        foreach (var a in drawnAreas)
            if (a.IsAlive()) Destroy(a.SceneObject);
        drawnAreas.Clear();
        generator.Reset();
        _leftPage = page & ~1;
        if (!File.Exists(FilePath)) return;
        VirtualRevistAreas? existing;
        try
        {
            existing = JsonData.Deserialize<VirtualRevistAreas>(File.ReadAllText(FilePath));
        }
        catch (Exception e) when (e is JsonDataException or IOException)
        {
            ZelkEngine.Console.LogWarning("The areas of " + FilePath + " cannot be read (" + e.Message + "); saving replaces them.", this);
            return;
        }
        foreach (var a in existing?.Areas ?? [])
            if (a?.Rect is { } r) AddArea(new Rect(r.x, r.y, r.width, r.height), a.Metadata);
    }
}
