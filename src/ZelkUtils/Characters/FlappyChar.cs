/*
 * Drives a rigidbody in two stages of each frame. Update matches the body type to the dead flag
 * and turns taps into upward force, unless HitsException finds an excluded object under the
 * pointer; LateUpdate then restores the forward speed and limits the tilt. The character starts
 * dead, so Init has to run before it flies.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.Characters;

/// <summary>A side-scrolling character: flies forward at a constant speed and flaps upward on every tap.</summary>
public sealed class FlappyChar : Component
{
    /// <summary>Component type names of objects a tap on which does not flap (the close button).</summary>
    public List<string> hitExceptionScriptNames = ["GameCloseButton"];
    public float forceToAdd = 2f;
    /// <summary>The forward (x) velocity.</summary>
    public float speed = 4f;
    /// <summary>A dead character does not move.</summary>
    public bool dead = true;
    public Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    /// <summary>Brings the character to life.</summary>
    public void Init() => dead = false;

    protected override void Update()
    {
        if (!body.IsAlive()) return;
        // Checked each frame, so a change of dead, from Init or from outside, reaches the body at
        // the next Update.
        var type = dead ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
        if (body.BodyType != type) body.BodyType = type;
        var flap = new Vector2(0f, forceToAdd);
        if (Input.GetMouseButtonDown(0))
        {
            var pointer = ZELKCam.Instance.IsAlive() ? ZELKCam.Instance.mousePosition : Input.MousePosition;
            if (!HitsException(pointer)) body.AddForce(flap);
        }
        foreach (var touch in Input.State.Touches)
        {
            if (touch.Phase != TouchPhase.Ended) continue;
            if (!HitsException(new Vector3(touch.Position, 0f)))
            {
                body.AddForce(flap);
                body.AddForce(flap);
            }
            // Only the first ended touch counts, even when it landed on an excluded object.
            break;
        }
    }

    protected override void LateUpdate()
    {
        if (dead || !body.IsAlive()) return;
        // Only X is forced; Y is kept so that flaps and falling still act.
        body.Velocity = new Vector2(speed, body.Velocity.Y);
        // Brings the angle into -180 to 180 before clamping, so that 350 becomes -10 and stays,
        // while 300 becomes -60 and is set to -45.
        var angle = body.Rotation % 360f;
        if (angle > 180f) angle -= 360f;
        else if (angle <= -180f) angle += 360f;
        var clamped = Math.Clamp(angle, -45f, 45f);
        if (clamped != angle) body.Rotation = clamped;
    }

    private bool HitsException(Vector3 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        var world = cam.ScreenToWorldPoint(screen);
        // The zero direction makes this a test of the tapped point. Type names are compared
        // exactly, so a subclass of a listed component does not match.
        foreach (var hit in ZelkEngine.Physics2D.RaycastAll(new Vector2(world.X, world.Y), Vector2.Zero))
            foreach (var c in hit.Collider!.SceneObject.Components)
                if (hitExceptionScriptNames.Contains(c.GetType().Name)) return true;
        return false;
    }
}
