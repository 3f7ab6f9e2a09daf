namespace ZelkEngine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>Where a texture's image comes from.</summary>
public enum TextureSource
{
    /// <summary>Only the size is known (art loaded on the headless host); nothing to draw.</summary>
    SizeOnly = 0,
    /// <summary>RGBA bytes, rows from the top of the image down.</summary>
    Pixels = 1,
    /// <summary>An encoded PNG file.</summary>
    Png = 2,
    /// <summary>SVG text, rasterised by the device at the size it is drawn at.</summary>
    Svg = 3,
    /// <summary>A video frame as 8-bit Y, U and V planes (4:2:0, rows top down), converted to colour when drawn.</summary>
    Yuv420 = 4,
}

/// <summary>
/// An image the renderer can draw. The engine keeps the source; the render device uploads it on first use
/// and keeps its own resource in <see cref="DeviceHandle"/>. Width and height are the nominal size in pixels
/// (for SVG, the document's intrinsic size), which sprites' rectangles and pixels per unit refer to.
/// A texture belongs to the scene active when it was made and is freed when that scene unloads, unless
/// something kept across the load still draws it or the art cache (<see cref="SpriteLoader"/>) shares it.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static Texture2D? s_black, s_white;

    private byte[]? _pixels;
    private byte[]? _png;
    private string? _svg;
    private byte[]? _yuv;
    private FilterMode _filterMode = FilterMode.Bilinear;

    /// <param name="ofScene">Belongs to the active scene and is freed with it (<see cref="SceneTextures"/>).</param>
    private Texture2D(string name, int width, int height, TextureSource source, bool ofScene = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1x1, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Source = source;
        if (ofScene) SceneTextures.Adopt(this);
    }

    /// <summary>A transparent texture of the given size whose pixels can be replaced with <see cref="SetPixels"/>.</summary>
    public Texture2D(int width, int height, string name = "")
        : this(name, width, height, TextureSource.Pixels)
    {
        _pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>A 1x1 opaque black texture.</summary>
    public static Texture2D BlackTexture => s_black ??= Solid("BlackTexture", 0, 0, 0);

    /// <summary>A 1x1 opaque white texture.</summary>
    public static Texture2D WhiteTexture => s_white ??= Solid("WhiteTexture", 255, 255, 255);

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureSource Source { get; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value) return;
            _filterMode = value;
            Version++;
        }
    }

    /// <summary>RGBA bytes (rows top down) of a <see cref="TextureSource.Pixels"/> texture.</summary>
    public ReadOnlyMemory<byte> Pixels => _pixels;

    /// <summary>The encoded file of a <see cref="TextureSource.Png"/> texture.</summary>
    public ReadOnlyMemory<byte> PngData => _png;

    /// <summary>The Y plane, then U, then V, of a <see cref="TextureSource.Yuv420"/> texture.</summary>
    public ReadOnlyMemory<byte> YuvPlanes => _yuv;

    /// <summary>Width and height of the U and V planes of a 4:2:0 texture (half the size, rounded up).</summary>
    public (int Width, int Height) ChromaSize => ((Width + 1) / 2, (Height + 1) / 2);

    /// <summary>The document of a <see cref="TextureSource.Svg"/> texture.</summary>
    public string? SvgText => _svg;

    /// <summary>Grows whenever the image or its filtering changes; devices re-upload when it differs from theirs.</summary>
    public int Version { get; private set; }

    private int _opaqueVersion = -1;
    private bool _opaque;

    /// <summary>
    /// Whether every pixel is known to be fully opaque, so the texture may be drawn without blending and
    /// hides what lies under it: video frames are; pixels are looked at; art and PNG files are known once
    /// the device that decoded them has said so (<see cref="ReportOpaque"/>).
    /// </summary>
    public bool IsOpaque
    {
        get
        {
            if (IsDisposed) return false;
            if (Source == TextureSource.Yuv420) return true;
            if (_opaqueVersion == Version) return _opaque;
            if (Source != TextureSource.Pixels) return false;
            ReportOpaque(AllOpaque(_pixels));
            return _opaque;
        }
    }

    /// <summary>The device that decoded the current image tells whether every pixel of it is fully opaque.</summary>
    public void ReportOpaque(bool opaque)
    {
        _opaque = opaque;
        _opaqueVersion = Version;
    }

    /// <summary>Whether every alpha byte of RGBA bytes is 255.</summary>
    public static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return rgba.Length > 0;
    }

    /// <summary>The render device's resource for this texture; the device fills it on first draw.</summary>
    public IDisposable? DeviceHandle { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>RGBA bytes, rows from the top down, 4 × width × height of them (the array is kept, not copied).</summary>
    public static Texture2D FromPixels(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        var t = new Texture2D(name, width, height, TextureSource.Pixels);
        t.CheckLength(rgba);
        t._pixels = rgba;
        return t;
    }

    /// <summary>An encoded PNG; its size comes from the header.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG file.</exception>
    public static Texture2D FromPng(byte[] png, string name = "")
    {
        ArgumentNullException.ThrowIfNull(png);
        var (w, h) = ImageHeader.ReadPngSize(png);
        return new Texture2D(name, w, h, TextureSource.Png) { _png = png };
    }

    /// <summary>An SVG document; its intrinsic size comes from its width, height and viewBox.</summary>
    /// <exception cref="InvalidDataException">The text is not SVG or has no size.</exception>
    public static Texture2D FromSvg(string svgText, string name = "")
    {
        ArgumentNullException.ThrowIfNull(svgText);
        var (w, h) = ImageHeader.ReadSvgSize(svgText);
        return FromSvg(svgText, w, h, name);
    }

    /// <summary>An SVG document drawn at the given intrinsic size.</summary>
    public static Texture2D FromSvg(string svgText, float width, float height, string name = "")
    {
        ArgumentNullException.ThrowIfNull(svgText);
        return new Texture2D(name, Round(width), Round(height), TextureSource.Svg) { _svg = svgText };
    }

    /// <summary>A black 4:2:0 video frame whose planes are replaced with <see cref="SwapYuvPlanes"/>.</summary>
    public static Texture2D CreateYuv420(int width, int height, string name = "")
    {
        var t = new Texture2D(name, width, height, TextureSource.Yuv420);
        t._yuv = new byte[Yuv420Bytes(width, height)];
        t._yuv.AsSpan(0, width * height).Fill(16);
        t._yuv.AsSpan(width * height).Fill(128);
        return t;
    }

    /// <summary>Bytes of a 4:2:0 picture: the Y plane and two chroma planes of half the width and height, rounded up.</summary>
    public static int Yuv420Bytes(int width, int height) => checked(width * height + 2 * ((width + 1) / 2) * ((height + 1) / 2));

    /// <summary>
    /// Takes <paramref name="planes"/> (Y, then U, then V) as the texture's picture and hands back the buffer
    /// it replaces, for the caller to fill next: a 1080p frame is 3 MB, too much to copy thirty times a second.
    /// </summary>
    public byte[] SwapYuvPlanes(byte[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Source != TextureSource.Yuv420) throw new InvalidOperationException($"Only 4:2:0 textures take planes, not {Source} textures.");
        if (planes.Length != _yuv!.Length) throw new ArgumentException($"A {Width}x{Height} 4:2:0 frame has {_yuv.Length} bytes, not {planes.Length}.", nameof(planes));
        var previous = _yuv;
        _yuv = planes;
        Version++;
        return previous;
    }

    /// <summary>A texture that knows only its size (the headless host does not keep images it never draws).</summary>
    public static Texture2D SizeOnly(float width, float height, string name = "") =>
        new(name, Round(width), Round(height), TextureSource.SizeOnly);

    /// <summary>Replaces the pixels of a <see cref="TextureSource.Pixels"/> texture (video frames, generated images).</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (Source != TextureSource.Pixels) throw new InvalidOperationException($"Only pixel textures can be written, not {Source} textures.");
        CheckLength(rgba);
        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>Frees the device's resource; the texture is uploaded again if it is drawn later.</summary>
    public void ReleaseDeviceResources()
    {
        var handle = DeviceHandle;
        DeviceHandle = null;
        handle?.Dispose();
    }

    /// <summary>Frees the device's resource and the source; a disposed texture is not drawn.</summary>
    public void Dispose()
    {
        if (IsDisposed || this == s_black || this == s_white) return;
        ReleaseDeviceResources();
        IsDisposed = true;
        _pixels = null;
        _png = null;
        _svg = null;
        _yuv = null;
    }

    public override string ToString() => $"{Name} ({Width}x{Height} {Source})";

    private void CheckLength(ReadOnlySpan<byte> rgba)
    {
        var need = Width * Height * 4;
        if (rgba.Length != need) throw new ArgumentException($"A {Width}x{Height} texture needs {need} RGBA bytes, not {rgba.Length}.", nameof(rgba));
    }

    private static int Round(float size) => Math.Max(1, (int)MathF.Ceiling(size - 1e-3f));

    private static Texture2D Solid(string name, byte r, byte g, byte b) =>
        new(name, 1, 1, TextureSource.Pixels, ofScene: false) { _pixels = [r, g, b, 255] };
}
