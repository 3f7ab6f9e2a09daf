/*
 * Runs SceneInitMonitor inside a Fixture that steps the engine frame by frame, checking when a
 * scene counts as ready, how a fixed delay or a time-out ends the wait, and which bad settings are
 * refused. Create builds a monitor through a Template, and Wait runs WaitForInitDone as a routine
 * on a Probe while counting TimedOut events. Tests then advance frames and compare elapsed engine
 * time with the expected seconds, allowing two frames of 1/60 s. Instance and Time.TimeScale are
 * static, so tests reach the monitor and the clock through shared state.
 */
using ZelkEngine;
using ZelkUtils.Interface.Navigation;

namespace ZelkUtils.Tests.Loading;

public sealed class SceneInitMonitorTests : IDisposable
{
    private readonly Fixture _f = new();

    public SceneInitMonitorTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>A monitor with its scene data set before it awakes, as a scene builder sets it.</summary>
    private static SceneInitMonitor Create(float fixedDelay = 0, float timeout = 0, string name = "SceneInit") =>
        new Template(name, () =>
        {
            var m = new SceneObject(name).AddComponent<SceneInitMonitor>();
            m.FixedDelay = fixedDelay;
            m.Timeout = timeout;
            return m.SceneObject;
        }).Instantiate().GetComponent<SceneInitMonitor>()!;

    /// <summary>Runs a wait on a host component and reports when it ended and whether it timed out.</summary>
    private (Routine Routine, Func<int> TimedOut) Wait(SceneInitMonitor m, float timeout)
    {
        // The counter is captured by the handler and by the returned function, so callers read its
        // current value after running frames; returning the int itself would freeze it at 0.
        int timedOut = 0;
        m.TimedOut += () => timedOut++;
        var host = new SceneObject("Waiter").AddComponent<Probe>();
        return (host.StartRoutine(m.WaitForInitDone(timeout)), () => timedOut);
    }

    [Fact]
    public void A_new_monitor_is_the_scene_s_instance_until_it_is_destroyed()
    {
        var m = Create();
        Assert.Same(m, SceneInitMonitor.Instance);
        Assert.False(m.IsInitDone);

        m.InitDone();
        Assert.True(m.IsInitDone);

        EngineObject.Destroy(m.SceneObject);
        // Instance is checked only after frames have run, so the test does not require Destroy to
        // clear it at once.
        _f.Frames();
        Assert.Null(SceneInitMonitor.Instance);
    }

    [Fact]
    public void A_second_monitor_overrides_the_first_with_an_error()
    {
        var first = Create(name: "First");
        var second = Create(name: "Second");

        Assert.Same(second, SceneInitMonitor.Instance);
        Assert.Single(_f.Texts(LogKind.Error), t => t == "Multiple SceneInitMonitor instances detected! Overriding old instance!");

        // Destroying the overridden monitor must leave Instance alone, because it now belongs to
        // the second one.
        EngineObject.Destroy(first.SceneObject);
        _f.Frames();
        Assert.Same(second, SceneInitMonitor.Instance);
    }

    /// <summary>
    /// The last column tells how far creation got: a negative value fails before the monitor
    /// becomes the Instance, while the clash of two positive values fails after it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, "Timeout must be positive! (Parameter 'Timeout')", false)]
    [InlineData(0f, -0.5f, "Timeout must be positive! (Parameter 'Timeout')", false)]
    [InlineData(2f, 5f, "FixedDelay and Timeout are mutually exclusive.", true)]
    public void Invalid_scene_data_fails_at_creation(float fixedDelay, float timeout, string message, bool registered)
    {
        var m = Create(fixedDelay, timeout);

        var failure = Assert.Single(_f.Logs, e => e.Kind == LogKind.Exception);
        Assert.Contains(message, failure.Text);
        Assert.Equal(registered, SceneInitMonitor.Instance == m);
        // 300 frames are five seconds at 60 a second, longer than the 2-second delay in the third
        // row, so a delay that still ran after the failure would show here.
        _f.Frames(5 * 60);
        Assert.False(m.IsInitDone);
    }

    [Fact]
    public void A_fixed_delay_marks_the_scene_ready_after_that_many_seconds()
    {
        var m = Create(fixedDelay: 2);
        float start = Time.TimeSinceStart;

        // Two seconds take about 120 frames, so the limit of 200 is reached only if the delay does
        // not work.
        Assert.True(_f.FramesUntil(() => m.IsInitDone, 200));

        Assert.InRange(Time.TimeSinceStart - start, 2f, 2f + 2f / 60f);
    }

    [Fact]
    public void The_wait_ends_one_frame_after_the_scene_is_ready()
    {
        var m = Create();
        var (routine, timedOut) = Wait(m, 0);
        // With 0 both as the argument and in the monitor there is no time limit, so the routine is
        // still waiting after 100 frames.
        _f.Frames(100);
        Assert.True(routine.IsRunning);

        m.InitDone();
        // The first frame after InitDone still finds the routine running; it ends in the second.
        _f.Frames();
        Assert.True(routine.IsRunning);
        _f.Frames();
        Assert.False(routine.IsRunning);
        Assert.Equal(0, timedOut());
        Assert.Single(_f.Texts(LogKind.Log), t => t == "Waiting for scene to initialize (SceneInit)");
    }

    /// <summary>
    /// A positive argument wins over the monitor's value and 0 falls back to it. The override line
    /// is expected only when both are positive and differ: 3 against 10 logs it, while 2 against 0
    /// and 10 against 10 do not.
    /// </summary>
    [Theory]
    [InlineData(3f, 10f, 3f, true)]
    [InlineData(0f, 4f, 4f, false)]
    [InlineData(2f, 0f, 2f, false)]
    [InlineData(10f, 10f, 10f, false)]
    public void The_argument_overrides_the_monitor_s_time_out(float argument, float timeout, float effective, bool overrideLine)
    {
        var m = Create(timeout: timeout);
        float start = Time.UnscaledTime;
        var (routine, timedOut) = Wait(m, argument);

        // 720 frames are twelve seconds, enough for the longest row of ten.
        Assert.True(_f.FramesUntil(() => !routine.IsRunning, 60 * 12));

        Assert.InRange(Time.UnscaledTime - start, effective, effective + 2f / 60f);
        Assert.Equal(1, timedOut());
        Assert.Single(_f.Texts(LogKind.Error), t => t == "SceneInit timed out!");
        Assert.Equal(overrideLine ? 1 : 0, _f.Texts(LogKind.Log).Count(t => t == $"Arg timeout {argument} overrides pre filled Timeout {timeout}"));
    }

    [Fact]
    public void The_time_out_counts_unscaled_seconds()
    {
        var m = Create(timeout: 1);
        // At scale 0 scaled time stands still, so the wait can end within 90 frames (1.5 s) only
        // if it counts unscaled time.
        Time.TimeScale = 0;
        try
        {
            var (routine, timedOut) = Wait(m, 0);
            Assert.True(_f.FramesUntil(() => !routine.IsRunning, 90));
            Assert.Equal(1, timedOut());
        }
        finally
        {
            // The scale is static and would otherwise stay 0 for whatever runs next.
            Time.TimeScale = 1;
        }
    }

    [Fact]
    public void Negative_time_outs_are_refused()
    {
        var m = Create(timeout: 4);

        // The exception must come from the call itself, since no routine is started here to take a
        // first step.
        var wait = Assert.Throws<ArgumentException>(() => m.WaitForInitDone(-1));
        var set = Assert.Throws<ArgumentException>(() => m.SetTimeout(-0.1f));

        Assert.Equal(("timeout must be positive! (Parameter 'timeout')", "timeout"), (wait.Message, wait.ParamName));
        Assert.Equal(("Timeout must be positive! (Parameter 'timeout')", "timeout"), (set.Message, set.ParamName));
        // A refused value leaves the earlier one in place.
        Assert.Equal(4f, m.Timeout);
        m.SetTimeout(7);
        Assert.Equal(7f, m.Timeout);
    }

    private sealed class Probe : Component
    {
    }
}
