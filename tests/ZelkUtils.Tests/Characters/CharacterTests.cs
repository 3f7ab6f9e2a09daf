/*
 * Drives the character movement, aiming, resetting and launching helpers inside a running engine
 * world and checks positions, velocities and angles against hand-worked numbers. A test starts its
 * own Fixture, builds scene objects in code, queues input or sets fields, then advances time and
 * reads the result. Queued input is seen only by a later frame, so the order is queue, advance,
 * assert. Frames are used for per-frame behaviour, while FixedSteps at the end of the code
 * advances the clock by physics steps.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Characters;
using ZelkUtils.Common;
using ZelkUtils.Events;
using ZelkUtils.GameUtil;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Characters;

public class CharacterTests
{
    /// <summary>
    /// The camera stands at z = -10 so that it looks at the z = 0 plane where the tests place their
    /// objects. Tests that convert world points or use the pointer need it before they run a frame.
    /// </summary>
    private static Camera MainCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        cam.AddComponent<ZELKCam>();
        return c;
    }

    /// <summary>
    /// Converts a point on the z = 0 plane to screen pixels with the camera in use, so tests can
    /// name world positions. The move is only queued; the pointer arrives there when the caller
    /// runs the next frame.
    /// </summary>
    private static void PointTo(Fixture f, Camera cam, Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        f.World.Input.QueuePointerMove(new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// Builds a mover whose limits are tight enough to test: with steps of 0.1, maxX 1.05 lets it
    /// reach 1.0 but not 1.1. The fields are set inside the construction scope, so the component is
    /// configured before the scope closes.
    /// </summary>
    private static ArrowKeyMover Mover(float x, float y = 0)
    {
        var o = SceneObject.Create("mover", new Vector3(x, y, 0));
        ArrowKeyMover m;
        using (ConstructionScope.Begin())
        {
            m = o.AddComponent<ArrowKeyMover>();
            m.canMoveLeft = m.canMoveRight = m.canMoveUp = m.canMoveDown = true;
            // 60 frames a second at 6 units a second: 0.1 a frame.
            m.horizontalSpeed = m.verticalSpeed = 6f;
            (m.minX, m.maxX, m.minY, m.maxY) = (-1f, 1.05f, -1f, 1f);
        }
        return m;
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow, -1f, 0f, -1f, 0f)]      // at minX: no move at all
    [InlineData(KeyCode.A, -0.5f, 0f, -0.6f, 0f)]
    [InlineData(KeyCode.D, 1f, 0f, 1f, 0f)]                // 1.1 would overshoot maxX 1.05: not applied
    [InlineData(KeyCode.RightArrow, 0.9f, 0f, 1f, 0f)]
    [InlineData(KeyCode.W, 0f, 0.5f, 0f, 0.6f)]
    [InlineData(KeyCode.DownArrow, 0f, 0.5f, 0f, 0.4f)]
    public void The_arrow_mover_moves_one_frame_only_within_its_rectangle(KeyCode key, float x, float y, float ex, float ey)
    {
        using var f = new Fixture();
        f.Start();
        var m = Mover(x, y);
        // One frame without input comes first, so the single frame after the key press accounts
        // for the whole movement.
        f.Frames();
        f.World.Input.QueueKey(key, true);
        f.Frames();
        Assert.Equal(ex, m.Transform.Position.X, 1e-4f);
        Assert.Equal(ey, m.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void The_arrow_mover_follows_an_on_screen_arrow_while_it_is_held()
    {
        using var f = new Fixture();
        f.Start();
        var cam = MainCamera();
        var arrow = SceneObject.Create("right", new Vector3(4, -3, 0)).AddComponent<BoxCollider2D>();
        // The arrow starts inactive so that the check after the first frame proves the mover
        // switched it on.
        arrow.SceneObject.SetActive(false);
        var m = Mover(0);
        m.rightArrow = arrow;
        // Raises the limit of 1.05 so that it cannot stop the movement measured here.
        m.maxX = 10f;
        f.Frames();
        Assert.True(arrow.SceneObject.ActiveSelf);

        PointTo(f, cam, new Vector2(4, -3));
        f.World.Input.QueueButton(0, true);
        f.Frames();
        Assert.True(m.GoRight);
        f.Frames(4);
        var x = m.Transform.Position.X;
        // The press frame itself moves nothing: the processor hears the press after the mover has moved.
        Assert.Equal(0.4f, x, 1e-4f);
        f.World.Input.QueueButton(0, false);
        f.Frames();
        Assert.False(m.GoRight);
        // The release shows the same one-frame lag as the press: the mover takes one more 0.1 step
        // in the frame that hears the release, and the three frames after it add nothing.
        f.Frames(3);
        Assert.Equal(m.Transform.Position.X, x + 0.1f, 1e-4f);
    }

    /// <summary>
    /// Carries no behaviour; the flap test puts it beside a collider, and a click on that object
    /// must leave the bird alone.
    /// </summary>
    public sealed class GameCloseButton : Component;

    [Fact]
    public void A_living_flappy_char_flaps_on_a_click_but_not_on_the_close_button()
    {
        using var f = new Fixture();
        f.Start();
        var cam = MainCamera();
        var close = SceneObject.Create("close", new Vector3(5, 3, 0));
        close.AddComponent<BoxCollider2D>();
        close.AddComponent<GameCloseButton>();

        var bird = SceneObject.Create("bird", Vector3.Zero);
        bird.AddComponent<CircleCollider2D>();
        var body = bird.AddComponent<Rigidbody2D>();
        // Without gravity, any vertical speed in this test can only come from a flap.
        body.GravityScale = 0f;
        var flappy = bird.AddComponent<FlappyChar>();
        flappy.forceToAdd = 50f;
        f.Frames();
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
        Assert.Equal(0f, body.Velocity.X);

        // Before Init the bird is kinematic and still; Init makes it dynamic and gives it a
        // forward speed of 4, which the next frame shows.
        flappy.Init();
        f.Frames();
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.Equal(4f, body.Velocity.X, 1e-4f);

        PointTo(f, cam, new Vector2(5, 3));
        f.World.Input.QueueButton(0, true);
        f.Frames(3);
        Assert.Equal(0f, body.Velocity.Y, 1e-4f);

        // The button has to be seen as released for a frame, or the second press would not count
        // as a new click.
        f.World.Input.QueueButton(0, false);
        PointTo(f, cam, new Vector2(-5, -3));
        f.Frames();
        f.World.Input.QueueButton(0, true);
        // Three frames last 0.05 s and so span more than one physics step, yet the speed gained is
        // that of a single step. Holding the button therefore does not repeat the flap.
        f.Frames(3);
        // One flap: a force of 50 over one 0.02 s step on a mass of 1.
        Assert.Equal(1f, body.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void A_flappy_char_stays_within_45_degrees()
    {
        using var f = new Fixture();
        f.Start();
        var bird = SceneObject.Create("bird", Vector3.Zero);
        bird.AddComponent<CircleCollider2D>();
        var body = bird.AddComponent<Rigidbody2D>();
        var flappy = bird.AddComponent<FlappyChar>();
        flappy.Init();
        body.Rotation = 80f;
        f.Frames();
        Assert.Equal(45f, body.Rotation, 1e-3f);
        // -100 is limited to -45, which Euler angles report as 360 - 45 = 315.
        body.Rotation = -100f;
        f.Frames();
        Assert.Equal(315f, bird.Transform.EulerAngles.Z, 1e-2f);
    }

    /// <summary>
    /// Returns a rocket without gravity and hands out its body, so that velocity changes come only
    /// from the rocket, a collision or the test itself.
    /// </summary>
    private static RocketChar Rocket(out Rigidbody2D body)
    {
        var o = SceneObject.Create("rocket", Vector3.Zero);
        o.AddComponent<CircleCollider2D>();
        body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        return o.AddComponent<RocketChar>();
    }

    [Fact]
    public void A_jump_while_falling_stops_the_fall_first_and_a_rising_rocket_gets_only_what_it_lacks()
    {
        using var f = new Fixture();
        f.Start();
        var rocket = Rocket(out var body);
        body.Velocity = new Vector2(1, -3);
        rocket.addJump();
        // The stop happens inside addJump, before a physics step, and clears the sideways speed of
        // 1 as well as the fall.
        Assert.Equal(Vector2.Zero, body.Velocity);
        f.FixedSteps(1);
        // 500 over one step of 0.02 s on a mass of 1.
        Assert.Equal(10f, body.Velocity.Y, 1e-3f);

        // The rocket already rises at 10, so this jump adds nothing.
        rocket.addJump();
        f.FixedSteps(1);
        Assert.Equal(10f, body.Velocity.Y, 1e-3f);

        // At a speed of 4 the jump supplies the missing 6, which is a force of 300 over 0.02 s,
        // instead of the full 500 that would end at 14.
        body.Velocity = new Vector2(0, 4);
        rocket.addJump();
        f.FixedSteps(1);
        Assert.Equal(10f, body.Velocity.Y, 1e-3f);
    }

    [Fact]
    public void The_rocket_reports_triggers_except_arrows_and_hits_with_the_collision()
    {
        using var f = new Fixture();
        f.Start();
        var rocket = Rocket(out var body);
        var triggered = new List<string>();
        var hits = new List<string>();
        rocket.RocketCharTriggered += (c, other) => triggered.Add(other.Name);
        rocket.RocketCharHit += (c, other, collision) => hits.Add(other.Name + ":" + (collision.Collider == other));
        // Both zones lie at or next to the rocket's start, so the arrow zone is missing from the
        // list because the rocket leaves it out, not because it was out of reach.
        foreach (var (name, x) in new[] { ("LeftArrowZone", 0f), ("star", 0.2f) })
        {
            var t = SceneObject.Create(name, new Vector3(x, 0, 0)).AddComponent<BoxCollider2D>();
            t.IsTrigger = true;
        }
        SceneObject.Create("wall", new Vector3(0, 3, 0)).AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        body.Velocity = new Vector2(0, 5);
        // 30 steps at speed 5 would cover 30 * 0.02 * 5 = 3 units, while the wall's lower edge is
        // at 3 - 0.5 = 2.5, so the rocket has to meet it. The exact list comparison also fails on
        // a repeated event.
        f.FixedSteps(30);
        Assert.Equal(["star"], triggered);
        Assert.Equal(["wall:True"], hits);
    }

    [Fact]
    public void The_rocket_steers_within_its_limits_each_physics_step()
    {
        using var f = new Fixture();
        f.Start();
        var rocket = Rocket(out var body);
        rocket.horizontalSpeed = 5f;
        (rocket.minX, rocket.maxX) = (-0.25f, 0.25f);
        f.World.Input.QueueKey(KeyCode.D, true);
        f.FixedSteps(10);
        // 0.1 a step, and a step past 0.25 is not taken.
        Assert.Equal(0.2f, body.Position.X, 1e-4f);
        // The key is released first so that only the goLeft flag steers. Two steps of 0.1 then
        // bring the rocket from 0.2 back to 0.
        f.World.Input.QueueKey(KeyCode.D, false);
        rocket.goLeft = true;
        f.FixedSteps(2);
        Assert.Equal(0f, body.Position.X, 1e-4f);
    }

    /// <summary>
    /// The expected rotation is the direction to the target, limited if clamp is set, minus 90
    /// degrees because the up axis does the pointing. From (1, 1) to the origin the direction is
    /// 225, giving 135; it lies outside 0 to 90, so that row also shows the limits being ignored
    /// without clamp.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 5f, 0f, 270f)]     // to the right: up axis turned to +x
    [InlineData(false, 0f, 0f, 0f, 5f, 0f)]
    [InlineData(false, 1f, 1f, 0f, 0f, 135f)]
    [InlineData(true, 0f, 0f, -5f, 0f, 0f)]       // 180° clamped to 90°, so no turn
    [InlineData(true, 0f, 0f, 5f, -5f, 270f)]     // -45° clamped to 0°
    public void LookAtMouse_points_the_up_axis_at_the_target_within_its_limits(bool clamp, float x, float y, float tx, float ty, float rotation)
    {
        using var f = new Fixture();
        f.Start();
        var look = SceneObject.Create("eye", new Vector3(x, y, 0)).AddComponent<LookAtMouse>();
        look.clamp = clamp;
        (look.minAngle, look.maxAngle) = (0f, 90f);
        look.LookAtObject(SceneObject.Create("target", new Vector3(tx, ty, 0)));
        Assert.Equal(rotation, look.Transform.EulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void LookAtMouse_follows_touches_and_ignores_looks_while_asleep()
    {
        using var f = new Fixture();
        f.Start();
        var cam = MainCamera();
        var look = SceneObject.Create("eye", Vector3.Zero).AddComponent<LookAtMouse>();
        var up = cam.WorldToScreenPoint(new Vector3(0, 3, 0));
        f.World.Input.QueueTouch(0, new Vector2(up.X, up.Y), TouchPhase.Began);
        f.Frames();
        Assert.Equal(0f, look.Transform.EulerAngles.Z, 1e-3f);

        // Sleep takes effect with the next frame, not at the call, which is why the flag is still
        // false directly afterwards.
        look.Sleep(1f);
        Assert.False(look.IsSleeping);
        f.Frames();
        Assert.True(look.IsSleeping);
        look.LookAtCoord(new Vector3(-4, 0, 0));
        Assert.Equal(0f, look.Transform.EulerAngles.Z, 1e-3f);
        // Runs just past the one-second sleep so that it ends by itself.
        f.Host.RunSeconds(1.1);
        Assert.False(look.IsSleeping);

        look.Sleep(5f);
        f.Frames();
        // WakeUp works at once, without a frame, and cuts the five seconds short. The target to
        // the left is at 180 degrees, so the up axis turns to 90.
        look.WakeUp();
        Assert.False(look.IsSleeping);
        look.LookAtCoord(new Vector3(-4, 0, 0));
        Assert.Equal(90f, look.Transform.EulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void ObjectResetter_restores_placement_and_colour()
    {
        using var f = new Fixture();
        f.Start();
        var o = SceneObject.Create("piece", new Vector3(1, 2, 0));
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.Transform.EulerAngles = new Vector3(0, 0, 30);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Color = Color.Red;
        ObjectResetter r;
        // ResetColor is set before the scope closes, and no frame runs before the object is
        // altered. The original values must therefore be captured by the end of this block for
        // DoReset to bring them back.
        using (ConstructionScope.Begin())
        {
            r = o.AddComponent<ObjectResetter>();
            r.ResetColor = true;
        }
        o.Transform.Position = new Vector3(-5, 0, 0);
        o.Transform.LocalScale = Vector3.One;
        o.Transform.EulerAngles = new Vector3(0, 0, 200);
        sprite.Color = Color.Blue;
        r.DoReset();
        Assert.Equal(new Vector3(1, 2, 0), o.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Assert.Equal(30f, o.Transform.EulerAngles.Z, 1e-3f);
        Assert.Equal(Color.Red, sprite.Color);
    }

    [Fact]
    public void ObjectResetter_refuses_a_colour_reset_without_a_sprite()
    {
        using var f = new Fixture();
        f.Start();
        var r = new SceneObject("bare").AddComponent<ObjectResetter>();
        // The flag is set after the component was added, so the missing sprite only matters when
        // GetOriginal is called by hand below.
        r.ResetColor = true;
        var ex = Assert.Throws<InvalidOperationException>(r.GetOriginal);
        Assert.Contains("no SpriteRenderer", ex.Message);
    }

    /// <summary>
    /// The force is the unit vector from launch point to target times the strength: (3, 4) has
    /// length 5, so strength 10 gives (6, 8). Equal points have no direction and must give no force
    /// instead of a division by zero. The object itself stays at the origin in both rows, so the
    /// second also shows that its own position is not used.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 4f, 10f, 6f, 8f)]
    [InlineData(1f, 1f, 1f, 1f, 10f, 0f, 0f)]
    public void launchObj_pushes_towards_the_target_with_the_given_strength(float lx, float ly, float tx, float ty, float velocity, float fx, float fy)
    {
        using var f = new Fixture();
        f.Start();
        var o = SceneObject.Create("thing", Vector3.Zero);
        var body = o.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        Geom.launchObj(o, new Vector3(lx, ly, 0), new Vector3(tx, ty, 0), velocity);
        f.FixedSteps(1);
        // With a mass of 1, one physics step turns a force of 6 into a speed of 6 * 0.02 = 0.12.
        Assert.Equal(fx * Time.FixedDeltaTime, body.Velocity.X, 1e-4f);
        Assert.Equal(fy * Time.FixedDeltaTime, body.Velocity.Y, 1e-4f);
    }

    [Fact]
    public void launchObj_refuses_an_object_without_a_rigid_body()
    {
        using var f = new Fixture();
        f.Start();
        var ex = Assert.Throws<ArgumentException>(() => Geom.launchObj(new SceneObject("rock"), Vector3.Zero, Vector3.One, 1f));
        Assert.Contains("Only objects with a Rigidbody2D can be launched", ex.Message);
    }
}

/// <summary>
/// Adds stepping by physics time to the fixture. It runs whole frames until the fixed clock has
/// advanced by the requested number of steps, so per-frame work such as input handling happens too,
/// and a frame may pass without a physics step. The small margin of 1e-4 keeps float rounding from
/// demanding one step too many; with zero steps no frame runs.
/// </summary>
internal static class FixtureSteps
{
    public static void FixedSteps(this Fixture f, int steps)
    {
        var until = Time.FixedTime + steps * Time.FixedDeltaTime - 1e-4f;
        while (Time.FixedTime < until) f.Frames();
    }
}
