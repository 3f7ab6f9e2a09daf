/*
 * Runs rigid bodies through the engine loop and checks their motion, their contact messages and
 * the link between body and transform. Each test starts its own Fixture, builds objects with
 * PhysicsTestKit, advances with FixedSteps and compares positions, velocities or recorded
 * messages. Gravity is switched off where a test needs exact velocities. The expected numbers rest
 * on 50 fixed steps a second and a pull of 9.81 downwards.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Physics2D;

public class PhysicsWorldTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_dynamic_body_falls_with_its_gravity_scale_and_drives_its_transform(float gravityScale)
    {
        using var f = new Fixture();
        f.Start();
        var rb = PhysicsTestKit.Box<BoxCollider2D>("ball", new Vector2(0, 10), Vector2.One).Body();
        rb.GravityScale = gravityScale;
        var still = PhysicsTestKit.Box<BoxCollider2D>("floating", new Vector2(5, 10), Vector2.One).Body();
        still.GravityScale = 0f;

        f.FixedSteps(50);

        // One second of free fall: v = g t, distance about g t² / 2 (semi-implicit Euler lands a step ahead).
        Assert.Equal(-9.81f * gravityScale, rb.Velocity.Y, 0.05f);
        var fallen = 10f - rb.Transform.Position.Y;
        // Adding up the velocity after each step gives 9.81 · 0.02² · (50 · 51 / 2) ≈ 5.003 at
        // scale 1, against 4.905 for the exact formula; the range admits both.
        Assert.InRange(fallen, 4.9f * gravityScale, 5.1f * gravityScale);
        Assert.Equal(10f, still.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void Forces_impulses_and_set_velocities_move_the_body_by_its_mass()
    {
        using var f = new Fixture();
        f.Start();
        var rb = PhysicsTestKit.Box<BoxCollider2D>("puck", Vector2.Zero, new Vector2(3, 1)).Body();
        rb.GravityScale = 0f;
        rb.Mass = 2f;
        rb.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, before a step runs: 4 / 2 = 2.
        Assert.Equal(new Vector2(2, 0), rb.Velocity);

        rb.Velocity = Vector2.Zero;
        rb.AddForce(new Vector2(0, 100));
        f.FixedSteps(1);
        // A force acts over one step: Δv = F / m · dt.
        Assert.Equal(100f / 2f * Time.FixedDeltaTime, rb.Velocity.Y, 1e-3f);
        // The force was used up by the first step. If it were kept, this second step would raise
        // the velocity from 1 to 2.
        f.FixedSteps(1);
        Assert.Equal(100f / 2f * Time.FixedDeltaTime, rb.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_frozen_body_does_not_turn_and_a_free_one_does()
    {
        using var f = new Fixture();
        f.Start();
        var free = PhysicsTestKit.Box<BoxCollider2D>("free", Vector2.Zero, Vector2.One).Body();
        var frozen = PhysicsTestKit.Box<BoxCollider2D>("frozen", new Vector2(5, 0), Vector2.One).Body();
        frozen.FreezeRotation = true;
        foreach (var rb in new[] { free, frozen })
        {
            rb.GravityScale = 0f;
            // This push gives both bodies the same linear motion; the turning checked below comes
            // from the torque impulses.
            rb.AddForce(new Vector2(0, 1), ForceMode2D.Impulse);
        }
        // An off-centre push turns a free body.
        free.AddTorque(1f, ForceMode2D.Impulse);
        frozen.AddTorque(1f, ForceMode2D.Impulse);
        f.FixedSteps(10);
        Assert.NotEqual(0f, free.AngularVelocity);
        Assert.NotEqual(0f, free.Transform.EulerAngles.Z);
        Assert.Equal(0f, frozen.Transform.EulerAngles.Z);
    }

    [Fact]
    public void A_body_lands_on_a_static_collider_with_contact_messages_on_both_objects()
    {
        using var f = new Fixture();
        f.Start();
        var ground = PhysicsTestKit.Box<BoxCollider2D>("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = ground.Log();
        var box = PhysicsTestKit.Box<BoxCollider2D>("box", new Vector2(0, 2), Vector2.One);
        var rb = box.Body();
        var boxLog = box.Log();

        f.FixedSteps(100);

        // The ground's top lies at -0.5 + 0.5 = 0, so a resting unit box has its centre at 0.5.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        // Changes leaves out the stays, so a box that lost contact while settling would show up
        // here as extra entries.
        Assert.Equal(["CollisionEnter:ground"], boxLog.Changes);
        Assert.Equal(["CollisionEnter:box"], groundLog.Changes);
        Assert.Contains("CollisionStay:ground", boxLog.Entries);

        // Lifted away: the contact ends on both sides.
        rb.Position = new Vector2(0, 5);
        rb.Velocity = Vector2.Zero;
        // Two steps let the contact end, yet the box falls only about 0.01 from y = 5, so no new
        // contact can begin.
        f.FixedSteps(2);
        Assert.Equal(["CollisionEnter:ground", "CollisionExit:ground"], boxLog.Changes);
        Assert.Equal(["CollisionEnter:box", "CollisionExit:box"], groundLog.Changes);
    }

    [Fact]
    public void Destroying_a_body_inside_its_contact_message_ends_the_contact_cleanly()
    {
        using var f = new Fixture();
        f.Start();
        var ground = PhysicsTestKit.Box<BoxCollider2D>("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = ground.Log();
        // The boxes start at x = -2, 0, 2 and y = 1, 2, 3: too far apart to touch each other, and
        // at different heights so that they land one after another.
        var boxes = Enumerable.Range(0, 3).Select(i => PhysicsTestKit.Box<BoxCollider2D>("box" + i, new Vector2(i * 2 - 2, 1 + i), Vector2.One)).ToArray();
        foreach (var b in boxes) b.Body();
        groundLog.OnMessage = (kind, other) =>
        {
            if (kind == "CollisionEnter") EngineObject.DestroyImmediate(other.SceneObject);
        };
        f.FixedSteps(100);
        Assert.All(boxes, b => Assert.True(b.SceneObject.IsDestroyed));
        Assert.Equal(3, groundLog.Changes.Count(e => e.StartsWith("CollisionEnter")));
        // Each destroyed box still owes the ground one exit message, so enters and exits stay
        // paired.
        Assert.Equal(3, groundLog.Changes.Count(e => e.StartsWith("CollisionExit")));
        Assert.DoesNotContain(f.Logs, e => e.Kind == LogKind.Exception);
        // Just the ground's collider is left, and the ground never had a body.
        Assert.Equal(1, PhysicsSystem.For(f.World).ColliderCount);
        Assert.Equal(0, PhysicsSystem.For(f.World).BodyCount);
    }

    [Fact]
    public void A_collision_carries_the_other_collider_and_a_normal_towards_it()
    {
        using var f = new Fixture();
        f.Start();
        PhysicsTestKit.Box<BoxCollider2D>("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var ball = PhysicsTestKit.Box<CircleCollider2D>("ball", new Vector2(0, 1), Vector2.One);
        ball.Body();
        var relay = ball.SceneObject.AddComponent<CollisionCatcher>();
        f.FixedSteps(60);
        var seen = relay.First;
        Assert.NotNull(seen);
        Assert.Equal("ground", seen!.Collider.Name);
        Assert.Same(ball, seen.OtherCollider);
        // The normal points from the ball towards the ground below it, hence close to (0, -1).
        Assert.True(seen.Normal.Y < -0.9f, $"normal {seen.Normal}");
        Assert.NotEmpty(seen.Contacts);
        Assert.Equal(0f, seen.Contacts[0].Y, 0.05f);
    }

    public sealed class CollisionCatcher : Component, ICollisionHandler2D
    {
        public Collision2D? First;
        /// <summary>
        /// Keeps the first contact, so a later bounce cannot replace the landing that the test
        /// inspects.
        /// </summary>
        public void OnCollisionEnter2D(Collision2D collision) => First ??= collision;
        public void OnCollisionStay2D(Collision2D collision) { }
        public void OnCollisionExit2D(Collision2D collision) { }
    }

    [Fact]
    public void A_transform_moved_by_other_code_teleports_its_body()
    {
        using var f = new Fixture();
        f.Start();
        var rb = PhysicsTestKit.Box<BoxCollider2D>("crate", Vector2.Zero, Vector2.One).Body();
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(1, 0);
        f.FixedSteps(1);
        rb.Transform.Position = new Vector3(10, 3, 0);
        f.FixedSteps(1);
        // The body continues from the new place with its old velocity: 10 + 1 · 0.02 = 10.02.
        Assert.Equal(10f + Time.FixedDeltaTime, rb.Position.X, 1e-3f);
        Assert.Equal(3f, rb.Position.Y, 1e-3f);
        Assert.Equal(new Vector2(1, 0), rb.Velocity);
    }

    [Fact]
    public void Kinematic_and_unsimulated_bodies_ignore_gravity()
    {
        using var f = new Fixture();
        f.Start();
        var kinematic = PhysicsTestKit.Box<BoxCollider2D>("k", Vector2.Zero, Vector2.One).Body(RigidbodyType2D.Kinematic);
        kinematic.Velocity = new Vector2(2, 0);
        var off = PhysicsTestKit.Box<BoxCollider2D>("off", new Vector2(0, 5), Vector2.One).Body();
        off.Simulated = false;
        f.FixedSteps(50);
        // A kinematic body still moves by its velocity: 2 units a second over 50 steps of 0.02 s
        // is 2 units.
        Assert.Equal(2f, kinematic.Transform.Position.X, 0.01f);
        Assert.Equal(0f, kinematic.Transform.Position.Y);
        Assert.Equal(5f, off.Transform.Position.Y);
    }
}
