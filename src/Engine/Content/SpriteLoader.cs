using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// Sprites by resource path from the content's Art folder ("ui/button" is Art/ui/button.svg, else .png).
/// This is the art cache: its textures are shared between scenes, one per path; when a scene has loaded,
/// the textures no live object draws leave the cache and give back their device resources, except art that
/// two or more scenes have used (buttons, the guides), kept within <see cref="SharedBudgetBytes"/> so that
/// going back and forth does not rasterise it again. The headless host reads only each file's size.
/// </summary>
public static class SpriteLoader
{
    public const string ArtFolder = "Art";

    private static readonly string[] s_extensions = [".svg", ".png"];

    /// <summary>Most bytes (at the art's own size, four a pixel) of art kept for the scenes that share it while none shows it.</summary>
    public const long SharedBudgetBytes = 32L << 20;

    /// <summary>The Art folder under the content root.</summary>
    public static string Root => Path.Combine(AppFolders.ContentRoot, ArtFolder);

    /// <summary>The sprite of the whole image, pivot in the centre; null (after a console error) when the file is missing or unreadable.</summary>
    public static Sprite? Load(string path, float pixelsPerUnit = ReferenceView.ArtPixelsPerUnit) => Load(path, new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public static Sprite? Load(string path, Vector2 pivot, float pixelsPerUnit = ReferenceView.ArtPixelsPerUnit) =>
        SpriteOf(Cache.Get(path), pivot, pixelsPerUnit);

    /// <summary>
    /// The sprite of an SVG whose placeholders "#NAME#" are filled from <paramref name="fills"/> (a colour, a
    /// number, a shape), pivot in the centre: one drawing serves every variant. Cached per set of values.
    /// </summary>
    public static Sprite? Load(string path, IReadOnlyDictionary<string, string> fills, float pixelsPerUnit = ReferenceView.ArtPixelsPerUnit) =>
        SpriteOf(Cache.Get(path, fills), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    private static Sprite? SpriteOf(Entry? entry, Vector2 pivot, float pixelsPerUnit)
    {
        if (entry is null) return null;
        var key = (pivot, pixelsPerUnit);
        if (!entry.Sprites.TryGetValue(key, out var sprite))
        {
            sprite = Sprite.Create(entry.Texture, new Rect(0, 0, entry.Texture.Width, entry.Texture.Height), pivot, pixelsPerUnit);
            sprite.Name = Path.GetFileNameWithoutExtension(entry.Path);
            entry.Sprites[key] = sprite;
        }
        return sprite;
    }

    /// <summary>The texture of the image at the path; null (after a console error) when it is missing or unreadable.</summary>
    public static Texture2D? LoadTexture(string path) => Cache.Get(path)?.Texture;

    /// <summary>
    /// Forgets the cached image behind <paramref name="sprite"/> and frees its device resource: art shown only for a
    /// while (the pages of a book) does not stay in memory until the scene ends. A later load reads the file again;
    /// a renderer still holding the sprite gets it uploaded again when drawn.
    /// </summary>
    public static void Release(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Cache.Release(sprite.Texture);
    }

    /// <summary>Paths currently cached in this world.</summary>
    public static int CachedCount => Cache.Count;

    /// <summary>The file a path resolves to, or null.</summary>
    public static string? FindFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var root = Path.GetFullPath(Root);
        var relative = path.Replace('\\', '/').TrimStart('/');
        var baseName = Path.GetFullPath(Path.Combine(root, relative));
        if (!baseName.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var ext = Path.GetExtension(baseName).ToLowerInvariant();
        if (s_extensions.Contains(ext)) return File.Exists(baseName) ? baseName : null;
        foreach (var e in s_extensions)
            if (File.Exists(baseName + e)) return baseName + e;
        return null;
    }

    private static SpriteCache Cache
    {
        get
        {
            var world = World.Current;
            return world.GetSystem<SpriteCache>() ?? world.AddSystem(new SpriteCache());
        }
    }

    private static string Filled(string svgText, IReadOnlyDictionary<string, string> fills)
    {
        foreach (var (name, value) in fills) svgText = svgText.Replace("#" + name + "#", value, StringComparison.Ordinal);
        return svgText;
    }

    private static Texture2D ReadFilled(string file, string name, IReadOnlyDictionary<string, string> fills)
    {
        var text = Filled(File.ReadAllText(file), fills);
        if (!AppInfo.IsHeadless) return Texture2D.FromSvg(text, name);
        var (w, h) = ImageHeader.ReadSvgSize(text);
        return Texture2D.SizeOnly(w, h, name);
    }

    internal static Texture2D Read(string file, string name)
    {
        var svg = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
        if (AppInfo.IsHeadless)
        {
            if (svg)
            {
                var (sw, sh) = ImageHeader.ReadSvgSizeOfFile(file);
                return Texture2D.SizeOnly(sw, sh, name);
            }
            var (pw, ph) = ImageHeader.ReadPngSize(file);
            return Texture2D.SizeOnly(pw, ph, name);
        }
        return svg ? Texture2D.FromSvg(File.ReadAllText(file), name) : Texture2D.FromPng(File.ReadAllBytes(file), name);
    }

    private sealed class Entry(string path, Texture2D texture)
    {
        public string Path { get; } = path;
        public Texture2D Texture { get; } = texture;
        public Dictionary<(Vector2 Pivot, float PixelsPerUnit), Sprite> Sprites { get; } = new();

        /// <summary>The scenes that have asked for it.</summary>
        public HashSet<string> Scenes { get; } = new(StringComparer.Ordinal);

        public long Bytes => 4L * Texture.Width * Texture.Height;
    }

    /// <summary>The per-world cache; a system so that it ends with its world and hears of scene loads.</summary>
    private sealed class SpriteCache : EngineSystem
    {
        private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

        public int Count => _entries.Count;

        public Entry? Get(string path) => Get(path, path, null);

        public Entry? Get(string path, IReadOnlyDictionary<string, string> fills)
        {
            ArgumentNullException.ThrowIfNull(fills);
            var key = path + "?" + string.Join("&", fills.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value));
            return Get(key, path, fills);
        }

        private Entry? Get(string key, string path, IReadOnlyDictionary<string, string>? fills)
        {
            ArgumentNullException.ThrowIfNull(path);
            if (_entries.TryGetValue(key, out var known))
            {
                known.Scenes.Add(World.Current.SceneForNewObjects.Name);
                return known;
            }
            var file = FindFile(path);
            if (file is null)
            {
                Console.LogError($"Sprite \"{path}\" not found: no {path}.svg or {path}.png under {Root}");
                return null;
            }
            if (fills is not null && !file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                Console.LogError($"Sprite \"{path}\" has no placeholders to fill: only SVG art has them.");
                return null;
            }
            Texture2D texture;
            try
            {
                texture = fills is null ? Read(file, path) : ReadFilled(file, key, fills);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                Console.LogError($"Sprite \"{path}\" could not be read from {file}: {e.Message}");
                return null;
            }
            SceneTextures.Share(texture);
            var entry = new Entry(file, texture);
            entry.Scenes.Add(World.Current.SceneForNewObjects.Name);
            _entries[key] = entry;
            return entry;
        }

        public void Release(Texture2D texture)
        {
            foreach (var (key, entry) in _entries.ToArray())
                if (entry.Texture == texture) _entries.Remove(key);
            texture.ReleaseDeviceResources();
        }

        public override void OnSceneLoaded(Scene scene)
        {
            if (_entries.Count == 0) return;
            var inUse = SceneTextures.InUse();
            long budget = SharedBudgetBytes;
            // The art most scenes share is kept first, then the smallest.
            var unused = _entries.Where(e => !inUse.Contains(e.Value.Texture))
                .OrderByDescending(e => e.Value.Scenes.Count).ThenBy(e => e.Value.Bytes).ToArray();
            foreach (var (path, entry) in unused)
            {
                if (entry.Scenes.Count >= 2 && entry.Bytes <= budget)
                {
                    budget -= entry.Bytes;
                    continue;
                }
                _entries.Remove(path);
                // Objects that still hold the sprite (kept across loads) get it uploaded again when drawn.
                entry.Texture.ReleaseDeviceResources();
            }
        }

        /// <summary>Just before the scene textures, so the memory this frees is given back with theirs.</summary>
        public override int Order => SceneTextures.ReleaseOrder - 1;
    }
}

/// <summary>A component other than a sprite renderer that draws a texture, so loaded art it uses stays cached.</summary>
public interface ITextureUser
{
    Texture2D? TextureInUse { get; }
}
