/*
 * Turns the current chapter's container into a playable menu. Start finds the container by chapter
 * index, sorts its elements into lessons and games and wires their pointer events. SelectActive
 * then places the highlight from the position held in ActionList, and a tap moves it through
 * ActiveELement. Playing goes through handlePlay, which hands the highlighted element to the
 * chapter's action list. The chapter position is static state in ActionList, so it must be set
 * before this screen starts.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Interface.InterfacePlayList;
using ZelkUtils.Interface.Navigation;
using ZelkUtils.Visual;

namespace ZelkUtils.Interface.CapitolInterface;

/// <summary>
/// The chapter interface: the current chapter's lessons and games as pictures, the one the chapter is at
/// highlighted; a tap on one (or play) plays it through the chapter's action list.
/// </summary>
public class CapitolInterface : Component
{
    public SceneObject? backButton;
    public Indicator? indicator;
    public SceneObject? playButton;
    /// <summary>
    /// Indexed by the zero-based chapter index, so chapter 3 uses entry 2; a null entry counts as a
    /// missing container.
    /// </summary>
    public SceneObject?[] capitols = [];
    public bool skipNoneVisual;

    public List<Element> lessonElements = new();
    public List<Element> gameElements = new();
    public List<Element> _currentCapitolElements = new();
    public Element? _activeElement;

    /// <summary>
    /// Assigning here also moves the indicator; writing _activeElement directly would leave it on
    /// the old element.
    /// </summary>
    public Element? ActiveELement
    {
        get => _activeElement;
        set
        {
            _activeElement = value;
            JumpTo();
        }
    }

    public Element[] currentCapitolElements => _currentCapitolElements.ToArray();

    protected override void Start()
    {
        int index = ActionList.currentChapterIndex;
        // The fallback stays local: ActionList keeps its negative index, so in the editor the
        // first container is shown but SelectActive returns early and highlights nothing.
        if (index < 0 && AppInfo.IsEditor) index = 0;
        if (index < 0 || index >= capitols.Length || capitols[index] is not { } container)
        {
            ZelkEngine.Console.LogWarning("The chapter interface has no container for chapter index " + index + ".");
            SubscribeButtons();
            return;
        }
        container.SetActive(true);
        foreach (var child in container.Transform.Children)
        {
            if (child.SceneObject.GetComponent<Element>() is not { } element) continue;
            (element.type == CapElementType.GAME ? gameElements : lessonElements).Add(element);
            var events = child.SceneObject.GetOrAddComponent<MouseEventSystem>();
            events.hasDoubleClick = true;
            events.MouseEvent += doElementClick;
            _currentCapitolElements.Add(element);
        }
        if (_currentCapitolElements.Count == 0) ZelkEngine.Console.LogWarning("The container of chapter " + (index + 1) + " has no elements.");
        SelectActive();
        SubscribeButtons();
        // handleGoBack reacts to nothing but CLICK, hence the fixed argument. The default
        // returnable of true makes this scene BackKey.previousScreen once it is left.
        BackKey.Screen(SceneObject, () => handleGoBack(null, MouseEventType.CLICK));
    }

    private void SubscribeButtons()
    {
        if (backButton is not null) backButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += handleGoBack;
        if (playButton is not null) playButton.GetOrAddComponent<MouseEventSystem>().MouseEvent += handlePlay;
    }

    /// <summary>Highlights the element of the chapter's current action (or the one before it).</summary>
    public void SelectActive()
    {
        if (ActionList.currentChapterIndex < 0 || ActionList.currentChapter is not { } chapter) return;
        var action = chapter.CurrentAction ?? chapter.getActionAt(chapter.currentIndex - 1);
        if (action is null)
        {
            if (lessonElements.Count > 0) ActiveELement = lessonElements[0];
            return;
        }
        if (action.subType == ActionSubType.NON_VISUAL && skipNoneVisual)
        {
            // Steps the chapter itself, not a local index, so this lookup can move the chapter's
            // position. If NextAction returns false, the highlight stays as it was.
            while (action.subType == ActionSubType.NON_VISUAL)
            {
                if (!chapter.NextAction()) return;
                action = chapter.getActionAt(chapter.currentIndex - 1)!;
            }
        }
        var wanted = action.parseName();
        if (wanted is null) return;
        // Type and number must both match: a wanted game 2 passes over lesson 2 and is found among
        // the games.
        var match = lessonElements.Find(e => e.isSameElementMetadata(wanted)) ?? gameElements.Find(e => e.isSameElementMetadata(wanted));
        if (match is not null) ActiveELement = match;
    }

    public void JumpTo()
    {
        if (_activeElement is null || indicator is null) return;
        indicator.Transform.Position = _activeElement.Transform.Position;
        indicator.UpdateIndicator(_activeElement);
    }

    public virtual void handlePlay(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || _activeElement is null) return;
        if (Navigator.getInstance().isLoading) return;
        var chapter = ActionList.currentChapter;
        if (chapter is null) return;
        // The chapter must be pointed at the element first, since ProccessAction is given no
        // element of its own.
        chapter.setCurrentActionFromElement(_activeElement);
        chapter.ProccessAction(false);
    }

    /// <summary>One tap on an element rings it and plays it; a double tap's second click finds the scene already changing.</summary>
    public virtual void doElementClick(SceneObject? target, MouseEventType type)
    {
        if (type is not (MouseEventType.CLICK or MouseEventType.DOUBLE_CLICK)) return;
        // A double click, or a target without an Element, keeps the highlight and plays what is
        // already highlighted.
        if (type == MouseEventType.CLICK && target?.GetComponent<Element>() is { } element) ActiveELement = element;
        handlePlay(target, MouseEventType.CLICK);
    }

    public void handleGoBack(SceneObject? target, MouseEventType type)
    {
        if (type == MouseEventType.CLICK) Navigator.getInstance().LoadLevel(SceneNames.Interface);
    }
}
