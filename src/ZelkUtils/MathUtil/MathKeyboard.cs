/*
 * Turns clicks on keypad objects into MathKeyPressed events. Start subscribes one shared handler
 * to the live keys; on a click, that handler identifies the key by comparing the target with the
 * key fields, which must therefore be filled before Start. OnDestroy undoes the subscriptions
 * recorded along the way.
 */
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.MathUtil;

/// <summary>
/// For NUMBER, keyValue is the key's position in numberKeys; for the other types it is -1.
/// </summary>
public delegate void MathKeyDelegate(MathKeyType keyType, int keyValue, SceneObject key);

/// <summary>Turns clicks on the key objects of an on-screen keypad into typed key events.</summary>
public class MathKeyboard : Component
{
    public event MathKeyDelegate? MathKeyPressed;

    /// <summary>The digit keys: the key at position d types the digit d.</summary>
    public SceneObject?[] numberKeys = [];

    public SceneObject? AddKey;
    public SceneObject? SubKey;
    public SceneObject? MultiplyKey;
    public SceneObject? DivideKey;
    public SceneObject? DeleteKey;
    public SceneObject? EqualKey;

    /// <summary>Delete, add, subtract, multiply, divide and equal, in this order; built at the first frame.</summary>
    public SceneObject?[] specialKeys = [];

    /// <summary>
    /// Remembers the event sources actually subscribed to, so detaching does not depend on what the
    /// key fields hold by then.
    /// </summary>
    private readonly List<MouseEventSystem> _subscribed = new();

    protected override void Start()
    {
        specialKeys = [DeleteKey, AddKey, SubKey, MultiplyKey, DivideKey, EqualKey];
        foreach (var key in specialKeys) Listen(key);
        foreach (var key in numberKeys) Listen(key);
    }

    protected override void OnDestroy()
    {
        foreach (var events in _subscribed)
            if (events.IsAlive()) events.MouseEvent -= HandleKey;
        _subscribed.Clear();
    }

    private void Listen(SceneObject? key)
    {
        if (!key.IsAlive()) return;
        var events = key.GetOrAddComponent<MouseEventSystem>();
        events.MouseEvent += HandleKey;
        _subscribed.Add(events);
    }

    private void HandleKey(SceneObject? target, MouseEventType type)
    {
        if (type != MouseEventType.CLICK || target is null) return;
        // Digits are matched first: the object at position 7 raises NUMBER with 7, even if it is
        // also a special key.
        int digit = Array.IndexOf(numberKeys, target);
        if (digit >= 0)
        {
            MathKeyPressed?.Invoke(MathKeyType.NUMBER, digit, target);
            return;
        }
        // A target matching no key field gives null and raises nothing.
        if (SpecialType(target) is { } special) MathKeyPressed?.Invoke(special, -1, target);
    }

    private MathKeyType? SpecialType(SceneObject key)
    {
        if (key == DeleteKey) return MathKeyType.DELETE;
        if (key == AddKey) return MathKeyType.ADD;
        if (key == SubKey) return MathKeyType.SUBTRACT;
        if (key == MultiplyKey) return MathKeyType.MULTIPLY;
        if (key == DivideKey) return MathKeyType.DIVIDE;
        if (key == EqualKey) return MathKeyType.EQUAL;
        return null;
    }
}
