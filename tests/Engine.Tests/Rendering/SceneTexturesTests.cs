/*
 * Checks which textures are freed by a scene load and which outlive it. The constructor points the
 * content root at a temporary folder with one SVG and registers two scenes, one that makes its own
 * texture and one that loads art through SpriteLoader. The tests move between these and the
 * "Empty" scene, then look at IsDisposed or at the cache count.
 */
using ZelkEngine;

namespace Engine.Tests.Rendering;

/// <summary>Textures made at run time go with the scene that made them.</summary>
public sealed class SceneTexturesTests : IDisposable
{
    private readonly Fixture _f = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zelk-scene-textures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// root is changed.
    /// </summary>
    private readonly string _oldContentRoot = AppFolders.ContentRoot;
    private readonly List<Texture2D> _made = new();

    public SceneTexturesTests()
    {
        AppFolders.ContentRoot = _root;
        Directory.CreateDirectory(Path.Combine(_root, "Art"));
        File.WriteAllText(Path.Combine(_root, "Art", "star.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"/>");
        // A scene that draws a texture of its own, as the demo scenes do with their buttons.
        _f.World.Scenes.Register("Maker", _ =>
        {
            var t = Texture2D.FromPixels(2, 2, new byte[16], "made");
            // Keeps a reference past the life of the scene, so the test can ask later whether the
            // texture was disposed.
            _made.Add(t);
            new SceneObject("Sprite").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t);
        });
        _f.World.Scenes.Register("Art", _ => new SceneObject("Star").AddComponent<SpriteRenderer>().Sprite = SpriteLoader.Load("star"));
        _f.Start();
    }

    public void Dispose()
    {
        // The content root is static and would leak into other tests if it weren't put back. The
        // folder goes last, after the fixture has shut down.
        AppFolders.ContentRoot = _oldContentRoot;
        _f.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private void Load(string scene)
    {
        _f.World.Scenes.Load(scene);
        // The frames let the load and the freeing that follows it finish before a test looks.
        _f.Frames();
    }

    [Fact]
    public void A_texture_a_scene_made_is_freed_when_the_next_scene_has_loaded_however_often_it_is_loaded()
    {
        // Each load builds a new texture, and the fifth is freed only because "Empty" replaces its
        // scene.
        for (int i = 0; i < 5; i++) Load("Maker");
        Load("Empty");

        Assert.Equal(5, _made.Count);
        Assert.All(_made, t => Assert.True(t.IsDisposed));
    }

    [Theory]
    [InlineData("renderer")]
    [InlineData("image")]
    [InlineData("inactive")]
    public void A_texture_drawn_by_an_object_kept_across_loads_stays_until_nothing_draws_it(string user)
    {
        var texture = Texture2D.FromPixels(1, 1, new byte[4], "kept");
        var holder = new SceneObject("Kept");
        if (user == "image") holder.AddComponent<ZelkEngine.UI.RawImage>().Texture = texture;
        else holder.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(texture);
        // An inactive object draws nothing but still holds its sprite, so its texture must survive
        // as well.
        if (user == "inactive") holder.SetActive(false);
        EngineObject.KeepAcrossLoads(holder);

        Load("Maker");
        Load("Empty");
        Assert.False(texture.IsDisposed);

        // Destroying the holder isn't enough by itself: the texture is checked only after a
        // further scene load.
        EngineObject.Destroy(holder);
        _f.Frames();
        Load("Maker");
        Assert.True(texture.IsDisposed);
    }

    [Fact]
    public void Art_from_the_cache_is_shared_not_freed_with_a_scene_and_leaves_the_cache_once_unused()
    {
        Load("Art");
        var star = SpriteLoader.LoadTexture("star")!;
        Load("Art");
        // The same instance comes back although the scene using it was replaced by a new load of
        // itself.
        Assert.Same(star, SpriteLoader.LoadTexture("star"));
        Assert.False(star.IsDisposed);

        Load("Empty");
        // "Empty" uses no art, so the load leaves the cache with nothing in it.
        Assert.Equal(0, SpriteLoader.CachedCount);
    }

    [Fact]
    public void The_built_in_black_and_white_textures_belong_to_no_scene()
    {
        var black = Texture2D.BlackTexture;
        var white = Texture2D.WhiteTexture;
        Load("Maker");
        Load("Empty");

        Assert.False(black.IsDisposed || white.IsDisposed);
    }
}
