/*
 * Checks what the engine console records for each kind of message: the stored entry, the printed
 * line, the threaded event and the stack trace. Both tests note NextIndex first and read back with
 * EntriesSince, so entries written earlier do not count. The name is qualified because
 * System.Console shares it.
 */
using ZelkEngine;

namespace Engine.Tests.Core;

public class ConsoleTests
{
    [Fact]
    public void Every_entry_is_kept_printed_and_reported_on_the_writing_thread()
    {
        using var f = new Fixture();
        var printed = new StringWriter();
        ZelkEngine.Console.Output = printed;
        var seen = new List<(string Text, LogKind Kind, int Thread)>();
        // The handler runs on the thread that writes, so the list needs a lock.
        ZelkEngine.Console.LogReceivedThreaded += (text, _, kind) => { lock (seen) seen.Add((text, kind, Environment.CurrentManagedThreadId)); };

        int start = ZelkEngine.Console.NextIndex;
        ZelkEngine.Console.Log("plain");
        ZelkEngine.Console.LogWarning("careful");
        int workerThread = 0;
        var worker = new Thread(() => { workerThread = Environment.CurrentManagedThreadId; ZelkEngine.Console.LogError("from worker"); });
        worker.Start();
        // Joining before the next call fixes the order of entries and makes workerThread safe to
        // read.
        worker.Join();
        ZelkEngine.Console.LogException(new InvalidOperationException("bad"));
        // An assertion that holds leaves no entry, so six calls give five entries.
        ZelkEngine.Console.Assert(true, "never");
        ZelkEngine.Console.Assert(false, "asserted");

        var entries = ZelkEngine.Console.EntriesSince(start);
        Assert.Equal([LogKind.Log, LogKind.Warning, LogKind.Error, LogKind.Exception, LogKind.Assert], entries.Select(e => e.Kind));
        // Indexes run on without a gap across threads and kinds.
        Assert.Equal(Enumerable.Range(start, 5), entries.Select(e => e.Index));
        Assert.Equal("InvalidOperationException: bad", entries[3].Text);
        Assert.Equal(workerThread, seen.Single(s => s.Text == "from worker").Thread);
        Assert.Contains("warning: careful", printed.ToString());
        Assert.DoesNotContain("never", printed.ToString());
        // Detaches the writer, so that later entries do not go to it.
        ZelkEngine.Console.Output = null;
    }
}

public class ConsoleStackTests
{
    [Fact]
    public void The_stack_of_an_entry_starts_at_the_caller_of_the_console()
    {
        using var f = new Fixture();
        int start = ZelkEngine.Console.NextIndex;
        // Has to be called directly from the test method: the expected first frame names this
        // class and method, so a helper or a rename would change it.
        ZelkEngine.Console.LogWarning("where");
        var stack = ZelkEngine.Console.EntriesSince(start)[0].StackTrace;
        Assert.StartsWith("   at Engine.Tests.Core.ConsoleStackTests.The_stack_of_an_entry_starts_at_the_caller_of_the_console", stack);
        Assert.DoesNotContain("ZelkEngine.Console", stack);
    }
}
