using System.Numerics;

namespace ZelkEngine;

/// <summary>A named builder of an object hierarchy, instantiated as often as needed.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Raised for every new instance, after its components have been awoken.</summary>
    public event Action<SceneObject>? Instantiated;

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public SceneObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        SceneObject root;
        using (ConstructionScope.Begin())
        {
            root = _build();
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        Instantiated?.Invoke(root);
        return root;
    }

    /// <summary>Instantiates and returns the first component of type <typeparamref name="T"/> in the new hierarchy.</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponentInChildren<T>(true);

    public T? Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Instantiate(position, rotation, parent).GetComponentInChildren<T>(true);

    public override string ToString() => Name;
}
