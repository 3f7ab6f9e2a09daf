using ZelkEngine;
using ZelkEngine.UI;
using ZelkUtils.Events;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface;

/// <summary>
/// A chapter button of the main interface, named cap{N}: it makes chapter N current from its first action and
/// opens the chapter interface. Named intro, it plays the product's intro movie.
/// </summary>
public class CapButton : InterfaceButton
{
    public const string IntroName = "intro";

    public MouseEventSystem? mouseEventSystem;

    /// <summary>Set by the main interface: the intro movie is opened from the shipped files.</summary>
    public static bool isIntroOffline;

    protected override void Start() => SubscribeClick(this, HandleMouseEvent, openCap, out mouseEventSystem);

    /// <summary>A button with pictures listens to its pointer events; a UI button to its clicks.</summary>
    internal static void SubscribeClick(Component button, GenericMouseEvent<SceneObject>.MouseDelegate handler, Action click, out MouseEventSystem? events)
    {
        events = null;
        if (button.SceneObject.GetComponentInChildren<SpriteRenderer>() is not null)
        {
            events = button.SceneObject.GetOrAddComponent<MouseEventSystem>();
            events.MouseEvent += handler;
            MouseEventProccessor.Instance.captureMouseMouveEvents = true;
        }
        else button.GetComponent<Button>()?.OnClick.AddListener(click);
    }

    public new void HandleMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) openCap();
    }

    public void openCap()
    {
        if (Navigator.getInstance().isLoading)
        {
            ZelkEngine.Console.LogWarning(SceneObject.Name + " pressed while a scene is loading; nothing opens.");
            return;
        }
        var name = SceneObject.Name;
        if (name == IntroName)
        {
            IntroMovie.Open(isIntroOffline);
            return;
        }
        if (!SceneNames.TryParseChapter(name, out var n) || n > ActionList.chapters.Count)
        {
            ZelkEngine.Console.LogWarning("The chapter button \"" + name + "\" names no chapter of the " + ActionList.chapters.Count + " registered.");
            return;
        }
        ActionList.currentChapterIndex = n - 1;
        // The child's place: the first item of the chapter not yet done.
        var chapter = ActionList.currentChapter!;
        chapter.currentIndex = ChapterProgress.ResumeIndex(n - 1, chapter);
        NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, ""));
    }
}
