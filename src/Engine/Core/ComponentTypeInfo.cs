/*
 * Caches, per component type, which frame and quit methods it overrides; Get asks
 * SceneObject.Overrides on the first request and later requests reuse the stored answer.
 */
using System.Collections.Concurrent;

namespace ZelkEngine;

/// <summary>Which per-frame operations a component type overrides, so the loop calls only those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasQuit { get; private init; }

    /// <summary>
    /// Racing threads may each run the factory, but GetOrAdd stores one result and returns it to
    /// all.
    /// </summary>
    public static ComponentTypeInfo Get(Type type) => s_cache.GetOrAdd(type, t => new ComponentTypeInfo
    {
        HasUpdate = SceneObject.Overrides(t, "Update"),
        HasLateUpdate = SceneObject.Overrides(t, "LateUpdate"),
        HasFixedUpdate = SceneObject.Overrides(t, "FixedUpdate"),
        HasQuit = SceneObject.Overrides(t, "OnApplicationQuit"),
    });
}
