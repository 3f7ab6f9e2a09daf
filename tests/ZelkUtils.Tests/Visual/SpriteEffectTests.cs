/*
 * Tests the grayscale effect on sprites and the helper that colours a whole object tree.
 * MakeSprite builds a renderer with the effect beside it, and Amount reads the value that reached
 * the material, so the tests see the applied result and not just the field. Intensity can arrive
 * through methods, the property or a direct write to _intensity, which is picked up in the next
 * frame.
 */
using ZelkEngine;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Visual;

public sealed class SpriteEffectTests : IDisposable
{
    private readonly Fixture _f = new();

    public SpriteEffectTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The renderer is added first because the effect warns when it finds none, and _intensity is
    /// set while the scope is open so that it counts as the starting value.
    /// </summary>
    private static (SpriteRenderer Renderer, ZELKGrayscale Gray) MakeSprite(string name, float intensity = 1f)
    {
        using var _ = ConstructionScope.Begin();
        var o = new SceneObject(name);
        var renderer = o.AddComponent<SpriteRenderer>();
        var gray = o.AddComponent<ZELKGrayscale>();
        gray._intensity = intensity;
        return (renderer, gray);
    }

    private static float Amount(SpriteRenderer r) => r.Material.GetFloat(ZELKGrayscale.EffectProperty);

    [Fact]
    public void Sprite_gets_the_grayscale_shader_and_its_own_intensity()
    {
        var (a, _) = MakeSprite("A");
        var (b, _) = MakeSprite("B", intensity: 0.25f);

        Assert.NotNull(ZELKGrayscale.GrayScaleMaterial);
        Assert.Equal(Shader.GrayScaleName, a.Material.Shader.Name);
        // Both sprites use the same shader, yet each must keep its own intensity.
        Assert.Equal(1f, Amount(a));
        Assert.Equal(0.25f, Amount(b));
        Assert.Equal(1f, a.Color.A);
    }

    /// <summary>
    /// Values outside the range are limited and not refused: 3 becomes 1 and -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, 0f)]
    public void Effect_intensity_is_limited_to_zero_one(float value, float expected)
    {
        var (r, gray) = MakeSprite("S");
        gray.SetEffectIntensity(value);
        Assert.Equal(expected, Amount(r));
    }

    [Fact]
    public void Gray_and_coloured_shortcuts()
    {
        var (r, gray) = MakeSprite("S", 0.5f);
        gray.SetColored();
        Assert.Equal(0f, Amount(r));
        gray.SetGrayScale();
        Assert.Equal(1f, Amount(r));
    }

    [Fact]
    public void Intensity_changed_by_an_animation_is_applied_in_the_next_frame()
    {
        var (r, gray) = MakeSprite("S");
        gray._intensity = 0.3f;
        // A direct write does nothing until a frame runs; the property used further down applies
        // its value at once. Both paths leave oldItensity equal to the applied value.
        Assert.Equal(1f, Amount(r));
        _f.Frames();
        Assert.Equal(0.3f, Amount(r), 5);
        Assert.Equal(0.3f, gray.oldItensity);

        gray.Intensity = 0.6f;
        Assert.Equal(0.6f, Amount(r), 5);
        Assert.Equal(0.6f, gray.oldItensity);
    }

    [Fact]
    public void Without_a_sprite_renderer_it_warns_and_does_nothing()
    {
        var gray = new SceneObject("Empty").AddComponent<ZELKGrayscale>();
        Assert.Contains(_f.Texts(LogKind.Warning), t => t.Contains("without a SpriteRenderer", StringComparison.Ordinal));
        // With no renderer, a call and a frame must simply pass without throwing.
        gray.SetGrayScale();
        _f.Frames();
    }

    [Fact]
    public void Colour_reaches_every_sprite_below_inactive_ones_included()
    {
        var root = new SceneObject("Root");
        var rootRenderer = root.AddComponent<SpriteRenderer>();
        var hidden = new SceneObject("Hidden", root.Transform);
        var hiddenRenderer = hidden.AddComponent<SpriteRenderer>();
        hidden.SetActive(false);
        // Deep is active itself but sits below an inactive parent, so a search limited to active
        // objects would miss it as well as Hidden.
        var deep = new SceneObject("Deep", hidden.Transform).AddComponent<SpriteRenderer>();
        var outside = new SceneObject("Outside").AddComponent<SpriteRenderer>();

        rootRenderer.SetColorWithChildren(Color.Red);

        Assert.All([rootRenderer, hiddenRenderer, deep], r => Assert.Equal(Color.Red, r.Color));
        Assert.Equal(Color.White, outside.Color);
    }
}
