namespace ZelkEngine;

/// <summary>
/// Textures belong to the scene that was active when they were made (art rasterised from SVG, pixels made
/// by code, a movie's picture) and are freed when it unloads, unless something that outlives it still
/// draws them (they then go with the next scene) or the art cache shares them (it keeps what is in use).
/// </summary>
internal sealed class SceneTextures : EngineSystem
{
    private List<Texture2D> _owned = new();
    private List<Texture2D> _leaving = new();

    /// <summary>Late among the systems, so what others release at a scene load is freed before memory is given back.</summary>
    public const int ReleaseOrder = 2000;

    public override int Order => ReleaseOrder;

    /// <summary>Textures the active scene owns now.</summary>
    public int Count => _owned.Count;

    private static SceneTextures Current
    {
        get
        {
            var world = World.Current;
            return world.GetSystem<SceneTextures>() ?? world.AddSystem(new SceneTextures());
        }
    }

    public static void Adopt(Texture2D texture)
    {
        var owned = Current._owned;
        // A scene that makes and frees textures as it goes does not pile up the freed ones.
        if (owned.Count >= 256 && (owned.Count & 255) == 0) owned.RemoveAll(t => t.IsDisposed);
        owned.Add(texture);
    }

    /// <summary>The texture is shared beyond its scene; whoever shares it frees it.</summary>
    public static void Share(Texture2D texture) => Current._owned.Remove(texture);

    /// <summary>What live objects draw, active or not: only these textures may be released with a scene.</summary>
    public static HashSet<Texture2D> InUse()
    {
        var inUse = new HashSet<Texture2D>();
        foreach (var r in SceneObject.FindAll<SpriteRenderer>(includeInactive: true))
            if (r.Sprite is { } s) inUse.Add(s.Texture);
        foreach (var user in SceneObject.FindAll<ITextureUser>(includeInactive: true))
            if (user.TextureInUse is { } t) inUse.Add(t);
        return inUse;
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        _leaving.AddRange(_owned);
        _owned = new List<Texture2D>();
    }

    public override void OnSceneLoaded(Scene scene)
    {
        if (_leaving.Count == 0) return;
        var inUse = InUse();
        foreach (var t in _leaving)
        {
            if (t.IsDisposed) continue;
            if (inUse.Contains(t)) _owned.Add(t);
            else t.Dispose();
        }
        _leaving = new List<Texture2D>();
        if (!AppInfo.IsHeadless) ProcessMemory.GiveBack();
    }
}
