/*
 * Checks PictureFormat.Parse on stream header lines: good headers must give the size, rate, pixel
 * shape and bytes of a picture, and any of the listed malformed ones must give null.
 */
using ZelkEngine;

namespace Engine.Tests.Video;

public sealed class PictureFormatTests
{
    [Theory]
    [InlineData("YUV4MPEG2 W1920 H1080 F30:1 Ip A1:1 C420mpeg2 XYSCSS=420MPEG2", 1920, 1080, 30.0, 1.0)]
    // An unknown pixel shape is taken as square.
    [InlineData("YUV4MPEG2 W855 H481 F30000:1001 Ip A0:0 C420jpeg", 855, 481, 29.97003, 1.0)]
    [InlineData("YUV4MPEG2 W720 H576 F25:1 It A64:45 C420", 720, 576, 25.0, 1.42222)]
    // Without a colour space the stream is 4:2:0.
    [InlineData("YUV4MPEG2 W160 H90 F10:1", 160, 90, 10.0, 1.0)]
    public void A_header_gives_the_size_rate_and_pixel_shape_of_the_pictures(string header, int width, int height, double rate, double aspect)
    {
        var format = PictureFormat.Parse(header);
        Assert.NotNull(format);
        Assert.Equal((width, height), (format.Width, format.Height));
        Assert.Equal(rate, format.FrameRate, 4);
        Assert.Equal(aspect, format.PixelAspect, 4);
        // One full luma plane plus two chroma planes of half the sides, rounded up: 855×481 gives
        // 411255 + 2 × 428 × 241 = 617551 bytes.
        Assert.Equal(width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2), format.FrameBytes);
    }

    /// <summary>
    /// Covers empty text, a wrong first word, a missing height, a rate over zero, a negative width
    /// and a colour space other than 4:2:0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FRAME")]
    [InlineData("YUV4MPEG W160 H90 F10:1")]
    [InlineData("YUV4MPEG2 W160 F10:1")]
    [InlineData("YUV4MPEG2 W160 H90 F10:0")]
    [InlineData("YUV4MPEG2 W-160 H90 F10:1")]
    [InlineData("YUV4MPEG2 W160 H90 F10:1 C444")]
    public void Anything_else_is_no_header(string header) => Assert.Null(PictureFormat.Parse(header));
}
