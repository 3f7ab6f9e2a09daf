namespace ZelkEngine;

/// <summary>Advances every running tween once per frame, after the routines and before late update.</summary>
public sealed class TweenSystem : EngineSystem
{
    private static TweenSystem? s_cached;
    private static World? s_cachedWorld;

    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<SceneObject, List<Tween>> _byOwner = new();
    private bool _advancing;
    private int _ended;

    /// <summary>The tween system of the current world (added to it when the host did not).</summary>
    public static TweenSystem Get()
    {
        var world = World.Current;
        if (s_cachedWorld != world || s_cached is null)
        {
            s_cached = world.GetSystem<TweenSystem>() ?? world.AddSystem(new TweenSystem());
            s_cachedWorld = world;
        }
        return s_cached;
    }

    /// <summary>Tweens that have not ended yet.</summary>
    public int ActiveCount => _tweens.Count - _ended;

    /// <summary>Every tween that has not ended, in creation order.</summary>
    public IEnumerable<Tween> Active
    {
        get
        {
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i].IsActive) yield return _tweens[i];
        }
    }

    internal void Add(Tween tween)
    {
        _tweens.Add(tween);
        if (tween.Owner is { } owner)
        {
            if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Tween>();
            list.Add(tween);
        }
        tween.KillCallback += () => _ended++;
    }

    public override void OnAfterUpdate()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        _advancing = true;
        try
        {
            // Tweens created by callbacks during this pass join at the end and wait for the next frame.
            int n = _tweens.Count;
            for (int i = 0; i < n; i++) _tweens[i].Advance(scaled, unscaled);
        }
        finally
        {
            _advancing = false;
        }
        Sweep();
    }

    public override void OnDestroyed(EngineObject obj)
    {
        if (obj is not SceneObject so || !_byOwner.TryGetValue(so, out var list)) return;
        _byOwner.Remove(so);
        foreach (var t in list.ToArray()) t.Kill();
    }

    /// <summary>Kills (or completes) every tween of <paramref name="target"/>; a scene object also stands for its components. Returns how many.</summary>
    public int Kill(object target, bool complete = false) => ForTarget(target, t => t.Kill(complete));

    public int KillById(object id, bool complete = false) => ForEach(t => Equals(t.Id, id), t => t.Kill(complete));

    public int KillAll(bool complete = false) => ForEach(static _ => true, t => t.Kill(complete));

    public int Pause(object target) => ForTarget(target, static t => t.Pause());

    public int Play(object target) => ForTarget(target, static t => t.Play());

    public int Complete(object target) => ForTarget(target, static t => t.Complete());

    /// <summary>True when <paramref name="target"/> (or, for a scene object, one of its components) has a running tween.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (t.IsPlaying && Matches(t, target)) return true;
        return false;
    }

    private int ForTarget(object target, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(target);
        return ForEach(t => Matches(t, target), action);
    }

    private int ForEach(Func<Tween, bool> match, Action<Tween> action)
    {
        var hits = new List<Tween>();
        foreach (var t in _tweens)
            if (t.IsActive && match(t)) hits.Add(t);
        foreach (var t in hits) action(t);
        if (!_advancing) Sweep();
        return hits.Count;
    }

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject so && ReferenceEquals(t.Owner, so));

    private void Sweep()
    {
        if (_ended == 0) return;
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[w++] = t;
                continue;
            }
            if (t.Owner is { } owner && _byOwner.TryGetValue(owner, out var list))
            {
                list.Remove(t);
                if (list.Count == 0) _byOwner.Remove(owner);
            }
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        _ended = 0;
    }
}

/// <summary>Shortcuts to the current world's <see cref="TweenSystem"/>.</summary>
public static class Tweens
{
    /// <summary>Kills (or completes) every tween of <paramref name="target"/>; a scene object also stands for its components.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Get().Kill(target, complete);

    public static int KillById(object id, bool complete = false) => TweenSystem.Get().KillById(id, complete);

    public static int KillAll(bool complete = false) => TweenSystem.Get().KillAll(complete);

    public static int Pause(object target) => TweenSystem.Get().Pause(target);

    public static int Play(object target) => TweenSystem.Get().Play(target);

    public static int Complete(object target) => TweenSystem.Get().Complete(target);

    public static bool IsTweening(object target) => TweenSystem.Get().IsTweening(target);
}
