using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace ZelkEngine.Raylib;

/// <summary>An SVG document parsed once and rasterised at whatever size is asked of it.</summary>
internal sealed class SvgRasterizer : IDisposable
{
    private readonly SKSvg _svg = new() { Settings = { TypefaceProviders = [SvgFonts.Instance] } };
    private readonly SKPicture _picture;
    private readonly float _width, _height;

    /// <exception cref="InvalidDataException">The document does not give a picture.</exception>
    public SvgRasterizer(string svgText, float intrinsicWidth, float intrinsicHeight)
    {
        _picture = _svg.FromSvg(svgText) ?? throw new InvalidDataException("the SVG document could not be drawn");
        // The picture's own frame is the document's size; the texture's size is the fallback.
        var cull = _picture.CullRect;
        _width = cull.Width > 0 ? cull.Width : intrinsicWidth;
        _height = cull.Height > 0 ? cull.Height : intrinsicHeight;
        Left = cull.Width > 0 ? cull.Left : 0;
        Top = cull.Height > 0 ? cull.Top : 0;
    }

    private float Left { get; }

    private float Top { get; }

    /// <summary>Premultiplied RGBA bytes, rows top down, of the document stretched over width × height pixels.</summary>
    public byte[] Rasterize(int width, int height)
    {
        var pixels = new byte[checked(width * height * 4)];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, pin.AddrOfPinnedObject(), width * 4)
                ?? throw new InvalidOperationException($"Skia could not make a {width}x{height} surface.");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / _width, height / _height);
            canvas.Translate(-Left, -Top);
            canvas.DrawPicture(_picture);
            canvas.Flush();
        }
        finally
        {
            pin.Free();
        }
        return pixels;
    }

    public void Dispose() => _svg.Dispose();
}
