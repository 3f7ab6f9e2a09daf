using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Physics2D;

public class PolygonColliderTests
{
    // An L: a 3 × 1 foot and a 1 × 3 upright on its left, the notch at the top right.
    private static readonly Vector2[] L = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];

    private static PolygonCollider2D Outline(Vector2 position, Vector2[] points)
    {
        var o = SceneObject.Create("zone", new Vector3(position, 0));
        var c = o.AddComponent<PolygonCollider2D>();
        c.Points = points;
        return c;
    }

    [Theory]
    [InlineData(0.5f, 2.5f, true)]   // in the upright
    [InlineData(2.5f, 0.5f, true)]   // in the foot
    [InlineData(2f, 2f, false)]      // in the notch: inside the bounding box, outside the outline
    [InlineData(3.5f, 0.5f, false)]
    [InlineData(0.5f, -0.1f, false)]
    public void A_point_is_inside_only_within_the_outline_even_where_it_is_concave(float x, float y, bool inside)
    {
        using var f = new Fixture();
        f.Start();
        Outline(Vector2.Zero, L);
        Assert.Equal(inside, ZelkEngine.Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Theory]
    // Moved to (10, 0), offset by (-1, 0), scaled 2 and turned 90° anticlockwise: the upright points to -x, the foot up.
    [InlineData(6f, -1f, true)]
    [InlineData(9f, 3f, true)]
    [InlineData(6f, 2f, false)]
    [InlineData(8f, -3f, false)]
    public void The_outline_moves_turns_and_scales_with_its_object_around_its_offset(float x, float y, bool inside)
    {
        using var f = new Fixture();
        f.Start();
        var c = Outline(new Vector2(10, 0), L);
        c.Offset = new Vector2(-1, 0);
        c.Transform.LocalScale = new Vector3(2, 2, 1);
        c.Transform.EulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Bounds_and_rays_use_the_outlines_box_and_a_copy_of_the_points_is_kept()
    {
        using var f = new Fixture();
        f.Start();
        var points = (Vector2[])L.Clone();
        var c = Outline(new Vector2(1, 1), points);
        points[1] = new Vector2(30, 0);

        Assert.True(((IWorldBounds)c).TryGetWorldBounds(out var r));
        Assert.Equal(new Rect(1, 1, 3, 3), r);
        // A ray into the notch stops at the box, where the outline would let it through.
        var hit = ZelkEngine.Physics2D.Raycast(new Vector2(6, 3), -Vector2.UnitX);
        Assert.Same(c, hit.Collider);
        Assert.Equal(2f, hit.Distance, 1e-4f);
        Assert.Equal(L, c.Points);
        Assert.False(Outline(Vector2.Zero, [new(0, 0), new(1, 1)]).OverlapPoint(new Vector2(0.5f, 0.5f)));
    }
}
