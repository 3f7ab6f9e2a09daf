/*
 * Tests two decisions about drawing art. TextureReading.Choose takes three corners in pixels and
 * the size in texels, and gives a way of reading plus a quad to draw. SteadySize is told of each
 * draw by frame, drawn scale and raster scale, and answers true once the art should be fitted to
 * the smaller size. The tables feed the theories, and each row's name appears in the failure
 * message.
 */
using System.Numerics;
using ZelkEngine;
using ZelkEngine.Raylib;

namespace App.Tests;

/// <summary>The window reads art texel for texel only where that looks like filtering it, and fits art to a size it holds.</summary>
public class TextureReadingTests
{
    /// <summary>
    /// The width is judged by the distance between corners against the texels: 99.6 pixels for 100
    /// texels still reads as Texels, 98 is Filtered, and 50 is Mipmapped if mipmaps exist. A whole
    /// size is needed too, as 100.5 texels falls back to Filtered.
    /// </summary>
    public static TheoryData<string, float[], float, float, bool, string> Cases => new()
    {
        // name, bottom-left x y, bottom-right x y, top-left x y (pixels), texels wide and high, mipmaps, reading
        { "own size off the pixel grid", [10.4f, 20.6f, 110.4f, 20.6f, 10.4f, 70.6f], 100, 50, true, nameof(Reading.Texels) },
        { "a raster rounded up a pixel", [0, 0, 99.6f, 0, 0, 49.3f], 100, 50, true, nameof(Reading.Texels) },
        { "mirrored", [110, 0, 10, 0, 110, 50], 100, 50, true, nameof(Reading.Texels) },
        { "two pixels smaller", [0, 0, 98, 0, 0, 50], 100, 50, true, nameof(Reading.Filtered) },
        { "a little larger than its texels", [0, 0, 130, 0, 0, 65], 100, 50, true, nameof(Reading.Filtered) },
        { "turned a little", [0, 0, 99.9f, 3, -1.5f, 50], 100, 50, true, nameof(Reading.Filtered) },
        { "part of a texel", [0, 0, 100, 0, 0, 50], 100.5f, 50, true, nameof(Reading.Filtered) },
        { "a quarter larger raster", [0, 0, 80, 0, 0, 40], 100, 50, true, nameof(Reading.Filtered) },
        { "half the size", [0, 0, 50, 0, 0, 25], 100, 50, true, nameof(Reading.Mipmapped) },
        { "half the size, no mipmaps", [0, 0, 50, 0, 0, 25], 100, 50, false, nameof(Reading.Filtered) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Art_is_read_the_cheapest_way_that_looks_the_same(string name, float[] corners, float wide, float high, bool mipmaps, string expected)
    {
        // The quad is discarded here because only the choice matters; its corners are checked in
        // the next test.
        var reading = TextureReading.Choose(new Vector2(corners[0], corners[1]), new Vector2(corners[2], corners[3]), new Vector2(corners[4], corners[5]),
            wide, high, mipmaps, out _);
        Assert.True(expected == reading.ToString(), $"{name}: {reading}, expected {expected}");
    }

    [Fact]
    public void Art_read_texel_for_texel_lies_on_whole_pixels_one_per_texel_with_its_flips_kept()
    {
        TextureReading.Choose(new Vector2(10.4f, 20.6f), new Vector2(110.4f, 20.6f), new Vector2(10.4f, 70.6f), 100, 50, true, out var upright);
        // Corners go to the nearest pixel: 10.4 becomes 10, 20.6 becomes 21 and 70.6 becomes 71,
        // so the quad stays 100 by 50, one pixel per texel.
        Assert.Equal(new Quad(new(10, 21), new(110, 21), new(110, 71), new(10, 71)), upright);

        // Mirrored both ways: the bottom-left texel is at the top right.
        TextureReading.Choose(new Vector2(109.7f, 70.2f), new Vector2(9.7f, 70.2f), new Vector2(109.7f, 20.2f), 100, 50, true, out var mirrored);
        // The corner order carries the flip: 109.7 becomes 110 and stays first, 9.7 becomes 10 and
        // stays second. Sorting the corners would lose the mirroring.
        Assert.Equal(new Quad(new(110, 70), new(10, 70), new(10, 20), new(110, 20)), mirrored);
    }

    [Fact]
    public void Art_is_fitted_once_it_has_held_a_smaller_size_for_a_while()
    {
        var size = new SteadySize();
        int fittedAt = -1;
        for (int frame = 0; frame < 100 && fittedAt < 0; frame++)
            if (size.Note(frame, 1f, 1.27f)) fittedAt = frame;
        // Frames count from 0 and the loop stops at the first true, so this pins the exact frame.
        // A fittedAt of -1 would mean that no fit came within 100 frames.
        Assert.Equal(SteadySize.FramesBeforeFitting + 1, fittedAt);
        // The scale kept is the drawn one, 1, not the raster's 1.27.
        Assert.Equal(1f, size.Scale);
    }

    /// <summary>
    /// Each row breaks one condition for fitting. The growing art goes from 0.5 to 0.995, far below
    /// its raster of 2, so only the changing size holds it back. Frames and scales are matched by
    /// index and must be equally long.
    /// </summary>
    public static TheoryData<string, int[], float[], float> Unsteady => new()
    {
        // name, frames drawn, scale of each draw, raster scale
        { "growing every frame", Enumerable.Range(0, 100).ToArray(), Enumerable.Range(0, 100).Select(i => 0.5f + i * 0.005f).ToArray(), 2f },
        { "drawn every other frame", Enumerable.Range(0, 100).Select(i => i * 2).ToArray(), Enumerable.Repeat(1f, 100).ToArray(), 1.27f },
        { "rasterised near its size", Enumerable.Range(0, 100).ToArray(), Enumerable.Repeat(1f, 100).ToArray(), 1.09f },
        // Two sprites share the art, one drawn larger: the larger one is served.
        { "small and large in each frame", Enumerable.Range(0, 200).Select(i => i / 2).ToArray(), Enumerable.Range(0, 200).Select(i => i % 2 == 0 ? 1f : 1.27f).ToArray(), 1.27f },
    };

    [Theory]
    [MemberData(nameof(Unsteady))]
    public void Art_that_does_not_hold_a_smaller_size_keeps_its_raster(string name, int[] frames, float[] scales, float raster)
    {
        // One instance takes the whole sequence, since its answer depends on the draws before.
        var size = new SteadySize();
        for (int i = 0; i < frames.Length; i++)
            Assert.False(size.Note(frames[i], scales[i], raster), $"{name}: fitted at draw {i}");
    }
}
