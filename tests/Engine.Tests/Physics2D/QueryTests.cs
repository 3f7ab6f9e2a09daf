/*
 * Checks rays, point lookups, overlap tests and world bounds against boxes and circles whose
 * results can be worked out by hand. The queries run straight after the objects are placed, turned
 * or scaled, with no frame or fixed step in between, so they must see the current transform and
 * active state. The colliders have no bodies, which the queries do not need.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Physics2D;

public class QueryTests
{
    [Fact]
    public void A_ray_reports_hits_nearest_first_with_points_and_normals()
    {
        using var f = new Fixture();
        f.Start();
        PhysicsTestKit.Box<BoxCollider2D>("far", new Vector2(8, 0), Vector2.One);
        PhysicsTestKit.Box<CircleCollider2D>("near", new Vector2(3, 0), Vector2.One);
        PhysicsTestKit.Box<BoxCollider2D>("aside", new Vector2(5, 3), Vector2.One);

        // The direction has length 2, yet distances come back in world units: the near circle
        // starts at 3 - 0.5 = 2.5 and the far box at 8 - 0.5 = 7.5.
        var hits = ZelkEngine.Physics2D.RaycastAll(Vector2.Zero, new Vector2(2, 0));

        Assert.Equal(["near", "far"], hits.Select(h => h.Collider!.Name));
        Assert.Equal(2.5f, hits[0].Distance, 1e-4f);
        Assert.Equal(new Vector2(2.5f, 0), hits[0].Point);
        Assert.Equal(-1f, hits[0].Normal.X, 1e-4f);
        Assert.Equal(7.5f, hits[1].Distance, 1e-4f);
        Assert.Equal("near", ZelkEngine.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        Assert.Empty(ZelkEngine.Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, distance: 2f));
        // A miss still returns a hit value, which converts to false.
        Assert.False(ZelkEngine.Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    [Fact]
    public void A_zero_direction_gives_every_collider_under_the_point_within_the_mask()
    {
        using var f = new Fixture();
        f.Start();
        var a = PhysicsTestKit.Box<BoxCollider2D>("a", Vector2.Zero, new Vector2(2, 2));
        var b = PhysicsTestKit.Box<CircleCollider2D>("b", new Vector2(0.5f, 0), Vector2.One, trigger: true);
        b.Layer = 3;
        PhysicsTestKit.Box<BoxCollider2D>("elsewhere", new Vector2(4, 0), Vector2.One);

        var under = ZelkEngine.Physics2D.RaycastAll(new Vector2(0.2f, 0.1f), Vector2.Zero);
        // The names are sorted first, so the test does not depend on the order of colliders found
        // at distance 0.
        Assert.Equal(["a", "b"], under.Select(h => h.Collider!.Name).Order());
        Assert.All(under, h => Assert.Equal(0f, h.Distance));
        // The mask has one bit per layer: ~(1 << 3) drops layer 3, where b sits, and 1 << 3 keeps
        // just that layer.
        Assert.Equal(["a"], ZelkEngine.Physics2D.OverlapPointAll(new Vector2(0.2f, 0.1f), ~(1 << 3)).Select(c => c.Name));
        Assert.Same(b, ZelkEngine.Physics2D.OverlapPoint(new Vector2(0.2f, 0.1f), 1 << 3));
        Assert.Null(ZelkEngine.Physics2D.OverlapPoint(new Vector2(2.5f, 0)));

        a.SceneObject.SetActive(false);
        Assert.Equal(["b"], ZelkEngine.Physics2D.OverlapPointAll(new Vector2(0.2f, 0.1f)).Select(c => c.Name));
    }

    [Theory]
    // A box 4 × 1 turned 90° stands upright: (0, 1.5) is inside, (1.5, 0) is not.
    [InlineData(90f, 0f, 1.5f, true)]
    [InlineData(90f, 1.5f, 0f, false)]
    [InlineData(0f, 1.5f, 0f, true)]
    [InlineData(45f, 1.2f, 1.2f, true)]
    [InlineData(45f, 1.2f, -1.2f, false)]
    public void Points_are_tested_against_the_turned_and_scaled_box(float angle, float x, float y, bool inside)
    {
        using var f = new Fixture();
        f.Start();
        var box = PhysicsTestKit.Box<BoxCollider2D>("plank", Vector2.Zero, new Vector2(2, 0.5f));
        // Scaling makes the plank 4 × 1. At 45°, (1.2, 1.2) lies 1.70 along the long axis, within
        // the half length 2, while (1.2, -1.2) lies 1.70 across it, beyond the half width 0.5.
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        box.Transform.EulerAngles = new Vector3(0, 0, angle);
        Assert.Equal(inside, ZelkEngine.Physics2D.OverlapPoint(new Vector2(x, y)) is not null);
    }

    /// <summary>
    /// A box of side 2 reaches 1 along x when upright and √2 ≈ 1.414 when turned 45°, so contact
    /// ends at a distance of 2, 2.414 or 2.828; each pair of rows straddles one of these.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.9f, 0f, true)]    // boxes side by side, overlapping
    [InlineData(0f, 0f, 2.1f, 0f, false)]
    [InlineData(0f, 45f, 2.3f, 0f, true)]   // a corner of the turned box reaches over
    [InlineData(0f, 45f, 2.5f, 0f, false)]
    [InlineData(45f, 45f, 2.7f, 0f, true)]    // two diamonds tip to tip
    [InlineData(45f, 45f, 2.9f, 0f, false)]
    public void Box_overlap_uses_the_exact_turned_shapes(float angleA, float angleB, float bx, float by, bool overlap)
    {
        using var f = new Fixture();
        f.Start();
        var a = PhysicsTestKit.Box<BoxCollider2D>("a", Vector2.Zero, new Vector2(2, 2));
        var b = PhysicsTestKit.Box<BoxCollider2D>("b", new Vector2(bx, by), new Vector2(2, 2));
        a.Transform.EulerAngles = new Vector3(0, 0, angleA);
        b.Transform.EulerAngles = new Vector3(0, 0, angleB);
        Assert.Equal(overlap, a.IsTouching(b));
        Assert.Equal(overlap, b.IsTouching(a));
    }

    /// <summary>
    /// The radius is 0.5 and the box's corner is (1, 1): from (1.4, 1.4) the gap is 0.566, from
    /// (1.2, 1.2) it is 0.283. At (1.5, 0) the gap is exactly 0.5, so touching counts as overlap.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(1.4f, 1.4f, false)]  // near the corner the circle only touches the box's rounded-off outside
    [InlineData(1.2f, 1.2f, true)]
    public void Circle_and_box_overlap_near_the_corner(float cx, float cy, bool overlap)
    {
        using var f = new Fixture();
        f.Start();
        var box = PhysicsTestKit.Box<BoxCollider2D>("box", Vector2.Zero, new Vector2(2, 2));
        var circle = PhysicsTestKit.Box<CircleCollider2D>("circle", new Vector2(cx, cy), Vector2.One);
        Assert.Equal(overlap, circle.IsTouching(box));
    }

    [Fact]
    public void A_collider_reports_its_world_bounds_with_offset_and_scale()
    {
        using var f = new Fixture();
        f.Start();
        var box = PhysicsTestKit.Box<BoxCollider2D>("box", new Vector2(1, 1), new Vector2(2, 1));
        box.Offset = new Vector2(1, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        IWorldBounds bounds = box;
        Assert.Equal(BoundsKind.Collider, bounds.BoundsKind);
        Assert.True(bounds.TryGetWorldBounds(out var r));
        // The offset is scaled too: the centre is at x = 1 + 1 · 2 = 3 and y = 1, the size is 4 ×
        // 2, so the lower left corner is (1, 0).
        Assert.Equal(new Rect(1, 0, 4, 2), r);
    }
}
