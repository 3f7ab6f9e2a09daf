using System.Numerics;

namespace ZelkEngine.Raylib;

/// <summary>How a texture is read for one quad, the cheapest way that looks the same.</summary>
internal enum Reading
{
    /// <summary>Shown upright at its own size: placed on whole pixels and read texel for texel.</summary>
    Texels,

    /// <summary>Shown near its size, or larger: filtered from its full size (mipmaps would only blur it).</summary>
    Filtered,

    /// <summary>Shown much smaller: read from its mipmaps, or it would shimmer.</summary>
    Mipmapped,
}

internal static class TextureReading
{
    /// <summary>Texels per screen pixel beyond which art is read from its mipmaps.</summary>
    public const float MinifiedBeyond = 1.5f;

    private const float Tolerance = 1e-3f;

    /// <summary>
    /// How to read <paramref name="texelsWide"/> by <paramref name="texelsHigh"/> texels drawn on the screen quad whose
    /// bottom-left, bottom-right and top-left corners (pixels) are given; for <see cref="Reading.Texels"/>,
    /// <paramref name="placed"/> is the quad on whole pixels, one per texel, its corners on the sides they had (flips kept).
    /// </summary>
    public static Reading Choose(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, float texelsWide, float texelsHigh, bool hasMipmaps, out Quad placed)
    {
        placed = default;
        float wide = Vector2.Distance(bottomLeft, bottomRight), high = Vector2.Distance(bottomLeft, topLeft);
        bool upright = MathF.Abs(bottomLeft.Y - bottomRight.Y) < Tolerance && MathF.Abs(bottomLeft.X - topLeft.X) < Tolerance;
        float w = MathF.Round(texelsWide), h = MathF.Round(texelsHigh);
        if (upright && w > 0 && h > 0 && MathF.Abs(texelsWide - w) < Tolerance && MathF.Abs(texelsHigh - h) < Tolerance
            && OwnSize(w, wide) && OwnSize(h, high))
        {
            float x0 = MathF.Round(MathF.Min(bottomLeft.X, bottomRight.X)), y0 = MathF.Round(MathF.Min(bottomLeft.Y, topLeft.Y));
            float x1 = x0 + w, y1 = y0 + h;
            float left = bottomRight.X >= bottomLeft.X ? x0 : x1, right = bottomRight.X >= bottomLeft.X ? x1 : x0;
            float bottom = topLeft.Y >= bottomLeft.Y ? y0 : y1, top = topLeft.Y >= bottomLeft.Y ? y1 : y0;
            placed = new Quad(new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), new Vector2(left, top));
            return Reading.Texels;
        }
        bool muchSmaller = texelsWide > wide * MinifiedBeyond || texelsHigh > high * MinifiedBeyond;
        return muchSmaller && hasMipmaps ? Reading.Mipmapped : Reading.Filtered;
    }

    /// <summary>A side of whole texels covers its pixels, with at most one left over (rasters are rounded up).</summary>
    private static bool OwnSize(float texels, float pixels) => texels >= pixels - Tolerance && texels - pixels <= 1f;
}

/// <summary>
/// Watches the scale art is drawn at, frame by frame (the largest in a frame counts), to tell when art rasterised
/// larger than it is shown has held one smaller size long enough to be rasterised again at that size.
/// </summary>
internal sealed class SteadySize
{
    /// <summary>Frames in a row at one scale before larger art is fitted to it.</summary>
    public const int FramesBeforeFitting = 30;

    /// <summary>Art rasterised within this factor of its shown size is left as it is.</summary>
    public const float Slack = 1.1f;

    private int _frame = int.MinValue;
    private float _largest, _last;
    private int _steady;

    /// <summary>The largest scale of the last whole frame the art was drawn in.</summary>
    public float Scale => _last;

    /// <summary>
    /// Notes one draw at <paramref name="scale"/> in frame <paramref name="frame"/>; true when the art, rasterised at
    /// <paramref name="rasterScale"/>, should now be rasterised again at <see cref="Scale"/>.
    /// </summary>
    public bool Note(int frame, float scale, float rasterScale)
    {
        if (frame != _frame)
        {
            bool same = frame == _frame + 1 && MathF.Abs(_largest - _last) <= _largest * 1e-3f;
            _steady = same ? _steady + 1 : 0;
            _last = _largest;
            _largest = 0;
            _frame = frame;
        }
        _largest = MathF.Max(_largest, scale);
        if (_steady < FramesBeforeFitting || _last * Slack >= rasterScale) return false;
        _steady = 0;
        return true;
    }
}
