/*
 * Tests the conversion between Euler angles and quaternions, the way poses combine down a
 * hierarchy, and the effect of parents on activity and lookup by path. The hierarchy tests start a
 * Fixture and build small parent and child pairs, while the conversion test is pure arithmetic.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 0, 330)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 90, 0)]
    public void Euler_angles_survive_a_round_trip_through_the_rotation(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(new Vector3(x, y, z));
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Compares rotations, not angles, since different angles can describe one rotation. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{EulerMath.ToEuler(q)}");
    }

    [Fact]
    public void Children_follow_parent_and_reparenting_keeps_the_world_pose()
    {
        using var f = new Fixture();
        f.Start();
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(2, 3, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0), turns 90 degrees
        // about Z to (0, 2, 0), and moves by (2, 3, 0) to (2, 5, 0).
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);

        child.Transform.SetParent(null);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Z, 3);
        // With no parent left to supply it, the factor of 2 has to move into the child's own
        // scale.
        AssertNear(new Vector3(2, 2, 1), child.Transform.LocalScale);
        Assert.Contains(child, f.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy_and_find_uses_paths()
    {
        using var f = new Fixture();
        f.Start();
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        Assert.Same(b, SceneObject.Find("/A/B"));
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // The child's own flag is untouched, so activity in the hierarchy is derived from the
        // parents.
        Assert.True(b.ActiveSelf);
        Assert.Null(SceneObject.Find("/A/B"));
        Assert.Same(b, SceneObject.FindIncludingInactive("A/B"));
        // B is a child of A, so this would close a loop in the hierarchy and must be refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
