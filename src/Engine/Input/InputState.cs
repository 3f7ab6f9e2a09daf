/*
 * Collects input events from any thread in a locked queue and folds them, once per frame, into the
 * state that frame code reads. The Queue methods only append; nothing they add is visible until
 * TakeSnapshot runs. Held buttons, held keys, the pointer position and live touches carry over
 * between snapshots, while presses, releases, scroll and text last for one. The lock covers the
 * queue alone, not the snapshot. The static Input class forwards reads to the current world's
 * instance.
 */
using System.Numerics;

namespace ZelkEngine;

/// <summary>
/// Input events from any source (the window, the automation protocol, tests) are queued and folded
/// into one snapshot at the start of each frame, which is what the frame's code reads.
/// </summary>
public sealed class InputState
{
    private abstract record InputEvent;
    private sealed record PointerMoveEvent(Vector2 Position) : InputEvent;
    private sealed record ButtonEvent(int Button, bool Down) : InputEvent;
    private sealed record KeyEvent(KeyCode Key, bool Down) : InputEvent;
    private sealed record ScrollEvent(Vector2 Delta) : InputEvent;
    private sealed record TextEvent(string Text) : InputEvent;
    private sealed record TouchEvent(int FingerId, Vector2 Position, TouchPhase Phase) : InputEvent;

    private readonly object _lock = new();
    private readonly List<InputEvent> _queue = new();

    /// <summary>
    /// Indexed by pointer button, 0 to 2. This array persists between frames; the two below mark
    /// changes within the current frame only.
    /// </summary>
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<KeyCode> _keysHeld = new();
    private readonly HashSet<KeyCode> _keysDown = new();
    private readonly HashSet<KeyCode> _keysUp = new();
    /// <summary>
    /// Live touches by finger id, kept across frames; the list below is refilled from it at each
    /// snapshot.
    /// </summary>
    private readonly Dictionary<int, Touch> _touches = new();
    private readonly List<Touch> _frameTouches = new();

    public Vector3 MousePosition { get; private set; }
    public Vector2 MouseScrollDelta { get; private set; }
    public string InputString { get; private set; } = "";
    /// <summary>
    /// Exposes the list itself, so its contents change at the next snapshot; copy it to keep a
    /// frame's touches.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _frameTouches;

    // Feeding (any thread) ------------------------------------------------------------

    /// <summary>Moves the pointer to a screen position in pixels, origin bottom-left, y up.</summary>
    public void QueuePointerMove(Vector2 screen) => Enqueue(new PointerMoveEvent(screen));

    public void QueueButton(int button, bool down)
    {
        if (button is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(button), "Pointer buttons are 0, 1 and 2.");
        Enqueue(new ButtonEvent(button, down));
    }

    public void QueueKey(KeyCode key, bool down) => Enqueue(new KeyEvent(key, down));

    public void QueueScroll(Vector2 delta) => Enqueue(new ScrollEvent(delta));

    public void QueueText(string text) => Enqueue(new TextEvent(text));

    public void QueueTouch(int fingerId, Vector2 position, TouchPhase phase) => Enqueue(new TouchEvent(fingerId, position, phase));

    private void Enqueue(InputEvent e)
    {
        lock (_lock) _queue.Add(e);
    }

    // Snapshot ---------------------------------------------------------------------------

    /// <summary>Folds the queued events into this frame's state.</summary>
    public void TakeSnapshot()
    {
        InputEvent[] events;
        lock (_lock)
        {
            // Copying under the lock lets the folding run outside it, so feeding threads wait only
            // briefly. Events queued after this point belong to the next snapshot.
            events = _queue.Count == 0 ? Array.Empty<InputEvent>() : _queue.ToArray();
            _queue.Clear();
        }
        // One-frame state must be cleared before the early return below, or a press would repeat
        // through every frame without events.
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        MouseScrollDelta = Vector2.Zero;
        InputString = "";
        _frameTouches.Clear();
        // Ageing comes before the new events, so a finger that moves this frame overwrites the
        // Stationary phase set here.
        if (_touches.Count > 0) AgeTouches();
        if (events.Length == 0)
        {
            _frameTouches.AddRange(_touches.Values);
            return;
        }

        var text = new System.Text.StringBuilder();
        foreach (var e in events)
        {
            switch (e)
            {
                case PointerMoveEvent m:
                    MousePosition = new Vector3(m.Position, 0);
                    break;
                case ButtonEvent b:
                    // Only a change of state counts as a press or release, so a repeated down
                    // while held adds nothing. Down then up within one frame, from a released
                    // button, sets both flags and leaves the button not held, so a quick click is
                    // still seen.
                    if (b.Down && !_held[b.Button]) _down[b.Button] = true;
                    if (!b.Down && _held[b.Button]) _up[b.Button] = true;
                    _held[b.Button] = b.Down;
                    // Buttons are mirrored as keys, with button 1 becoming Mouse0 + 1, so the key
                    // queries and AnyKey see them too.
                    SetKey(KeyCode.Mouse0 + b.Button, b.Down);
                    break;
                case KeyEvent k:
                    SetKey(k.Key, k.Down);
                    break;
                case ScrollEvent s:
                    // Scroll events add up: deltas of 1 and 2 in one frame read as 3.
                    MouseScrollDelta += s.Delta;
                    break;
                case TextEvent t:
                    text.Append(t.Text);
                    break;
                case TouchEvent t:
                    // A finger's first event has no earlier position, so its delta is zero. A
                    // finger known at (100, 50) that reports (110, 50) gets (10, 0).
                    var prev = _touches.TryGetValue(t.FingerId, out var old) ? old.Position : t.Position;
                    _touches[t.FingerId] = new Touch(t.FingerId, t.Position, t.Position - prev, t.Phase);
                    break;
            }
        }
        InputString = text.ToString();
        _frameTouches.AddRange(_touches.Values.OrderBy(t => t.FingerId));
    }

    /// <summary>Touches that ended last frame disappear; the others stand still until an event moves them.</summary>
    private void AgeTouches()
    {
        // Iterates over a copy because the loop changes the dictionary. An ended touch therefore
        // stays readable for the frame it ended in and goes at the next snapshot.
        foreach (var (id, t) in _touches.ToArray())
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.Remove(id);
            else _touches[id] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    private void SetKey(KeyCode key, bool down)
    {
        // Add and Remove return whether the set changed, which filters out key repeats and
        // releases of keys that were not held.
        if (down && _keysHeld.Add(key)) _keysDown.Add(key);
        if (!down && _keysHeld.Remove(key)) _keysUp.Add(key);
    }

    // Reading ------------------------------------------------------------------------------

    public bool GetMouseButton(int button) => (uint)button < 3 && _held[button];
    /// <summary>
    /// The unsigned cast turns a negative index into a huge number, so one comparison rejects both
    /// ends; reading an unknown button gives false, whereas queuing one throws.
    /// </summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _down[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _up[button];
    public bool GetKey(KeyCode key) => _keysHeld.Contains(key);
    public bool GetKeyDown(KeyCode key) => _keysDown.Contains(key);
    public bool GetKeyUp(KeyCode key) => _keysUp.Contains(key);
    public bool AnyKey => _keysHeld.Count > 0;
    public bool AnyKeyDown => _keysDown.Count > 0;

    /// <summary>Releases everything held (when the window loses focus).</summary>
    public void ReleaseAll()
    {
        // Releases go through the queue, so they show as ordinary button and key releases at the
        // next snapshot.
        for (int b = 0; b < 3; b++) if (_held[b]) QueueButton(b, false);
        // Codes from Mouse0 up are skipped; the button releases queued above clear the mirrored
        // mouse keys.
        foreach (var k in _keysHeld.ToArray()) if (k < KeyCode.Mouse0) QueueKey(k, false);
    }
}

/// <summary>The current frame's input snapshot.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each read, so callers follow World.Current when it changes.
    /// </summary>
    public static InputState State => World.Current.Input;

    public static Vector3 MousePosition => State.MousePosition;
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.InputString;
    public static bool MousePresent => true;
    public static int TouchCount => State.Touches.Count;
    /// <summary>
    /// The index is a place in this frame's list, from 0 to TouchCount - 1, not a finger id;
    /// outside that range it throws.
    /// </summary>
    public static Touch GetTouch(int index) => State.Touches[index];
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;
}
