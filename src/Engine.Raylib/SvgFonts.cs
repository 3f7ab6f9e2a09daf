using SkiaSharp;
using Svg.Skia.TypefaceProviders;

namespace ZelkEngine.Raylib;

/// <summary>
/// Text in SVG art is drawn with the product's font (bold where the art asks for weight 600 or more): the Skia build
/// we ship has no system font lookup of its own, and every drawing should speak in the same letters anyway.
/// </summary>
internal sealed class SvgFonts : ITypefaceProvider
{
    public static readonly SvgFonts Instance = new();

    private readonly object _lock = new();
    private readonly Dictionary<string, SKTypeface?> _byFile = new(StringComparer.Ordinal);

    public SKTypeface? FromFamilyName(string fontFamily, SKFontStyleWeight fontWeight, SKFontStyleWidth fontWidth, SKFontStyleSlant fontStyle)
    {
        var font = fontWeight >= SKFontStyleWeight.SemiBold ? Font.DefaultBold : Font.Default;
        if (font is null) return null;
        lock (_lock)
        {
            if (!_byFile.TryGetValue(font.FilePath, out var typeface))
            {
                typeface = SKTypeface.FromFile(font.FilePath);
                _byFile[font.FilePath] = typeface;
            }
            return typeface;
        }
    }
}
