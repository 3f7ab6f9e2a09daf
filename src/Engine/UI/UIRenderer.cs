using System.Numerics;

namespace ZelkEngine.UI;

/// <summary>A graphic in drawing order with the clipping its masks give it (screen pixels).</summary>
public readonly record struct UIElementEntry(Graphic Graphic, Rect? Clip, bool Drawn);

/// <summary>Walks a canvas's tree in drawing order (parents before children, siblings in order).</summary>
internal static class UIRenderer
{
    private static readonly List<UIElementEntry> s_entries = new();
    private static readonly UIDrawContext s_context = new();

    /// <summary>
    /// The visible graphics a canvas draws, in order, with their clipping. Nested canvases that sort on
    /// their own are left to themselves.
    /// </summary>
    public static void Collect(Canvas canvas, List<UIElementEntry> into, RenderView? worldView = null)
    {
        into.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        Visit(canvas.SceneObject, canvas, null, into, worldView, root: true);
    }

    public static void DrawCanvas(Canvas canvas, IRenderDevice device, RenderView? worldView)
    {
        Collect(canvas, s_entries, worldView);
        if (s_entries.Count == 0) return;
        var ctx = s_context;
        ctx.Reset(device, worldView);
        Rect? applied = null;
        try
        {
            foreach (var e in s_entries)
            {
                if (!e.Drawn) continue;
                if (e.Clip != applied)
                {
                    device.SetClip(e.Clip);
                    applied = e.Clip;
                }
                ctx.Clip = e.Clip;
                var g = e.Graphic;
                var m = ToDevice(g.RectTransform, worldView is not null);
                // Text may overflow its rectangle, so labels cull their own lines instead.
                if (g is not Label && !ctx.Visible(SpriteGeometry.WorldRect(g.RectTransform.Rect, m))) continue;
                g.Draw(ctx, m);
            }
        }
        finally
        {
            if (applied is not null) device.SetClip(null);
            s_entries.Clear();
        }
    }

    /// <summary>From an element's space to the device's units: screen pixels, or world units for world canvases.</summary>
    public static Matrix4x4 ToDevice(RectTransform rt, bool world)
    {
        if (!world)
        {
            rt.TryGetScreenMatrix(out var screen);
            return screen;
        }
        var root = rt.RootCanvas;
        return root is null ? rt.CanvasMatrix : rt.CanvasMatrix * root.Transform.WorldMatrix;
    }

    private static void Visit(SceneObject obj, Canvas drawing, Rect? clip, List<UIElementEntry> into, RenderView? worldView, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        Mask? mask = null;
        // Indexed loops: this runs for every element of every canvas each frame, and a foreach over the
        // read-only list would allocate its enumerator each time.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!root && c is Canvas { Enabled: true, OverrideSorting: true }) return;
            if (c is Mask { Enabled: true } m) mask = m;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true } g && (mask is null || mask.ShowMaskGraphic)) into.Add(new UIElementEntry(g, clip, true));
        if (mask is not null)
        {
            var rt = mask.RectTransform;
            var m = ToDevice(rt, worldView is not null);
            var r = SpriteGeometry.WorldRect(rt.Rect, m);
            if (worldView is { } v) r = Rect.FromMinMax(v.WorldToPixel(new Vector2(r.XMin, r.YMin)), v.WorldToPixel(new Vector2(r.XMax, r.YMax)));
            clip = clip is { } outer ? Intersect(outer, r) : r;
            // A hidden mask graphic still takes the pointer inside its own clip.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic { Enabled: true } g && !mask.ShowMaskGraphic) into.Add(new UIElementEntry(g, clip, false));
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, drawing, clip, into, worldView, root: false);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(new Vector2(a.XMin, a.YMin), new Vector2(b.XMin, b.YMin));
        var max = Vector2.Min(new Vector2(a.XMax, a.YMax), new Vector2(b.XMax, b.YMax));
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }
}
