using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace ZelkEngine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>
/// Puts its object under the physics simulation. Dynamic bodies move by forces and gravity and drive
/// their transform; kinematic and static ones follow their transform.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector2 _velocity;
    private float _angularVelocity;

    internal PhysicsSystem? System;
    internal int RegistryIndex = -1;
    internal Body? Body;
    /// <summary>The pose last written to or read from the transform, to notice moves made by other code.</summary>
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body is not null)
            {
                Body.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Mass in kilograms (dynamic bodies).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A rigid body's mass must be positive.");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = no gravity).</summary>
    public float GravityScale { get; set; } = 1f;

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>A body that is not simulated neither moves nor collides.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            _simulated = value;
            if (Body is not null) System!.Defer(() => { if (Body is not null) Body.Enabled = _simulated; });
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (Body is not null) Body.AngularDamping = value;
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? _velocity : From(Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Body is not null) Body.LinearVelocity = To(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>The body's position; setting it moves the body and its transform at once.</summary>
    public Vector2 Position
    {
        get => Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : From(Body.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            System?.SyncFromTransform(this);
        }
    }

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.EulerAngles.Z : Body.Rotation * Mathf.Rad2Deg;
        set
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, value);
            System?.SyncFromTransform(this);
        }
    }

    public void MovePosition(Vector2 position) => Position = position;

    public void MoveRotation(float angle) => Rotation = angle;

    /// <summary>A force acts over the next step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = System?.EnsureBody(this) ?? throw new InvalidOperationException("Forces can only be added to an enabled rigid body.");
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(To(force));
        else body.ApplyForce(To(force));
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        var body = System?.EnsureBody(this) ?? throw new InvalidOperationException("Torque can only be added to an enabled rigid body.");
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Whether the body sleeps (rests until something touches it).</summary>
    public bool IsSleeping => Body is { Awake: false };

    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    internal void Configure(Body body)
    {
        Body = body;
        body.Tag = this;
        body.BodyType = ToAether(_bodyType);
        body.FixedRotation = _freezeRotation;
        body.IgnoreGravity = true;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.LinearVelocity = To(_velocity);
        body.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        body.Enabled = _simulated;
        ApplyMass();
    }

    /// <summary>Keeps the set mass whatever the fixtures' areas, scaling the inertia with it.</summary>
    internal void ApplyMass()
    {
        if (Body is null || Body.BodyType != AetherBodyType.Dynamic) return;
        Body.ResetMassData();
        float auto = Body.Mass, inertia = Body.Inertia;
        Body.Mass = _mass;
        if (auto > 0f && inertia > 0f && !_freezeRotation) Body.Inertia = inertia * _mass / auto;
    }

    /// <summary>Remembers velocities when the body goes away, so a re-enabled body keeps them.</summary>
    internal void Detach()
    {
        if (Body is not null)
        {
            _velocity = From(Body.LinearVelocity);
            _angularVelocity = Body.AngularVelocity * Mathf.Rad2Deg;
        }
        Body = null;
    }

    protected internal override void OnEnable() => PhysicsSystem.For(World.Current).Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    internal static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    internal static AVector2 To(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 From(AVector2 v) => new(v.X, v.Y);
}
