using System.Numerics;

namespace ZelkEngine.UI;

public class BaseEventData
{
    /// <summary>Set by a handler that took the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>What the pointer hit: the graphic and its object.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}

/// <summary>The pointer's state as UI handlers see it (screen pixels, origin bottom-left).</summary>
public sealed class PointerEventData : BaseEventData
{
    public int Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public int ClickCount { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>Whether a drag waits for the event system's threshold; controls that follow the pointer at once clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether releasing over the pressed object still counts as a click (a drag ends that).</summary>
    public bool EligibleForClick { get; internal set; }

    public SceneObject? PointerEnter { get; internal set; }
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public RaycastResult? PointerCurrentRaycast { get; internal set; }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }

/// <summary>Finds handlers on objects and their parents and calls them.</summary>
public static class ExecuteEvents
{
    /// <summary>The first object from <paramref name="start"/> up the parents with an enabled handler of the type.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var o = start; o is not null; o = o.Parent)
            if (CanHandle<T>(o)) return o;
        return null;
    }

    public static bool CanHandle<T>(SceneObject o) where T : class, IEventSystemHandler
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every enabled handler of the type on the object; false when there was none.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return false;
        bool any = false;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T h || !list[i].IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Console.LogException(e, list[i]);
            }
        }
        return any;
    }

    /// <summary>Bubbles up to the first handler and calls it; returns the object that handled it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        Execute(target, call);
        return target;
    }
}
