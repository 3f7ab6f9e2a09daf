/*
 * Keeps a tree of local poses and works out world poses on demand. Setters change local values and
 * call MarkDirty, which flags the subtree; reading a world value calls Refresh, which brings the
 * parent up to date first and caches the result. A clean node thus has clean ancestors, and
 * MarkDirty relies on that. SetParent keeps child lists, the world's roots, scene membership and
 * active state in step. EulerMath converts between quaternions and angles in degrees for the
 * rotation properties.
 */
using System.Numerics;

namespace ZelkEngine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    /// <summary>
    /// Stored beside the quaternion so that written angles read back unchanged: 450 stays 450 here,
    /// while setting LocalRotation replaces it with angles in [0, 360).
    /// </summary>
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// Like _worldRotation, valid only while _dirty is false; read it through Refresh.
    /// </summary>
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform() { }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int SiblingIndex => _parent is null ? World.Current.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { World.Current.SetRootIndex(SceneObject, index); return; }
        _parent._children.Remove(this);
        // Clamped against the list after removal, so index is the final place: moving A to 2 in A,
        // B, C gives B, C, A. This is also why int.MaxValue means last.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Rotation matrices are built from this value, and a quaternion not of unit length
            // would distort them.
            _localRotation = Quaternion.Normalize(value);
            _localEuler = EulerMath.ToEuler(_localRotation);
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            _localRotation = EulerMath.FromEuler(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(_parent.WorldMatrix, out var inv);
            // The parent's rotation and scale count too: with an unrotated parent at x = 4 and
            // scale 2, world x = 10 becomes local x = 3.
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Concatenate applies its first argument first, so this undoes the local-then-parent
            // product that Refresh builds.
            LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        // A root wraps its stored angles and avoids a round trip through the quaternion, which can
        // pick another triple for the same rotation: (100, 0, 0) would come back as about (80,
        // 180, 180).
        get => _parent is null ? EulerMath.Normalize(_localEuler) : EulerMath.ToEuler(Rotation);
        set
        {
            if (_parent is null) LocalEulerAngles = value;
            else Rotation = EulerMath.FromEuler(value);
        }
    }

    /// <summary>Product of the scales up the hierarchy (rotation skew ignored).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// The delta is in world space; this object's own rotation does not turn it.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Adds to the stored angles axis by axis, which is not the same as composing two rotations.
    /// </summary>
    public void Rotate(Vector3 eulerDelta) => LocalEulerAngles += eulerDelta;

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // tree as it was.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of itself or of its children.");

        // The world pose must be read while the old parent is still linked.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        if (_parent is null) World.Current.RemoveRoot(SceneObject);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null) World.Current.AddRoot(SceneObject, SceneObject.Scene);
        else
        {
            parent._children.Add(this);
            // The whole subtree takes the new parent's scene; a transform that becomes a root
            // keeps the scene it had.
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 gives local 3. LossyScale ignores skew, so
            // below rotated parents with uneven scale the result is approximate.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Needed when the pose is not kept: no setter has run then, yet the world pose now depends
        // on another parent.
        MarkDirty();
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A zero parent scale keeps the plain value, since dividing would give infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string path)
    {
        var t = this;
        // Relative to this transform; empty parts are dropped, so "/A//B" equals "A/B" and an
        // empty path returns this transform. Among children with equal names only the first is
        // followed, with no backtracking.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) { _parent._children.Remove(this); _parent = null; }
    }

    private void MarkDirty()
    {
        // Whatever lies below a dirty node is dirty already, so repeated changes cost nothing
        // until the next read.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order: scale first, then rotation, then translation, and the parent's matrix
        // after that.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.WorldMatrix;
            _worldRotation = Quaternion.Concatenate(_localRotation, _parent.Rotation);
        }
        _dirty = false;
    }
}

/// <summary>Euler angles in degrees applied z first, then x, then y.</summary>
public static class EulerMath
{
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Mathf.Deg2Rad, deg.X * Mathf.Deg2Rad, deg.Z * Mathf.Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near 90 degrees of x, the y and z turns share an axis and only their combination is
        // known, so z is set to 0 and y carries it all. The branch also keeps Asin from arguments
        // that rounding pushed past 1, which would give NaN.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return Normalize(new Vector3(x, y, z) * Mathf.Rad2Deg);
    }

    public static Vector3 Normalize(Vector3 deg) => new(Wrap(deg.X), Wrap(deg.Y), Wrap(deg.Z));

    public static float Wrap(float angle)
    {
        // The remainder keeps the sign of the angle: -90 stays -90 and becomes 270 on the next
        // line.
        var a = angle % 360f;
        if (a < 0) a += 360f;
        // Snaps values just under a full turn to 0, so a rounding error such as -0.00001 does not
        // read as nearly 360.
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }
}
