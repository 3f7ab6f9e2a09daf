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
/// Draws the frame: for each enabled camera in ascending depth, the active renderers it sees, by
/// sorting layer, then order in layer, then creation; then the screen overlays. The screen outside
/// every camera's viewport stays black. The draw calls are written down first; a frame whose calls
/// equal the last drawn frame's is not drawn again (unless <see cref="RedrawAlways"/>), so whatever
/// changes the picture marks the frame by drawing differently, and nothing has to say so by hand.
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

    private readonly List<double> _drawnTimes = new();
    private readonly List<Rect> _regions = new();
    private FrameRecord? _record, _shown;
    private IRenderDevice _device;
    private bool _redrawRequested, _drewWhole;

    public RenderSystem(IRenderDevice device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    public IRenderDevice Device
    {
        get => _device;
        set
        {
            _device = value ?? throw new ArgumentNullException(nameof(value));
            _record = _shown = null;
        }
    }

    /// <summary>Draw every frame, even one that would look like the last (for comparison, or a device that needs it).</summary>
    public bool RedrawAlways { get; set; }

    /// <summary>Frames drawn on the device since the start; frames that looked like the last one are not counted.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames drawn in the last second (of unscaled time).</summary>
    public int FramesDrawnLastSecond
    {
        get
        {
            DropOldTimes();
            return _drawnTimes.Count;
        }
    }

    /// <summary>What the screen shows: the record of the last frame drawn.</summary>
    internal FrameRecord? Shown => _shown;

    /// <summary>Whether the last frame was drawn rather than left as it was.</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Has the next frame drawn even if it looks like the last one (the window was uncovered or resized).</summary>
    public void RequestRedraw() => _redrawRequested = true;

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
    public int PendingArt => _device.PendingArt;

    /// <summary>
    /// Has the device make <paramref name="sprite"/> ready to be drawn <paramref name="worldWidth"/> units wide by the
    /// main camera, so the frame that first shows it does not pay for rasterising it.
    /// </summary>
    public void Prepare(Sprite sprite, float worldWidth)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (Camera.Main is not { } cam || !(worldWidth > 0)) return;
        var pixelsPerUnit = cam.View.PixelsPerUnit;
        if (pixelsPerUnit > 0) _device.Prepare(sprite.Texture, worldWidth / sprite.Rect.Width * pixelsPerUnit);
    }

    /// <summary>Draws one frame on the device, or leaves the last one on the screen when it would look the same.</summary>
    public void Render()
    {
        var record = _record ??= new FrameRecord(_device);
        try
        {
            Record(record);
        }
        finally
        {
            // A renderer that threw still leaves a whole record of what came before it.
            Present(record);
        }
    }

    private void Present(FrameRecord record)
    {
        var shown = _shown;
        bool whole = RedrawAlways || _redrawRequested || shown is null || _device.NeedsRedraw;
        _redrawRequested = false;
        bool same = !whole && record.SameAs(shown!);
        LastFrameDrawn = !same;
        if (same)
        {
            _device.PresentUnchanged();
            return;
        }
        bool covered = record.FindHidden();
        // A frame that changed in places is kept, so that the next one like it is drawn only where sprites changed;
        // of frames that change all over, one after another, all but the first go straight to the screen.
        bool inPlaces = !whole && record.FindDamage(shown!, _regions);
        var regions = inPlaces && _device.KeepsFrame ? _regions : null;
        _device.KeepFrame(inPlaces || !_drewWhole);
        _drewWhole = regions is null;
        record.Replay(_device, covered, regions);
        // The drawn record is kept to compare the next frame with; the old one is filled next.
        _record = shown ?? new FrameRecord(_device);
        _shown = record;
        FramesDrawn++;
        _drawnTimes.Add(Time.UnscaledTimeAsDouble);
        DropOldTimes();
    }

    private void DropOldTimes()
    {
        // A hair under a second, so sixty frames a 60th apart are sixty whatever the rounding of time.
        double since = Time.UnscaledTimeAsDouble - 1.0 + 1e-6;
        int old = 0;
        while (old < _drawnTimes.Count && _drawnTimes[old] <= since) old++;
        if (old > 0) _drawnTimes.RemoveRange(0, old);
    }

    private void Record(IRenderDevice device)
    {
        int w = Screen.Width, h = Screen.Height, drawn = 0;
        SortRenderers();
        Camera.CollectEnabled(_cameras);
        device.BeginFrame(w, h);
        try
        {
            foreach (var cam in _cameras)
            {
                var view = cam.View;
                if (view.PixelRect.Width <= 0 || view.PixelRect.Height <= 0) continue;
                device.BeginView(view);
                try
                {
                    foreach (var r in _sorted)
                    {
                        if (!r.IsActiveAndEnabled || !r.TryGetWorldBounds(out var b) || !Sees(view.WorldRect, b)) continue;
                        r.Draw(device, view);
                        drawn++;
                    }
                }
                finally
                {
                    device.EndView();
                }
            }
            DrawOverlays(device, w, h);
        }
        finally
        {
            device.EndFrame();
            DrawnLastFrame = drawn;
        }
    }

    private void DrawOverlays(IRenderDevice device, int w, int h)
    {
        _overlaysSorted.Clear();
        foreach (var o in _overlays) if (o.IsVisible) _overlaysSorted.Add(o);
        if (_overlaysSorted.Count == 0) return;
        StableSort(_overlaysSorted, s_overlayOrder);
        var view = RenderView.ScreenPixels(w, h);
        device.BeginView(view);
        try
        {
            foreach (var o in _overlaysSorted) o.Draw(device, view);
        }
        finally
        {
            device.EndView();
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
