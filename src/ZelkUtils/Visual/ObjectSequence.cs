/*
 * Keeps one object of a list active and the others inactive, chosen by index. A write through
 * CurrentChildIndex is clamped, rendered and announced by the event at once. A direct write to
 * _currentChild waits for the next Update, which sees that it differs from _actualCurrentChild,
 * clamps it and renders it without an event. Both routes end in renderCurrentChild, which alone
 * sets the children's active flags.
 */
using ZelkEngine;

namespace ZelkUtils.Visual;

public delegate void CurrentChildDelegate(ObjectSequence target, uint index);

/// <summary>Shows exactly one of its alternative child objects: digits, faces, states of a game piece.</summary>
public class ObjectSequence : Component
{
    public event CurrentChildDelegate? CurrentChildChanged;

    public SceneObject[] children = [];

    public uint _currentChild;

    /// <summary>The index actually shown; differs from <see cref="_currentChild"/> until the next frame when something wrote the field directly.</summary>
    public uint _actualCurrentChild;

    public string NameOfComponentToSave = "Transform";

    /// <summary>Components callers fetch per child (one per child, scene data).</summary>
    public Component?[] SavedComponents = [];

    public bool startRandom;

    private bool _enabledOnce;

    public uint CurrentChildIndex
    {
        get => _currentChild;
        set
        {
            _currentChild = value;
            // An empty list skips the clamp, so the index is stored as given and can take effect
            // once children are assigned.
            if (children.Length > 0 && value >= children.Length)
            {
                var last = (uint)(children.Length - 1);
                ZelkEngine.Console.LogWarning("Cannot set current sprite index to " + value + ", using " + last + " instead!", this);
                _currentChild = last;
            }
            // Both fields change together, so the next Update finds nothing to sync, and before
            // the event, so handlers already read the new index.
            _actualCurrentChild = _currentChild;
            renderCurrentChild();
            CurrentChildChanged?.Invoke(this, _currentChild);
        }
    }

    public SceneObject? CurrentChild => _currentChild < children.Length ? children[_currentChild] : null;

    /// <summary>
    /// A negative index wraps to a huge unsigned one and is clamped to the last child: with three
    /// children, -1 becomes 4294967295 and then 2, with a warning.
    /// </summary>
    public void setCurrentChildIndex(int index) => CurrentChildIndex = unchecked((uint)index);

    public void setCurrentChildIndex(uint index) => CurrentChildIndex = index;

    public void setRandomCurrentChildIndex() => CurrentChildIndex = (uint)PlatformRandom.Range(0, children.Length);

    public T? GetSavedComponentAt<T>(int index) where T : class
    {
        // With no children the fallback index is -1, which the range check below turns into null.
        if (index >= children.Length)
        {
            var last = children.Length - 1;
            ZelkEngine.Console.LogWarning("Cannot get saved compoment " + index + ", using " + last + " instead!", this);
            index = last;
        }
        var saved = index >= 0 && index < SavedComponents.Length ? SavedComponents[index] : null;
        if (saved is T typed) return typed;
        ZelkEngine.Console.LogError("Type missmatch, returning null", this);
        return null;
    }

    public T? GetCurrentSavedComponent<T>() where T : class => GetSavedComponentAt<T>((int)Math.Min(_currentChild, int.MaxValue));

    public void DispatchChangeEvent() => CurrentChildChanged?.Invoke(this, _currentChild);

    protected override void Awake() => SyncShownChild();

    protected override void OnEnable()
    {
        // Only the first enabling picks a random child; switching the object off and on later
        // keeps the child it had.
        if (_enabledOnce) return;
        _enabledOnce = true;
        if (startRandom) setRandomCurrentChildIndex();
        renderCurrentChild();
    }

    protected override void Update() => SyncShownChild();

    /// <summary>Activates only the current child (nothing changes when that is already so).</summary>
    public void renderCurrentChild()
    {
        if (children.Length == 0) return;
        var current = CurrentChild;
        int active = 0;
        bool currentActive = false;
        foreach (var c in children)
        {
            if (!c.IsAlive() || !c.ActiveSelf) continue;
            active++;
            if (c == current) currentActive = true;
        }
        // The single active child is already the right one, so it is not switched off and on
        // again.
        if (active == 1 && currentActive) return;
        foreach (var c in children)
            if (c.IsAlive()) c.SetActive(false);
        if (current.IsAlive()) current.SetActive(true);
    }

    // A changed field (an animation, the scene) is shown without an event.
    private void SyncShownChild()
    {
        // Equal fields mean no direct write is pending, which makes this cheap enough to call each
        // frame.
        if (_currentChild == _actualCurrentChild) return;
        if (children.Length > 0 && _currentChild >= children.Length) _currentChild = (uint)(children.Length - 1);
        renderCurrentChild();
        _actualCurrentChild = _currentChild;
    }
}
