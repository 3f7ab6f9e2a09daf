/*
 * Relays the engine's enter and exit callbacks for 2D triggers and contacts as events, each
 * passing this component first, so one handler can serve several objects and tell them apart.
 */
using ZelkEngine;

namespace ZelkUtils.Events;

public delegate void ColliderDelegate(ColliderEventSystem eventTarget, Collider2D other);

/// <summary>Forwards the 2D trigger and contact notifications of its object to subscribers.</summary>
public sealed class ColliderEventSystem : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public event ColliderDelegate? TriggerEntered;
    public event ColliderDelegate? TriggerExited;
    public event ColliderDelegate? ColliderEntered;
    public event ColliderDelegate? ColliderExited;

    public void OnTriggerEnter2D(Collider2D other) => TriggerEntered?.Invoke(this, other);

    public void OnTriggerStay2D(Collider2D other) { }

    public void OnTriggerExit2D(Collider2D other) => TriggerExited?.Invoke(this, other);

    /// <summary>
    /// The callback brings a Collision2D, so its Collider is taken out to fit the delegate shared
    /// with the trigger events.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision) => ColliderEntered?.Invoke(this, collision.Collider);

    public void OnCollisionStay2D(Collision2D collision) { }

    public void OnCollisionExit2D(Collision2D collision) => ColliderExited?.Invoke(this, collision.Collider);
}
