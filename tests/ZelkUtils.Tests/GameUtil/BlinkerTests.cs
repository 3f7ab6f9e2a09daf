/*
 * Checks how a Blinker switches a sprite between its full and blink colours as simulated frames
 * pass. Each test builds a caret object with Make, sets the blinker's flags, then advances the
 * shared fixture and reads the sprite's colour. A flag set between frames shows in the sprite only
 * once a frame has run, so frames are stepped before the colour is read. The fixture starts in the
 * constructor, before objects exist, and is disposed after the test.
 */
using ZelkEngine;
using ZelkUtils.MathUtil;

namespace ZelkUtils.Tests.GameUtil;

public sealed class BlinkerTests : IDisposable
{
    private readonly Fixture _f = new();

    public BlinkerTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The sprite goes on first so that the blinker can find a renderer on its own object. Red is
    /// written before the blinker runs, so a later full colour comes from the blinker.
    /// </summary>
    private static (Blinker blinker, SpriteRenderer sprite) Make()
    {
        var o = new SceneObject("Caret");
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Color = Color.Red;
        return (o.AddComponent<Blinker>(), sprite);
    }

    /// <summary>The sprite's colour after each of the next frames.</summary>
    private List<Color> Colors(SpriteRenderer sprite, int frames)
    {
        var seen = new List<Color>();
        for (int i = 0; i < frames; i++)
        {
            _f.Frames();
            seen.Add(sprite.Color);
        }
        return seen;
    }

    /// <summary>
    /// Pairs each colour with its successor and counts the unequal pairs: A, A, B, A gives 2.
    /// </summary>
    private static int Switches(List<Color> colors) => colors.Zip(colors.Skip(1)).Count(p => p.First != p.Second);

    [Fact]
    public void It_starts_in_full_colour_on_its_own_sprite_and_holds_still_until_asked()
    {
        var (blinker, sprite) = Make();
        _f.Frames();
        Assert.Same(sprite, blinker.blinkerRenderer);
        Assert.Equal(blinker.fullColor, sprite.Color);
        Assert.All(Colors(sprite, 30), c => Assert.Equal(blinker.fullColor, c));
    }

    [Fact]
    public void Blinking_alternates_the_colours_every_blink_duration()
    {
        var (blinker, sprite) = Make();
        _f.Frames();
        blinker.blink = true;

        // 60 simulated frames a second: two seconds at 0.3 s a colour is six or seven changes.
        var colors = Colors(sprite, 120);
        Assert.InRange(Switches(colors), 6, 7);
        Assert.All(colors, c => Assert.True(c == blinker.fullColor || c == blinker.blinkColor, c.ToString()));
        // The first sample already shows the blink colour, so the opening change is not among the
        // switches counted above.
        Assert.Equal(blinker.blinkColor, colors[0]);

        blinker.blink = false;
        // A phase of 0.3 s lasts 18 frames, so skipping 20 lets one that was under way run out
        // first.
        var still = Colors(sprite, 40).Skip(20).ToList();
        Assert.Equal(0, Switches(still));
    }

    [Fact]
    public void Hidden_when_not_blinking_if_asked()
    {
        var (blinker, sprite) = Make();
        blinker.hideAfterDisplay = true;
        _f.Frames();
        Assert.Equal(Color.Clear, sprite.Color);
        blinker.blink = true;
        Assert.Contains(blinker.fullColor, Colors(sprite, 30));
        blinker.blink = false;
        _f.Frames();
        Assert.Equal(Color.Clear, sprite.Color);
    }

    [Fact]
    public void Enabling_again_restarts_in_full_colour_and_destruction_ends_it()
    {
        var (blinker, _) = Make();
        var other = new SceneObject("Other").AddComponent<SpriteRenderer>();
        blinker.blinkerRenderer = other;
        _f.Frames();
        Assert.Same(other, blinker.blinkerRenderer);
        blinker.blink = true;
        _f.Frames(3);
        Assert.Equal(blinker.blinkColor, other.Color);

        var first = blinker.mainRoutine;
        blinker.Enabled = false;
        Assert.True(blinker.needsReactivation);
        // Cleared while disabled, so the full colour seen right after enabling, with no frame
        // between, comes from the restart itself.
        blinker.blink = false;
        blinker.Enabled = true;
        Assert.Equal(blinker.fullColor, other.Color);
        Assert.False(blinker.needsReactivation);
        Assert.NotSame(first, blinker.mainRoutine);
        Assert.False(first!.IsRunning);
        blinker.blink = true;
        _f.Frames();
        Assert.Equal(blinker.blinkColor, other.Color);

        EngineObject.Destroy(blinker);
        _f.Frames();
        Assert.False(blinker.blinkerActive);
        Assert.False(blinker.mainRoutine?.IsRunning ?? false);
        var after = other.Color;
        // Sixty frames span more than three 18-frame phases, so a routine still running would
        // change the colour.
        _f.Frames(60);
        Assert.Equal(after, other.Color);
    }
}
