/*
 * Checks how frame time relates to real time. Simulated time normally runs as fast as frames can
 * be computed, but work registered with RealTimeWork holds it back to the wall clock until that
 * work ends or its patience runs out. The tests compare a Stopwatch with the engine's time for
 * tasks, service start-up and routines, then try RealTimeClock and FixedStepClock directly. Stuck
 * and Waiter are the helpers that refuse frames and wait on a task.
 */
using System.Diagnostics;
using ZelkEngine;

namespace Engine.Tests.Hosting;

public sealed class FrameClockTests : IDisposable
{
    private readonly Fixture _f = new();

    public FrameClockTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Simulated_time_does_not_run_ahead_of_a_task_in_flight_and_runs_freely_once_it_ends()
    {
        var real = Stopwatch.StartNew();
        var task = Task.Delay(300);
        RealTimeWork.KeepPaceWith(task);
        while (!task.IsCompleted)
        {
            _f.Frames();
            // One frame of lead is allowed, because a frame's whole step is added at once.
            Assert.True(Time.UnscaledTimeAsDouble <= real.Elapsed.TotalSeconds + EngineHost.HeadlessFrameSeconds,
                $"{Time.UnscaledTimeAsDouble:0.000} s simulated after {real.Elapsed.TotalSeconds:0.000} s");
        }
        // The task may end after the last frame has looked at it, so one more frame gives the list
        // a chance to drop it.
        _f.Frames();
        Assert.Equal(0, RealTimeWork.Count);
    }

    [Theory]
    [InlineData("services")]
    [InlineData("routine")]
    public void The_services_start_up_and_tasks_routines_wait_on_keep_simulated_time_to_real_time(string what)
    {
        var root = Path.Combine(Path.GetTempPath(), "zelk-clock-" + Guid.NewGuid().ToString("N"));
        AppFolders.Configure(root);
        EngineServices.ResetForTests();
        try
        {
            // Started before the work, so the elapsed time is never less than the wait being
            // measured.
            var real = Stopwatch.StartNew();
            Func<bool> done;
            if (what == "services")
            {
                // Stretches start-up to about 300 ms, long enough for free-running frames to
                // overtake real time visibly.
                EngineServices.InitializationWork = () => Task.Delay(300);
                _ = EngineServices.InitializeAsync();
                done = () => EngineServices.State != ServicesState.Initializing;
            }
            else
            {
                var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
                waiter.StartRoutine(waiter.Wait(Task.Delay(300)));
                done = () => waiter.Resumed;
            }
            while (!done()) _f.Frames();

            // Simulated time never runs ahead of the real wait; on a loaded machine, where a frame takes longer than its
            // 60th of a second, it may fall behind, which is the safe side for a script that waits on it.
            Assert.InRange(Time.UnscaledTimeAsDouble, EngineHost.HeadlessFrameSeconds, real.Elapsed.TotalSeconds + EngineHost.HeadlessFrameSeconds);
        }
        finally
        {
            EngineServices.ResetForTests();
            AppFolders.Configure(null);
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Work_that_never_allows_a_frame_is_told_it_is_overdue_and_the_frame_runs()
    {
        var stuck = new Stuck();
        RealTimeWork.Add(stuck);
        // Each frame waits out the 20 ms of patience, reports once that the work is overdue, and
        // then runs anyway: two frames, two reports.
        _f.Frames(2);

        Assert.Equal(2, stuck.Overdue);
        Assert.Equal(2, _f.Host.FramesRun);
        RealTimeWork.Remove(stuck);
        _f.Frames();
        // Once removed, the work is no longer asked, so the count stays at 2.
        Assert.Equal(2, stuck.Overdue);
    }

    /// <summary>
    /// In the last row the window is hidden, so HiddenRate sets the period in place of the cap of
    /// 60.
    /// </summary>
    [Theory]
    [InlineData(60, false, 1.0 / 60)]
    [InlineData(20, false, 1.0 / 20)]
    [InlineData(60, true, 1.0 / RealTimeClock.HiddenRate)]
    public void The_real_clock_never_gives_frames_faster_than_its_cap_or_the_hidden_rate(int cap, bool hidden, double period)
    {
        var clock = new RealTimeClock(cap);
        // The first call only gives the clock a starting point; its result is left out of the
        // total.
        clock.NextFrame(hidden);
        var real = Stopwatch.StartNew();
        double total = 0;
        for (int i = 0; i < 4; i++) total += clock.NextFrame(hidden);

        // Sleeping never ends early: four frames take at least four periods (less the first's head start).
        Assert.True(real.Elapsed.TotalSeconds >= 3 * period, $"{real.Elapsed.TotalMilliseconds:0} ms for four frames");
        // The frame times must add up to the real time that passed, with a millisecond allowed for
        // the gap between the two measurements.
        Assert.InRange(total, 3 * period, real.Elapsed.TotalSeconds + 1e-3);
    }

    [Fact]
    public void Uncapped_real_frames_and_fixed_steps_do_not_wait_without_work()
    {
        Assert.Equal(EngineHost.HeadlessFrameSeconds, new FixedStepClock().NextFrame(false));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RealTimeClock(-1));
        // For the real clock zero means no cap and is valid, while the fixed clock rejects zero.
        var uncapped = new RealTimeClock(0);
        uncapped.NextFrame(false);
        Assert.True(uncapped.NextFrame(false) < 0.5);
    }

    private sealed class Stuck : IRealTimeWork
    {
        public int Overdue { get; private set; }

        public TimeSpan Patience => TimeSpan.FromMilliseconds(20);

        public bool AllowsFrame(double seconds) => false;

        /// <summary>
        /// Implemented explicitly because the class already has a property of this name; the
        /// increment goes to that property.
        /// </summary>
        void IRealTimeWork.Overdue() => Overdue++;
    }

    private sealed class Waiter : Component
    {
        public bool Resumed { get; private set; }

        public System.Collections.IEnumerator Wait(Task task)
        {
            // The routine goes on only after the task has ended, so Resumed marks the end of the
            // wait.
            yield return task;
            Resumed = true;
        }
    }
}
