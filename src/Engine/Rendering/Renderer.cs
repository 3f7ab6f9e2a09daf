namespace ZelkEngine;

/// <summary>
/// Base of everything the cameras draw. Renderers are drawn by sorting layer, then order in layer,
/// then in the order they were created.
/// </summary>
public abstract class Renderer : Component, IWorldBounds
{
    private static long s_created;

    private string _sortingLayerName = SortingLayers.DefaultName;
    private int _layerIndex;
    private int _layerVersion = -1;
    private Material? _material;
    private bool _ownsMaterial;

    /// <summary>Creation order, the last tie-breaker of the drawing order.</summary>
    public long CreationOrder { get; } = Interlocked.Increment(ref s_created);

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            _layerVersion = -1;
        }
    }

    /// <summary>The place of the sorting layer in <see cref="SortingLayers.Names"/>.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                _layerIndex = SortingLayers.IndexOf(_sortingLayerName);
                _layerVersion = SortingLayers.Version;
            }
            return _layerIndex;
        }
    }

    /// <summary>Order within the sorting layer; higher is drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material, possibly shared with other renderers ("Sprites/Default" unless set).</summary>
    public Material SharedMaterial
    {
        get => _material ?? Material.DefaultSprite;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first access a copy of the shared one is made for it.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                var shared = SharedMaterial;
                _material = new Material(shared) { Name = shared.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = value is not null;
        }
    }

    public BoundsKind BoundsKind => BoundsKind.Renderer;

    /// <summary>The world rectangle covered; an empty rectangle at the object's position when there is nothing to draw.</summary>
    public Rect Bounds
    {
        get
        {
            if (TryGetWorldBounds(out var b)) return b;
            var p = Transform.Position;
            return new Rect(p.X, p.Y, 0, 0);
        }
    }

    public abstract bool TryGetWorldBounds(out Rect bounds);

    /// <summary>Hands this renderer's draw calls to the device, inside the given view.</summary>
    protected internal abstract void Draw(IRenderDevice device, in RenderView view);

    protected internal override void OnEnable() => World.Current.GetSystem<RenderSystem>()?.Register(this);

    protected internal override void OnDisable() => World.Current.GetSystem<RenderSystem>()?.Unregister(this);
}
