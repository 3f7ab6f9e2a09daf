/*
 * Checks the registry of named resets that clears static state of the process between tests. A
 * class registers a reset beside its own static field, and building a Fixture, or calling
 * ResetAll, runs the registered resets. The registry is itself shared by the whole process, so the
 * tests register under unique names and must not leave a failing reset behind.
 */
using ZelkEngine;

namespace Engine.Tests.Core;

public class ProcessStateTests
{
    /// <summary>A singleton of the tests' own, registered as a product class registers, beside its field.</summary>
    private sealed class Counter
    {
        private static Counter? s_instance;
        /// <summary>
        /// The field exists so that registration runs with the static initializers. Instance reads
        /// s_instance, which forces them first, so the reset is registered before an instance can
        /// exist.
        /// </summary>
        private static readonly bool s_registered = ProcessState.Register(typeof(Counter), () => s_instance = null);

        public static Counter Instance => s_instance ??= new Counter();

        public static bool Exists => s_instance is not null;

        public int Value { get; set; }
    }

    [Fact]
    public void A_registered_singleton_is_reset_by_the_fixture_without_being_named_in_it()
    {
        using (var f = new Fixture()) Counter.Instance.Value = 7;
        // Disposing a fixture leaves the singleton alone. The reset happens when the next fixture
        // is built.
        Assert.True(Counter.Exists);

        using var next = new Fixture();

        Assert.False(Counter.Exists);
        Assert.Equal(0, Counter.Instance.Value);
        Assert.Contains(typeof(Counter).FullName, ProcessState.Names);
    }

    [Fact]
    public void A_name_registered_twice_is_one_entry_whose_latest_reset_runs()
    {
        var name = "twice-" + Guid.NewGuid().ToString("N");
        var runs = new List<string>();
        ProcessState.Register(name, () => runs.Add("first"));
        // The place is kept to show that registering again replaces the action without moving the
        // entry in the order.
        int place = ProcessState.Names.ToList().IndexOf(name);
        ProcessState.Register(name, () => runs.Add("second"));

        ProcessState.ResetAll();

        Assert.Equal(["second"], runs);
        Assert.Single(ProcessState.Names, n => n == name);
        Assert.Equal(place, ProcessState.Names.ToList().IndexOf(name));
    }

    [Fact]
    public void A_failing_reset_does_not_stop_the_others_and_is_reported_by_name()
    {
        var failing = "failing-" + Guid.NewGuid().ToString("N");
        var after = "after-" + Guid.NewGuid().ToString("N");
        bool afterRan = false;
        ProcessState.Register(failing, () => throw new InvalidOperationException("stuck"));
        // Registered after the failing reset, so it would be skipped if the exception ended the
        // loop.
        ProcessState.Register(after, () => afterRan = true);
        try
        {
            var e = Assert.Throws<AggregateException>(ProcessState.ResetAll);

            Assert.True(afterRan);
            // One inner exception also means that every other reset registered in the process ran
            // without error.
            var inner = Assert.Single(e.InnerExceptions);
            Assert.Contains(failing, inner.Message);
            Assert.Contains("stuck", inner.Message);
        }
        finally
        {
            // Registering the same name again replaces the throwing action. Left in place, it
            // would make each later reset in this process fail.
            ProcessState.Register(failing, () => { });
        }
    }

    [Fact]
    public void The_engine_state_a_run_changes_is_back_to_a_fresh_process_after_a_reset()
    {
        using (var f = new Fixture())
        {
            Cursor.Shape = CursorShape.Pointer;
            PlatformRandom.InitState(5);
            SortingLayers.Define("background0", "foreground0");
            ZelkEngine.Automation.SceneRequest = _ => true;
            AppInfo.RunInBackground = true;
            Screen.SetResolution(800, 600, fullScreen: true);
        }

        // Called directly, so the values below come from the registered resets and not from the
        // building of another fixture.
        ProcessState.ResetAll();

        Assert.Equal(CursorShape.Default, Cursor.Shape);
        Assert.Null(PlatformRandom.Seed);
        Assert.Equal([SortingLayers.DefaultName], SortingLayers.Names);
        Assert.Null(ZelkEngine.Automation.SceneRequest);
        Assert.False(AppInfo.RunInBackground);
        Assert.Null(Screen.PendingResolution);
    }
}
