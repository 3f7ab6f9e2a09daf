/*
 * Runs a method or delegate on a component after a delay, once or repeatedly. Both Invoke
 * overloads end in a routine over Body, which waits, calls and logs exceptions. The routine is
 * stored by name in a weak table per component, where Cancel and IsInvoking find it; finished
 * entries are pruned on the next Invoke or IsInvoking.
 */
using System.Collections;
using System.Reflection;

namespace ZelkEngine;

/// <summary>Delayed and repeating method calls, run as routines on their component.</summary>
internal static class Invocations
{
    private sealed record Entry(string Name, Routine Routine);

    private static readonly ConditionalWeakTableList s_table = new();

    public static void Invoke(Component owner, string methodName, float delay, float repeatRate)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            Console.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        Invoke(owner, () => method.Invoke(owner, null), methodName, delay, repeatRate);
    }

    public static void Invoke(Component owner, Action action, string name, float delay, float repeatRate)
    {
        // A negative rate means a single call; zero would never move the due time forward.
        if (repeatRate == 0f) throw new ArgumentException("The repeat rate of a repeating invocation must not be 0.", nameof(repeatRate));
        var routine = owner.StartRoutine(Body(owner, action, delay, repeatRate));
        if (!routine.IsRunning) return;
        var list = s_table.Get(owner);
        list.RemoveAll(e => !e.Routine.IsRunning);
        list.Add(new Entry(name, routine));
    }

    public static void Cancel(Component owner, string? name)
    {
        var list = s_table.Get(owner);
        // Iterates a copy because the loop removes entries from the list.
        foreach (var e in list.ToArray())
            if (name is null || e.Name == name) { e.Routine.Stop(); list.Remove(e); }
    }

    public static bool IsInvoking(Component owner, string? name)
    {
        var list = s_table.Get(owner);
        list.RemoveAll(e => !e.Routine.IsRunning);
        return list.Exists(e => name is null || e.Name == name);
    }

    private static IEnumerator Body(Component owner, Action action, float delay, float repeatRate)
    {
        // Due times follow the schedule, not the frame that ran the last call, so repeats never drift.
        double due = Time.TimeAsDouble + Math.Max(0f, delay);
        // StartRoutine runs the first step at once, so with no delay the bare yield keeps the
        // action from running inside the Invoke call.
        if (delay > 0f) yield return new WaitUntil(() => Time.TimeAsDouble >= due);
        else yield return null;
        while (true)
        {
            try
            {
                action();
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the method threw; the inner exception is logged, and a
                // repeating call carries on.
                Console.LogException(e.InnerException, owner);
            }
            catch (Exception e)
            {
                Console.LogException(e, owner);
            }
            if (repeatRate < 0f) yield break;
            // Started at 10 with delay 1 and rate 0.5, calls fall due at 11, 11.5 and 12, even if
            // the first runs at 11.2.
            due += repeatRate;
            yield return new WaitUntil(() => Time.TimeAsDouble >= due);
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Walks from the derived type upwards, since GetMethod on a derived type does not return
        // private methods of its bases.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }

    private sealed class ConditionalWeakTableList
    {
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, List<Entry>> _table = new();

        public List<Entry> Get(Component c) => _table.GetOrCreateValue(c);
    }
}
