using System.Collections;

namespace ZelkEngine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the lifecycle operations in this order:
/// Awake (creation or first activation), OnEnable, Start (before the first update), then every frame
/// FixedUpdate / Update / LateUpdate, and OnDisable, OnDestroy at the end.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal ComponentTypeInfo TypeInfo = null!;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set { if (_sceneObject is not null) _sceneObject.Name = value; }
    }

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Enabled components receive updates while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _sceneObject is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Attach(SceneObject owner, ComponentTypeInfo info)
    {
        _sceneObject = owner;
        TypeInfo = info;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    // Routines ----------------------------------------------------------------

    /// <summary>Starts a routine on this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    // Delayed and repeating invocations -----------------------------------------

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => Invocations.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Invocations.Invoke(this, methodName, delay, repeatRate);

    public void Invoke(Action action, float delay) => Invocations.Invoke(this, action, action.Method.Name, delay, -1f);

    public void InvokeRepeating(Action action, float delay, float repeatRate) => Invocations.Invoke(this, action, action.Method.Name, delay, repeatRate);

    public void CancelInvoke() => Invocations.Cancel(this, null);

    public void CancelInvoke(string methodName) => Invocations.Cancel(this, methodName);

    public bool IsInvoking() => Invocations.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => Invocations.IsInvoking(this, methodName);
}
