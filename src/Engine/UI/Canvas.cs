using System.Numerics;

namespace ZelkEngine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the screen (overlay) or their camera's pixel rectangle
/// and draw over every camera, ordered by sorting layer and then order; world-space canvases draw among the
/// sprites as renderers. A nested canvas with <see cref="OverrideSorting"/> draws and takes the pointer on its
/// own order; without it, it belongs to its parent canvas.
/// </summary>
public sealed class Canvas : Component, IScreenOverlay
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private string _sortingLayerName = SortingLayers.DefaultName;
    private int _sortingOrder;
    private bool _overrideSorting;
    private WorldCanvasRenderer? _worldRenderer;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            SyncWorldRenderer();
            UISystem.MarkLayoutDirty();
        }
    }

    /// <summary>The camera of a screen-space-camera canvas (the main camera when none).</summary>
    public Camera? WorldCamera;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = SortingLayers.Contains(value) ? value! : SortingLayers.DefaultName;
            if (_worldRenderer is not null) _worldRenderer.SortingLayerName = _sortingLayerName;
        }
    }

    public int SortingLayerID => SortingLayers.IndexOf(_sortingLayerName);

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (_worldRenderer is not null) _worldRenderer.SortingOrder = value;
        }
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Canvas units per 100 sprite pixels: sprites' pixel sizes are divided by their pixels per unit over this.</summary>
    public float ReferencePixelsPerUnit = ReferenceView.ArtPixelsPerUnit;

    public bool IsRootCanvas => RootOf(this) == this;

    /// <summary>The canvas that draws this one (itself when it is a root or sorts on its own).</summary>
    public Canvas RootCanvas => RootOf(this);

    /// <summary>Draws and hit-tests on its own order: a root, or a nested canvas overriding the sorting.</summary>
    public bool SortsOnItsOwn => IsRootCanvas || _overrideSorting;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = Outermost(this);
            if (root._renderMode == RenderMode.WorldSpace) return 1f;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.FactorFor(root.PixelRect.Size) : 1f;
        }
    }

    /// <summary>The screen pixels a screen-space root covers.</summary>
    public Rect PixelRect
    {
        get
        {
            if (_renderMode == RenderMode.ScreenSpaceCamera && (WorldCamera ?? Camera.Main) is { } cam) return cam.PixelRect;
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    /// <summary>The size of a screen-space root in canvas units.</summary>
    public Vector2 Size => Outermost(this).PixelRect.Size / ScaleFactor;

    /// <summary>From the root canvas's space to screen pixels.</summary>
    public Matrix4x4 CanvasToScreen
    {
        get
        {
            var root = Outermost(this);
            if (root._renderMode == RenderMode.WorldSpace)
            {
                var cam = root.WorldCamera ?? Camera.Main;
                var toWorld = root.Transform.WorldMatrix;
                return cam is null ? toWorld : toWorld * WorldToScreen(cam.View);
            }
            var px = root.PixelRect;
            float s = root.ScaleFactor;
            return Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(px.X, px.Y, 0);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    int IScreenOverlay.SortingOrder => (SortingLayerID << 16) + (_sortingOrder - short.MinValue);

    /// <summary>The key that orders canvases for drawing and the pointer.</summary>
    public long DrawKey => ((long)SortingLayerID << 32) + _sortingOrder;

    bool IScreenOverlay.IsVisible => IsActiveAndEnabled && SortsOnItsOwn && Outermost(this)._renderMode != RenderMode.WorldSpace;

    /// <summary>Whether this canvas is drawn in the world among the sprites.</summary>
    public bool IsWorldSpace => Outermost(this)._renderMode == RenderMode.WorldSpace;

    void IScreenOverlay.Draw(IRenderDevice device, in RenderView view) => UIRenderer.DrawCanvas(this, device, null);

    protected internal override void Awake()
    {
        _ = RectTransform;
        SyncWorldRenderer();
    }

    protected internal override void OnEnable()
    {
        World.Current.GetSystem<RenderSystem>()?.AddOverlay(this);
        UISystem.Register(this);
    }

    protected internal override void OnDisable()
    {
        World.Current.GetSystem<RenderSystem>()?.RemoveOverlay(this);
        UISystem.Unregister(this);
    }

    private void SyncWorldRenderer()
    {
        if (_renderMode != RenderMode.WorldSpace || _worldRenderer is not null || SceneObjectOrNull is null) return;
        _worldRenderer = GetComponent<WorldCanvasRenderer>() ?? AddComponent<WorldCanvasRenderer>();
        _worldRenderer.SortingLayerName = _sortingLayerName;
        _worldRenderer.SortingOrder = _sortingOrder;
    }

    internal static Matrix4x4 WorldToScreen(in RenderView view)
    {
        float sx = view.PixelRect.Width / view.WorldRect.Width, sy = view.PixelRect.Height / view.WorldRect.Height;
        return Matrix4x4.CreateTranslation(-view.WorldRect.X, -view.WorldRect.Y, 0) * Matrix4x4.CreateScale(sx, sy, 1f)
            * Matrix4x4.CreateTranslation(view.PixelRect.X, view.PixelRect.Y, 0);
    }

    internal static Canvas Outermost(Canvas c)
    {
        var found = c;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } p) found = p;
        return found;
    }

    private static Canvas RootOf(Canvas c)
    {
        if (c._overrideSorting) return c;
        var found = c;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } p)
            {
                found = p;
                if (p._overrideSorting) break;
            }
        }
        return found;
    }
}

/// <summary>Draws a world-space canvas among the sprites, on the canvas's sorting layer and order.</summary>
public sealed class WorldCanvasRenderer : Renderer
{
    public override bool TryGetWorldBounds(out Rect bounds)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            bounds = default;
            return false;
        }
        bounds = SpriteGeometry.WorldRect(rt.Rect, Transform.WorldMatrix);
        return true;
    }

    protected internal override void Draw(IRenderDevice device, in RenderView view)
    {
        if (GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas) UIRenderer.DrawCanvas(canvas, device, view);
    }
}
