using System.Collections;
using ZelkEngine;

namespace ZelkUtils.Events;

public delegate void ParticlySystemDoneDelegate(ParticleSystemEvent target);

/// <summary>Reports once when the particle effect on its object has finished (or has run for <see cref="maxLifeTime"/>).</summary>
public class ParticleSystemEvent : Component
{
    public event ParticlySystemDoneDelegate? ParticleSystemDone;

    /// <summary>Seconds after which a running effect counts as done and is stopped; -1 = no limit.</summary>
    public float maxLifeTime = -1f;
    /// <summary>Game time the limited effect started at; 0 = not running.</summary>
    public float startTime;
    public bool dispatchedDone;
    private ParticleSystem? pSystem;

    public ParticleSystem? attachedParticleSystem => pSystem ??= GetComponent<ParticleSystem>();

    protected override void Awake()
    {
        // Nothing is reported before an effect that waits to be played has been played.
        if (attachedParticleSystem is not { PlayOnAwake: true }) dispatchedDone = true;
    }

    protected override void Update()
    {
        var ps = attachedParticleSystem;
        if (ps is null) return;
        if (ps.IsAlive) dispatchedDone = false;
        if (maxLifeTime != -1f)
        {
            var now = Time.TimeSinceStart;
            if (startTime == 0f && !ps.IsStopped) startTime = now;
            // A stopped effect has no start time, so its left-over particles raise nothing more.
            if (startTime != 0f && now - startTime >= maxLifeTime)
            {
                if (!dispatchedDone) Raise();
                startTime = 0f;
                ps.Stop();
            }
        }
        else if (!ps.IsAlive && !ps.IsPaused && !dispatchedDone)
        {
            Raise();
            ps.Stop();
        }
    }

    private void Raise()
    {
        dispatchedDone = true;
        ParticleSystemDone?.Invoke(this);
    }

    /// <summary>Drops every subscriber and arms the event again.</summary>
    public virtual void ResetEvent()
    {
        ParticleSystemDone = null;
        dispatchedDone = false;
    }
}

/// <summary>Destroys its object at the end of the frame in which its particle effect is done.</summary>
public sealed class ParticleSystemCleaner : ParticleSystemEvent
{
    protected override void Awake()
    {
        base.Awake();
        ParticleSystemDone += OnDone;
    }

    private void OnDone(ParticleSystemEvent target) => StartRoutine(DestroyAtEndOfFrame());

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Destroy(SceneObject);
    }

    public override void ResetEvent()
    {
        base.ResetEvent();
        ParticleSystemDone += OnDone;
    }
}
