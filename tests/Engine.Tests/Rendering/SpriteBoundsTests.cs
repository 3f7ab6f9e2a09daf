/*
 * Checks the world bounds of sprite and line renderers, the corners of a turned sprite, and the
 * size and texture coordinates a Sprite derives from its rect. The cases use simple numbers, so
 * the expected rects can be worked out by hand from pivot, flip, scale, rotation and position. The
 * fixture only has to be started: no frame is run, since bounds are computed on request.
 */
using System.Numerics;
using ZelkEngine;
using static Engine.Tests.Rendering.RenderKit;

namespace Engine.Tests.Rendering;

public sealed class SpriteBoundsTests : IDisposable
{
    private readonly Fixture _f = new();

    public SpriteBoundsTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    // A 200 x 100 pixel sprite at 100 pixels per unit is 2 x 1 units.
    [Theory]
    [InlineData(0.5f, 0.5f, false, false, 1f, -1f, -0.5f, 2f, 1f)]
    [InlineData(0f, 0f, false, false, 1f, 0f, 0f, 2f, 1f)]
    [InlineData(0f, 0f, true, false, 1f, -2f, 0f, 2f, 1f)]
    [InlineData(0f, 0f, false, true, 1f, 0f, -1f, 2f, 1f)]
    [InlineData(1f, 1f, true, true, 1f, 0f, 0f, 2f, 1f)]
    [InlineData(0.25f, 0f, false, false, 3f, -1.5f, 0f, 6f, 3f)]
    [InlineData(0.25f, 0f, true, false, 3f, -4.5f, 0f, 6f, 3f)]
    public void Bounds_follow_pivot_flip_and_scale(float px, float py, bool flipX, bool flipY, float scale,
        float x, float y, float w, float h)
    {
        var o = new SceneObject("s");
        o.Transform.Position = new Vector3(10, 20, 5);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite("s", 200, 100, px, py);
        r.FlipX = flipX;
        r.FlipY = flipY;

        Assert.True(r.TryGetWorldBounds(out var b));
        // The expected offsets are relative to the position. With pivot 0.25 and scale 3 the width
        // is 6, so the left edge lies at -0.25 * 6 = -1.5. Flipping mirrors around the pivot,
        // which puts 0.75 * 6 = 4.5 on the left instead.
        Near(new Rect(10 + x, 20 + y, w, h), b);
        Assert.Equal(BoundsKind.Renderer, ((IWorldBounds)r).BoundsKind);
    }

    [Fact]
    public void Rotation_and_parent_scale_turn_the_quad_and_its_bounds()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var o = new SceneObject("s", parent.Transform);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = MakeSprite("s", 200, 100, 0f, 0f);

        Assert.True(r.TryGetWorldBounds(out var b));
        // The parent doubles the 2 by 1 quad to 4 by 2, and the quarter turn sends (x, y) to (-y,
        // x). The quad then covers -2 to 0 in x and 0 to 4 in y.
        Near(new Rect(-2, 0, 2, 4), b);
        var q = SpriteGeometry.Corners(r.Sprite, o.Transform.WorldMatrix, false, false);
        // The unturned corner (4, 0) lands on (0, 4), which shows that the corners turn with the
        // transform and aren't just those of the bounding rect.
        Near(0, q.BottomRight.X);
        Near(4, q.BottomRight.Y);
    }

    [Fact]
    public void A_renderer_without_sprite_has_no_bounds_but_an_empty_rect_at_its_position()
    {
        var o = new SceneObject("empty");
        o.Transform.Position = new Vector3(3, 4, 0);
        var r = o.AddComponent<SpriteRenderer>();

        // Code that needs to tell "nothing to show" from a real rect must use the return value, as
        // Bounds gives a zero-sized rect here.
        Assert.False(r.TryGetWorldBounds(out _));
        Assert.Equal(new Rect(3, 4, 0, 0), r.Bounds);
    }

    [Fact]
    public void Sprite_rect_gives_size_and_texture_coordinates()
    {
        var t = Texture2D.SizeOnly(400, 200);
        var s = Sprite.Create(t, new Rect(100, 50, 200, 100), new Vector2(0.5f, 0.5f), 50);

        // Size is pixels over pixels per unit: 200 / 50 = 4 and 100 / 50 = 2. Texture coordinates
        // are fractions of the whole texture: 100 / 400 and 50 / 200 are both 0.25.
        Assert.Equal(new Vector2(4, 2), s.Size);
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), s.UvRect);
    }

    /// <summary>
    /// In turn: a negative origin, a width one pixel past the 400 of the texture, an empty width,
    /// and zero pixels per unit.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 10, 10, 100)]
    [InlineData(0, 0, 401, 10, 100)]
    [InlineData(0, 0, 0, 10, 100)]
    [InlineData(0, 0, 10, 10, 0)]
    public void Sprite_create_rejects_rects_outside_the_texture_and_bad_pixels_per_unit(float x, float y, float w, float h, float ppu)
    {
        var t = Texture2D.SizeOnly(400, 200);
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => Sprite.Create(t, new Rect(x, y, w, h), Vector2.Zero, ppu));
    }

    [Fact]
    public void Line_bounds_cover_the_points_and_half_the_width_in_local_space_too()
    {
        var o = new SceneObject("line");
        o.Transform.Position = new Vector3(1, 1, 0);
        var line = o.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 3, 0)]);
        line.StartWidth = 0.2f;
        line.EndWidth = 0.4f;

        Assert.True(line.TryGetWorldBounds(out var world));
        // The margin is half the wider end, 0.4 / 2 = 0.2, on all sides: 2 + 0.4 = 2.4 wide and 3
        // + 0.4 = 3.4 high. The points are world positions here, so the object's own position (1,
        // 1) is not added.
        Near(new Rect(-0.2f, -0.2f, 2.4f, 3.4f), world);

        line.UseWorldSpace = false;
        Assert.True(line.TryGetWorldBounds(out var local));
        // Now the points are relative to the object, so the same rect moves by (1, 1): -0.2 + 1 =
        // 0.8.
        Near(new Rect(0.8f, 0.8f, 2.4f, 3.4f), local);
    }
}
