/*
 * Gives the physics tests short ways to build colliders, attach bodies, record messages and
 * advance the simulation. A test creates a collider with Box, chains Body or Log onto it, runs
 * FixedSteps and then compares positions or the recorded messages. The helpers add components to
 * real scene objects, and the tests start a Fixture before calling them.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Physics2D;

/// <summary>Records every trigger and contact message its object receives, as "Kind:Other".</summary>
public sealed class MessageLog : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public readonly List<string> Entries = new();
    public Action<string, Collider2D>? OnMessage;

    public void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter", other);
    public void OnTriggerStay2D(Collider2D other) => Add("TriggerStay", other);
    public void OnTriggerExit2D(Collider2D other) => Add("TriggerExit", other);
    public void OnCollisionEnter2D(Collision2D collision) => Add("CollisionEnter", collision.Collider);
    public void OnCollisionStay2D(Collision2D collision) => Add("CollisionStay", collision.Collider);
    public void OnCollisionExit2D(Collision2D collision) => Add("CollisionExit", collision.Collider);

    private void Add(string kind, Collider2D other)
    {
        // The entry is stored before the callback runs, so a handler that destroys an object
        // cannot lose the record.
        Entries.Add(kind + ":" + other.Name);
        OnMessage?.Invoke(kind, other);
    }

    /// <summary>The entries without the repeated stays, in order.</summary>
    public IEnumerable<string> Changes => Entries.Where(e => !e.Contains("Stay"));
}

internal static class PhysicsTestKit
{
    public static T Box<T>(string name, Vector2 position, Vector2 size, bool trigger = false) where T : Collider2D, new()
    {
        var o = SceneObject.Create(name, new Vector3(position, 0));
        var c = o.AddComponent<T>();
        c.IsTrigger = trigger;
        // A collider type without a case here keeps its own default size.
        switch (c)
        {
            case BoxCollider2D b: b.Size = size; break;
            // The width is taken as the diameter and the height is ignored: a size of (0.5, 0.5)
            // gives radius 0.25.
            case CircleCollider2D r: r.Radius = size.X / 2f; break;
        }
        return c;
    }

    public static Rigidbody2D Body(this Collider2D c, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = c.SceneObject.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        return rb;
    }

    public static MessageLog Log(this Collider2D c) => c.SceneObject.AddComponent<MessageLog>();

    /// <summary>
    /// Advances by fixed time, not by a frame count. The 1e-4 margin keeps float rounding in the
    /// summed time from costing an extra step: 50 steps of 0.02 s end once 0.9999 s has passed.
    /// </summary>
    public static void FixedSteps(this Fixture f, int steps)
    {
        // 60 frames a second against 50 steps a second: run frames until enough steps have passed.
        var until = Time.FixedTime + steps * Time.FixedDeltaTime - 1e-4f;
        while (Time.FixedTime < until) f.Frames();
    }
}
