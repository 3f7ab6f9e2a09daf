using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>Keeps the object's renderer on <see cref="sortingLayer"/>, whatever else moves it.</summary>
public class RendererLayer : Component
{
    public string sortingLayer = "";

    protected override void Update()
    {
        if (string.IsNullOrEmpty(sortingLayer)) return;
        var r = GetComponent<Renderer>();
        if (r is not null && r.SortingLayerName != sortingLayer) r.SortingLayerName = sortingLayer;
    }
}

/// <summary>Keeps the object's line renderer on <see cref="sortingLayer"/>.</summary>
public class LineRendererLayer : Component
{
    public string sortingLayer = "";

    protected override void Update()
    {
        if (string.IsNullOrEmpty(sortingLayer)) return;
        var r = GetComponent<LineRenderer>();
        if (r is not null && r.SortingLayerName != sortingLayer) r.SortingLayerName = sortingLayer;
    }
}
