/*
 * Checks how SpriteLoader finds, caches and releases art. The constructor points the static
 * content root at a temporary folder with a few small files and registers an empty scene, "Other",
 * which tests load to trigger a release. CachedCount tells how many textures the cache holds, and
 * a Handle set on a texture shows whether it was released. Dispose puts the content root back and
 * deletes the folder.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Rendering;

public sealed class SpriteLoaderTests : IDisposable
{
    private readonly Fixture _f = new();
    /// <summary>
    /// A new name for each test instance keeps runs at the same time out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zelk-sprites-" + Guid.NewGuid().ToString("N"));
    private readonly string _oldContentRoot = AppFolders.ContentRoot;

    public SpriteLoaderTests()
    {
        // Set before the world starts and before any load, since the loader looks for art under
        // this folder.
        AppFolders.ContentRoot = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Art", "ui"));
        File.WriteAllText(Path.Combine(_root, "Art", "ui", "button.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"240\" height=\"120\"/>");
        // Same name as the SVG but another size, so the size of a loaded sprite tells which of the
        // two files was read.
        File.WriteAllBytes(Path.Combine(_root, "Art", "ui", "button.png"), ImageHeaderTests.PngHeader(1, 1));
        File.WriteAllBytes(Path.Combine(_root, "Art", "photo.png"), ImageHeaderTests.PngHeader(300, 150));
        // The tag is never closed, so the file is found but cannot be parsed.
        File.WriteAllText(Path.Combine(_root, "Art", "broken.svg"), "<svg width=\"10\"");
        // #W# and #COLOR# are placeholders. The width only becomes a number once a load fills them
        // in.
        File.WriteAllText(Path.Combine(_root, "Art", "ball.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"#W#\" height=\"50\"><circle r=\"20\" fill=\"#COLOR#\"/></svg>");
        _f.World.Scenes.Register("Other", _ => { });
        _f.Start();
    }

    public void Dispose()
    {
        // The content root is static and would otherwise leak into tests that run later.
        AppFolders.ContentRoot = _oldContentRoot;
        _f.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("ui/button", 240, 120)]
    [InlineData("ui/button.png", 1, 1)]
    [InlineData("photo", 300, 150)]
    public void Sprites_load_by_path_svg_first_with_their_size_only_on_headless(string path, int w, int h)
    {
        var s = SpriteLoader.Load(path, pixelsPerUnit: 100);

        Assert.NotNull(s);
        // 240 × 120 pixels at 100 a unit make 2.4 × 1.2 units. "ui/button" must give this size and
        // not the PNG's 0.01, while a path with its extension picks that very file.
        Assert.Equal(new Vector2(w / 100f, h / 100f), s.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.Equal(TextureSource.SizeOnly, s.Texture.Source);
        Assert.DoesNotContain(_f.Logs, e => e.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData("ui/missing", "not found")]
    [InlineData("../outside", "not found")]
    [InlineData("broken", "could not be read")]
    public void Missing_or_unreadable_art_is_a_console_error_naming_the_path_and_gives_null(string path, string problem)
    {
        Assert.Null(SpriteLoader.Load(path));

        // Single also checks that one failed load writes just one error.
        var error = Assert.Single(_f.Logs, e => e.Kind == LogKind.Error);
        Assert.Contains($"\"{path}\"", error.Text);
        Assert.Contains(problem, error.Text);
    }

    [Fact]
    public void A_renderer_given_a_missing_sprite_draws_nothing_and_the_frame_goes_on()
    {
        RenderKit.MakeCamera();
        var r = new SceneObject("x").AddComponent<SpriteRenderer>();
        r.Sprite = SpriteLoader.Load("ui/missing");
        var device = (NullRenderDevice)_f.Host.Backend.Renderer;

        _f.Frames();

        Assert.Equal(0, device.SpriteCount);
        // The missing sprite costs its own draw call and not the frame, which still has to be
        // counted.
        Assert.Equal(1, device.FrameCount);
    }

    [Fact]
    public void Loads_are_cached_per_path_and_pivot()
    {
        var a = SpriteLoader.Load("ui/button");
        Assert.Same(a, SpriteLoader.Load("ui/button"));
        var b = SpriteLoader.Load("ui/button", new Vector2(0, 0));
        Assert.NotSame(a, b);
        Assert.Same(a!.Texture, b!.Texture);
        Assert.Same(a.Texture, SpriteLoader.LoadTexture("ui/button"));
        // The two pivots gave two sprites over one texture, so the count is of textures.
        Assert.Equal(1, SpriteLoader.CachedCount);
    }

    [Fact]
    public void Placeholders_are_filled_per_variant_and_each_variant_is_cached_once()
    {
        var red = SpriteLoader.Load("ball", new Dictionary<string, string> { ["W"] = "300", ["COLOR"] = "#e53935" });
        var blue = SpriteLoader.Load("ball", new Dictionary<string, string> { ["COLOR"] = "#3d6fd1", ["W"] = "200" });
        // The same values as red in another order: the cache has to compare what is filled in, not
        // the order it was given in.
        var redAgain = SpriteLoader.Load("ball", new Dictionary<string, string> { ["COLOR"] = "#e53935", ["W"] = "300" });

        // The filled width of 300 pixels gives 3 units and the fixed height of 50 gives 0.5.
        Assert.Equal(new Vector2(3f, 0.5f), red!.Size);
        Assert.Equal(new Vector2(2f, 0.5f), blue!.Size);
        Assert.Same(red, redAgain);
        Assert.Equal(2, SpriteLoader.CachedCount);
        // The photo is a PNG, which has no text to fill in, so the load gives null and an error
        // instead of the plain picture.
        Assert.Null(SpriteLoader.Load("photo", new Dictionary<string, string> { ["COLOR"] = "#fff" }));
        Assert.Contains("only SVG art has them", Assert.Single(_f.Logs, e => e.Kind == LogKind.Error).Text);
    }

    [Fact]
    public void A_scene_load_releases_textures_no_live_renderer_uses()
    {
        var kept = new SceneObject("kept");
        EngineObject.KeepAcrossLoads(kept);
        kept.AddComponent<SpriteRenderer>().Sprite = SpriteLoader.Load("photo");
        var keptHandle = new Handle();
        // LoadTexture returns the cached texture that the kept sprite draws, so the handle lands
        // on the one under test.
        SpriteLoader.LoadTexture("photo")!.DeviceHandle = keptHandle;
        // Loaded but given to no renderer, so nothing holds it when the scene changes.
        var dropped = SpriteLoader.LoadTexture("ui/button")!;
        var droppedHandle = new Handle();
        dropped.DeviceHandle = droppedHandle;

        _f.World.Scenes.Load("Other");

        Assert.True(droppedHandle.Disposed);
        Assert.Null(dropped.DeviceHandle);
        Assert.False(keptHandle.Disposed);
        Assert.Equal(1, SpriteLoader.CachedCount);
        // The released texture has left the cache, so loading the path again makes a new object.
        Assert.NotSame(dropped, SpriteLoader.LoadTexture("ui/button"));
    }

    [Fact]
    public void Art_two_scenes_used_stays_cached_when_neither_shows_it_and_art_of_one_scene_goes()
    {
        File.WriteAllText(Path.Combine(_root, "Art", "huge.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4000\" height=\"3000\"/>");
        // Button and huge are loaded by both scenes, photo by A alone. No renderer shows any of
        // them, so only their use by scenes can keep them.
        _f.World.Scenes.Register("A", _ => { SpriteLoader.Load("ui/button"); SpriteLoader.Load("photo"); SpriteLoader.Load("huge"); });
        _f.World.Scenes.Register("B", _ => { SpriteLoader.Load("ui/button"); SpriteLoader.Load("huge"); });
        _f.World.Scenes.Load("A");
        _f.Frames();
        var button = SpriteLoader.LoadTexture("ui/button")!;
        var handle = new Handle();
        // Set after A has loaded, so it also shows that the texture lived through both following
        // scene changes.
        button.DeviceHandle = handle;
        _f.World.Scenes.Load("B");
        _f.Frames();

        _f.World.Scenes.Load("Other");
        _f.Frames();

        // The button served two scenes and fits the budget; the photo served one; the huge picture
        // (48 MB at its own size) served two but is over the budget.
        Assert.Equal(1, SpriteLoader.CachedCount);
        Assert.False(handle.Disposed);
        Assert.Same(button, SpriteLoader.LoadTexture("ui/button"));
        // Guards the test itself: 4 × 4000 × 3000 = 48,000,000 bytes must stay above the budget,
        // or the huge picture would no longer be the case that does not fit.
        Assert.True(4L * 4000 * 3000 > SpriteLoader.SharedBudgetBytes);
    }

    [Fact]
    public void Art_drawn_by_kept_UI_images_and_particles_stays_cached_across_a_scene_load()
    {
        var kept = new SceneObject("overlay");
        EngineObject.KeepAcrossLoads(kept);
        kept.AddComponent<ZelkEngine.UI.RectTransform>();
        kept.AddComponent<ZelkEngine.UI.Image>().Sprite = SpriteLoader.Load("photo");
        // Only the parent was marked as kept. The particles survive the load as its child, and
        // their sprite must count as in use too.
        var sparks = new SceneObject("sparks", kept.Transform).AddComponent<ParticleSystem>();
        sparks.Sprite = SpriteLoader.Load("ui/button");
        var photo = SpriteLoader.LoadTexture("photo")!;
        var handle = new Handle();
        photo.DeviceHandle = handle;

        _f.World.Scenes.Load("Other");

        Assert.False(handle.Disposed);
        // The photo held by the image and the button held by the particles.
        Assert.Equal(2, SpriteLoader.CachedCount);
        Assert.Same(photo, SpriteLoader.LoadTexture("photo"));
    }

    private sealed class Handle : IDisposable
    {
        /// <summary>
        /// Lets a test see that the texture's release reached its device handle.
        /// </summary>
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
