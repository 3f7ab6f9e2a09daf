namespace ZelkEngine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene name.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The frame count when the scene finished loading; its components start in the frames after it.</summary>
    public int LoadedFrame { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => Roots;

    public override string ToString() => Name;
}
