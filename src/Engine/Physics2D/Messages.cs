using System.Numerics;

namespace ZelkEngine;

/// <summary>Receives the trigger overlaps of the colliders on its object (or of the rigid body it sits on).</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);
    void OnTriggerStay2D(Collider2D other);
    void OnTriggerExit2D(Collider2D other);
}

/// <summary>Receives the contacts of the colliders on its object (or of the rigid body it sits on).</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision);
    void OnCollisionStay2D(Collision2D collision);
    void OnCollisionExit2D(Collision2D collision);
}

/// <summary>One contact as seen from one of its two colliders.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D self, Collider2D other, Vector2 normal, Vector2[] points, Vector2 relativeVelocity)
    {
        OtherCollider = self;
        Collider = other;
        Normal = normal;
        Contacts = points;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider that receives this message.</summary>
    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>World-space contact normal, pointing from the receiving collider towards the other.</summary>
    public Vector2 Normal { get; }

    /// <summary>World-space contact points.</summary>
    public IReadOnlyList<Vector2> Contacts { get; }

    /// <summary>The other body's velocity relative to the receiving one.</summary>
    public Vector2 RelativeVelocity { get; }
}
