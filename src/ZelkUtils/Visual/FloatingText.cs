using System.Numerics;
using ZelkEngine;

namespace ZelkUtils.Visual;

/// <summary>Text that flies off the screen, pushed by physics (a score, a word of praise).</summary>
public class FloatingText : Component
{
    /// <summary>
    /// Creates "floatingT" at the scene origin with a text mesh and a 2D rigid body and launches it up and
    /// to the right, by six times its text's extents, at a velocity of 40. <paramref name="position"/> is not applied.
    /// </summary>
    public static SceneObject makeFloatingText(string text, Vector3 position, Color c, string font)
    {
        var obj = new SceneObject("floatingT");
        var mesh = obj.AddComponent<TextMesh>();
        mesh.Color = c;
        mesh.Font = Font.Load(font);
        obj.AddComponent<Rigidbody2D>();
        mesh.Text = text;
        var start = obj.Transform.Position;
        var bounds = mesh.Bounds;
        var extents = new Vector3(bounds.Width / 2f * 6f, bounds.Height / 2f * 6f, 0f);
        Geom.launchObj(obj, start, start + extents, 40f);
        return obj;
    }
}
