namespace ZelkEngine;

/// <summary>Sprites looked up by name, registered under the atlas's name.</summary>
public sealed class SpriteAtlas
{
    private static readonly Dictionary<string, SpriteAtlas> s_registry = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Creates the atlas and registers it under <paramref name="name"/> (replacing an atlas of that name).</summary>
    public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        if (sprites is not null) foreach (var s in sprites) Add(s);
        s_registry[name] = this;
    }

    public string Name { get; }

    public int SpriteCount => _sprites.Count;

    /// <summary>Adds (or replaces) a sprite under its name.</summary>
    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public Sprite[] GetSprites() => _sprites.Values.ToArray();

    /// <summary>The registered atlas of that name, or null.</summary>
    public static SpriteAtlas? Find(string name) => s_registry.GetValueOrDefault(name);

    /// <summary>Removes the atlas from the registry.</summary>
    public void Unregister()
    {
        if (s_registry.TryGetValue(Name, out var a) && a == this) s_registry.Remove(Name);
    }
}
