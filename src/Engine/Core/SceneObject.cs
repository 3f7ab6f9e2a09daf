/*
 * Implements a node of the scene hierarchy: it keeps the components, tag and active flag, while
 * its Transform holds the parent and child links that the tree walks follow. The constructor
 * registers the object with the current World, which also handles added components, hears of
 * active changes and serves the global searches. ActiveInHierarchy is a cached combination of the
 * own flag and the parent's state, so RefreshActiveInHierarchy must run after either changes, as
 * SetActive and Transform.SetParent do. Component lookups skip destroyed components and give null
 * or an empty array when nothing matches.
 */
using System.Numerics;
using System.Reflection;

namespace ZelkEngine;

/// <summary>A named object of a scene: a transform, ordered components, a tag and an active flag.</summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The transform comes first, the others in the order they were attached; that order decides
    /// which match GetComponent returns.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _name;

    internal Scene OwnerScene;

    public SceneObject(string name = "New Object", Transform? parent = null)
    {
        _name = name;
        var world = World.Current;
        OwnerScene = world.SceneForNewObjects;
        Transform = new Transform();
        // Attached directly and before Register, so the world never sees this object without its
        // transform.
        Transform.Attach(this, ComponentTypeInfo.Get(typeof(Transform)));
        _components.Add(Transform);
        world.Register(this);
        if (parent is not null)
        {
            world.RemoveRoot(this);
            // False keeps the identity local pose, so the new object starts exactly at its
            // parent's pose.
            Transform.SetParent(parent, false);
        }
        // Gives the first value without reporting a change. Under an active parent, SetParent has
        // already refreshed it.
        ActiveInHierarchy = parent is null || parent.SceneObject.ActiveInHierarchy;
        world.OnObjectCreated(this);
    }

    public override string Name { get => _name; set => _name = value ?? ""; }

    public string Tag { get; set; } = Untagged;

    public Transform Transform { get; }

    public Scene Scene => OwnerScene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Path from the root, "/Root/Child".</summary>
    public string Path
    {
        get
        {
            // The walk goes from the leaf upwards and a stack enumerates the last push first, so
            // pushing Child and then Root yields "/Root/Child".
            var parts = new Stack<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Push(t.SceneObject.Name);
            return "/" + string.Join('/', parts);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        // Under an inactive parent only this flag changes; the effect shows once the parent
        // becomes active and refreshes its children.
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // Children depend on this object only through ActiveInHierarchy, so an unchanged value
        // means the whole subtree can be skipped.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        World.Current.OnActiveChanged(this, now);
        // Runs after the world has been told about this object, so parents are reported before
        // children. The copy allows the child list to change during the walk.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        // Changes the scene reference through the whole subtree but not the root lists, which
        // SetParent maintains.
        OwnerScene = scene;
        foreach (var c in Transform.Children) c.SceneObject.MoveToScene(scene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)World.Current.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        // The nonPublic argument admits types whose parameterless constructor is private or
        // internal.
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type)));
        return World.Current.AddComponent(this, c);
    }

    internal void AttachComponent(Component c) => _components.Add(c);

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // T may be a base class or an interface. A component can be marked destroyed while it is
        // still listed, hence the second test.
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: when the result is false, component is
        // null.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch, since nothing below an inactive object is active in the
        // hierarchy. The search is depth-first, with an object's own components before its
        // children's.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // One list is passed down the recursion, which avoids an array per level and keeps the
        // same depth-first order.
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and pays no heed to active state.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path ("/Root/Child" or "Root/Child").</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.Find(nameOrPath, includeInactive: false);

    /// <summary>Finds an object by name or path, inactive ones included.</summary>
    public static SceneObject? FindIncludingInactive(string nameOrPath) => World.Current.Find(nameOrPath, includeInactive: true);

    public static SceneObject[] FindWithTag(string tag) =>
        World.Current.AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToArray();

    /// <summary>
    /// Takes at most one candidate per object and stops at the first hit, whereas FindAll visits
    /// all objects.
    /// </summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        World.Current.AllObjects().Where(o => includeInactive || o.ActiveInHierarchy)
            .Select(o => o.GetComponent<T>()).FirstOrDefault(c => c is not null);

    public static T[] FindAll<T>(bool includeInactive = false) where T : class =>
        World.Current.AllObjects().Where(o => includeInactive || o.ActiveInHierarchy)
            .SelectMany(o => o.GetComponents<T>()).ToArray();

    /// <summary>Creates an object with the given position and parent in one call.</summary>
    public static SceneObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        // Position is in world space, so it is set after parenting: under an unrotated, unscaled
        // parent at x = 5, a position of x = 7 becomes local x = 2.
        o.Transform.Position = position;
        return o;
    }

    internal static bool Overrides(Type type, string method)
    {
        // Finds the parameterless method as the type sees it; a declaring type other than
        // Component means a subclass supplied it. A name that Component lacks also gives true if a
        // subclass declares it.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
