using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>
/// A button of the product's screens that lives in the scene, not in a canvas: it listens to the pointer
/// events of its own object and gives the cursor back when the pointer leaves.
/// </summary>
public class InterfaceButton : Component
{
    public Sprite? normalState;
    public Sprite? overState;
    public MouseEventSystem? mEventSystem;

    protected override void Awake()
    {
        // On a canvas image the object is a UI control and takes its pointer from the event system.
        if (GetComponent<Image>() is not null) return;
        mEventSystem = SceneObject.GetOrAddComponent<MouseEventSystem>();
        mEventSystem.MouseEvent += HandleMouseEvent;
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
    }

    public void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.EXIT) Cursor.ResetToDefault();
    }
}

/// <summary>Quits the application when clicked, or when Escape (the back key) is pressed on its screen.</summary>
public class InterfaceCloseButton : InterfaceButton
{
    public SpriteRenderer? spriteRenderer;
    public MouseEventSystem? mouseEventSystem;

    protected override void Start()
    {
        mouseEventSystem = SceneObject.GetOrAddComponent<MouseEventSystem>();
        MouseEventProccessor.Instance.captureMouseMouveEvents = true;
        mouseEventSystem.MouseEvent += HandleMouseEvent;
    }

    public new void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) CloseApp();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) CloseApp();
    }

    public static void CloseApp() => AppInfo.Quit();
}

/// <summary>Loads a fixed scene through the navigator when clicked.</summary>
public class SceneLoaderButton : InterfaceButton
{
    /// <summary>The scene to load; blank means the scene named like this button's object.</summary>
    public string sceneToLoad = "";

    protected override void Start()
    {
        if (string.IsNullOrWhiteSpace(sceneToLoad)) sceneToLoad = SceneObject.Name;
        SceneObject.GetOrAddComponent<MouseEventSystem>().MouseEvent += HandleMouseEvent;
    }

    public new void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) Navigator.getInstance().LoadLevel(sceneToLoad);
    }
}
