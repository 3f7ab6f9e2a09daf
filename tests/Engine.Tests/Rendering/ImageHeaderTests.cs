/*
 * Checks that an image's size can be read from SVG text and from the first bytes of a PNG, and
 * that bad input ends in InvalidDataException. The SVG cases are attribute strings put into one
 * document template, while the PNG cases start from PngHeader, which builds the bytes in memory.
 * SpriteLoaderTests writes the same bytes to disk as art, so a change to their layout reaches
 * those tests too.
 */
using System.Buffers.Binary;
using ZelkEngine;

namespace Engine.Tests.Rendering;

public class ImageHeaderTests
{
    /// <summary>
    /// With one side given, the other follows the viewBox ratio: width 320 with a 640 by 480 box
    /// gives 320 * 480 / 640 = 240. Percentages fall back to the viewBox, and physical units count
    /// 96 pixels to the inch, so 72pt, 1in, 25.4mm and 2.54cm are all 96.
    /// </summary>
    [Theory]
    [InlineData("width=\"320\" height=\"200\"", 320f, 200f)]
    [InlineData("width=\"320px\" height=\"200px\" viewBox=\"0 0 32 20\"", 320f, 200f)]
    [InlineData("viewBox=\"0 0 640 480\"", 640f, 480f)]
    [InlineData("viewBox=\"10,10,640,480\" width=\"100%\" height=\"100%\"", 640f, 480f)]
    [InlineData("width=\"320\" viewBox=\"0 0 640 480\"", 320f, 240f)]
    [InlineData("height=\"120\" viewBox=\"0 0 640 480\"", 160f, 120f)]
    [InlineData("width=\"72pt\" height=\"1in\"", 96f, 96f)]
    [InlineData("width=\"25.4mm\" height=\"2.54cm\"", 96f, 96f)]
    [InlineData("width=\"1.5e2\" height=\"50.5\"", 150f, 50.5f)]
    public void Svg_size_comes_from_width_height_and_viewBox(string attributes, float w, float h)
    {
        // The inner rect has a size of its own, so a reader that took it from anything but the
        // root element would return 1 by 1.
        var svg = $"<?xml version=\"1.0\"?>\n<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n<!-- art -->\n<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"1\" height=\"1\"/></svg>";
        var (sw, sh) = ImageHeader.ReadSvgSize(svg);
        Assert.Equal(w, sw, 3);
        Assert.Equal(h, sh, 3);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "neither")]
    [InlineData("<svg width=\"50%\" height=\"10\"/>", "neither")]
    [InlineData("<html width=\"10\" height=\"10\"/>", "<html>")]
    [InlineData("<svg width=\"10\" height=\"10\"", "XML")]
    [InlineData("", "XML")]
    [InlineData("<?xml version=\"1.0\"?>", "XML")]
    public void Svg_without_a_size_or_not_svg_is_rejected_with_the_reason(string text, string reason)
    {
        // The reason is only a fragment of the message, so the wording around it can change
        // freely.
        var e = Assert.Throws<InvalidDataException>(() => ImageHeader.ReadSvgSize(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Png_size_comes_from_the_IHDR_chunk()
    {
        var png = PngHeader(1234, 56);
        Assert.Equal((1234, 56), ImageHeader.ReadPngSize(png));
        var t = Texture2D.FromPng(png, "p");
        Assert.Equal((1234, 56), (t.Width, t.Height));
        Assert.Equal(TextureSource.Png, t.Source);
    }

    [Fact]
    public void Bytes_that_are_not_a_png_are_rejected()
    {
        var bad = PngHeader(10, 10);
        // This overwrites the P of the signature; the rest of the header stays valid.
        bad[1] = (byte)'J';
        Assert.Throws<InvalidDataException>(() => ImageHeader.ReadPngSize(bad));
        // Twenty bytes stop right after the width, before the height at offset 20.
        Assert.Throws<InvalidDataException>(() => ImageHeader.ReadPngSize(PngHeader(10, 10).AsSpan(0, 20)));
        Assert.Throws<InvalidDataException>(() => ImageHeader.ReadPngSize(PngHeader(0, 10)));
    }

    /// <summary>The signature and IHDR chunk of a PNG (enough for its size).</summary>
    public static byte[] PngHeader(int w, int h)
    {
        // The 33 bytes are 8 of signature, 4 of length, 4 of chunk type, 13 of IHDR data and 4 of
        // CRC, which stay zero.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        // PNG numbers are big-endian; the IHDR data starts at offset 16 with the width, then the
        // height.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8;
        b[25] = 6;
        return b;
    }
}
