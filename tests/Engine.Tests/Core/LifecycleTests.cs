/*
 * Tests when component callbacks run, when destruction and scene loads take effect, and how
 * failures are reported. Each test makes a Fixture, starts it, builds objects, and steps time with
 * Frames before checking liveness, the active scene, the captured log or the recorded calls.
 * Recorder components write their callbacks to one static list, so a test that reads it clears it
 * first. Loads and destruction requested during a frame wait for its end, so the checks depend on
 * how many frames were run.
 */
using ZelkEngine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so instances from different tests write to the same list. This works because
        /// xUnit runs the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Read at the moment of each callback, so a callback that runs before the test assigns a
        /// name is recorded under "default".
        /// </summary>
        public string Id = "default";
        public bool DestroySelfInUpdate;

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start() => Calls.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected internal override void Update()
        {
            Calls.Add($"{Id}.Update");
            // This only asks for destruction. The current Update finishes, and the object goes
            // away at the end of the frame.
            if (DestroySelfInUpdate) Destroy(SceneObject);
        }
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Scene_builder_fields_are_set_before_awake_and_frame_order_holds()
    {
        using var f = new Fixture();
        Recorder.Calls.Clear();
        f.World.Scenes.Register("S", _ =>
        {
            var r = new SceneObject("A").AddComponent<Recorder>();
            r.Id = "a";
        });
        f.Start("S");
        // The builder sets Id after AddComponent, yet the entry reads "a.Awake" and not
        // "default.Awake", so Awake waited for the assignment. Start is absent because it belongs
        // to the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();
        f.Frames(2); // 2/60 s: one fixed step of 1/50 s falls in the second frame
        // Frame 1 has gathered 0.0167 s, less than the 0.02 s step, so it has no FixedUpdate.
        // Frame 2 reaches 0.0333 s and runs one step ahead of its Update. Start is not repeated.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Recorder.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_liveness_is_honest()
    {
        using var f = new Fixture();
        f.Start();
        Recorder.Calls.Clear();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c";
        f.Frames(1);
        // Only the parent is named, but its child and the child's component must go with it, and
        // none of them before the next frame ends.
        EngineObject.Destroy(parent);
        Assert.True(parent.IsAlive());
        Assert.True(r.IsAlive());
        f.Frames(1);
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(r.IsAlive());
        // The filter drops Awake, Start, the update calls and OnEnable, leaving the teardown pair,
        // whose order matters.
        Assert.Equal(["c.OnDisable", "c.OnDestroy"], Recorder.Calls.Where(c => c.StartsWith("c.On") && c != "c.OnEnable"));
        Assert.Null(SceneObject.Find("P"));
    }

    [Fact]
    public void Inactive_object_awakes_on_first_activation_and_disabled_component_gets_no_update()
    {
        using var f = new Fixture();
        f.Start();
        Recorder.Calls.Clear();
        SceneObject o;
        Recorder r;
        // The scope holds callbacks back until it is disposed. By then the object is inactive, so
        // Awake has still not run after the frame below.
        using (ConstructionScope.Begin())
        {
            o = new SceneObject("O");
            r = o.AddComponent<Recorder>();
            r.Id = "o";
            o.SetActive(false);
        }
        f.Frames(1);
        Assert.Empty(Recorder.Calls);
        o.SetActive(true);
        // Activation runs both callbacks inside SetActive, with no frame in between.
        Assert.Equal(["o.Awake", "o.OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();
        r.Enabled = false;
        f.Frames(3);
        // Disabling calls OnDisable first. As the component was disabled before it saw an active
        // frame, Start is still owed and must not run in these three frames.
        Assert.Equal(["o.OnDisable"], Recorder.Calls.Take(1));
        Assert.DoesNotContain("o.Update", Recorder.Calls);
        Assert.DoesNotContain("o.Start", Recorder.Calls);
    }

    [Fact]
    public void Kept_objects_survive_scene_loads_others_are_destroyed()
    {
        using var f = new Fixture();
        f.World.Scenes.Register("One", _ => { new SceneObject("Kept"); new SceneObject("Gone"); });
        f.World.Scenes.Register("Two", _ => new SceneObject("New"));
        f.Start("One");
        var kept = SceneObject.Find("Kept")!;
        var gone = SceneObject.Find("Gone")!;
        // The two objects differ only in this call, so it alone explains why one outlives the
        // load.
        EngineObject.KeepAcrossLoads(kept);
        Assert.True(f.World.Scenes.Load("Two")); // outside a frame: at once
        Assert.Equal("Two", f.World.Scenes.ActiveSceneName);
        Assert.True(kept.IsAlive());
        Assert.False(gone.IsAlive());
        Assert.NotNull(SceneObject.Find("New"));
    }

    [Fact]
    public void Unknown_scene_is_a_console_error_naming_it_and_nothing_changes()
    {
        using var f = new Fixture();
        f.Start();
        var o = new SceneObject("Stay");
        Assert.False(f.World.Scenes.Load("NoSuchScene"));
        var op = f.World.Scenes.LoadAsync("NoSuchScene");
        // An unknown name gives an operation that is finished and failed from the outset, so a
        // caller polling IsDone does not wait forever.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        f.Frames(2);
        Assert.True(o.IsAlive());
        Assert.Equal("Empty", f.World.Scenes.ActiveSceneName);
        // One error comes from Load and one from LoadAsync. The two frames run in between must not
        // add more.
        Assert.Equal(2, f.Logs.Count(e => e.Kind == LogKind.Error && e.Text.Contains("NoSuchScene")));
    }

    [Fact]
    public void Async_load_is_spread_over_frames_and_reports_done()
    {
        using var f = new Fixture();
        f.World.Scenes.Register("Next", _ => new SceneObject("InNext"));
        f.Start();
        var op = f.World.Scenes.LoadAsync("Next");
        f.Frames(1);
        // The first frame must leave the old scene active. The switch and the completed state
        // become visible together after the second.
        Assert.False(op.IsDone);
        Assert.Equal("Empty", f.World.Scenes.ActiveSceneName);
        f.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Next", f.World.Scenes.ActiveSceneName);
        Assert.Equal("Next", op.Scene!.Name);
    }

    [Fact]
    public void Exception_in_update_is_logged_and_other_components_still_run()
    {
        using var f = new Fixture();
        f.Start();
        // Added before the recorder, so an update loop that went in this order and stopped at the
        // exception would never reach "g.Update".
        new SceneObject("Bad").AddComponent<Thrower>();
        Recorder.Calls.Clear();
        var r = new SceneObject("Good").AddComponent<Recorder>();
        r.Id = "g";
        f.Frames(1);
        Assert.Contains("g.Update", Recorder.Calls);
        Assert.Contains(f.Logs, e => e.Kind == LogKind.Exception && e.Text.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Object_destroyed_during_update_does_not_update_again()
    {
        using var f = new Fixture();
        f.Start();
        Recorder.Calls.Clear();
        var r = new SceneObject("D").AddComponent<Recorder>();
        r.Id = "d";
        r.DestroySelfInUpdate = true;
        f.Frames(3);
        // Three frames run, but the first one's Update requests destruction, so the other two must
        // add nothing to the count.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "d.Update"));
        Assert.Contains("d.OnDestroy", Recorder.Calls);
    }
}

public class SceneLoadDuringFrameTests
{
    private sealed class Loader : Component
    {
        public bool Done;
        protected internal override void Update()
        {
            if (Done) return;
            // Set before the request so that a later Update would not load again. It is a plain
            // field, so the test can still read it once the component is destroyed.
            Done = true;
            World.Current.Scenes.Load("Two");
        }
    }

    [Fact]
    public void Load_requested_during_a_frame_happens_at_its_end()
    {
        using var f = new Fixture();
        f.World.Scenes.Register("Two", _ => new SceneObject("New"));
        f.Start();
        var l = new SceneObject("L").AddComponent<Loader>();
        f.Frames(1);
        Assert.True(l.Done);
        // A single frame both requests and completes the load. The loader belonged to the replaced
        // scene, so it is no longer alive.
        Assert.Equal("Two", f.World.Scenes.ActiveSceneName);
        Assert.False(l.IsAlive());
    }
}
