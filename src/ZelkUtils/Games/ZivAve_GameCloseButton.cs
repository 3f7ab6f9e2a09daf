using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface;
using ZelkUtils.Interface.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

/// <summary>
/// The close button of a game (Escape too): a game its chapter opened goes back to the chapter interface with the
/// ring on it; a game opened from the main interface goes back there.
/// </summary>
public class ZivAve_GameCloseButton : Component
{
    public MouseEventSystem? mouseEventSystem;

    private bool _left;

    protected override void Start()
    {
        mouseEventSystem = SceneObject.GetOrAddComponent<MouseEventSystem>();
        mouseEventSystem.MouseEvent += OnMouseEvent;
        BackKey.Screen(SceneObject, Leave, returnable: false);
    }

    private void OnMouseEvent(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) Leave();
    }

    /// <summary>Leaves the game once; nothing while a scene change is under way.</summary>
    public void Leave()
    {
        var navigator = Navigator.getInstance();
        if (_left || navigator.isLoading) return;
        _left = true;
        if (OpenedByChapter())
        {
            // The chapter stays on this game, so the ring is on it when the chapter shows.
            NavigationEventSystem.getInstance().dispatchNavivigationStartEvent(new NavigationEventParams(EventType.START, NavigationTargetType.CAPITOL, ""));
            return;
        }
        navigator.LoadLevel(SceneNames.Interface);
    }

    private static bool OpenedByChapter() =>
        ActionList.currentChapterIndex >= 0 && ActionList.currentChapter?.CurrentAction is { type: ActionType.GAME or ActionType.JUMPER } action
        && action.target == World.Current.Scenes.ActiveSceneName;
}
