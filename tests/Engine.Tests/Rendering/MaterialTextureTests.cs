/*
 * Covers the resources that drawing uses: shaders found by name, materials and their copies, pixel
 * and video textures, sprite atlases, and the null device's counters and call order. Most tests
 * work on these objects directly. Those about drawing place a camera and renderers, step frames
 * and read the counters of the host's NullRenderDevice, which add up over frames except for
 * DrawCallsLastFrame.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Rendering;

public sealed class MaterialTextureTests : IDisposable
{
    private readonly Fixture _f = new();

    public MaterialTextureTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Sprites/Default", false)]
    [InlineData("Sprites/ZELKGrayScale", true)]
    public void Built_in_shaders_are_found_by_name(string name, bool hasEffect)
    {
        var s = Shader.Find(name);
        Assert.NotNull(s);
        Assert.Equal(name, s.Name);
        // Having the property is what tells the two shaders apart: a material takes its properties
        // from its shader.
        Assert.Equal(hasEffect, new Material(s).HasProperty("_EffectAmount"));
    }

    [Theory]
    [InlineData("Sprites/Unknown")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_shaders_are_null(string? name) => Assert.Null(Shader.Find(name));

    [Fact]
    public void Floats_default_to_the_shader_then_zero_and_copies_are_independent()
    {
        var m = new Material(Shader.Find("Sprites/ZELKGrayScale")!);
        Assert.Equal(0f, m.GetFloat("_EffectAmount"));
        Assert.False(m.HasProperty("_Other"));
        m.SetFloat("_EffectAmount", 0.75f);
        // The copy starts with the 0.75 set above. Changing it must leave the first material
        // alone, while the shader stays shared.
        var copy = new Material(m);
        copy.SetFloat("_EffectAmount", 0.25f);

        Assert.Equal(0.75f, m.GetFloat("_EffectAmount"));
        Assert.Equal(0.25f, copy.GetFloat("_EffectAmount"));
        Assert.Same(m.Shader, copy.Shader);
        Assert.Throws<ArgumentNullException>(() => new Material((Shader)null!));
    }

    [Fact]
    public void Material_is_the_renderers_own_copy_made_on_first_access()
    {
        var shared = new Material(Shader.Find("Sprites/ZELKGrayScale")!);
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        var b = new SceneObject("b").AddComponent<SpriteRenderer>();
        Assert.Same(Material.DefaultSprite, a.SharedMaterial);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the copy and puts it in SharedMaterial's place, so the write
        // reaches a alone. Reading SharedMaterial makes no copy.
        a.Material.SetFloat("_EffectAmount", 1f);

        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Same(shared.Shader, a.Material.Shader);
        Assert.Equal(0f, shared.GetFloat("_EffectAmount"));
        Assert.Same(shared, b.SharedMaterial);
        // Assigning the shared material again drops the private copy, and the next read of
        // Material makes another, so writes through it still cannot reach the shared one.
        a.SharedMaterial = shared;
        Assert.NotSame(a.Material, shared);
    }

    [Fact]
    public void Pixel_textures_check_their_size_and_count_versions()
    {
        var t = new Texture2D(2, 1);
        // 2 × 1 pixels at four bytes each.
        Assert.Equal(8, t.Pixels.Length);
        var v = t.Version;
        t.SetPixels(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        // Each accepted upload raises the version by one, which shows that the pixels changed
        // without comparing them.
        Assert.Equal(v + 1, t.Version);
        Assert.Equal(5, t.Pixels.Span[4]);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new byte[4]));
        Assert.Throws<ArgumentException>(() => Texture2D.FromPixels(2, 2, new byte[3]));
        // 16 bytes is the right length for 2 × 2, so the exception comes from the texture holding
        // no pixels and not from the length.
        Assert.Throws<InvalidOperationException>(() => Texture2D.SizeOnly(2, 2).SetPixels(new byte[16]));
        Assert.Equal((1, 1), (Texture2D.BlackTexture.Width, Texture2D.BlackTexture.Height));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Texture2D.WhiteTexture.Pixels.ToArray());
    }

    [Fact]
    public void Video_textures_take_planes_by_swapping_buffers()
    {
        // 3x3: a 9-byte luma plane and two 2x2 chroma planes, black to begin with.
        var t = Texture2D.CreateYuv420(3, 3);
        // The chroma side is half of 3 rounded up, 2, so the planes take 9 + 4 + 4 = 17 bytes.
        // Black is 16 in luma and 128 in chroma.
        Assert.Equal([16, 16, 16, 16, 16, 16, 16, 16, 16, 128, 128, 128, 128, 128, 128, 128, 128], t.YuvPlanes.ToArray());
        var v = t.Version;
        var first = Enumerable.Range(0, 17).Select(i => (byte)i).ToArray();

        // Ownership changes hands: the texture holds the given array itself, not a copy, and the
        // caller gets the previous one to fill again. Writing to an array after handing it over
        // would change the texture.
        var black = t.SwapYuvPlanes(first);
        Assert.Equal(v + 1, t.Version);
        Assert.Equal(16, black[0]);
        Assert.Equal(first, t.YuvPlanes.ToArray());
        // The buffer handed back is the one taken next time round.
        Assert.Same(first, t.SwapYuvPlanes(black));
        // One byte short of 17 is refused. On the next line the length is right, but the texture
        // is not a video one.
        Assert.Throws<ArgumentException>(() => t.SwapYuvPlanes(new byte[16]));
        Assert.Throws<InvalidOperationException>(() => new Texture2D(3, 3).SwapYuvPlanes(new byte[17]));
    }

    [Fact]
    public void Disposing_a_texture_releases_its_device_handle_and_it_is_no_longer_drawn()
    {
        RenderKit.MakeCamera();
        var t = Texture2D.FromPixels(1, 1, [1, 2, 3, 4]);
        var handle = new Handle();
        t.DeviceHandle = handle;
        new SceneObject("s").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t);
        var device = (NullRenderDevice)_f.Host.Backend.Renderer;

        _f.Frames();
        Assert.Equal(1, device.SpriteCount);
        t.Dispose();
        _f.Frames();

        Assert.True(handle.Disposed);
        Assert.True(t.IsDisposed);
        // The counter runs over both frames, so still 1 means that the second frame drew nothing
        // for the disposed texture.
        Assert.Equal(1, device.SpriteCount);
    }

    [Fact]
    public void Atlases_are_found_by_name_and_give_sprites_by_name()
    {
        var s = RenderKit.MakeSprite("star");
        var atlas = new SpriteAtlas("icons", [s]);

        Assert.Same(atlas, SpriteAtlas.Find("icons"));
        Assert.Same(s, atlas.GetSprite("star"));
        Assert.Null(atlas.GetSprite("moon"));
        // Find is static and looks in a shared register, so the atlas has to be taken out by hand
        // before its name is free.
        atlas.Unregister();
        Assert.Null(SpriteAtlas.Find("icons"));
    }

    [Fact]
    public void The_null_device_counts_each_kind_of_draw_call_per_frame()
    {
        RenderKit.MakeCamera();
        // A second camera that cleared the screen would hide the first one's pictures, and they
        // would not be drawn. With Nothing both views draw all they see.
        RenderKit.MakeCamera(depth: 1).ClearFlags = CameraClearFlags.Nothing;
        RenderKit.MakeSpriteRenderer("a");
        RenderKit.MakeSpriteRenderer("b");
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        var text = new SceneObject("text").AddComponent<TextMesh>();
        text.Text = "Bună";
        var device = (NullRenderDevice)_f.Host.Backend.Renderer;
        // Nothing changes between these frames, so without this the later ones would be skipped
        // and the totals would fall short.
        _f.World.GetSystem<RenderSystem>()!.RedrawAlways = true;

        _f.Frames(3);

        Assert.Equal(3, device.FrameCount);
        // 3 frames × 2 cameras give 6 views, and in each come 2 sprites and 1 line: 12 and 6 in
        // all.
        Assert.Equal(6, device.ViewCount);
        Assert.Equal(12, device.SpriteCount);
        Assert.Equal(6, device.LineCount);
        Assert.Equal(Font.Default is null ? 0 : 6, device.TextCount);
        // One frame has 2 views × (2 sprites + 1 line) = 6 calls, and 2 more for the text when
        // there is a default font to draw it with.
        Assert.Equal(Font.Default is null ? 6 : 8, device.DrawCallsLastFrame);
    }

    [Fact]
    public void The_null_device_refuses_calls_out_of_order()
    {
        var d = new NullRenderDevice();
        var s = new SpriteDrawCall(RenderKit.MakeSprite("s"), Matrix4x4.Identity, Color.White, false, false, Material.DefaultSprite);
        // The order kept is BeginFrame, BeginView, draws, EndView, EndFrame. Each refused call
        // here breaks one step: a view outside a frame, a draw or an end outside a view, and a
        // frame ended with its view still open.
        Assert.Throws<InvalidOperationException>(() => d.BeginView(RenderView.ScreenPixels(1, 1)));
        d.BeginFrame(1, 1);
        Assert.Throws<InvalidOperationException>(() => d.DrawSprite(s));
        Assert.Throws<InvalidOperationException>(() => d.EndView());
        d.BeginView(RenderView.ScreenPixels(1, 1));
        Assert.Throws<InvalidOperationException>(() => d.EndFrame());
    }

    private sealed class Handle : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
