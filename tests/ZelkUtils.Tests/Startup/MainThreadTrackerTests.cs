/*
 * Checks how MainThreadTracker learns which thread is the main one and answers for others, with
 * the test's own thread standing as the main thread. The recorded thread is static, so the tests
 * rely on starting with none recorded, whatever order they run in. Trackers are added as
 * components, and the fixture's log shows how a second one was received.
 */
using ZelkEngine;
using ZelkUtils.Common.ThreadTracker;

namespace ZelkUtils.Tests.Startup;

public sealed class MainThreadTrackerTests : IDisposable
{
    private readonly Fixture _f = new();

    public MainThreadTrackerTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Join makes sure the query has finished and its answer is visible before it is read.
    /// </summary>
    private static bool OnOtherThread(Func<bool> query)
    {
        var answer = false;
        var t = new Thread(() => answer = query());
        t.Start();
        t.Join();
        return answer;
    }

    [Fact]
    public void Before_any_tracker_the_answer_is_true_with_a_warning()
    {
        // With no thread recorded the answer falls back to true, so callers go on as if on the
        // main thread, and a warning tells of the missing tracker.
        Assert.True(MainThreadTracker.IsMainThread());
        Assert.Single(_f.Texts(LogKind.Warning), t => t.Contains("not registered", StringComparison.Ordinal));
    }

    [Fact]
    public void First_tracker_records_the_main_thread()
    {
        new SceneObject("T").AddComponent<MainThreadTracker>();
        Assert.Same(Thread.CurrentThread, MainThreadTracker.MainThread);
        Assert.True(MainThreadTracker.IsMainThread());
        // The same query gives false from another thread, so the answer depends on the caller and
        // not only on a tracker being present.
        Assert.False(OnOtherThread(MainThreadTracker.IsMainThread));
        Assert.Empty(_f.Texts(LogKind.Warning));
    }

    [Fact]
    public void Second_tracker_on_the_main_thread_logs_once_and_changes_nothing()
    {
        new SceneObject("T1").AddComponent<MainThreadTracker>();
        new SceneObject("T2").AddComponent<MainThreadTracker>();
        // A second tracker on the same thread is harmless and leaves just an ordinary log line,
        // not a warning.
        Assert.Single(_f.Texts(LogKind.Log), t => t == "MainThreadTracker added more than once! This is not a problem, but it is not needed!");
        Assert.Same(Thread.CurrentThread, MainThreadTracker.MainThread);
    }

    [Fact]
    public void Tracker_created_on_another_thread_is_an_error()
    {
        new SceneObject("T1").AddComponent<MainThreadTracker>();
        // The component is created on the other thread, so it sees a current thread that differs
        // from the recorded one. It logs an error and must not overwrite the record.
        var other = new Thread(() => new SceneObject("T2").AddComponent<MainThreadTracker>());
        other.Start();
        other.Join();
        Assert.Single(_f.Texts(LogKind.Error), t => t.Contains("should never happen", StringComparison.Ordinal));
        Assert.Same(Thread.CurrentThread, MainThreadTracker.MainThread);
    }
}
