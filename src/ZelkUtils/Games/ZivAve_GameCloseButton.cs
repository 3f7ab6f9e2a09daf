/*
 * Subscribes to its object's pointer events at start, adding their source if absent, and turns a
 * click into a scene load.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

/// <summary>The close button of a chapter game: back to the main interface.</summary>
public class ZivAve_GameCloseButton : Component
{
    public MouseEventSystem? mouseEventSystem;

    protected override void Start()
    {
        mouseEventSystem = SceneObject.GetOrAddComponent<MouseEventSystem>();
        mouseEventSystem.MouseEvent += OnMouseEvent;
    }

    private void OnMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK) return;
        var navigator = Navigator.getInstance();
        // A click while a scene is loading is dropped, not queued, so repeated clicks don't
        // request a second load.
        if (!navigator.isLoading) navigator.LoadLevel(SceneNames.Interface);
    }
}
