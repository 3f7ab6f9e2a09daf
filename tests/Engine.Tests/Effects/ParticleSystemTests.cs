/*
 * Checks the life of a ParticleSystem: emission by rate, burst or hand, the states playing,
 * paused, stopped and alive, the motion and fading of particles, and their drawing. Make builds
 * each system with its settings in place before it can start. The tests then step fixed frames of
 * a 60th of a second, so expected counts follow from rate, duration and lifetime. The drawing test
 * puts CountingDevice in place of the render device to count the sprites that arrive.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs inside the construction scope, so a system that plays on awake already sees
    /// its final settings when the scope closes. After that, it would start with the defaults.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Effect");
        ParticleSystem ps;
        using (ConstructionScope.Begin())
        {
            ps = o.AddComponent<ParticleSystem>();
            setup(ps);
        }
        return ps;
    }

    [Fact]
    public void A_one_shot_emits_for_its_duration_then_dies_and_reports_the_stop()
    {
        using var f = new Fixture();
        f.Start();
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.EmissionRate = 30f;
            p.StartLifetime = 0.5f;
        });
        int stops = 0;
        ps.Stopped += _ => stops++;
        Assert.True(ps.IsPlaying && ps.IsAlive);

        // Thirty frames are 0.5 s, and at 30 particles a second that gives 15; the full second
        // gives 30.
        f.Frames(30);
        Assert.Equal(15, ps.TotalEmitted);
        f.Frames(30);
        Assert.Equal(30, ps.TotalEmitted);
        // Emission is over, but the last particles still live, so the system counts as playing and
        // alive until they are gone.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        Assert.True(ps.IsPlaying);

        // Particles born at the very end live 0.5 s, which is 30 frames; the extra frame carries
        // the last one past its lifetime.
        f.Frames(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.True(ps.IsStopped);
        Assert.Equal(1, stops);
        // Further frames must neither restart a system that does not loop nor raise Stopped again.
        f.Frames(60);
        Assert.Equal(30, ps.TotalEmitted);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_looping_burst_repeats_every_cycle_and_lives_until_stopped()
    {
        using var f = new Fixture();
        f.Start();
        var ps = Make(p =>
        {
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.BurstCount = 5;
            p.StartLifetime = 10f;
        });
        // A burst of 5 opens each cycle of 0.5 s, or 30 frames. The first frame gives 5, thirty
        // more give 10, and sixty more cover two cycles and give 20. The lifetime of 10 s keeps
        // particles from dying and spoiling the count.
        f.Frames(1);
        Assert.Equal(5, ps.ParticleCount);
        f.Frames(30);
        Assert.Equal(10, ps.ParticleCount);
        f.Frames(60);
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsAlive);

        ps.Stop();
        Assert.True(ps.IsStopped);
        Assert.True(ps.IsAlive); // the particles already out live on
        // These frames span two further cycles, so an unchanged total of 20 proves that Stop ended
        // the bursts.
        f.Frames(60);
        Assert.Equal(20, ps.TotalEmitted);
        // Clearing removes the remaining particles as well, and with none left and no emission the
        // system is no longer alive.
        ps.Stop(clear: true);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Paused_particles_freeze_and_play_resumes()
    {
        using var f = new Fixture();
        f.Start();
        var ps = Make(p =>
        {
            p.EmissionRate = 60f;
            p.StartLifetime = 0.2f;
            p.StartSpeed = 1f;
            p.SpreadAngle = 0f;
        });
        f.Frames(6);
        ps.Pause();
        Assert.True(ps.IsPaused && !ps.IsPlaying && !ps.IsStopped);
        int count = ps.ParticleCount;
        var first = ps.GetParticlePosition(0);
        // Sixty frames are a full second, five times the lifetime of 0.2 s, so particles that
        // still aged would have died.
        f.Frames(60);
        Assert.Equal(count, ps.ParticleCount);
        Assert.Equal(first, ps.GetParticlePosition(0));
        Assert.True(ps.IsAlive);
        ps.Play();
        f.Frames(1);
        Assert.True(ps.IsPlaying);
        Assert.NotEqual(first, ps.GetParticlePosition(0));
    }

    [Fact]
    public void Not_playing_on_awake_waits_for_play_and_clear_empties()
    {
        using var f = new Fixture();
        f.Start();
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.EmissionRate = 60f;
        });
        // Half a second at 60 a second would have emitted 30 particles if the system had started
        // by itself.
        f.Frames(30);
        Assert.True(ps.IsStopped);
        Assert.False(ps.IsAlive);
        Assert.Equal(0, ps.TotalEmitted);
        ps.Play();
        f.Frames(30);
        Assert.Equal(30, ps.TotalEmitted);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsAlive); // still emitting
    }

    [Fact]
    public void Particles_fly_upwards_fall_with_gravity_and_fade()
    {
        using var f = new Fixture();
        f.Start();
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 5f;
            p.SpreadAngle = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            // Equal bounds leave no range to pick a colour from, so the channels can be compared
            // with fixed values.
            p.StartColorMin = p.StartColorMax = new Color(1, 0, 0, 1);
        });
        // The rate is zero, so this is the only particle, and index 0 is sure to mean it.
        ps.Emit(1);
        f.Frames(30);
        var p = ps.GetParticlePosition(0);
        Assert.Equal(0f, p.X, 3);
        // v0·t − g·t²/2 = 2.5 − 1.226 (integrated per frame, so close to it)
        Assert.InRange(p.Y, 1.1f, 1.4f);
        // After 0.5 s of a 2 s life a quarter is gone, so alpha has fallen from 1 to 0.75, while
        // red is untouched.
        Assert.Equal(0.75f, ps.GetParticleColor(0).A, 2);
        Assert.Equal(1f, ps.GetParticleColor(0).R);
    }

    [Fact]
    public void Particles_are_drawn_as_sprites_on_the_device()
    {
        var device = new CountingDevice();
        using var f = new Fixture();
        // The device is swapped in before the host starts, so every frame of this test goes
        // through the counter.
        f.Host.World.GetSystem<RenderSystem>()!.Device = device;
        f.Start();
        new SceneObject("Camera").AddComponent<Camera>();
        var ps = Make(p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
        });
        ps.Emit(7);
        // A single frame makes both counters agree at 7: one sprite for each particle, drawn once.
        f.Frames(1);
        Assert.Equal(7, device.Sprites);
        Assert.Equal(7, device.LastFrameSprites);
    }

    /// <summary>
    /// Sprites adds up over all frames, while _frame starts again at BeginFrame and is copied to
    /// LastFrameSprites at EndFrame, so that value belongs to a finished frame.
    /// </summary>
    private sealed class CountingDevice : IRenderDevice
    {
        private int _frame;
        public int Sprites;
        public int LastFrameSprites;
        public void BeginFrame(int w, int h) => _frame = 0;
        public void BeginView(in RenderView view) { }
        public void DrawSprite(in SpriteDrawCall draw) { Sprites++; _frame++; }
        public void DrawLine(in LineDrawCall draw) { }
        public void DrawText(in TextDrawCall draw) { }
        public void EndView() { }
        public void EndFrame() => LastFrameSprites = _frame;
    }
}
