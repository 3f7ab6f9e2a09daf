using System.Diagnostics.CodeAnalysis;

namespace ZelkEngine;

/// <summary>Base of everything that lives in a scene: scene objects and their components.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has really been destroyed (not merely scheduled for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call of <see cref="Destroy(EngineObject?)"/> until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.ScheduleDestroy(obj, 0f);

    /// <summary>Destroys the object once <paramref name="delay"/> seconds of scaled time have passed.</summary>
    public static void Destroy(EngineObject? obj, float delay) => World.Current.ScheduleDestroy(obj, delay);

    /// <summary>Destroys the object now. Prefer <see cref="Destroy(EngineObject?)"/> during a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyNow(obj);

    /// <summary>Keeps the root of <paramref name="obj"/> alive across scene loads.</summary>
    public static void KeepAcrossLoads(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.IsDestroyed) return;
        World.Current.KeepAcrossLoads(so.Transform.Root.SceneObject);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The honest "does it still exist" check: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
