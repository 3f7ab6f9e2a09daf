/*
 * Tests that a Template runs its build function for each instance, delays Awake until the fields
 * are set, places the result under a parent and raises Instantiated.
 */
using System.Numerics;
using ZelkEngine;

namespace Engine.Tests.Core;

public class TemplateTests
{
    private sealed class Marker : Component
    {
        public int Value = 1;
        public int ValueAtAwake;
        /// <summary>
        /// Keeps what Awake saw: 1 if it ran before the builder's assignment, 42 if after.
        /// </summary>
        protected internal override void Awake() => ValueAtAwake = Value;
    }

    [Fact]
    public void Instances_are_built_with_fields_set_before_awake_and_placed_under_the_parent()
    {
        using var f = new Fixture();
        f.Start();
        var template = new Template("Thing", () =>
        {
            var root = new SceneObject("Thing");
            var child = new SceneObject("Child", root.Transform);
            child.AddComponent<Marker>().Value = 42;
            return root;
        });
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 1, 0);
        int seen = 0;
        template.Instantiated += _ => seen++;

        // The marker sits on the child, not the root, so the generic form also searches below the
        // root. The instance root is therefore the marker's parent object.
        var marker = template.Instantiate<Marker>(new Vector3(3, 4, 0), Quaternion.Identity, parent.Transform);
        Assert.NotNull(marker);
        Assert.Equal(42, marker.ValueAtAwake);
        // The given position is in world space: under a parent at (1, 1, 0) it must not become (4,
        // 5, 0).
        Assert.Equal(new Vector3(3, 4, 0), marker.SceneObject.Parent!.Transform.Position);
        Assert.Same(parent, marker.SceneObject.Parent!.Parent);

        var second = template.Instantiate();
        Assert.NotSame(marker.SceneObject.Parent, second);
        Assert.Equal(2, seen);
    }
}
