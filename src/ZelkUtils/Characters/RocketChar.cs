/*
 * Steers a character sideways in FixedUpdate, from the keys or from on-screen arrows that Awake
 * wires through ArrowKeyMover.Hook. MoveX applies each step within minX and maxX, and addJump,
 * called from outside, supplies the upward push. Contacts are passed on as events: triggers after
 * a name filter, collisions unfiltered.
 */
using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Characters;

public delegate void RocketCharHitDelegate(RocketChar character, Collider2D other, Collision2D collision);

public delegate void RocketCharTriggeredDelegate(RocketChar character, Collider2D other);

/// <summary>A physics character steered left and right that can be given a jump and reports what it hits.</summary>
public sealed class RocketChar : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public event RocketCharHitDelegate? RocketCharHit;
    public event RocketCharTriggeredDelegate? RocketCharTriggered;

    /// <summary>Triggers whose object name contains one of these texts are ignored.</summary>
    public List<string> exceptioNames = ["Arrow"];
    public bool canMove = true;
    public float minX;
    public float maxX;
    public Collider2D? leftArrow;
    public Collider2D? rightArrow;
    public float horizontalSpeed = 0.5f;
    public float jumpMaxForce = 500f;
    public Rigidbody2D? body;
    public bool goLeft;
    public bool goRight;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        ArrowKeyMover.Hook(leftArrow, held =>
        {
            goLeft = held;
            // Pressing one arrow releases the other, so the on-screen arrows never hold both
            // directions; the keys have no such rule, and both together give two opposite steps.
            if (held) goRight = false;
        });
        ArrowKeyMover.Hook(rightArrow, held =>
        {
            goRight = held;
            if (held) goLeft = false;
        });
    }

    protected override void FixedUpdate()
    {
        if (!canMove) return;
        var step = horizontalSpeed * Time.FixedDeltaTime;
        if (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) || goLeft) MoveX(-step);
        if (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) || goRight) MoveX(step);
    }

    private void MoveX(float dx)
    {
        // The body's position is used while there is a live body, otherwise the transform's;
        // reading and writing follow the same choice.
        var x = (body.IsAlive() ? body.Position.X : Transform.Position.X) + dx;
        if (x < minX || x > maxX) return;
        if (body.IsAlive()) body.Position = new Vector2(x, body.Position.Y);
        else Transform.Position = Transform.Position with { X = x };
    }

    /// <summary>Pushes upward: a falling body is stopped first, a rising one gets only what it lacks to the full jump.</summary>
    public void addJump()
    {
        if (!body.IsAlive()) return;
        // Zeroes the sideways speed as well, and makes the next line yield the full jumpMaxForce.
        if (body.Velocity.Y < 0f) body.Velocity = Vector2.Zero;
        // Velocity / step * mass is the force that would give the current rise in one fixed step.
        // With mass 1, a step of 0.02 and a rise of 4 that is 200, so 300 of 500 is added; at a
        // rise of 10 nothing is left to add.
        var force = jumpMaxForce - body.Velocity.Y / Time.FixedDeltaTime * body.Mass;
        if (force > 0f) body.AddForce(new Vector2(0f, force));
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var name = other.SceneObject.Name;
        // The match is case-sensitive and finds the text anywhere in the name: "LeftArrow" is
        // ignored, "arrow" is reported.
        foreach (var text in exceptioNames)
            if (name.Contains(text, StringComparison.Ordinal)) return;
        RocketCharTriggered?.Invoke(this, other);
    }

    public void OnTriggerStay2D(Collider2D other) { }

    public void OnTriggerExit2D(Collider2D other) { }

    public void OnCollisionEnter2D(Collision2D collision) => RocketCharHit?.Invoke(this, collision.Collider, collision);

    public void OnCollisionStay2D(Collision2D collision) { }

    public void OnCollisionExit2D(Collision2D collision) { }
}
