/*
 * Checks when trigger colliders send enter, stay and exit messages, and that the step survives
 * objects destroyed by a handler. A MessageLog on the zone, the visitor or both records what
 * arrives, while motion comes from direct transform writes, a tween or gravity. Messages come from
 * the physics step, so the tests run frames or fixed steps between a change and its check.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>
    /// The null row gives the house no body at all: a bare collider moved by its transform must
    /// still be noticed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void A_collider_moved_by_its_transform_enters_stays_in_and_leaves_a_static_zone(RigidbodyType2D? body)
    {
        using var f = new Fixture();
        f.Start();
        var zone = PhysicsTestKit.Box<BoxCollider2D>("zone", new Vector2(5, 0), new Vector2(2, 2), trigger: true);
        var zoneLog = zone.Log();
        var house = PhysicsTestKit.Box<BoxCollider2D>("house", Vector2.Zero, Vector2.One);
        if (body is { } type) house.Body(type);
        var houseLog = house.Log();

        // Slide the house through the zone the way a tween does: a little every frame.
        var seenInside = false;
        // The house ends at x = 12. The zone covers 4 to 6 and the house reaches 0.5 each way, so
        // they overlap from about frame 35 to frame 65.
        for (int frame = 0; frame <= 120; frame++)
        {
            house.Transform.Position = new Vector3(frame * 0.1f, 0, 0);
            f.Frames();
            seenInside |= houseLog.Entries.LastOrDefault() is "TriggerEnter:zone" or "TriggerStay:zone";
        }

        Assert.True(seenInside);
        Assert.Equal(["TriggerEnter:house", "TriggerExit:house"], zoneLog.Changes);
        Assert.Equal(["TriggerEnter:zone", "TriggerExit:zone"], houseLog.Changes);
        Assert.Contains("TriggerStay:house", zoneLog.Entries);
        Assert.DoesNotContain(houseLog.Entries, e => e.StartsWith("Collision"));
    }

    [Fact]
    public void A_house_tweened_through_a_detection_zone_enters_and_leaves_it()
    {
        using var f = new Fixture();
        f.Start();
        var zone = PhysicsTestKit.Box<BoxCollider2D>("zone", new Vector2(5, 0), new Vector2(2, 2), trigger: true);
        var zoneLog = zone.Log();
        var house = PhysicsTestKit.Box<BoxCollider2D>("house", Vector2.Zero, Vector2.One);
        house.Transform.MoveX(12f, 2f).SetEase(Ease.Linear);
        // At 12 units in 2 s the house is at x = 6 after one second, still inside the overlap that
        // ends at 6.5. The further 1.5 s carry it past the end of the tween.
        f.Host.RunSeconds(1);
        Assert.Equal(["TriggerEnter:house"], zoneLog.Changes);
        f.Host.RunSeconds(1.5);
        Assert.Equal(12f, house.Transform.Position.X, 1e-3f);
        Assert.Equal(["TriggerEnter:house", "TriggerExit:house"], zoneLog.Changes);
    }

    [Fact]
    public void A_falling_body_passes_through_a_trigger_and_reports_it()
    {
        using var f = new Fixture();
        f.Start();
        var zone = PhysicsTestKit.Box<CircleCollider2D>("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneLog = zone.Log();
        var ball = PhysicsTestKit.Box<CircleCollider2D>("ball", new Vector2(0, 3), new Vector2(0.5f, 0.5f));
        ball.Body();
        // 75 steps are 1.5 s, a fall of about 11 units, which takes the ball from 3 through the
        // zone to about -8.
        f.FixedSteps(75);
        Assert.True(ball.Transform.Position.Y < -2f, "the trigger does not stop the ball");
        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Changes);
    }

    [Fact]
    public void Colliders_of_one_body_do_not_trigger_each_other()
    {
        using var f = new Fixture();
        f.Start();
        var player = PhysicsTestKit.Box<BoxCollider2D>("player", Vector2.Zero, Vector2.One);
        player.Body(RigidbodyType2D.Kinematic);
        // The sensor is a child of the player and has no body of its own, so it belongs to the
        // player's body, although it overlaps the player's box.
        var sensor = new SceneObject("sensor", player.Transform).AddComponent<CircleCollider2D>();
        sensor.IsTrigger = true;
        var log = player.Log();
        f.FixedSteps(3);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Destroying_objects_inside_trigger_handlers_leaves_the_step_and_the_frame_intact()
    {
        using var f = new Fixture();
        f.Start();
        var zone = PhysicsTestKit.Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var zoneLog = zone.Log();
        var coins = Enumerable.Range(0, 3).Select(i => PhysicsTestKit.Box<CircleCollider2D>("coin" + i, new Vector2(i - 1, 0), Vector2.One)).ToArray();
        // The zone eats a coin at once, and the first coin destroys the zone too.
        zoneLog.OnMessage = (kind, other) =>
        {
            // Stays and exits are ignored, so a coin is destroyed once, on entering.
            if (kind != "TriggerEnter") return;
            EngineObject.DestroyImmediate(other.SceneObject);
            // Destroy is deferred, unlike DestroyImmediate: the zone has to live long enough to
            // receive the enters of all three coins counted below.
            if (other.Name == "coin0") EngineObject.Destroy(zone.SceneObject);
        };
        var updates = zone.SceneObject.AddComponent<FrameCounter>();
        f.FixedSteps(2);
        f.Frames(2);

        Assert.All(coins, c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.True(zone.SceneObject.IsDestroyed);
        Assert.Equal(3, zoneLog.Entries.Count(e => e.StartsWith("TriggerEnter")));
        Assert.DoesNotContain(f.Logs, e => e.Kind == LogKind.Exception);
        // Coins and zone must have left the physics system as well, so that no collider stays
        // registered for a destroyed object.
        Assert.Equal(0, PhysicsSystem.For(f.World).ColliderCount);
        Assert.True(updates.Count > 0);
    }

    public sealed class FrameCounter : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    [Fact]
    public void A_disabled_collider_leaves_its_zone()
    {
        using var f = new Fixture();
        f.Start();
        var zone = PhysicsTestKit.Box<BoxCollider2D>("zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var log = zone.Log();
        var box = PhysicsTestKit.Box<BoxCollider2D>("box", Vector2.Zero, Vector2.One);
        f.FixedSteps(1);
        box.Enabled = false;
        // The exit is expected after one more step, though nothing has moved.
        f.FixedSteps(1);
        Assert.Equal(["TriggerEnter:box", "TriggerExit:box"], log.Changes);
    }
}
