/*
 * Mirrors the engine's colliders and rigid bodies into an Aether physics world, steps it, and
 * turns the results into messages and query answers. Register and Unregister keep two
 * index-addressed lists, and changes to the Aether world go through Defer when they may come
 * during a step. Step runs in a fixed order: poses in, gravity, simulation, deferred changes,
 * poses out, triggers, messages. SyncCollider decides which Aether body hosts a collider's fixture
 * and rebuilds the fixture only when its FixtureKey changes. Contact callbacks merely record
 * events, which DispatchContacts sends later, while ray and point queries test the engine's own
 * shapes and don't touch the Aether world.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace ZelkEngine;

/// <summary>
/// Steps the 2D simulation once per fixed step: bodies take their transforms' poses, the world steps,
/// dynamic and kinematic bodies write their poses back, and contact and trigger messages go out.
/// Triggers are found by the engine itself (box and circle overlap), so they are reported whatever
/// moves the colliders — forces, transforms or tweens.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>
    /// Largest difference in position, size or angle that Close still treats as unchanged.
    /// </summary>
    private const float KeyTolerance = 1e-4f;

    /// <summary>
    /// One-entry cache for For: the last world asked about and its system.
    /// </summary>
    private static World? s_world;
    private static PhysicsSystem? s_system;

    /// <summary>
    /// Created without gravity, because Step applies it per body as a force.
    /// </summary>
    private readonly AWorld _aether = new(AVector2.Zero);
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Action> _deferred = new();
    /// <summary>
    /// Two lists that trade places in DispatchContacts, so events raised by handlers during
    /// dispatch go into the other list and wait for the next one.
    /// </summary>
    private List<ContactEvent> _contactEvents = new();
    private List<ContactEvent> _dispatching = new();
    /// <summary>
    /// Keyed by PairKey in the order self, other, so the two directions of one contact are separate
    /// entries.
    /// </summary>
    private readonly Dictionary<long, Touching> _touching = new();
    private readonly List<Touching> _stayBuffer = new();
    /// <summary>
    /// Overlaps of the previous step and of the current one; comparing them yields enter, stay and
    /// exit.
    /// </summary>
    private Dictionary<long, (Collider2D A, Collider2D B)> _triggerPairs = new();
    private Dictionary<long, (Collider2D A, Collider2D B)> _triggerNow = new();
    private readonly List<(Collider2D A, Collider2D B, TriggerPhase Phase)> _triggerEvents = new();
    private readonly List<ColliderShape> _shapes = new();
    private readonly List<Rect> _aabbs = new();
    private readonly OnCollisionEventHandler _onCollision;
    private readonly OnSeparationEventHandler _onSeparation;
    /// <summary>
    /// Raised whenever a rigid body is registered or unregistered, which makes the body cached on
    /// each collider stale.
    /// </summary>
    private int _bodyVersion;
    private bool _stepping;
    private long _stepIndex;

    /// <summary>
    /// The handlers are created once and shared by all fixtures, instead of a new delegate for each
    /// subscription.
    /// </summary>
    public PhysicsSystem()
    {
        _onCollision = OnFixtureCollision;
        _onSeparation = OnFixtureSeparation;
    }

    /// <summary>The world's physics system, added on first use when the host did not add one.</summary>
    public static PhysicsSystem For(World world)
    {
        if (s_world == world && s_system is not null) return s_system;
        s_system = world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());
        s_world = world;
        return s_system;
    }

    /// <summary>World units per second squared; each body scales it by its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    internal IReadOnlyList<Collider2D> Colliders => _colliders;

    // Registration ------------------------------------------------------------------------

    internal void Register(Collider2D c)
    {
        // RegistryIndex doubles as the registered flag: -1 means not in the list, so a second call
        // does nothing.
        if (c.RegistryIndex >= 0) return;
        c.System = this;
        c.RegistryIndex = _colliders.Count;
        // The version counts up from 0, so -1 forces BodyOf to look the body up.
        c.CachedBodyVersion = -1;
        _colliders.Add(c);
        // Built at once, so that masses and inertias are right before the first step.
        Defer(() => { if (c.RegistryIndex >= 0) SyncCollider(c); });
    }

    internal void Unregister(Collider2D c)
    {
        if (c.RegistryIndex < 0) return;
        // The last entry fills the gap, so removal needs no shifting but changes the list order.
        // Removing index 1 of 4 moves the entry at 3 to 1 and updates its index. The -1 must be
        // written last, because c may itself be the last entry.
        int i = c.RegistryIndex, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].RegistryIndex = i;
        _colliders.RemoveAt(last);
        c.RegistryIndex = -1;
        Defer(() =>
        {
            RemoveFixture(c);
            RemoveOwnBody(c);
        });
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb.RegistryIndex >= 0) return;
        rb.System = this;
        rb.RegistryIndex = _bodies.Count;
        _bodies.Add(rb);
        // Must come before the colliders are synced, or BodyOf would return the answer cached
        // before this body existed.
        _bodyVersion++;
        EnsureBody(rb);
        // Colliders registered earlier may now belong to this body; syncing moves their fixtures
        // onto it.
        Defer(() =>
        {
            foreach (var c in _colliders)
                if (BodyOf(c) == rb) SyncCollider(c);
        });
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.RegistryIndex < 0) return;
        int i = rb.RegistryIndex, last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].RegistryIndex = i;
        _bodies.RemoveAt(last);
        rb.RegistryIndex = -1;
        _bodyVersion++;
        // Taken before Detach, so that the deferred change still has the body to remove.
        var body = rb.Body;
        rb.Detach();
        if (body is null) return;
        Defer(() =>
        {
            // The fixtures disappear along with their body, so only the references are cleared.
            // With no fixture recorded, the next SyncCollider builds one on the new host.
            foreach (var c in _colliders)
                if (c.FixtureHost == body) { c.Fixture = null; c.FixtureHost = null; }
            _aether.Remove(body);
        });
    }

    /// <summary>Runs the change now, or after the step when the world is stepping.</summary>
    internal void Defer(Action change)
    {
        // Aether does not allow bodies or fixtures to be added or removed while its world is
        // locked, as it is inside its callbacks.
        if (_stepping || _aether.IsLocked) _deferred.Add(change);
        else change();
    }

    internal Body EnsureBody(Rigidbody2D rb)
    {
        if (rb.Body is not null) return rb.Body;
        var (pos, angle) = PoseOf(rb.Transform);
        var body = _aether.CreateBody(new AVector2(pos.X, pos.Y), angle, Rigidbody2D.ToAether(rb.BodyType));
        // Recording the starting pose keeps the first SyncFromTransform from taking it for a move.
        rb.SyncedPosition = pos;
        rb.SyncedAngle = angle;
        rb.Configure(body);
        return body;
    }

    /// <summary>
    /// The body a collider belongs to, looked up again only when the set of bodies has changed
    /// since the last lookup.
    /// </summary>
    internal Rigidbody2D? BodyOf(Collider2D c)
    {
        if (c.CachedBodyVersion != _bodyVersion)
        {
            c.CachedBody = c.FindBody();
            c.CachedBodyVersion = _bodyVersion;
        }
        return c.CachedBody;
    }

    // The step ---------------------------------------------------------------------------

    public override void OnFixedStep() => Step(Time.FixedDeltaTime);

    /// <summary>One simulation step of <paramref name="dt"/> seconds with its messages.</summary>
    public void Step(float dt)
    {
        _stepIndex++;
        // Bodies go first, because SyncCollider places fixtures relative to the synced pose of
        // their body.
        foreach (var rb in _bodies) SyncFromTransform(rb);
        foreach (var c in _colliders) SyncCollider(c);
        foreach (var rb in _bodies)
        {
            var b = rb.Body;
            // Only enabled dynamic bodies are pulled by gravity.
            if (b is null || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || !b.Enabled || rb.GravityScale == 0f) continue;
            // Multiplying by mass makes the acceleration independent of it: mass 2 and gravity
            // scale 0.5 give a force of -9.81 under the default gravity, hence an acceleration of
            // -4.905.
            b.ApplyForce(Rigidbody2D.To(Gravity * rb.GravityScale * b.Mass));
        }

        _stepping = true;
        try
        {
            _aether.Step(dt);
        }
        finally
        {
            // Reset even when the step throws; otherwise Defer would go on queueing changes.
            _stepping = false;
        }
        // Runs before poses are written and triggers are searched, so both see the bodies and
        // fixtures as changed during the step.
        RunDeferred();

        foreach (var rb in _bodies) WriteToTransform(rb);
        FindTriggers();
        DispatchContacts();
        DispatchTriggers();
        RunDeferred();
    }

    private void RunDeferred()
    {
        // A change may defer further changes, so each batch is copied and cleared first, and the
        // loop goes on until none are left.
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
            _deferred.Clear();
            foreach (var change in batch) change();
        }
    }

    /// <summary>
    /// The angle is in radians. A turn by a about Z has the quaternion parts Z = sin(a/2) and W =
    /// cos(a/2), so twice their arctangent gives a back: 0.7071 and 0.7071 give 2 · π/4, a quarter
    /// turn.
    /// </summary>
    private static (Vector2 Position, float Angle) PoseOf(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        return (new Vector2(p.X, p.Y), 2f * MathF.Atan2(q.Z, q.W));
    }

    /// <summary>A transform moved by other code since the last step teleports its body.</summary>
    internal void SyncFromTransform(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var (pos, angle) = PoseOf(rb.Transform);
        // Exact comparison works because the synced pose is the value last read from the
        // transform, not the one computed by the simulation.
        if (pos == rb.SyncedPosition && angle == rb.SyncedAngle) return;
        body.SetTransform(new AVector2(pos.X, pos.Y), angle);
        // A sleeping body would otherwise not react to its new place.
        body.Awake = true;
        rb.SyncedPosition = pos;
        rb.SyncedAngle = angle;
    }

    /// <summary>
    /// Copies the simulated pose to the transform but keeps its depth and its other two angles,
    /// which the 2D world does not know. Static bodies are skipped, since the simulation does not
    /// move them.
    /// </summary>
    private static void WriteToTransform(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !body.Enabled) return;
        var t = rb.Transform;
        var p = t.Position;
        var bp = body.Position;
        t.Position = new Vector3(bp.X, bp.Y, p.Z);
        var e = t.EulerAngles;
        t.EulerAngles = new Vector3(e.X, e.Y, body.Rotation * Mathf.Rad2Deg);
        // Remember what the transform reads back, so rounding is not taken for a move.
        (rb.SyncedPosition, rb.SyncedAngle) = PoseOf(t);
    }

    /// <summary>
    /// Brings a collider's fixture in line with its current body, pose, size and material. The host
    /// is the rigid body it belongs to, or else a static body of its own. Calling it again without
    /// a change does nothing, so Step can run it for every collider.
    /// </summary>
    private void SyncCollider(Collider2D c)
    {
        var rb = BodyOf(c);
        Body host;
        Vector2 hostPos;
        float hostAngle;
        if (rb?.Body is { } rbBody)
        {
            // The collider may have stood alone before; its static body is of no use once a rigid
            // body hosts it.
            RemoveOwnBody(c);
            host = rbBody;
            hostPos = rb.SyncedPosition;
            hostAngle = rb.SyncedAngle;
        }
        else
        {
            // FindTriggers works from the colliders' shapes, so a trigger needs no fixture, and
            // without a rigid body no host either.
            if (c.IsTrigger)
            {
                RemoveFixture(c);
                RemoveOwnBody(c);
                return;
            }
            (hostPos, hostAngle) = PoseOf(c.Transform);
            if (c.OwnBody is null)
            {
                c.OwnBody = _aether.CreateBody(new AVector2(hostPos.X, hostPos.Y), hostAngle, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                c.OwnPosition = hostPos;
                c.OwnAngle = hostAngle;
            }
            else if (hostPos != c.OwnPosition || hostAngle != c.OwnAngle)
            {
                // Moving the host carries the fixture along, so the key stays the same and nothing
                // is rebuilt.
                c.OwnBody.SetTransform(new AVector2(hostPos.X, hostPos.Y), hostAngle);
                c.OwnPosition = hostPos;
                c.OwnAngle = hostAngle;
            }
            host = c.OwnBody;
        }
        if (c.IsTrigger)
        {
            RemoveFixture(c);
            return;
        }

        var key = KeyOf(c, hostPos, hostAngle, rb is not null && rb.SceneObject == c.SceneObject);
        // Rebuilding an unchanged fixture would end its contacts and start them anew, sending
        // needless exit and enter messages.
        if (c.Fixture is not null && c.FixtureHost == host && Close(c.Key, key)) return;
        RemoveFixture(c);
        // A shape without area gets no fixture. KeyOf gives unknown collider types a zero size, so
        // they end here too.
        if (key.Size.X <= 0f || key.Size.Y <= 0f) return;
        var center = new AVector2(key.LocalCenter.X, key.LocalCenter.Y);
        // For a circle Size.X is the radius; for a box Size is the full size, hence the halves.
        Shape shape = key.Circle
            ? new CircleShape(key.Size.X, 1f) { Position = center }
            : new PolygonShape(PolygonTools.CreateRectangle(key.Size.X / 2f, key.Size.Y / 2f, center, key.LocalAngle), 1f);
        var f = host.CreateFixture(shape);
        // The contact callbacks find their collider through this tag.
        f.Tag = c;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        f.OnCollision += _onCollision;
        f.OnSeparation += _onSeparation;
        c.Fixture = f;
        c.FixtureHost = host;
        c.Key = key;
        // Adding a fixture makes Aether recompute the body's mass, so this has to follow it.
        rb?.ApplyMass();
    }

    /// <summary>
    /// Describes the fixture in the host's frame, so moving host and collider together leaves the
    /// key as it was.
    /// </summary>
    private static FixtureKey KeyOf(Collider2D c, Vector2 hostPos, float hostAngle, bool sameObject)
    {
        var scale = c.WorldScale;
        Vector2 local;
        float localAngle;
        if (sameObject)
        {
            // Exact on the body's own object, so rounding in the pose never rebuilds the fixture.
            local = c.Offset * scale;
            localAngle = 0f;
        }
        else
        {
            // Undoes the host's turn. For a host at (1, 0) turned by 90 degrees and a collider
            // centre at (1, 2), d is (0, 2) and the local centre becomes (2, 0).
            var d = c.WorldCenter - hostPos;
            float cos = MathF.Cos(hostAngle), sin = MathF.Sin(hostAngle);
            local = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            localAngle = c.WorldAngle - hostAngle;
        }
        // A circle can't be stretched, so it takes the larger of the two scales.
        Vector2 size = c switch
        {
            BoxCollider2D box => box.Size * scale,
            CircleCollider2D circle => new Vector2(circle.Radius * MathF.Max(scale.X, scale.Y)),
            _ => Vector2.Zero,
        };
        return new FixtureKey(c is CircleCollider2D, local, Vector2.Abs(size), localAngle, c.Friction, c.Bounciness);
    }

    /// <summary>
    /// Material values must match exactly, the geometry only within the tolerance. The remainder
    /// lets angles a full turn apart count as equal.
    /// </summary>
    private static bool Close(FixtureKey a, FixtureKey b) =>
        a.Circle == b.Circle && a.Friction == b.Friction && a.Bounciness == b.Bounciness
        && Vector2.DistanceSquared(a.LocalCenter, b.LocalCenter) < KeyTolerance * KeyTolerance
        && Vector2.DistanceSquared(a.Size, b.Size) < KeyTolerance * KeyTolerance
        && MathF.Abs(MathF.IEEERemainder(a.LocalAngle - b.LocalAngle, MathF.Tau)) < KeyTolerance;

    /// <summary>
    /// Leaves the collider without a fixture; a host no longer in a world is not asked to remove
    /// it.
    /// </summary>
    private void RemoveFixture(Collider2D c)
    {
        if (c.Fixture is null) return;
        // Removing a touching fixture reports its separation, which is delivered at the next step.
        if (c.FixtureHost is { World: not null } host) host.Remove(c.Fixture);
        c.Fixture = null;
        c.FixtureHost = null;
    }

    private void RemoveOwnBody(Collider2D c)
    {
        if (c.OwnBody is null) return;
        // Removing the body takes its fixture along, so the references to it are dropped here.
        if (c.FixtureHost == c.OwnBody) { c.Fixture = null; c.FixtureHost = null; }
        if (c.OwnBody.World is not null) _aether.Remove(c.OwnBody);
        c.OwnBody = null;
    }

    // Contacts -----------------------------------------------------------------------------

    private enum TriggerPhase { Enter, Stay, Exit }

    private readonly record struct ContactEvent(Collider2D Self, Collider2D Other, bool Enter, Collision2D Collision);

    /// <summary>
    /// A contact that is still going on, with the step in which its enter was dispatched.
    /// </summary>
    private sealed class Touching(Collider2D self, Collider2D other, Collision2D collision, long since)
    {
        public Collider2D Self = self;
        public Collider2D Other = other;
        public Collision2D Collision = collision;
        public long Since = since;
    }

    /// <summary>
    /// Runs inside the Aether step, where handlers must not be called, so it only records the
    /// event. Returning true lets the contact collide as normal.
    /// </summary>
    private bool OnFixtureCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is Collider2D self && other.Tag is Collider2D o)
            _contactEvents.Add(new ContactEvent(self, o, true, MakeCollision(sender, other, contact, withPoints: true)));
        return true;
    }

    private void OnFixtureSeparation(Fixture sender, Fixture other, Contact contact)
    {
        if (sender.Tag is Collider2D self && other.Tag is Collider2D o)
            _contactEvents.Add(new ContactEvent(self, o, false, MakeCollision(sender, other, contact, withPoints: false)));
    }

    /// <summary>
    /// Describes the contact from the sender's side. Separations pass withPoints as false and get a
    /// zero normal and no points.
    /// </summary>
    private static Collision2D MakeCollision(Fixture sender, Fixture other, Contact contact, bool withPoints)
    {
        var self = (Collider2D)sender.Tag;
        var o = (Collider2D)other.Tag;
        var normal = Vector2.Zero;
        Vector2[] points = [];
        if (withPoints)
        {
            contact.GetWorldManifold(out var n, out var pts);
            // The output array has a fixed size; only the first PointCount entries hold contact
            // points.
            int count = contact.Manifold.PointCount;
            normal = new Vector2(n.X, n.Y);
            // The manifold's normal points from fixture A to fixture B.
            if (contact.FixtureA != sender) normal = -normal;
            points = new Vector2[count];
            for (int i = 0; i < count; i++) points[i] = new Vector2(pts[i].X, pts[i].Y);
        }
        // Other minus sender: a sender moving at (3, 0) against a body at rest sees (-3, 0).
        var rel = Rigidbody2D.From(other.Body.LinearVelocity) - Rigidbody2D.From(sender.Body.LinearVelocity);
        return new Collision2D(self, o, normal, points, rel);
    }

    /// <summary>
    /// The first id fills the upper 32 bits, the second the lower, so (1, 2) and (2, 1) give
    /// different keys. The uint cast keeps a negative second id from spreading its sign over the
    /// upper half.
    /// </summary>
    private static long PairKey(Collider2D a, Collider2D b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    private void DispatchContacts()
    {
        (_dispatching, _contactEvents) = (_contactEvents, _dispatching);
        // The whole batch is entered in _touching before any handler runs, so the table no longer
        // depends on what handlers do.
        foreach (var e in _dispatching)
        {
            var key = PairKey(e.Self, e.Other);
            if (e.Enter) _touching[key] = new Touching(e.Self, e.Other, e.Collision, _stepIndex);
            else _touching.Remove(key);
        }
        foreach (var e in _dispatching)
            SendCollision(e.Self, e.Collision, e.Enter ? TriggerPhase.Enter : TriggerPhase.Exit);
        _dispatching.Clear();

        _stayBuffer.Clear();
        // Contacts entered in this step have just had their enter message, so stay begins one step
        // later. Copying them out means _touching is not being enumerated while handlers run or
        // entries are removed.
        foreach (var t in _touching.Values)
            if (t.Since < _stepIndex) _stayBuffer.Add(t);
        foreach (var t in _stayBuffer)
        {
            // Pairs with a dead collider are dropped here without a message.
            if (!t.Self.IsAlive() || !t.Other.IsAlive())
            {
                _touching.Remove(PairKey(t.Self, t.Other));
                continue;
            }
            SendCollision(t.Self, t.Collision, TriggerPhase.Stay);
        }
    }

    // Triggers ---------------------------------------------------------------------------

    private void FindTriggers()
    {
        _triggerNow.Clear();
        _shapes.Clear();
        _aabbs.Clear();
        bool anyTrigger = false;
        foreach (var c in _colliders) anyTrigger |= c.IsTrigger;
        // Without any trigger the geometry is skipped, but the comparison below still runs and
        // sends exits for pairs that ended.
        if (anyTrigger)
        {
            foreach (var c in _colliders)
            {
                // Shapes and rectangles are computed once per collider and share its index in
                // _colliders.
                var s = c.WorldShape;
                _shapes.Add(s);
                _aabbs.Add(s.Aabb);
            }
            for (int i = 0; i < _colliders.Count; i++)
            {
                var t = _colliders[i];
                if (!t.IsTrigger) continue;
                var body = BodyOf(t);
                var box = _aabbs[i];
                for (int j = 0; j < _colliders.Count; j++)
                {
                    if (j == i) continue;
                    var o = _colliders[j];
                    // Two triggers would meet twice, once from each side; only the visit from the
                    // lower index counts.
                    if (o.IsTrigger && j < i) continue;
                    var ob = _aabbs[j];
                    // The cheap rectangle test rules out distant pairs before the exact one.
                    if (ob.X > box.XMax || ob.XMax < box.X || ob.Y > box.YMax || ob.YMax < box.Y) continue;
                    // Colliders of the same rigid body do not trigger each other.
                    if (body is not null && BodyOf(o) == body) continue;
                    if (!ColliderShape.Overlap(_shapes[i], _shapes[j])) continue;
                    // Ordering by id gives a pair the same key in each step, even when a removal
                    // has reordered the list.
                    var (a, b) = t.InstanceId < o.InstanceId ? (t, o) : (o, t);
                    _triggerNow[PairKey(a, b)] = (a, b);
                }
            }
        }
        _triggerEvents.Clear();
        // A pair also present in the previous step stays, a new one enters, and one found only in
        // the previous step exits.
        foreach (var (key, pair) in _triggerNow)
            _triggerEvents.Add((pair.A, pair.B, _triggerPairs.ContainsKey(key) ? TriggerPhase.Stay : TriggerPhase.Enter));
        foreach (var (key, pair) in _triggerPairs)
            if (!_triggerNow.ContainsKey(key)) _triggerEvents.Add((pair.A, pair.B, TriggerPhase.Exit));
        (_triggerPairs, _triggerNow) = (_triggerNow, _triggerPairs);
    }

    private void DispatchTriggers()
    {
        // The events were collected beforehand, so handlers don't run while the pair tables are
        // being read. Both colliders of a pair are told.
        foreach (var (a, b, phase) in _triggerEvents)
        {
            SendTrigger(a, b, phase);
            SendTrigger(b, a, phase);
        }
        _triggerEvents.Clear();
    }

    // Messages -----------------------------------------------------------------------------

    private void SendTrigger(Collider2D self, Collider2D other, TriggerPhase phase)
    {
        // A handler called earlier in the same batch, or other code since the last step, may have
        // destroyed the collider.
        if (self.IsDestroyed) return;
        var owner = self.SceneObject;
        DeliverTrigger(owner, other, phase);
        var rb = BodyOf(self);
        // The rigid body's object is told as well, unless it is the collider's own object, which
        // would get the message twice.
        if (rb.IsAlive() && rb.SceneObject != owner) DeliverTrigger(rb.SceneObject, other, phase);
    }

    private void SendCollision(Collider2D self, Collision2D collision, TriggerPhase phase)
    {
        if (self.IsDestroyed) return;
        var owner = self.SceneObject;
        DeliverCollision(owner, collision, phase);
        var rb = BodyOf(self);
        if (rb.IsAlive() && rb.SceneObject != owner) DeliverCollision(rb.SceneObject, collision, phase);
    }

    // Every enabled handler on the object is called; one that throws is logged and the rest still run.

    private static void DeliverTrigger(SceneObject target, Collider2D other, TriggerPhase phase)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        // Count is read anew each round, so components added or removed by a handler do not leave
        // the loop with an outdated limit.
        for (int i = 0; i < components.Count; i++)
        {
            // Tested right before the call, so a component that an earlier handler disabled is
            // passed over.
            if (components[i] is not ITriggerHandler2D h || components[i] is not { IsActiveAndEnabled: true } c) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: h.OnTriggerEnter2D(other); break;
                    case TriggerPhase.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                Console.LogException(e, c);
            }
        }
    }

    private static void DeliverCollision(SceneObject target, Collision2D collision, TriggerPhase phase)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Same rules as in DeliverTrigger: the enabled state is checked just before each call,
            // and c is kept for the log.
            if (components[i] is not ICollisionHandler2D h || components[i] is not { IsActiveAndEnabled: true } c) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: h.OnCollisionEnter2D(collision); break;
                    case TriggerPhase.Stay: h.OnCollisionStay2D(collision); break;
                    default: h.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception e)
            {
                Console.LogException(e, c);
            }
        }
    }

    // Queries ----------------------------------------------------------------------------

    internal int Query(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> results)
    {
        results.Clear();
        // A direction this short can't be normalised reliably, since a zero vector would give NaN,
        // so the query becomes a point test.
        bool point = direction.LengthSquared() < 1e-12f;
        var dir = point ? Vector2.Zero : Vector2.Normalize(direction);
        foreach (var c in _colliders)
        {
            // Each layer is one bit of the mask: layer 3 is bit value 8, so a mask of 8 finds that
            // layer alone.
            if ((layerMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !QueriesHitTriggers)) continue;
            if (point)
            {
                if (c.ContainsPoint(origin)) results.Add(new RaycastHit2D(c, origin, Vector2.Zero, 0f));
                continue;
            }
            if (c.WorldShape.Raycast(origin, dir, distance, out var d, out var n))
                results.Add(new RaycastHit2D(c, origin + dir * d, n, d));
        }
        // Hits arrive in registry order, which has nothing to do with distance; callers that take
        // hits[0] as the nearest depend on this sort. Point hits all have distance 0 and stay in
        // registry order.
        if (!point && results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }
}
