using ZelkEngine;

namespace ZelkUtils.Visual;

public static class SceneObjectExtension
{
    /// <summary>The first <typeparamref name="T"/> on the object, or a newly added one.</summary>
    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();
}
