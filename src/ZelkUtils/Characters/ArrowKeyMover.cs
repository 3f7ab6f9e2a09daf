/*
 * Steps the object's position once per frame, one direction at a time, inside minX to maxX and
 * minY to maxY. Start wires the on-screen arrows so that press and release drive goUp, goDown,
 * goLeft and goRight, which Update reads beside the keys. RocketChar shares Hook and passes it
 * setters of its own.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Events;
using ZelkUtils.Visual;

namespace ZelkUtils.Characters;

/// <summary>Moves its object within a rectangle with the arrow keys, W A S D, or on-screen arrows.</summary>
public sealed class ArrowKeyMover : Component
{
    public bool canMove = true;
    /// <summary>
    /// The four direction switches start false, so a direction stays blocked until its switch is
    /// set, even while canMove is true.
    /// </summary>
    public bool canMoveUp;
    public bool canMoveDown;
    public bool canMoveRight;
    public bool canMoveLeft;
    /// <summary>World units per second.</summary>
    public float horizontalSpeed;
    public float verticalSpeed;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY;
    public Collider2D? upArrow;
    public Collider2D? downArrow;
    public Collider2D? leftArrow;
    public Collider2D? rightArrow;
    public bool goLeft;
    public bool goRight;
    public bool goUp;
    public bool goDown;

    public bool GoLeft => goLeft;
    public bool GoRight => goRight;
    public bool GoUp => goUp;
    public bool GoDown => goDown;

    protected override void Start()
    {
        Hook(upArrow, held => goUp = held);
        Hook(downArrow, held => goDown = held);
        Hook(leftArrow, held => goLeft = held);
        Hook(rightArrow, held => goRight = held);
    }

    /// <summary>Shows the arrow and lets its press and release hold the direction.</summary>
    internal static void Hook(Collider2D? arrow, Action<bool> setHeld)
    {
        // An arrow that is not alive gets no handler, which leaves its direction to the keys.
        if (!arrow.IsAlive()) return;
        var o = arrow.SceneObject;
        o.SetActive(true);
        if (o.GetComponent<Renderer>() is { } r) r.Enabled = true;
        o.GetOrAddComponent<MouseEventSystem>().MouseEvent += (_, type) =>
        {
            if (type == MouseEventType.DOWN) setHeld(true);
            else if (type == MouseEventType.UP) setHeld(false);
        };
    }

    protected override void Update()
    {
        var step = Time.DeltaTime;
        var p = Transform.Position;
        // A step that would cross a limit is dropped whole, not shortened: at X 4.95 with maxX 5,
        // a step of 0.1 leaves X at 4.95. Opposite directions held together cancel out when both
        // steps fit.
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) || goLeft)
            if (canMove && canMoveLeft && p.X - horizontalSpeed * step >= minX) p.X -= horizontalSpeed * step;
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) || goRight)
            if (canMove && canMoveRight && p.X + horizontalSpeed * step <= maxX) p.X += horizontalSpeed * step;
        if (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W) || goUp)
            if (canMove && canMoveUp && p.Y + verticalSpeed * step <= maxY) p.Y += verticalSpeed * step;
        if (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S) || goDown)
            if (canMove && canMoveDown && p.Y - verticalSpeed * step >= minY) p.Y -= verticalSpeed * step;
        // The steps above change only the local p; this single write applies them, and a frame
        // without movement writes nothing.
        if (p != Transform.Position) Transform.Position = p;
        // A release anywhere lets go of every on-screen arrow.
        if (Input.GetMouseButtonUp(0) || Input.GetMouseButtonUp(1)) goLeft = goRight = goUp = goDown = false;
    }
}
