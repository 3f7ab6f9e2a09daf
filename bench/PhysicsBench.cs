/*
 * Times a single physics step by calling the physics system directly, without running a frame.
 * Setup builds the scene, starts it and advances the simulation, and each measured step then
 * continues from the state the previous one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ZelkEngine;

namespace Zelk.Bench;

/// <summary>
/// One physics step with 500 dynamic bodies bouncing in a closed box without gravity, so none of them
/// falls asleep. Goal: ≤ 2 ms a step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private EngineHost _host = null!;
    private PhysicsSystem _physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        ZelkEngine.Console.Output = null;
        _host = new HeadlessHost();
        _host.World.Scenes.Register("Bodies", _ =>
        {
            Physics2D.Gravity = Vector2.Zero;
            // The inner faces lie at x = ±20 and y = ±10, and the walls overlap at the corners,
            // leaving no gap for a body to escape through.
            Wall(new Vector2(0, -11), new Vector2(44, 2));
            Wall(new Vector2(0, 11), new Vector2(44, 2));
            Wall(new Vector2(-21, 0), new Vector2(2, 24));
            Wall(new Vector2(21, 0), new Vector2(2, 24));
            var random = new Random(7);
            for (int i = 0; i < 500; i++)
            {
                // A grid of 25 columns and 20 rows that starts inside the walls: body 26 is in
                // column 1, row 1, at (-16.5, -8.55). Boxes and circles alternate.
                var o = SceneObject.Create("B" + i, new Vector3(i % 25 * 1.5f - 18, i / 25 * 0.95f - 9.5f, 0));
                if (i % 2 == 0) o.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.6f);
                else o.AddComponent<CircleCollider2D>().Radius = 0.35f;
                o.GetComponent<Collider2D>()!.Bounciness = 1f;
                var rb = o.AddComponent<Rigidbody2D>();
                // Each velocity component lies between -4 and 4; the fixed seed repeats the same
                // start.
                rb.Velocity = new Vector2((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4);
            }
        });
        _host.Start("Bodies");
        _physics = _host.World.GetSystem<PhysicsSystem>()!;
        // Lets the bodies leave their regular grid and begin colliding before anything is
        // measured.
        for (int i = 0; i < 100; i++) _physics.Step(Time.FixedDeltaTime);
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var c = SceneObject.Create("wall", new Vector3(at, 0)).AddComponent<BoxCollider2D>();
        c.Size = size;
        c.Bounciness = 1f;
    }

    [Benchmark]
    public void Step500DynamicBodies() => _physics.Step(Time.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
