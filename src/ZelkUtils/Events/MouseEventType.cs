namespace ZelkUtils.Events;

/// <summary>What the pointer did to an interactive object.</summary>
public enum MouseEventType
{
    CLICK = 0,
    DOUBLE_CLICK = 1,
    OVER = 2,
    ENTER = 3,
    DOWN = 4,
    PRESSED = 5,
    UP = 6,
    EXIT = 7,
}
