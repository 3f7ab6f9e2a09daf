using System.Runtime.InteropServices;

namespace ZelkEngine;

/// <summary>Something drawn over every camera in screen pixels (screen-space user interface).</summary>
public interface IScreenOverlay
{
    /// <summary>Overlays are drawn in ascending order.</summary>
    int SortingOrder { get; }

    bool IsVisible { get; }

    /// <summary>Draws into a view whose world units are the screen's pixels (origin bottom-left).</summary>
    void Draw(IRenderDevice device, in RenderView view);
}

/// <summary>
/// Draws every frame: for each enabled camera in ascending depth, the active renderers it sees, by
/// sorting layer, then order in layer, then creation; then the screen overlays. The screen outside
/// every camera's viewport stays black.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private static readonly Comparison<Renderer> s_drawOrder = CompareDrawOrder;
    private static readonly Comparison<IScreenOverlay> s_overlayOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _sorted = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly List<IScreenOverlay> _overlaysSorted = new();

    public RenderSystem(IRenderDevice device) => Device = device ?? throw new ArgumentNullException(nameof(device));

    public IRenderDevice Device { get; set; }

    /// <summary>Drawing comes after every other system of the draw phase.</summary>
    public override int Order => 1000;

    /// <summary>The enabled renderers of active objects, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Renderers drawn by the last frame, over all cameras.</summary>
    public int DrawnLastFrame { get; private set; }

    internal void Register(Renderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void Unregister(Renderer r) => _renderers.Remove(r);

    public void AddOverlay(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    /// <summary>Every registered renderer in drawing order (without culling).</summary>
    public IReadOnlyList<Renderer> InDrawOrder()
    {
        SortRenderers();
        return _sorted.ToArray();
    }

    public override void OnDraw() => Render();

    /// <summary>Pictures the device is still making ready for the screen; a scene is fully shown once none is left.</summary>
    public int PendingArt => Device.PendingArt;

    /// <summary>
    /// Has the device make <paramref name="sprite"/> ready to be drawn <paramref name="worldWidth"/> units wide by the
    /// main camera, so the frame that first shows it does not pay for rasterising it.
    /// </summary>
    public void Prepare(Sprite sprite, float worldWidth)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (Camera.Main is not { } cam || !(worldWidth > 0)) return;
        var pixelsPerUnit = cam.View.PixelsPerUnit;
        if (pixelsPerUnit > 0) Device.Prepare(sprite.Texture, worldWidth / sprite.Rect.Width * pixelsPerUnit);
    }

    /// <summary>Draws one frame on the device.</summary>
    public void Render()
    {
        int w = Screen.Width, h = Screen.Height, drawn = 0;
        SortRenderers();
        Camera.CollectEnabled(_cameras);
        Device.BeginFrame(w, h);
        try
        {
            foreach (var cam in _cameras)
            {
                var view = cam.View;
                if (view.PixelRect.Width <= 0 || view.PixelRect.Height <= 0) continue;
                Device.BeginView(view);
                try
                {
                    foreach (var r in _sorted)
                    {
                        if (!r.IsActiveAndEnabled || !r.TryGetWorldBounds(out var b) || !Sees(view.WorldRect, b)) continue;
                        r.Draw(Device, view);
                        drawn++;
                    }
                }
                finally
                {
                    Device.EndView();
                }
            }
            DrawOverlays(w, h);
        }
        finally
        {
            Device.EndFrame();
            DrawnLastFrame = drawn;
        }
    }

    private void DrawOverlays(int w, int h)
    {
        _overlaysSorted.Clear();
        foreach (var o in _overlays) if (o.IsVisible) _overlaysSorted.Add(o);
        if (_overlaysSorted.Count == 0) return;
        StableSort(_overlaysSorted, s_overlayOrder);
        var view = RenderView.ScreenPixels(w, h);
        Device.BeginView(view);
        try
        {
            foreach (var o in _overlaysSorted) o.Draw(Device, view);
        }
        finally
        {
            Device.EndView();
        }
    }

    private void SortRenderers()
    {
        _sorted.Clear();
        _sorted.AddRange(_renderers);
        // Creation order breaks every tie, so an unstable sort is deterministic here.
        CollectionsMarshal.AsSpan(_sorted).Sort(s_drawOrder);
    }

    private static int CompareDrawOrder(Renderer a, Renderer b)
    {
        int c = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    /// <summary>Overlap including touching edges, so zero-width bounds (a vertical line) still count.</summary>
    private static bool Sees(Rect view, Rect b) => b.XMax >= view.XMin && b.XMin <= view.XMax && b.YMax >= view.YMin && b.YMin <= view.YMax;

    private static void StableSort<T>(List<T> list, Comparison<T> order)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && order(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }

    internal static void StableSortCameras(List<Camera> cameras) => StableSort(cameras, static (a, b) => a.Depth.CompareTo(b.Depth));
}
