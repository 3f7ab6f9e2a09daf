using ZelkEngine;

namespace ZelkUtils.Interface.Android;

/// <summary>Switches off every 2D collider of its object at creation, so the pointer never hits it.</summary>
public sealed class NoCollider : Component
{
    protected override void Awake()
    {
        foreach (var c in GetComponents<Collider2D>()) c.Enabled = false;
    }
}
