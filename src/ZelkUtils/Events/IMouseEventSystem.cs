namespace ZelkUtils.Events;

/// <summary>A pointer-event component as the processor sees it.</summary>
public interface IMouseEventSystem
{
    /// <summary>Whether the pointer is inside the object, as the processor last recorded it.</summary>
    bool entered { get; set; }

    /// <summary>False once the component is being destroyed.</summary>
    bool canProces { get; }

    /// <summary>Every event delivered, after the typed subscribers; for pieces that only need the type (a button's look).</summary>
    event Action<MouseEventType>? Dispatched;

    void dispatchMouse(MouseEventType type);
}
