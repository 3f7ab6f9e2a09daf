using ZelkEngine;
using ZelkEngine.UI;

namespace ZelkUtils.Interface.UI;

/// <summary>The base of panels: the canvas on its object, found at creation, and the closed notification.</summary>
public abstract class InterfaceCanvasElement : Component
{
    public delegate void ElementClosedDelegate(InterfaceCanvasElement element);

    public event ElementClosedDelegate? ElementClosed;

    public Canvas? canvas;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        // Shown, it is what Escape closes first; hidden, it is inactive and Escape passes it by.
        BackKey.Panel(SceneObject, OnBack);
    }

    /// <summary>What Escape does while the panel is shown: it closes.</summary>
    protected virtual void OnBack() => closeMe();

    public virtual void dispatchClosed() => ElementClosed?.Invoke(this);

    public abstract void Activate();

    public abstract void closeMe();
}
