/*
 * Checks that makeFloatingText places its text object at the origin and pushes its body along the
 * diagonal of the text's bounds, by creating one, switching off gravity and stepping a few frames.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Visual;

public sealed class FloatingTextTests : IDisposable
{
    private readonly Fixture _f = new();

    public FloatingTextTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Floating_text_starts_at_the_origin_and_flies_along_its_extents()
    {
        var obj = FloatingText.makeFloatingText("Bravo!", new Vector3(5, 5, 0), Color.Yellow, "Fonts & Materials/LiberationSans SDF");
        Assert.Equal("floatingT", obj.Name);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        var mesh = obj.GetComponent<TextMesh>()!;
        Assert.Equal(("Bravo!", Color.Yellow), (mesh.Text, mesh.Color));
        var bounds = mesh.Bounds;
        Assert.True(bounds.Width > 0 && bounds.Height > 0);

        var body = obj.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 0f; // before the first step, so the velocity shows the push alone
        _f.Frames(3);
        var v = body.Velocity;
        Assert.True(v.X > 0f && obj.Transform.Position.X > 0f, v.ToString());
        // The push has the text's width as its x part and the height as its y part, up to a common
        // factor, so the slope of the velocity must equal height / width whatever the strength.
        Assert.Equal(bounds.Height / bounds.Width, v.Y / v.X, 3);
    }
}
