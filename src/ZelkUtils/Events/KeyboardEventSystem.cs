/*
 * Polls chosen keys once per frame and raises an event for each key going down, being held or
 * coming up. Callers get the shared component through getInstance, register keys with addKey, and
 * may then use addMap to let an unmonitored key act for a monitored one. Update passes each pair
 * of monitored and physical key to Check, which records the state that isPressed reads and
 * notifies subscribers. Events carry the monitored key, even when a mapped key caused them.
 */
using ZelkEngine;

namespace ZelkUtils.Events;

public enum KeyboardEventType
{
    UP = 0,
    DOWN = 1,
    PRESSED = 2,
}

public delegate void KeyboardDelegate(KeyboardEventType keyboardEventType, KeyCode keyCode);

/// <summary>
/// Turns the state of chosen keys into key events every frame. A mapping lets another physical key act
/// for a monitored one.
/// </summary>
public sealed class KeyboardEventSystem : Component
{
    public const string ObjectName = "KEYBOARD_EVENT_SYSTEM";

    private readonly Dictionary<KeyCode, bool> _isPressed = new();
    /// <summary>Monitored key → the physical key that acts for it.</summary>
    private readonly Dictionary<KeyCode, KeyCode> map = new();
    /// <summary>
    /// Holds the same keys as _isPressed, in a form Update can walk by index; addKey and removeKey
    /// change both together.
    /// </summary>
    private readonly List<KeyCode> keysToCheck = new();
    private static KeyboardEventSystem? instance;
    private static readonly bool s_registered = ProcessState.Register(typeof(KeyboardEventSystem), () => instance = null);

    public event KeyboardDelegate? KeyBoardEvent;

    /// <summary>
    /// Takes 26 consecutive values from A, so it relies on KeyCode numbering the letters in order.
    /// </summary>
    public static readonly KeyCode[] LetterCodes = Enumerable.Range((int)KeyCode.A, 26).Select(c => (KeyCode)c).ToArray();

    public static KeyboardEventSystem getInstance()
    {
        if (!instance.IsAlive()) instance = new SceneObject(ObjectName).AddComponent<KeyboardEventSystem>();
        return instance;
    }

    /// <summary>Destroys the singleton's object at once, with its subscribers.</summary>
    public static void reset()
    {
        if (instance.IsAlive()) DestroyImmediate(instance.SceneObject);
        instance = null;
    }

    public void addKey(KeyCode keyCode)
    {
        // A repeated add would clear the state of a held key and list it twice, doubling its
        // events.
        if (_isPressed.ContainsKey(keyCode)) return;
        _isPressed[keyCode] = false;
        keysToCheck.Add(keyCode);
    }

    public void addKey(KeyCode[] keyCodes)
    {
        foreach (var k in keyCodes) addKey(k);
    }

    public void addAllKeys() => addKey(Enum.GetValues<KeyCode>());

    public void removeKey(KeyCode keyCode)
    {
        keysToCheck.Remove(keyCode);
        _isPressed.Remove(keyCode);
    }

    /// <summary>
    /// With A monitored and B not, addMap(B, A) stores map[A] = B: B then raises events as A, and A
    /// itself still works. Another mapping for A replaces this one.
    /// </summary>
    public void addMap(KeyCode originalKey, KeyCode mappedKey)
    {
        if (_isPressed.ContainsKey(originalKey))
        {
            ZelkEngine.Console.LogWarning("Mapping unsuccessfull, original key is akready monitored.", this);
            return;
        }
        if (!_isPressed.ContainsKey(mappedKey))
        {
            ZelkEngine.Console.LogWarning("Mapping unsuccessfull, mapped key is not monitored", this);
            return;
        }
        map[mappedKey] = originalKey;
    }

    public void removeMap(KeyCode mappedKey) => map.Remove(mappedKey);

    public bool isPressed(KeyCode keyCode)
    {
        // Mappings come first because a physical key's state is kept under its monitored key: with
        // B acting for A, isPressed(B) returns A's state.
        foreach (var (monitored, physical) in map)
            if (physical == keyCode) return _isPressed.TryGetValue(monitored, out var mappedState) && mappedState;
        if (_isPressed.TryGetValue(keyCode, out var state)) return state;
        ZelkEngine.Console.LogWarning("You are trying to check that status of:" + keyCode + " but this key is not being monitored!", this);
        return false;
    }

    public void dispatchKeyUp(KeyCode keyCode) => KeyBoardEvent?.Invoke(KeyboardEventType.UP, keyCode);

    public void dispatchKeyDown(KeyCode keyCode) => KeyBoardEvent?.Invoke(KeyboardEventType.DOWN, keyCode);

    public void dispatchPressed(KeyCode keyCode) => KeyBoardEvent?.Invoke(KeyboardEventType.PRESSED, keyCode);

    protected override void Update()
    {
        // By index: handlers may add or remove keys.
        for (int i = 0; i < keysToCheck.Count; i++)
        {
            var k = keysToCheck[i];
            Check(k, k);
        }
        if (map.Count == 0) return;
        // The copy lets handlers change mappings during the loop. removeKey leaves mappings in
        // place, so those whose key is no longer monitored are skipped.
        foreach (var (monitored, physical) in map.ToArray())
            if (_isPressed.ContainsKey(monitored)) Check(monitored, physical);
    }

    private void Check(KeyCode monitored, KeyCode physical)
    {
        if (Input.GetKeyDown(physical))
        {
            // Stored before dispatch, so a handler that calls isPressed sees the new state.
            _isPressed[monitored] = true;
            dispatchKeyDown(monitored);
        }
        if (Input.GetKeyUp(physical))
        {
            _isPressed[monitored] = false;
            dispatchKeyUp(monitored);
        }
        if (Input.GetKey(physical)) dispatchPressed(monitored);
    }

    protected override void OnDestroy()
    {
        KeyBoardEvent = null;
        if (instance == this) instance = null;
    }
}
