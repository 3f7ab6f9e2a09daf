/*
 * Checks that physics contacts, a tween cleaner and particle effects report their events at the
 * right frame. Each test starts a Fixture, builds its objects in code and steps the headless host,
 * then looks at what the handlers recorded. The particle tests share the Effect helper, which
 * returns the particle system with its watcher, and the tween test uses DispatchOnUpdate to raise
 * an event from inside a frame. Objects must be created after the fixture has started.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;

namespace ZelkUtils.Tests.Events;

public class ContactAndCompletionEventTests
{
    /// <summary>
    /// The ball falls from y = 0 through the trigger, which spans -3.5 to -2.5, and lands on the
    /// floor, whose top is at -5.5. The full list is compared, so a trigger that also raised a
    /// collider event, or a second floor entry, would fail.
    /// </summary>
    [Fact]
    public void The_collider_relay_forwards_trigger_and_contact_entries_and_exits()
    {
        using var f = new Fixture();
        f.Start();
        var zone = SceneObject.Create("zone", new Vector3(0, -3, 0));
        var zc = zone.AddComponent<BoxCollider2D>();
        zc.Size = new Vector2(4, 1);
        zc.IsTrigger = true;
        var floor = SceneObject.Create("floor", new Vector3(0, -6, 0));
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);

        var ball = SceneObject.Create("ball", Vector3.Zero);
        ball.AddComponent<CircleCollider2D>();
        ball.AddComponent<Rigidbody2D>();
        var relay = ball.AddComponent<ColliderEventSystem>();
        var seen = new List<string>();
        relay.TriggerEntered += (t, other) => seen.Add("TriggerEntered:" + other.Name + ":" + (t == relay));
        relay.TriggerExited += (t, other) => seen.Add("TriggerExited:" + other.Name);
        relay.ColliderEntered += (t, other) => seen.Add("ColliderEntered:" + other.Name);
        relay.ColliderExited += (t, other) => seen.Add("ColliderExited:" + other.Name);

        f.Frames(120);
        Assert.Equal(["TriggerEntered:zone:True", "TriggerExited:zone", "ColliderEntered:floor"], seen);
        // Teleporting the ball breaks the contact without a bounce, so the exit must come from the
        // physics step noticing the separation.
        ball.Transform.Position = new Vector3(20, 20, 0);
        f.Frames(3);
        Assert.Equal("ColliderExited:floor", seen[^1]);
    }

    /// <summary>
    /// Destruction is deferred: the object is still alive straight after the dispatch within
    /// Update, and gone once that same frame has finished.
    /// </summary>
    [Fact]
    public void The_tween_cleaner_destroys_its_object_at_the_end_of_the_frame_it_is_done()
    {
        using var f = new Fixture();
        f.Start();
        var o = new SceneObject("spark");
        var cleaner = o.AddComponent<TweenCleaner>();
        SceneObject? done = null;
        cleaner.Done += target => done = target;
        var probe = new SceneObject("probe").AddComponent<DispatchOnUpdate>();
        probe.Target = cleaner;
        f.Frames();
        Assert.Same(o, done);
        Assert.True(probe.AliveAfterDispatch);
        Assert.True(o.IsDestroyed);
    }

    /// <summary>
    /// Raises the target's event from within the frame loop and samples the object right after.
    /// Target must be set before the first frame, and disabling itself limits it to one dispatch.
    /// </summary>
    public sealed class DispatchOnUpdate : Component
    {
        public ArbitraryEvent? Target;
        public bool AliveAfterDispatch;
        protected internal override void Update()
        {
            Target!.dispatchEvent();
            AliveAfterDispatch = Target.SceneObject.IsAlive();
            Enabled = false;
        }
    }

    /// <summary>
    /// Loop, PlayOnAwake and maxLifeTime are assigned after AddComponent, so the construction scope
    /// stays open until both components are configured; otherwise an effect could start with
    /// default settings.
    /// </summary>
    private static (ParticleSystem Ps, ParticleSystemEvent Watcher) Effect<T>(bool loop, float duration, float maxLifeTime = -1f, bool playOnAwake = true)
        where T : ParticleSystemEvent, new()
    {
        var o = new SceneObject("effect");
        T watcher;
        ParticleSystem ps;
        using (ConstructionScope.Begin())
        {
            ps = o.AddComponent<ParticleSystem>();
            ps.Loop = loop;
            ps.Duration = duration;
            ps.StartLifetime = 0.5f;
            ps.PlayOnAwake = playOnAwake;
            watcher = o.AddComponent<T>();
            watcher.maxLifeTime = maxLifeTime;
        }
        return (ps, watcher);
    }

    /// <summary>
    /// Five seconds would fit the 2 second limit twice, so a single entry shows that it does not
    /// repeat. The range allows about one 60 Hz frame early and three late.
    /// </summary>
    [Fact]
    public void A_looping_effect_with_a_limit_is_done_once_after_the_limit_and_stopped()
    {
        using var f = new Fixture();
        f.Start();
        var (ps, watcher) = Effect<ParticleSystemEvent>(loop: true, duration: 1f, maxLifeTime: 2f);
        var at = new List<float>();
        watcher.ParticleSystemDone += _ => at.Add(Time.TimeSinceStart);
        var started = Time.TimeSinceStart;
        f.Host.RunSeconds(5);
        Assert.Single(at);
        Assert.InRange(at[0] - started, 2f - 0.02f, 2f + 0.05f);
        Assert.True(ps.IsStopped);
    }

    /// <summary>
    /// Particles live 0.5 s and emission lasts 0.5 s, so the effect is over after about 1 s, well
    /// inside both the 300 frame limit and the 2 s runs.
    /// </summary>
    [Fact]
    public void A_one_shot_effect_is_done_in_the_first_frame_it_is_no_longer_alive_and_again_only_after_living_again()
    {
        using var f = new Fixture();
        f.Start();
        var (ps, watcher) = Effect<ParticleSystemEvent>(loop: false, duration: 0.5f);
        int done = 0;
        bool aliveWhenDone = true;
        // IsAlive is sampled inside the handler, because reading it after the loop would not show
        // its state at the moment of the event.
        watcher.ParticleSystemDone += _ => { done++; aliveWhenDone = ps.IsAlive; };
        f.Frames();
        Assert.True(ps.IsAlive);
        Assert.True(f.FramesUntil(() => done == 1, 300));
        Assert.False(aliveWhenDone);
        f.Host.RunSeconds(2);
        Assert.Equal(1, done);

        ps.Play();
        f.Host.RunSeconds(2);
        Assert.Equal(2, done);
    }

    [Fact]
    public void An_effect_that_waits_to_be_played_reports_nothing_before_it_is_played_and_reset_drops_subscribers()
    {
        using var f = new Fixture();
        f.Start();
        var (ps, watcher) = Effect<ParticleSystemEvent>(loop: false, duration: 0.2f, playOnAwake: false);
        int done = 0;
        watcher.ParticleSystemDone += _ => done++;
        f.Host.RunSeconds(1);
        Assert.Equal(0, done);

        // The reset removes the handler, so done stays 0 after playing, while dispatchedDone
        // turning true shows that the completion was still detected.
        watcher.ResetEvent();
        Assert.False(watcher.dispatchedDone);
        ps.Play();
        f.Host.RunSeconds(2);
        Assert.Equal(0, done);
        Assert.True(watcher.dispatchedDone);
    }

    [Fact]
    public void The_particle_cleaner_destroys_its_effect_once_done_and_again_after_a_reset()
    {
        using var f = new Fixture();
        f.Start();
        var (ps, cleaner) = Effect<ParticleSystemCleaner>(loop: false, duration: 0.2f);
        // Resetting drops outside subscribers, yet the cleaner's own destruction has to survive
        // it.
        cleaner.ResetEvent();
        Assert.True(f.FramesUntil(() => ps.SceneObject.IsDestroyed, 300));
    }
}
