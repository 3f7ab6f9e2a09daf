using System.Buffers.Binary;
using System.Globalization;
using System.Xml;

namespace ZelkEngine;

/// <summary>Image sizes read from file headers, without decoding or rasterising the image.</summary>
public static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Bytes a PNG needs for its size: the signature and the IHDR chunk's width and height.</summary>
    public const int PngHeaderLength = 24;

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(PngSignature);

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    /// <exception cref="InvalidDataException">The bytes do not start a PNG file.</exception>
    public static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new InvalidDataException("not a PNG file (bad signature)");
        if (data.Length < PngHeaderLength || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("the PNG file has no IHDR chunk");
        var w = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        if (w <= 0 || h <= 0) throw new InvalidDataException($"the PNG file has an invalid size {w}x{h}");
        return (w, h);
    }

    public static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[PngHeaderLength];
        using var s = File.OpenRead(file);
        int n = 0, r;
        while (n < head.Length && (r = s.Read(head[n..])) > 0) n += r;
        return ReadPngSize(head[..n]);
    }

    /// <summary>
    /// The intrinsic size in pixels of an SVG document: its width and height attributes (absolute units
    /// converted at 96 per inch), completed from the viewBox when one is missing or relative.
    /// </summary>
    /// <exception cref="InvalidDataException">Not SVG, or no size can be found.</exception>
    public static (float Width, float Height) ReadSvgSize(TextReader text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var xml = XmlReader.Create(text, settings);
            if (xml.MoveToContent() != XmlNodeType.Element) throw new InvalidDataException("the document has no root element");
            if (xml.LocalName != "svg") throw new InvalidDataException($"the root element is <{xml.LocalName}>, not <svg>");
            return SizeOf(xml.GetAttribute("width"), xml.GetAttribute("height"), xml.GetAttribute("viewBox"));
        }
        catch (XmlException e)
        {
            throw new InvalidDataException("not well-formed XML: " + e.Message, e);
        }
    }

    public static (float Width, float Height) ReadSvgSize(string svgText) => ReadSvgSize(new StringReader(svgText));

    public static (float Width, float Height) ReadSvgSizeOfFile(string file)
    {
        using var reader = new StreamReader(file);
        return ReadSvgSize(reader);
    }

    private static (float, float) SizeOf(string? widthText, string? heightText, string? viewBoxText)
    {
        var w = Length(widthText);
        var h = Length(heightText);
        float? vbW = null, vbH = null;
        if (!string.IsNullOrWhiteSpace(viewBoxText))
        {
            var parts = viewBoxText.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4 && TryNumber(parts[2], out var vw) && TryNumber(parts[3], out var vh) && vw > 0 && vh > 0)
                (vbW, vbH) = (vw, vh);
        }
        if (w is null && h is null && vbW is not null) return (vbW.Value, vbH!.Value);
        if (w is not null && h is null && vbW is not null) return (w.Value, w.Value * vbH!.Value / vbW.Value);
        if (h is not null && w is null && vbW is not null) return (h.Value * vbW.Value / vbH!.Value, h.Value);
        if (w is > 0 && h is > 0) return (w.Value, h.Value);
        throw new InvalidDataException("the <svg> element has neither an absolute width and height nor a viewBox");
    }

    /// <summary>An absolute length in pixels; null for a missing or relative (percent, font-relative) length.</summary>
    private static float? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var s = text.Trim();
        int end = s.Length;
        while (end > 0 && (char.IsLetter(s[end - 1]) || s[end - 1] == '%')) end--;
        var unit = s[end..].ToLowerInvariant();
        if (!TryNumber(s[..end], out var v)) return null;
        float? px = unit switch
        {
            "" or "px" => v,
            "pt" => v * 96f / 72f,
            "pc" => v * 16f,
            "in" => v * 96f,
            "cm" => v * 96f / 2.54f,
            "mm" => v * 96f / 25.4f,
            _ => null,
        };
        return px is > 0 ? px : null;
    }

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
