/*
 * Holds the live objects and components and drives them one frame at a time. AddComponent files a
 * component in the per-callback lists and activates it at once, or when the outermost construction
 * scope ends; activation runs Awake and OnEnable and queues Start, which RunFrame runs ahead of
 * Update. Destruction asked for through ScheduleDestroy waits for the end of a frame, when
 * ProcessDestroys passes the queued objects to DestroyNow, and pending scene loads follow.
 * BeginConstruction and EndConstruction must be paired, as ConstructionScope does in a using
 * block, because a depth left above zero keeps new components from waking.
 */
namespace ZelkEngine;

/// <summary>
/// SceneLoader.Load replaces the scene at once while the phase is Idle and queues the request in
/// the other phases.
/// </summary>
public enum FramePhase { Idle, Input, Fixed, Update, Routines, AfterUpdate, LateUpdate, Draw, EndOfFrame, Destroy }

/// <summary>
/// Every live object and component, and the frame loop that drives them. There is one current world;
/// tests replace it with <see cref="Reset"/>.
/// </summary>
public sealed class World
{
    private static World? s_current;
    private static readonly bool s_registered = ProcessState.Register(typeof(World), () => Reset());

    /// <summary>
    /// A destroyed component leaves a null in its slot instead of being removed, so a RunList pass
    /// in progress keeps its indexes.
    /// </summary>
    private readonly List<Component?> _updates = new();
    private readonly List<Component?> _lateUpdates = new();
    private readonly List<Component?> _fixedUpdates = new();
    /// <summary>
    /// Counts emptied slots over the three lists together: a component with both Update and
    /// LateUpdate adds two.
    /// </summary>
    private int _nullSlots;
    /// <summary>
    /// Enabled components whose Start has yet to run; their StartQueued flag keeps one from being
    /// queued twice.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Components added while a construction scope is open, in the order they were added;
    /// EndConstruction activates them.
    /// </summary>
    private readonly List<Component> _deferred = new();
    private int _constructionDepth;
    private readonly List<EngineObject> _pendingDestroy = new();
    /// <summary>
    /// Due times are on the clock of Time.TimeAsDouble, so a time scale of 0 holds them back.
    /// </summary>
    private readonly List<(EngineObject Obj, double At)> _timedDestroy = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly HashSet<SceneObject> _all = new();
    /// <summary>
    /// Scaled seconds not yet used up by fixed steps, carried from frame to frame.
    /// </summary>
    private double _fixedAccumulator;
    private int _sceneHandles;

    private World()
    {
        Routines = new RoutineScheduler(this);
        // The handles stay distinct: -1 for the kept scene, 0 for the empty starting scene, and 1
        // upwards for loaded ones, since SceneLoader increments its counter before use.
        Persistent = new Scene("KeepAcrossLoads", -1) { IsLoaded = true };
        ActiveScene = new Scene("", _sceneHandles++) { IsLoaded = true };
        Scenes = new SceneLoader(this);
    }

    public static World Current => s_current ??= new World();

    /// <summary>Drops every object and starts a fresh world with fresh time (used by hosts and tests).</summary>
    public static World Reset()
    {
        // Whatever the old world held is gone: no callbacks, but honest liveness checks.
        if (s_current is not null)
            foreach (var o in s_current._all)
            {
                foreach (var c in o.Components) c.IsDestroyed = true;
                o.IsDestroyed = true;
            }
        // Time is static and outlives the world, so without this the new world would go on from
        // the old frame count and totals.
        Time.Reset();
        RealTimeWork.Clear();
        s_current = new World();
        return s_current;
    }

    internal RoutineScheduler Routines { get; }

    /// <summary>The input snapshot of the current frame and the queue that feeds the next.</summary>
    public InputState Input { get; } = new();

    public SceneLoader Scenes { get; }

    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>The objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene { get; internal set; }

    /// <summary>
    /// Set only while SceneLoader runs a scene's builder, and cleared even when that builder
    /// throws.
    /// </summary>
    internal Scene? BuildingScene { get; set; }

    internal Scene SceneForNewObjects => BuildingScene ?? ActiveScene;

    public int ObjectCount => _all.Count;

    public bool IsQuitting { get; private set; }

    // Systems -------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        // List.Sort is not stable, so systems with equal Order may run in either order; give them
        // different values if it matters.
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem => _systems.OfType<T>().FirstOrDefault();

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // Registration --------------------------------------------------------------

    internal void Register(SceneObject obj)
    {
        _all.Add(obj);
        // Needs OwnerScene to be set already; a new object starts out as a root of that scene.
        obj.OwnerScene.Roots.Add(obj);
    }

    internal void OnObjectCreated(SceneObject obj) { }

    internal void AddRoot(SceneObject obj, Scene scene)
    {
        obj.MoveToScene(scene);
        // A second entry would make AllObjects return the object and its children twice.
        if (!scene.Roots.Contains(obj)) scene.Roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => obj.OwnerScene.Roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => obj.OwnerScene.Roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        var roots = obj.OwnerScene.Roots;
        roots.Remove(obj);
        // The index counts positions after the removal: moving A to 2 in A, B, C leaves B, C and
        // inserts at the end, giving B, C, A. Values out of range go to the nearest end.
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    internal void KeepAcrossLoads(SceneObject root)
    {
        if (root.Transform.Parent is not null || root.OwnerScene == Persistent) return;
        // Removed while OwnerScene still names the old scene, because AddRoot then moves the
        // object. UnloadScene destroys only the roots its scene lists, so a kept object survives
        // the load.
        root.OwnerScene.Roots.Remove(root);
        AddRoot(root, Persistent);
    }

    /// <summary>Every live object: the kept ones first, then the active scene's, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in new[] { Persistent, ActiveScene })
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in Walk(root))
                    yield return o;

        static IEnumerable<SceneObject> Walk(SceneObject o)
        {
            // The root and child lists are walked as copies, so callers may change the hierarchy
            // while enumerating; an object destroyed since its list was copied is skipped along
            // with its children.
            if (o.IsDestroyed) yield break;
            yield return o;
            foreach (var c in o.Transform.Children.ToArray())
                foreach (var d in Walk(c.SceneObject))
                    yield return d;
        }
    }

    internal SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        // With a slash, the first part must name a root and the rest is looked up below it, so
        // "/Level/Door" and "Level/Door" are the same. If one root named Level has no match, the
        // next one is tried.
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var o in AllObjects())
            {
                if (o.Transform.Parent is not null || o.Name != parts[0]) continue;
                var t = o.Transform.Find(string.Join('/', parts.Skip(1)));
                if (t is not null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
            }
            return null;
        }
        // Without a slash the name matches at any depth, and kept objects win over those of the
        // active scene.
        return AllObjects().FirstOrDefault(o => o.Name == nameOrPath && (includeInactive || o.ActiveInHierarchy));
    }

    // Components and lifecycle ------------------------------------------------------

    /// <summary>Defers Awake and OnEnable of new components until the outermost scope ends.</summary>
    internal void BeginConstruction() => _constructionDepth++;

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Copied and cleared before activation, because an Awake may open a scope of its own,
        // whose end would otherwise activate this same list again.
        var list = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in list)
        {
            // The Awake of a component earlier in the list may have destroyed this one.
            if (c.IsDestroyed) continue;
            Activate(c);
        }
    }

    internal Component AddComponent(SceneObject owner, Component c)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to the destroyed object \"{owner.Name}\".");
        var info = ComponentTypeInfo.Get(c.GetType());
        c.Attach(owner, info);
        owner.AttachComponent(c);
        // Listed even if inactive; RunList passes over it until it has been enabled and started.
        if (info.HasUpdate) _updates.Add(c);
        if (info.HasLateUpdate) _lateUpdates.Add(c);
        if (info.HasFixedUpdate) _fixedUpdates.Add(c);
        if (_constructionDepth > 0) _deferred.Add(c);
        else Activate(c);
        return c;
    }

    /// <summary>Awakes (once) and enables the component if its object is active.</summary>
    private void Activate(Component c)
    {
        var owner = c.SceneObjectOrNull;
        if (owner is null || !owner.ActiveInHierarchy || c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so that an Awake which toggles its own component or object does
            // not run a second time.
            c.Awoken = true;
            Call(c, static x => x.Awake());
            // Awake may have destroyed the component or deactivated its object, and then OnEnable
            // must wait or not come at all.
            if (c.IsDestroyed || !owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable());
            // Start runs once in a component's life, so enabling it again later does not queue it
            // anew.
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        // Pairs OnDisable with an earlier OnEnable: a component that was not enabled gets no call.
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Call(c, static x => x.OnDisable());
    }

    internal void RefreshEnabledState(Component c)
    {
        // A deferred component is left alone, since EndConstruction reads Enabled when it
        // activates it.
        if (c.IsDestroyed || _deferred.Contains(c)) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c is Transform || (_constructionDepth > 0 && !c.Awoken && _deferred.Contains(c))) continue;
            if (active) Activate(c);
            else Deactivate(c);
        }
        // Comes after the OnDisable calls, so routines started by them are covered too. Disabling
        // a single component does not lead here.
        if (!active) Routines.StopAllOf(obj);
    }

    private static void Call(Component c, Action<Component> op)
    {
        try
        {
            op(c);
        }
        catch (Exception e)
        {
            // Logged and swallowed, so one failing callback does not stop the rest of a batch or
            // leave a destruction half done.
            Console.LogException(e, c);
        }
    }

    // Destruction ------------------------------------------------------------------

    internal void ScheduleDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object.");
        if (delay > 0f)
        {
            // Does not set IsDestroyPending, so a later request without delay still takes effect;
            // the timed entry then finds the object destroyed and does nothing.
            _timedDestroy.Add((obj, Time.TimeAsDouble + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so:
                // The whole tree is disabled before its first OnDestroy runs, so those handlers
                // meet a hierarchy already switched off.
                DisableTree(so);
                DestroyTree(so);
                so.Transform.DetachFromParentForDestroy();
                so.OwnerScene.Roots.Remove(so);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed; destroy its scene object.");
            case Component c:
                Deactivate(c);
                // A component that was not awoken, such as one on an object that stayed inactive,
                // gets no OnDestroy.
                if (c.Awoken) Call(c, static x => x.OnDestroy());
                FinishComponent(c);
                c.SceneObjectOrNull?.DetachComponent(c);
                break;
        }
    }

    private void DisableTree(SceneObject so)
    {
        foreach (var c in so.Components.ToArray()) if (c is not Transform) Deactivate(c);
        foreach (var child in so.Transform.Children.ToArray()) DisableTree(child.SceneObject);
    }

    private void DestroyTree(SceneObject so)
    {
        foreach (var c in so.Components.ToArray())
            if (c is not Transform && c.Awoken && !c.IsDestroyed) Call(c, static x => x.OnDestroy());
        // Children go before this object's components are marked destroyed, so a child's OnDestroy
        // can still use its parent's components.
        foreach (var child in so.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var c in so.Components.ToArray()) FinishComponent(c);
        so.IsDestroyed = true;
        so.IsDestroyPending = false;
        _all.Remove(so);
        Routines.StopAllOf(so);
        foreach (var sys in _systems) sys.OnDestroyed(so);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        Routines.StopAll(c);
        if (c.TypeInfo.HasUpdate) NullOut(_updates, c);
        if (c.TypeInfo.HasLateUpdate) NullOut(_lateUpdates, c);
        if (c.TypeInfo.HasFixedUpdate) NullOut(_fixedUpdates, c);
        foreach (var sys in _systems) sys.OnDestroyed(c);
    }

    private void NullOut(List<Component?> list, Component c)
    {
        int i = list.IndexOf(c);
        if (i < 0) return;
        list[i] = null;
        _nullSlots++;
    }

    private void ProcessDestroys()
    {
        if (_timedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble;
            // Walks backwards so that RemoveAt shifts only entries already checked. If A and B
            // were added in that order and both are due, B is therefore queued first.
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            {
                if (_timedDestroy[i].At > now) continue;
                ScheduleDestroy(_timedDestroy[i].Obj, 0f);
                _timedDestroy.RemoveAt(i);
            }
        }
        // Destroying can schedule more destroys (OnDestroy handlers); run until none is left.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        // Compacting moves slots, so it waits for this phase, when no RunList pass is running, and
        // for at least 65 empty slots to make the scan worthwhile.
        if (_nullSlots > 64)
        {
            _updates.RemoveAll(c => c is null);
            _lateUpdates.RemoveAll(c => c is null);
            _fixedUpdates.RemoveAll(c => c is null);
            _nullSlots = 0;
        }
    }

    /// <summary>Destroys every root of the scene (used when a scene is replaced).</summary>
    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) DestroyNow(root);
        scene.IsLoaded = false;
        foreach (var sys in _systems) sys.OnSceneUnloaded(scene);
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        foreach (var sys in _systems) sys.OnSceneLoaded(scene);
        // A scene change is a moment the child does not notice a short write: saves that failed try again.
        PendingSaves.RetryAll();
    }

    // The frame ----------------------------------------------------------------------

    /// <summary>Runs one whole frame that lasted <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void RunFrame(double unscaledDelta, Action? inputSnapshot = null)
    {
        Time.FrameCount++;
        // A negative delta counts as 0, so time does not run backwards.
        var dt = Math.Max(0, unscaledDelta);
        Time.UnscaledDelta = (float)dt;
        Time.UnscaledTotal += dt;
        // The cap applies before the scale: a 1 s stall with the default cap of 1/3 s gives 1/3 s
        // at scale 1 and 2/3 s at scale 2, while unscaled time advances the full second.
        var scaled = Math.Min(dt, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.Delta = (float)scaled;
        Time.ScaledTotal += scaled;

        Phase = FramePhase.Input;
        inputSnapshot?.Invoke();
        Input.TakeSnapshot();
        RunSystems(SystemPhase.FrameStart);

        Phase = FramePhase.Fixed;
        _fixedAccumulator += scaled;
        int steps = 0;
        // A 0.05 s frame runs two steps of 0.02 s and carries 0.01 s over. The small tolerance
        // keeps rounding in the sums from delaying a step that is due.
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-9 && steps < 8)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedTotal += Time.FixedDeltaTime;
            // Makes Time.DeltaTime and Time.TimeSinceStart give the fixed values; the finally
            // block restores the frame values even if something throws.
            Time.InFixed = true;
            try
            {
                RunList(_fixedUpdates, static c => c.FixedUpdate());
                RunSystems(SystemPhase.FixedStep);
                Routines.ResumeFixedStep();
            }
            finally
            {
                Time.InFixed = false;
            }
            steps++;
        }
        // At the default settings a 1/3 s frame holds 16 steps; 8 run and the remaining 0.17 s or
        // so is discarded.
        if (steps == 8) _fixedAccumulator = 0; // fell too far behind: drop the backlog

        Phase = FramePhase.Update;
        // Start runs before the first Update, but after the fixed steps, so a component's first
        // FixedUpdate comes in a later frame.
        RunStarts();
        RunList(_updates, static c => c.Update());

        Phase = FramePhase.Routines;
        Routines.ResumeFrame();

        Phase = FramePhase.AfterUpdate;
        RunSystems(SystemPhase.AfterUpdate);

        Phase = FramePhase.LateUpdate;
        RunList(_lateUpdates, static c => c.LateUpdate());

        Phase = FramePhase.Draw;
        RunSystems(SystemPhase.Draw);

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();
        RunSystems(SystemPhase.EndOfFrame);

        Phase = FramePhase.Destroy;
        ProcessDestroys();
        // The phase is not yet Idle, so a Load called by a builder or a SceneLoaded handler waits
        // for the end of the next frame instead of nesting.
        Scenes.ProcessPending();
        Phase = FramePhase.Idle;
    }

    private void RunStarts()
    {
        // Count is read again on each pass, so a component enabled by another's Start also starts
        // in this frame.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared before the checks, so a component skipped here for being disabled can be
            // queued again when it is next enabled.
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled || !c.EnabledCalled) continue;
            c.Started = true;
            Call(c, static x => x.Start());
        }
        _pendingStart.Clear();
    }

    private static void RunList(List<Component?> list, Action<Component> op)
    {
        // The count is taken once, so components added by a callback wait for the next pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.EnabledCalled) continue;
            try
            {
                op(c);
            }
            catch (Exception e)
            {
                Console.LogException(e, c);
            }
        }
    }

    /// <summary>
    /// FixedStep may run from zero to eight times in a frame; Quit comes from NotifyQuit, outside
    /// the frame's sequence.
    /// </summary>
    private enum SystemPhase { FrameStart, FixedStep, AfterUpdate, Draw, EndOfFrame, Quit }

    private void RunSystems(SystemPhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            var sys = _systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart: sys.OnFrameStart(); break;
                    case SystemPhase.FixedStep: sys.OnFixedStep(); break;
                    case SystemPhase.AfterUpdate: sys.OnAfterUpdate(); break;
                    case SystemPhase.Draw: sys.OnDraw(); break;
                    case SystemPhase.EndOfFrame: sys.OnEndOfFrame(); break;
                    case SystemPhase.Quit: sys.OnQuit(); break;
                }
            }
            catch (Exception e)
            {
                // One system's exception is logged and the systems after it still run.
                Console.LogException(e);
            }
        }
    }

    /// <summary>Tells every component and system that the application quits.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        // Covers awoken components even if disabled or on inactive objects; the copies let
        // handlers create or destroy objects.
        foreach (var o in AllObjects().ToArray())
            foreach (var c in o.Components.ToArray())
                if (c.TypeInfo.HasQuit && c.Awoken && !c.IsDestroyed) Call(c, static x => x.OnApplicationQuit());
        RunSystems(SystemPhase.Quit);
    }
}

/// <summary>While open, new components are awoken only when the outermost scope closes, so their fields can be set first.</summary>
public readonly struct ConstructionScope : IDisposable
{
    /// <summary>
    /// Remembered from Begin, so that Dispose closes the scope on the same world even if Reset has
    /// replaced the current one in between.
    /// </summary>
    private readonly World _world;

    private ConstructionScope(World world)
    {
        _world = world;
        world.BeginConstruction();
    }

    public static ConstructionScope Begin() => new(World.Current);

    /// <summary>
    /// A default value has no world and does nothing here. Dispose a scope only once, because each
    /// call lowers the depth again.
    /// </summary>
    public void Dispose() => _world?.EndConstruction();
}
