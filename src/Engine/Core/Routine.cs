/*
 * Runs iterators as cooperative routines on the frame loop. Start steps a new routine at once up
 * to its first unfinished wait; later the three resume passes select routines by wait kind, ask
 * IsReady and call Step again. Step drives the top iterator of the routine's stack, and SetWait
 * turns each yielded value into a wait kind plus the field that IsReady reads for it. Ended
 * routines leave null slots in the shared list, so indices hold while routine code starts or stops
 * others during a pass, and Compact drops the slots afterwards.
 */
using System.Collections;

namespace ZelkEngine;

/// <summary>A running routine: an iterator that waits and resumes, owned by a component.</summary>
public sealed class Routine : IAsyncOperation
{
    internal enum WaitKind { None, NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Until, While, Operation, Task, Custom, Nested }

    /// <summary>
    /// Innermost iterator on top: a yielded iterator is pushed and runs to its end before the one
    /// beneath resumes.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    /// <summary>
    /// Measured on scaled time for Seconds and on unscaled time for Realtime, so it has a meaning
    /// only together with Wait.
    /// </summary>
    internal double Deadline;
    internal int ResumeFrame;
    internal Func<bool>? Predicate;
    internal IAsyncOperation? Operation;
    internal Task? Task;
    internal CustomWait? Custom;
    internal Routine? Nested;
    internal bool InList;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    bool IAsyncOperation.IsDone => !IsRunning;

    /// <summary>Raised once when the routine ends, by finishing, by being stopped or by an error.</summary>
    public event Action<Routine>? Finished;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        // Cleared before the handlers run, so a handler that calls Stop again returns at the guard
        // above. Step also rereads this flag after MoveNext, because the iterator may stop its own
        // routine and empty the stack beneath it.
        IsRunning = false;
        Stack.Clear();
        var f = Finished;
        Finished = null;
        f?.Invoke(this);
    }
}

/// <summary>Resumes routines at their phase of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine?> _routines = new();
    private int _nulls;

    public RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Still counts a routine that has ended until a resume pass clears its slot.
    /// </summary>
    public int Count => _routines.Count - _nulls;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive())
            throw new InvalidOperationException("A routine cannot start on a destroyed component.");
        var r = new Routine(owner, body);
        if (owner.SceneObjectOrNull is not { ActiveInHierarchy: true })
        {
            Console.LogWarning($"Routine could not start because the object \"{owner.Name}\" is inactive.");
            // Set directly instead of through Stop: the body has not run and nobody can have
            // subscribed to Finished yet. The caller gets a routine that is already over.
            r.IsRunning = false;
            return r;
        }
        r.InList = true;
        // Listed before the first step, so a StopAll called from inside the body finds it.
        _routines.Add(r);
        Step(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        // Stopping does not free the slot; the next resume pass does that.
        foreach (var r in _routines)
            if (r is not null && r.Owner == owner) r.Stop();
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r is not null && r.Owner.SceneObjectOrNull == obj) r.Stop();
    }

    /// <summary>Resumes every routine whose wait is over (not end-of-frame or fixed-step waits).</summary>
    public void ResumeFrame() => Resume(r => r.Wait is not Routine.WaitKind.EndOfFrame and not Routine.WaitKind.FixedStep);

    public void ResumeEndOfFrame() => Resume(r => r.Wait == Routine.WaitKind.EndOfFrame);

    public void ResumeFixedStep() => Resume(r => r.Wait == Routine.WaitKind.FixedStep);

    private void Resume(Func<Routine, bool> phase)
    {
        // Routines started during the pass land behind this count. They took their first step in
        // Start, so they are not looked at again until a later pass.
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r is null) continue;
            // Comes before the phase test, so any pass cleans up an ended routine or one whose
            // owner is gone. Stop does nothing for the former and raises Finished for the latter.
            if (!r.IsRunning || !r.Owner.IsAlive())
            {
                r.Stop();
                Remove(i);
                continue;
            }
            // An inactive owner pauses the routine without ending it, but deadlines are absolute:
            // a wait due at 12 s whose owner is inactive from 11 to 20 s resumes at about 20 s.
            if (!phase(r) || !r.Owner.SceneObject.ActiveInHierarchy) continue;
            if (IsReady(r)) Step(r);
            if (!r.IsRunning) Remove(i);
        }
        Compact();
    }

    private void Remove(int i)
    {
        var r = _routines[i];
        if (r is not null) r.InList = false;
        _routines[i] = null;
        _nulls++;
    }

    private void Compact()
    {
        // Removal waits until at least 32 slots are empty and they make up half the list: 32 of 64
        // compacts, 32 of 65 does not.
        if (_nulls < 32 || _nulls * 2 < _routines.Count) return;
        _routines.RemoveAll(r => r is null);
        _nulls = 0;
    }

    private bool IsReady(Routine r)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.None:
                return true;
            case Routine.WaitKind.NextFrame:
                return Time.FrameCount >= r.ResumeFrame;
            case Routine.WaitKind.Seconds:
                return Time.TimeAsDouble >= r.Deadline;
            case Routine.WaitKind.Realtime:
                return Time.UnscaledTimeAsDouble >= r.Deadline;
            case Routine.WaitKind.EndOfFrame:
                return Time.FrameCount >= r.ResumeFrame;
            case Routine.WaitKind.FixedStep:
                // The phase filter has already chosen the moment, since only ResumeFixedStep lets
                // this wait kind through.
                return true;
            case Routine.WaitKind.Until:
                return r.Predicate!();
            case Routine.WaitKind.While:
                return !r.Predicate!();
            case Routine.WaitKind.Operation:
                return r.Operation!.IsDone;
            case Routine.WaitKind.Task:
                // True for a failed or cancelled task as well; the iterator resumes normally and
                // must inspect the task itself.
                return r.Task!.IsCompleted;
            case Routine.WaitKind.Custom:
                return !r.Custom!.KeepWaiting;
            case Routine.WaitKind.Nested:
                return !r.Nested!.IsRunning;
            default:
                return true;
        }
    }

    /// <summary>Advances the routine until it yields a wait that is not yet over, or ends.</summary>
    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            if (r.Stack.Count == 0) { r.Stop(); return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in an inner iterator ends the whole routine. The enclosing
                // iterators are not resumed, so they cannot catch it.
                Console.LogException(e, r.Owner);
                r.Stop();
                return;
            }
            // The step may have stopped this routine (or destroyed its owner at once).
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Stop(); return; }
                continue; // the enclosing iterator resumes at once
            }
            if (r.Owner.IsDestroyed) { r.Stop(); return; }
            if (!SetWait(r, top.Current)) return;
            // A nested iterator was pushed: run it at once.
        }
    }

    /// <summary>Records what the routine waits for; false when it must wait, true to keep stepping now.</summary>
    private bool SetWait(Routine r, object? y)
    {
        // Lets go of the previous wait's objects, so a finished task or a closure is not kept
        // alive by the next wait.
        r.Predicate = null; r.Operation = null; r.Task = null; r.Custom = null; r.Nested = null;
        switch (y)
        {
            case null:
            case WaitFrame:
                r.Wait = Routine.WaitKind.NextFrame;
                // Yielded in frame 10, it is not ready before frame 11, even if a pass still runs
                // in frame 10.
                r.ResumeFrame = Time.FrameCount + 1;
                return false;
            case WaitSeconds s:
                r.Wait = Routine.WaitKind.Seconds;
                r.Deadline = Time.TimeAsDouble + s.Seconds;
                return false;
            case WaitSecondsRealtime s:
                r.Wait = Routine.WaitKind.Realtime;
                r.Deadline = Time.UnscaledTimeAsDouble + s.Seconds;
                return false;
            case WaitForEndOfFrame:
                r.Wait = Routine.WaitKind.EndOfFrame;
                // Yielded during this frame's end already: resume at the next one.
                r.ResumeFrame = _world.Phase == FramePhase.EndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                return false;
            case WaitForFixedStep:
                r.Wait = Routine.WaitKind.FixedStep;
                return false;
            case WaitUntil u:
                // A condition that already holds costs no frame, as true makes Step continue at
                // once. A body that loops on satisfied waits without any other wait would
                // therefore never leave Step.
                if (u.Condition()) return true;
                r.Wait = Routine.WaitKind.Until;
                r.Predicate = u.Condition;
                return false;
            case WaitWhile w:
                if (!w.Condition()) return true;
                r.Wait = Routine.WaitKind.While;
                r.Predicate = w.Condition;
                return false;
            // Has to come before the IAsyncOperation case, which a Routine matches too.
            case Routine nested:
                if (!nested.IsRunning) return true;
                r.Wait = Routine.WaitKind.Nested;
                r.Nested = nested;
                return false;
            case IEnumerator inner:
                // Runs inside this same routine, so one Stop ends both; a yielded Routine is a
                // separate one that is merely waited for.
                r.Stack.Push(inner);
                r.Wait = Routine.WaitKind.None;
                return true;
            case IAsyncOperation op:
                if (op.IsDone) return true;
                r.Wait = Routine.WaitKind.Operation;
                r.Operation = op;
                return false;
            case Task t:
                // Completion is not tested here, so even a finished task resumes no earlier than a
                // later frame pass.
                r.Wait = Routine.WaitKind.Task;
                r.Task = t;
                // The task runs in real time: headless, simulated time waits for it rather than racing ahead.
                RealTimeWork.KeepPaceWith(t);
                return false;
            case CustomWait c:
                if (!c.KeepWaiting) return true;
                r.Wait = Routine.WaitKind.Custom;
                r.Custom = c;
                return false;
            default:
                // Any other value waits one frame.
                r.Wait = Routine.WaitKind.NextFrame;
                r.ResumeFrame = Time.FrameCount + 1;
                return false;
        }
    }
}
