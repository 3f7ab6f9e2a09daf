using ZelkEngine;

namespace ZelkUtils.Events;

/// <summary>
/// Makes its object interactive: the pointer processor hit-tests the object's 2D collider and tells
/// this component what happened; subscribers of <see cref="MouseEvent"/> get the target and the type.
/// </summary>
public class GenericMouseEvent<T> : Component, IMouseEventSystem where T : class
{
    public delegate void MouseDelegate(T? target, MouseEventType type);

    public const float DOUBLE_CLICK_DELAY = 0.5f;

    public event MouseDelegate? MouseEvent;

    public event Action<MouseEventType>? Dispatched;

    private bool _entered;
    private bool _canProces = true;
    /// <summary>Turns a click soon after the last reported click into a double click.</summary>
    public bool hasDoubleClick;
    public Collider2D? spriteCollider;
    public T? actualTarget;
    /// <summary>Game time of the last click reported as a click.</summary>
    public float lastClick;
    public bool clickedOnce;

    public virtual bool entered
    {
        get => _entered;
        set => _entered = value;
    }

    public bool canProces
    {
        get => _canProces;
        set => _canProces = value;
    }

    public virtual void dispatchMouse(MouseEventType type)
    {
        if (MouseEventProccessor.Current is { captureEvents: false } || !Enabled) return;
        if (type == MouseEventType.CLICK && hasDoubleClick)
        {
            var now = Time.TimeSinceStart;
            if (!clickedOnce)
            {
                clickedOnce = true;
                lastClick = now;
            }
            else if (now - lastClick <= DOUBLE_CLICK_DELAY)
            {
                type = MouseEventType.DOUBLE_CLICK;
            }
            else
            {
                lastClick = now;
            }
        }
        if (MouseEvent is { } handlers && !SceneObject.IsDestroyed) handlers(actualTarget, type);
        if (Dispatched is { } watchers && !SceneObject.IsDestroyed) watchers(type);
    }

    protected override void Awake()
    {
        _ = MouseEventProccessor.Instance;
        spriteCollider = GetComponent<Collider2D>();
        if (spriteCollider is null) ZelkEngine.Console.LogWarning("2D Collider not found(" + SceneObject.Name + ")!", this);
        actualTarget = typeof(T) == typeof(SceneObject) ? SceneObject as T : GetComponent<T>();
    }

    protected override void OnDestroy() => _canProces = false;

    /// <summary>Drops every subscriber at once.</summary>
    public void RemoveAllListeners() => MouseEvent = null;
}

/// <summary>Pointer events whose target is the object itself.</summary>
public class MouseEventSystem : GenericMouseEvent<SceneObject>;

/// <summary>Pointer events whose target is the object's sprite renderer.</summary>
public class SpriteMouseEvent : GenericMouseEvent<SpriteRenderer>;
