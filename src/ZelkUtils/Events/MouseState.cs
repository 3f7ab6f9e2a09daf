/*
 * Reduces mouse or touch input to one set of down, up and held flags plus a position, so that
 * MouseEventProccessor.CheckPosition can run the same code for both.
 */
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Events;

/// <summary>The pointer buttons of one frame, from the mouse or from one touch.</summary>
public struct MouseState
{
    public bool Button0Up;
    public bool Button1Up;
    public bool Button2Up;
    public bool Button0Down;
    public bool Button1Down;
    public bool Button2Down;
    public bool Button0Pressed;
    public bool Button1Pressed;
    public bool Button2Pressed;
    /// <summary>Screen pixels, z = 0.</summary>
    public Vector3 Position;
    public bool IsTouch;

    public static MouseState CreateFromInput() => new()
    {
        Button0Down = Input.GetMouseButtonDown(0),
        Button1Down = Input.GetMouseButtonDown(1),
        Button2Down = Input.GetMouseButtonDown(2),
        Button0Up = Input.GetMouseButtonUp(0),
        Button1Up = Input.GetMouseButtonUp(1),
        Button2Up = Input.GetMouseButtonUp(2),
        Button0Pressed = Input.GetMouseButton(0),
        Button1Pressed = Input.GetMouseButton(1),
        Button2Pressed = Input.GetMouseButton(2),
        Position = Input.MousePosition,
        IsTouch = false,
    };

    /// <summary>
    /// Maps the touch phase onto button 0 only; buttons 1 and 2 stay false. Began sets both Down
    /// and Pressed, Moved and Stationary set Pressed alone, and Ended sets Up alone. Canceled
    /// counts as Up too, so CheckPosition handles it like a normal release.
    /// </summary>
    public static MouseState CreateFromTouch(Touch touch) => new()
    {
        Button0Down = touch.Phase == TouchPhase.Began,
        Button0Up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled,
        Button0Pressed = touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary,
        Position = new Vector3(touch.Position.X, touch.Position.Y, 0f),
        IsTouch = true,
    };
}
