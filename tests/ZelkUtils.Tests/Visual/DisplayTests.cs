/*
 * Covers small visual components: a scaling bar, a scrolling background, a pulser, a delayed
 * animation and sorting-layer keepers. They are set up on fresh objects and then driven by counted
 * frames at 60 per second, so the expected values follow from frame counts. The bar and the pulser
 * work from their creation scale, which is why Make sets the scale before adding the component.
 */
using System.Numerics;
using ZelkEngine;
using ZelkUtils.Interface;
using ZelkUtils.Visual;

namespace ZelkUtils.Tests.Visual;

public sealed class DisplayTests : IDisposable
{
    private readonly Fixture _f = new();

    public DisplayTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The scope closes on return, after setup has run, so the values setup assigns are in place
    /// before construction ends.
    /// </summary>
    private static T Make<T>(Vector3 scale, Action<T>? setup = null) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.LocalScale = scale;
        using var _ = ConstructionScope.Begin();
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(42.5f, 42.5f)]
    [InlineData(100f, 100f)]
    [InlineData(250f, 100f)]
    public void The_percentage_is_clamped(float set, float expected)
    {
        var bar = Make<ScalingBar>(Vector3.One);
        bar.precentage = set;
        Assert.Equal(expected, bar.precentage);
    }

    /// <summary>
    /// From a creation scale of (3, 2, 1), 25 percent on Y gives 2 * 0.25 = 0.5 and 50 percent on X
    /// gives 3 * 0.5 = 1.5; the other axes keep their scale.
    /// </summary>
    [Theory]
    [InlineData(ScaleOn.Y, 25f, 3f, 0.5f)]
    [InlineData(ScaleOn.X, 50f, 1.5f, 2f)]
    public void The_bar_scales_one_axis_from_its_creation_scale(ScaleOn axis, float percent, float expectedX, float expectedY)
    {
        var bar = Make<ScalingBar>(new Vector3(3, 2, 1), b => b.scaleType = axis);
        bar.precentage = percent;
        _f.Frames(1);
        Assert.Equal(new Vector3(expectedX, expectedY, 1), bar.Transform.LocalScale);
    }

    [Fact]
    public void A_percentage_written_out_of_range_is_an_error_of_the_frame()
    {
        var bar = Make<ScalingBar>(Vector3.One);
        // Writing the field bypasses the property's clamp; the range error then comes up during
        // the frame and the scale stays as it was.
        bar._precentage = 140f;
        _f.Frames(1);
        Assert.Contains(_f.Logs, e => e.Kind == LogKind.Exception && e.Text.Contains("ArgumentOutOfRangeException"));
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
    }

    [Theory]
    [InlineData(50L, 200L, 25f)]
    [InlineData(1L, 3L, 33.333333f)]
    public void Percentages_of_totals(long current, long total, float expected)
    {
        // The long overload must not divide as integers first: 50 / 200 would give 0 instead of
        // 25.
        Assert.Equal(expected, ScalingBar.calculatePrecentage(current, total), 4);
        Assert.Equal(expected, ScalingBar.calculatePrecentage((float)current, total), 4);
    }

    [Fact]
    public void A_background_scrolls_left_and_wraps_at_its_tile_length()
    {
        var bg = Make<BackgroundRepeater>(Vector3.One, b => { b.scrollSpeed = 2f; b.tileSizeZ = 10f; });
        bg.Transform.Position = new Vector3(1, 1, 0);
        var start = new Vector3(1, 1, 0);
        // The object was moved after its creation, so startPosition is set to match; the scroll
        // offset counts from it.
        bg.startPosition = start;
        // 420 frames are 7 s, and 14 units at speed 2 wrap at 10 to 4, so x ends at 1 - 4 = -3.
        _f.Frames(7 * 60);
        Assert.Equal(7f, Time.TimeSinceStart, 3);
        Assert.True(Vector3.Distance(start - new Vector3(4, 0, 0), bg.Transform.Position) < 0.01f, bg.Transform.Position.ToString());
    }

    [Fact]
    public void The_pulser_swells_and_returns_and_ends_on_its_creation_scale()
    {
        var pulser = Make<ScalePulser>(new Vector3(1, 1, 1));
        pulser.startPulsating(new Vector3(0.2f, 0.2f, 0), 1f);
        Assert.True(pulser.isShaking);
        _f.Frames(30);
        Assert.Equal(1.2f, pulser.Transform.LocalScale.X, 3);
        // Each half starts on the frame its wait ends, so a cycle may run one frame long.
        _f.Frames(31);
        Assert.Equal(1f, pulser.Transform.LocalScale.X, 3);
        // The next swell takes 30 of these frames and the return gets about 15, half its length,
        // so the scale is near 1.2 - 0.1 = 1.1.
        _f.Frames(46);
        Assert.InRange(pulser.Transform.LocalScale.X, 1.09f, 1.11f);
        pulser.endPulsating();
        Assert.False(pulser.isShaking);
        // isShaking drops at once, but the scale gets another 30 frames to land exactly on its
        // creation value.
        _f.Frames(30);
        Assert.Equal(Vector3.One, pulser.Transform.LocalScale);
    }

    [Fact]
    public void The_random_start_holds_the_animation_back_for_the_drawn_seconds()
    {
        PlatformRandom.InitState(11);
        var o = new SceneObject("Bird");
        AnimationController anim;
        AnimRandomStart start;
        using (ConstructionScope.Begin())
        {
            anim = o.AddComponent<AnimationController>();
            start = o.AddComponent<AnimRandomStart>();
            start.MinStartTime = 1;
            start.MaxStartTime = 4;
        }
        // The upper bound is exclusive, so a range of 1 to 4 draws 1, 2 or 3 whole seconds.
        Assert.InRange(start.ActualStartTime, 1, 3);
        Assert.False(anim.Enabled);
        // For a draw of 2 the animation is still off after 119 frames and on after 121, which
        // leaves a frame of slack around the end of the wait.
        _f.Frames(start.ActualStartTime * 60 - 1);
        Assert.False(anim.Enabled);
        _f.Frames(2);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void Layer_keepers_put_their_renderer_back_on_the_layer()
    {
        var sprite = new SceneObject("S").AddComponent<SpriteRenderer>();
        var keeper = sprite.SceneObject.AddComponent<RendererLayer>();
        keeper.sortingLayer = "foreground4";
        var line = new SceneObject("L").AddComponent<LineRenderer>();
        line.SceneObject.AddComponent<LineRendererLayer>().sortingLayer = "background2";
        _f.Frames(1);
        Assert.Equal("foreground4", sprite.SortingLayerName);
        Assert.Equal("background2", line.SortingLayerName);
        // A direct write to the renderer lasts until the next frame, when the keeper restores its
        // own layer.
        sprite.SortingLayerName = "Default";
        _f.Frames(1);
        Assert.Equal("foreground4", sprite.SortingLayerName);
    }
}
