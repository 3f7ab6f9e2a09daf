using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ZelkEngine.Raylib;

/// <summary>
/// Draws the engine's frames with raylib. Each view gets an orthographic projection of its world rectangle
/// onto its viewport (y up, so world coordinates go to the GPU as they are), clipped by a scissor so the
/// letterbox bars stay black. Textures are uploaded on first draw, SVG art rasterised at the size it is
/// shown at, and everything is drawn with premultiplied alpha so that filtered edges have no dark fringes.
/// </summary>
public sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    /// <summary>Largest side of a rasterised SVG texture.</summary>
    public const int MaxTextureSize = 4096;

    /// <summary>Pixel sizes fonts are rasterised at; text uses the nearest size at or above what it needs.</summary>
    private static readonly int[] s_fontSizes = [16, 24, 32, 48, 64, 96, 128];

    private const string GrayScaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _EffectAmount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), clamp(_EffectAmount, 0.0, 1.0)), c.a);
        }
        """;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    private (int X, int Y, int W, int H) _viewScissor;
    private readonly HashSet<TextureHandle> _textures = new();
    private readonly Dictionary<(string Path, int Size), FontAtlas> _fonts = new();
    private readonly HashSet<Texture2D> _failed = new();
    private readonly List<Vector2> _lineLeft = new(), _lineRight = new();
    private readonly List<float> _lineT = new();
    private readonly List<Vector2> _linePoints = new();
    private readonly List<float> _lineAlong = new();

    private bool _frameOpen, _viewOpen;
    private int _framesBegun;
    private int _screenWidth, _screenHeight;
    private float _pixelsPerUnit = 1f;
    private RenderView _view;
    private Raylib_cs.Shader _grayShader;
    private int _effectLocation = -1;
    private bool _grayLoaded, _grayFailed;
    private bool _grayActive;
    private float _activeEffect = float.NaN;
    private RenderTexture2D _capture;
    private bool _hasCapture;

    /// <summary>How long a frame waits in all for pictures being rasterised before it draws without them.</summary>
    private static readonly TimeSpan RasterWaitPerFrame = TimeSpan.FromMilliseconds(8);

    private long _rasterDeadline;
    private RaylibVideo? _video;
    private readonly MultisampleTarget _multisample = new();
    private bool _multisampling;

    /// <summary>Whether the window is open (draw calls are ignored before and after).</summary>
    internal bool Ready { get; set; }

    /// <summary>Textures currently on the GPU.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The window's picture may be lost (uncovered, resized, refocused): the next frame is drawn whatever it shows.</summary>
    internal void Invalidate() => _invalid = true;

    private bool _invalid;

    /// <summary>
    /// A texture replaced while a frame is drawn: what is batched with it is drawn first (its name may be given to
    /// the next texture made), and since the frame shows the old picture in places, the next frame is drawn again.
    /// </summary>
    private void BeforeUnloadInFrame()
    {
        if (!_frameOpen) return;
        Rlgl.DrawRenderBatchActive();
        _invalid = true;
    }
    private int _drawnQuality = -1;

    /// <summary>
    /// Art that has arrived from the rasterisers is uploaded here, drawn or not (a picture under another still
    /// finishes), and has the frame drawn again; art still being rasterised does not, until it arrives.
    /// </summary>
    public bool NeedsRedraw => UploadArrivedArt() | _invalid || (_captureWanted && !_hasCapture) || _drawnQuality != AppInfo.QualityLevel;

    private readonly List<TextureHandle> _arrived = new();

    private bool UploadArrivedArt()
    {
        if (!Ready) return false;
        _arrived.Clear();
        foreach (var t in _textures)
            if (t.Raster is { IsCompleted: true } && t.Owner is not null) _arrived.Add(t);
        foreach (var t in _arrived) FinishRaster(t.Owner!, t);
        return _arrived.Count > 0;
    }

    /// <summary>
    /// Nothing is swapped, so the window keeps the last frame it was given (no stale back buffer shows);
    /// the window's events are read as a presented frame would read them.
    /// </summary>
    public void PresentUnchanged()
    {
        if (Ready) RL.PollInputEvents();
    }

    public void BeginFrame(int screenWidth, int screenHeight) => BeginFrame(screenWidth, screenHeight, clear: true);

    public void BeginFrame(int screenWidth, int screenHeight, bool clear)
    {
        if (!Ready) return;
        _invalid = false;
        _drawnQuality = AppInfo.QualityLevel;
        _rasterDeadline = Stopwatch.GetTimestamp() + (long)(RasterWaitPerFrame.TotalSeconds * Stopwatch.Frequency);
        _screenWidth = Math.Max(1, RL.GetRenderWidth());
        _screenHeight = Math.Max(1, RL.GetRenderHeight());
        RL.BeginDrawing();
        _frameOpen = true;
        _framesBegun++;
        _frameRegion = null;
        _multisampling = AppInfo.QualityMultisamples > 0 && _multisample.Bind(_screenWidth, _screenHeight, AppInfo.QualityMultisamples);
        _kept = !_multisampling && _keepNext && BindKeptFrame();
        // A frame drawn straight to the window leaves the kept copy behind; a kept one is drawn whole or onto a kept copy.
        _keptStale = !_kept;
        Rlgl.DisableBackfaceCulling();
        if (clear) RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    // The kept frame ------------------------------------------------------------------------------

    /// <summary>
    /// Frames are drawn into a texture that keeps them, then copied to the window: a frame that changed in
    /// places redraws only those places. (A window's back buffer holds nothing certain after a swap.)
    /// </summary>
    private RenderTexture2D _keptFrame;
    private bool _hasKeptFrame, _keptFailed, _kept, _keepNext = true, _keptStale = true;
    private (int X, int Y, int W, int H)? _frameRegion;

    public bool KeepsFrame => Ready && _hasKeptFrame && !_keptStale && AppInfo.QualityMultisamples == 0
        && _keptFrame.Texture.Width == RL.GetRenderWidth() && _keptFrame.Texture.Height == RL.GetRenderHeight();

    public void KeepFrame(bool keep) => _keepNext = keep;

    private bool BindKeptFrame()
    {
        if (_keptFailed) return false;
        if (!_hasKeptFrame || _keptFrame.Texture.Width != _screenWidth || _keptFrame.Texture.Height != _screenHeight)
        {
            if (_hasKeptFrame) RL.UnloadRenderTexture(_keptFrame);
            _keptFrame = RL.LoadRenderTexture(_screenWidth, _screenHeight);
            _hasKeptFrame = _keptFrame.Id != 0 && Rlgl.FramebufferComplete(_keptFrame.Id);
            _keptFailed = !_hasKeptFrame;
            if (!_hasKeptFrame) return false;
            // A new texture holds nothing yet: the next frame is drawn whole.
            _invalid = true;
        }
        Rlgl.BindFramebuffer(Framebuffer, _keptFrame.Id);
        return true;
    }

    public void SetFrameRegion(Rect? region)
    {
        if (!_frameOpen) return;
        Rlgl.DrawRenderBatchActive();
        if (region is { } r)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(r.XMin)), y0 = Math.Max(0, (int)MathF.Floor(r.YMin));
            int x1 = Math.Min(_screenWidth, (int)MathF.Ceiling(r.XMax)), y1 = Math.Min(_screenHeight, (int)MathF.Ceiling(r.YMax));
            _frameRegion = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else _frameRegion = null;
    }

    /// <summary>A scissor rectangle within the frame's region, if one is set.</summary>
    private (int X, int Y, int W, int H) InRegion((int X, int Y, int W, int H) s)
    {
        if (_frameRegion is not { } f) return s;
        int x0 = Math.Max(s.X, f.X), y0 = Math.Max(s.Y, f.Y);
        int x1 = Math.Min(s.X + s.W, f.X + f.W), y1 = Math.Min(s.Y + s.H, f.Y + f.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void PresentKeptFrame()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _keptFrame.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        NativeMethods.BlitFramebuffer(0, 0, _screenWidth, _screenHeight, 0, 0, _screenWidth, _screenHeight, (int)ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    public void BeginView(in RenderView view)
    {
        if (!_frameOpen) return;
        Rlgl.DrawRenderBatchActive();
        var p = view.PixelRect;
        int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
        int w = Math.Max(1, (int)MathF.Round(p.XMax) - x), h = Math.Max(1, (int)MathF.Round(p.YMax) - y);
        // Screen rectangles of views are bottom-up like OpenGL's, so they go to the viewport and scissor as they are.
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        _viewScissor = (x, y, w, h);
        var (sx, sy, sw, sh) = InRegion(_viewScissor);
        Rlgl.Scissor(sx, sy, sw, sh);
        if (view.ClearColor is { } c)
        {
            var (r, g, b, a) = c.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        var world = view.WorldRect;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(world.XMin, world.XMax, world.YMin, world.YMax, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        _blending = true;
        _pixelsPerUnit = view.PixelsPerUnit;
        _view = view;
        _viewOpen = true;
    }

    public void SetClip(Rect? screenRect)
    {
        if (!_viewOpen) return;
        Rlgl.DrawRenderBatchActive();
        var (x, y, w, h) = _viewScissor;
        if (screenRect is { } r)
        {
            int x0 = Math.Max(x, (int)MathF.Floor(r.XMin)), y0 = Math.Max(y, (int)MathF.Floor(r.YMin));
            int x1 = Math.Min(x + w, (int)MathF.Ceiling(r.XMax)), y1 = Math.Min(y + h, (int)MathF.Ceiling(r.YMax));
            (x, y, w, h) = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        (x, y, w, h) = InRegion((x, y, w, h));
        Rlgl.Scissor(x, y, w, h);
    }

    public void EndView()
    {
        if (!_viewOpen) return;
        _viewOpen = false;
        Rlgl.DrawRenderBatchActive();
        UseDefaultShader();
        UseBlending(true);
        RL.EndBlendMode();
        Rlgl.DisableScissorTest();
    }

    private bool _blending;

    private void UseBlending(bool on)
    {
        if (_blending == on) return;
        // The batch is drawn with the state in force when it is flushed.
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    public void EndFrame()
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        Rlgl.DrawRenderBatchActive();
        if (_multisampling) _multisample.Resolve();
        else if (_kept) PresentKeptFrame();
        _frameRegion = null;
        Rlgl.Viewport(0, 0, _screenWidth, _screenHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _screenWidth, _screenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        KeepFrameCopy();
        RL.EndDrawing();
    }

    // Sprites ---------------------------------------------------------------------------------

    public void DrawSprite(in SpriteDrawCall draw)
    {
        if (!_viewOpen) return;
        var sprite = draw.Sprite;
        if (sprite.Texture.Source == TextureSource.Yuv420)
        {
            UseDefaultShader();
            UseBlending(true);
            (_video ??= new RaylibVideo(this)).Draw(draw);
            return;
        }
        var q = draw.Corners;
        // How many screen pixels one texture pixel covers, for rasterising SVG art sharply.
        float shown = MathF.Max(Vector2.Distance(q.BottomLeft, q.BottomRight) / sprite.Rect.Width,
            Vector2.Distance(q.BottomLeft, q.TopLeft) / sprite.Rect.Height) * _pixelsPerUnit;
        float native = _pixelsPerUnit / sprite.PixelsPerUnit;
        float needed = MathF.Max(shown * draw.DetailScale, native);
        var handle = Acquire(sprite.Texture, needed, ahead: false);
        if (handle is null) return;
        if (sprite.Texture.Source == TextureSource.Svg) FitWhenSteady(sprite.Texture, handle, needed * AppInfo.QualityRenderScale);
        UseMaterial(draw.Material);
        // Opaque pictures replace what is under them: blending would only read it back.
        UseBlending(!(sprite.Texture.IsOpaque && draw.Color.A >= 1f));

        var uv = sprite.UvRect;
        q = Sampled(handle, q, uv.Width * handle.Texture.Width, uv.Height * handle.Texture.Height);
        // Engine texture coordinates start at the bottom; the GPU copy's rows start at the top.
        float u0 = uv.X, u1 = uv.XMax, vBottom = 1f - uv.Y, vTop = 1f - uv.YMax;
        Rlgl.SetTexture(handle.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(draw.Color);
        Vertex(q.TopLeft, u0, vTop);
        Vertex(q.BottomLeft, u0, vBottom);
        Vertex(q.BottomRight, u1, vBottom);
        Vertex(q.TopRight, u1, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Reads the texture for this quad the cheapest way that looks the same (see <see cref="TextureReading"/>).</summary>
    /// <returns>The quad to draw: the same one, or one placed on whole pixels.</returns>
    private Quad Sampled(TextureHandle handle, Quad q, float texelsWide, float texelsHigh)
    {
        if (handle.Filter == TextureFilter.Point) return q;
        var reading = TextureReading.Choose(_view.WorldToPixel(q.BottomLeft), _view.WorldToPixel(q.BottomRight), _view.WorldToPixel(q.TopLeft),
            texelsWide, texelsHigh, handle.Texture.Mipmaps > 1, out var placed);
        Filter(handle, reading switch { Reading.Texels => TextureFilter.Point, Reading.Mipmapped => TextureFilter.Trilinear, _ => TextureFilter.Bilinear });
        return reading == Reading.Texels
            ? new Quad(ToWorld(placed.BottomLeft), ToWorld(placed.BottomRight), ToWorld(placed.TopRight), ToWorld(placed.TopLeft))
            : q;
    }

    /// <summary>
    /// Art rasterised larger than it is shown (it grew for a moment, or another scene showed it larger) is rasterised
    /// again at its size once that size has held (<see cref="SteadySize"/>): it is then read texel for texel.
    /// </summary>
    private void FitWhenSteady(Texture2D texture, TextureHandle handle, float scale)
    {
        if (!handle.Size.Note(_framesBegun, scale, handle.RasterScale) || handle.Raster is not null) return;
        StartRaster(texture, handle, handle.Size.Scale, wait: false);
        handle.Fitting = true;
    }

    private Vector2 ToWorld(Vector2 pixel)
    {
        var p = _view.PixelRect;
        var w = _view.WorldRect;
        return new Vector2(w.X + (pixel.X - p.X) / p.Width * w.Width, w.Y + (pixel.Y - p.Y) / p.Height * w.Height);
    }

    /// <summary>Sets how the texture is read, drawing first what is batched with the way it was read before.</summary>
    private static void Filter(TextureHandle handle, TextureFilter filter)
    {
        if (handle.ReadWith == filter) return;
        Rlgl.DrawRenderBatchActive();
        RL.SetTextureFilter(handle.Texture, filter);
        handle.ReadWith = filter;
    }

    public void Prepare(Texture2D texture, float screenScale)
    {
        if (Ready && texture.Source != TextureSource.Yuv420) Acquire(texture, screenScale, ahead: true);
    }

    /// <param name="ahead">Made ready for a later frame (not drawn now): until drawn it holds no scene back.</param>
    private TextureHandle? Acquire(Texture2D texture, float screenScale, bool ahead)
    {
        if (texture.IsDisposed || texture.Source == TextureSource.SizeOnly || _failed.Contains(texture)) return null;
        var handle = texture.DeviceHandle as TextureHandle;
        if (handle is not null && (handle.Device != this || handle.Released)) handle = null;
        if (handle is not null && !ahead) handle.Ahead = false;
        if (handle?.Raster is not null && !FinishRaster(texture, handle)) return Drawable(handle);
        float quality = AppInfo.QualityRenderScale;
        if (handle is not null && handle.Version == texture.Version && handle.Quality == AppInfo.QualityLevel)
        {
            if (texture.Source != TextureSource.Svg || screenScale * quality <= handle.RasterScale * 1.1f) return Drawable(handle);
            // Shown larger than rasterised: draw it again bigger, with room to grow.
            return Upload(texture, handle, screenScale * quality * 1.25f);
        }
        var uploaded = Upload(texture, handle, screenScale * quality);
        if (ahead && texture.DeviceHandle is TextureHandle made && made != handle) made.Ahead = true;
        return uploaded;
    }

    /// <summary>A handle whose texture is on the device (a first rasterisation may still be running).</summary>
    private static TextureHandle? Drawable(TextureHandle? handle) => handle is { Texture.Id: not 0 } ? handle : null;

    /// <summary>
    /// SVG art is parsed and rasterised on a worker, so a scene full of pictures does not freeze the frame (and the
    /// loading screen's animation) while it is drawn: the frame waits a little for it, then draws without it (or with
    /// its previous, smaller raster) until it is ready.
    /// </summary>
    /// <param name="wait">Whether the frame waits for it within its allowance (not when its old picture serves meanwhile).</param>
    private TextureHandle? StartRaster(Texture2D texture, TextureHandle handle, float rasterScale, bool wait = true)
    {
        rasterScale = MathF.Min(rasterScale, MaxTextureSize / (float)Math.Max(texture.Width, texture.Height));
        int w = Math.Max(1, (int)MathF.Ceiling(texture.Width * rasterScale));
        int h = Math.Max(1, (int)MathF.Ceiling(texture.Height * rasterScale));
        var parsed = handle.Svg;
        string text = texture.SvgText!;
        int tw = texture.Width, th = texture.Height;
        handle.Raster = Task.Run(() =>
        {
            var svg = parsed ?? new SvgRasterizer(text, tw, th);
            var pixels = svg.Rasterize(w, h);
            return (svg, pixels, w, h, Texture2D.AllOpaque(pixels));
        });
        handle.RasterScale = rasterScale;
        handle.Owner = texture;
        handle.Version = texture.Version;
        handle.Quality = AppInfo.QualityLevel;
        _textures.Add(handle);
        texture.DeviceHandle = handle;
        if (wait) FinishRaster(texture, handle);
        return Drawable(handle);
    }

    /// <summary>Uploads the handle's rasterisation once it is done, waiting for it within the frame's allowance; true when it was.</summary>
    private bool FinishRaster(Texture2D texture, TextureHandle handle)
    {
        var job = handle.Raster!;
        if (!job.IsCompleted)
        {
            var left = _rasterDeadline - Stopwatch.GetTimestamp();
            if (left <= 0 || !((IAsyncResult)job).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(left / (double)Stopwatch.Frequency))) return false;
        }
        handle.Raster = null;
        handle.Fitting = false;
        try
        {
            var (svg, pixels, w, h, opaque) = job.GetAwaiter().GetResult();
            handle.Svg = svg;
            handle.Unload();
            handle.Texture = LoadRgba(pixels, w, h);
            ApplyFilter(handle, texture);
            texture.ReportOpaque(opaque);
            // Arrived while a frame is drawn, perhaps only in its damaged regions: the next frame is drawn whole,
            // or the picture would stay missing where nothing else changed.
            if (_frameOpen) _invalid = true;
        }
        catch (Exception e)
        {
            // Whatever the rasteriser throws, the texture is given up on once rather than every frame.
            _failed.Add(texture);
            Console.LogError($"The texture \"{texture.Name}\" could not be drawn: {e.Message}");
        }
        return true;
    }

    /// <summary>Pictures being rasterised for the screen, not yet shown.</summary>
    public int PendingArt
    {
        get
        {
            int n = 0;
            foreach (var t in _textures) if (t.Raster is not null && !t.Ahead && !t.Fitting) n++;
            return n;
        }
    }

    private TextureHandle? Upload(Texture2D texture, TextureHandle? old, float rasterScale)
    {
        try
        {
            var handle = old ?? new TextureHandle(this);
            if (texture.Source == TextureSource.Svg) return StartRaster(texture, handle, rasterScale);
            if (texture.Source == TextureSource.Pixels && handle.Texture.Id != 0
                && handle.Texture.Width == texture.Width && handle.Texture.Height == texture.Height)
            {
                // New pixels of the same size (video frames) go into the texture that is already there.
                var data = Premultiplied(texture.Pixels.Span);
                fixed (byte* p = data) RL.UpdateTexture(handle.Texture, p);
                if (handle.Texture.Mipmaps > 1)
                {
                    var t = handle.Texture;
                    RL.GenTextureMipmaps(ref t);
                    handle.Texture = t;
                }
                handle.Version = texture.Version;
                return handle;
            }
            handle.Unload();
            switch (texture.Source)
            {
                case TextureSource.Pixels:
                    handle.Texture = LoadRgba(Premultiplied(texture.Pixels.Span), texture.Width, texture.Height);
                    break;
                case TextureSource.Png:
                    handle.Texture = LoadPng(texture.PngData.Span, out var opaque);
                    texture.ReportOpaque(opaque);
                    break;
            }
            ApplyFilter(handle, texture);
            handle.Version = texture.Version;
            handle.Quality = AppInfo.QualityLevel;
            _textures.Add(handle);
            texture.DeviceHandle = handle;
            return handle;
        }
        catch (Exception e)
        {
            // Whatever the decoder or rasteriser throws, the texture is given up on once rather than every frame.
            _failed.Add(texture);
            Console.LogError($"The texture \"{texture.Name}\" could not be drawn: {e.Message}");
            return null;
        }
    }

    private static void ApplyFilter(TextureHandle handle, Texture2D texture)
    {
        var mode = !AppInfo.QualityBilinearFiltering || texture.FilterMode == FilterMode.Point ? TextureFilter.Point
            : texture.Source == TextureSource.Svg || texture.FilterMode == FilterMode.Trilinear ? TextureFilter.Trilinear
            : TextureFilter.Bilinear;
        var t = handle.Texture;
        if (mode == TextureFilter.Trilinear && t.Mipmaps <= 1)
        {
            RL.GenTextureMipmaps(ref t);
            handle.Texture = t;
        }
        RL.SetTextureFilter(t, mode);
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        handle.Filter = handle.ReadWith = mode;
    }

    private static Raylib_cs.Texture2D LoadRgba(ReadOnlySpan<byte> premultipliedRgba, int width, int height)
    {
        fixed (byte* data = premultipliedRgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(image);
        }
    }

    /// <summary>The pixels with colour scaled by alpha; opaque images (video frames) are used as they are.</summary>
    private static ReadOnlySpan<byte> Premultiplied(ReadOnlySpan<byte> rgba)
    {
        int i = 3;
        while (i < rgba.Length && rgba[i] == 255) i += 4;
        if (i >= rgba.Length) return rgba;
        var copy = rgba.ToArray();
        for (; i < copy.Length; i += 4)
        {
            int a = copy[i];
            if (a == 255) continue;
            copy[i - 3] = (byte)((copy[i - 3] * a + 127) / 255);
            copy[i - 2] = (byte)((copy[i - 2] * a + 127) / 255);
            copy[i - 1] = (byte)((copy[i - 1] * a + 127) / 255);
        }
        return copy;
    }

    private static Raylib_cs.Texture2D LoadPng(ReadOnlySpan<byte> png, out bool opaque)
    {
        Image image;
        fixed (byte* data = png)
        fixed (byte* ext = ".png\0"u8)
            image = RL.LoadImageFromMemory((sbyte*)ext, data, png.Length);
        if (image.Data is null) throw new InvalidDataException("the PNG data could not be decoded");
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        opaque = Texture2D.AllOpaque(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        RL.ImageAlphaPremultiply(ref image);
        var texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        return texture;
    }

    // Lines -------------------------------------------------------------------------------------

    public void DrawLine(in LineDrawCall draw)
    {
        if (!_viewOpen) return;
        var points = draw.Points.Span;
        if (!BuildLineOutline(points, draw.StartWidth, draw.EndWidth, draw.Loop)) return;
        UseMaterial(draw.Material);
        UseBlending(true);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        int n = _lineLeft.Count, segments = draw.Loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            var ci = Color.Lerp(draw.StartColor, draw.EndColor, _lineT[i]);
            var cj = Color.Lerp(draw.StartColor, draw.EndColor, draw.Loop && j == 0 ? 1f : _lineT[j]);
            SetColor(ci); Vertex(_lineLeft[i], 0, 0);
            SetColor(ci); Vertex(_lineRight[i], 0, 0);
            SetColor(cj); Vertex(_lineRight[j], 0, 0);
            SetColor(ci); Vertex(_lineLeft[i], 0, 0);
            SetColor(cj); Vertex(_lineRight[j], 0, 0);
            SetColor(cj); Vertex(_lineLeft[j], 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Left and right edges of the strip at each distinct point, with mitred joins; false when nothing is left to draw.</summary>
    private bool BuildLineOutline(ReadOnlySpan<Vector3> points, float startWidth, float endWidth, bool loop)
    {
        _lineLeft.Clear();
        _lineRight.Clear();
        _lineT.Clear();
        var pts = _linePoints;
        pts.Clear();
        foreach (var p in points)
        {
            var v = new Vector2(p.X, p.Y);
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], v) > 1e-12f) pts.Add(v);
        }
        if (loop && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        int n = pts.Count;
        if (n < 2) return false;

        float total = 0;
        var along = _lineAlong;
        along.Clear();
        along.Add(0);
        for (int i = 1; i < n; i++) along.Add(total += Vector2.Distance(pts[i - 1], pts[i]));
        if (loop) total += Vector2.Distance(pts[^1], pts[0]);

        for (int i = 0; i < n; i++)
        {
            bool hasPrev = i > 0 || loop, hasNext = i < n - 1 || loop;
            var prev = pts[(i - 1 + n) % n];
            var next = pts[(i + 1) % n];
            var dIn = hasPrev ? Vector2.Normalize(pts[i] - prev) : Vector2.Normalize(next - pts[i]);
            var dOut = hasNext ? Vector2.Normalize(next - pts[i]) : dIn;
            var normalIn = new Vector2(-dIn.Y, dIn.X);
            var miter = new Vector2(-(dIn.Y + dOut.Y), dIn.X + dOut.X);
            miter = miter.LengthSquared() < 1e-8f ? normalIn : Vector2.Normalize(miter);
            float t = total <= 0 ? 0 : along[i] / total;
            float half = (startWidth + (endWidth - startWidth) * t) / 2f;
            // Sharp corners are capped at twice the half width.
            float length = half / MathF.Max(0.5f, Vector2.Dot(miter, normalIn));
            _lineLeft.Add(pts[i] + miter * length);
            _lineRight.Add(pts[i] - miter * length);
            _lineT.Add(t);
        }
        return true;
    }

    // Text ----------------------------------------------------------------------------------------

    public void DrawText(in TextDrawCall draw)
    {
        if (!_viewOpen || draw.Font is null) return;
        var m = draw.World;
        float matrixScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        float onScreen = draw.FontSize * draw.UnitsPerPixel * matrixScale * _pixelsPerUnit;
        var atlas = FontFor(draw.Font, onScreen, draw.Lines);
        if (atlas is null) return;
        UseMaterial(draw.Material);
        UseBlending(true);

        var font = draw.Font;
        float size = draw.FontSize, unit = draw.UnitsPerPixel;
        float ascent = font.Ascent(size);
        // Raylib's glyphs are measured in pixels of (ascent + descent) = atlas size; ours in pixels of the em.
        float f = (font.Ascent(size) + font.Descent(size)) / atlas.Font.BaseSize;
        float pad = atlas.Font.GlyphPadding;
        float texW = atlas.Font.Texture.Width, texH = atlas.Font.Texture.Height;

        Rlgl.SetTexture(atlas.Font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(draw.Color);
        foreach (var line in draw.Lines)
        {
            float pen = 0;
            int previous = -1;
            foreach (var rune in line.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (previous >= 0) pen += font.KerningOf(previous, cp, size);
                previous = cp;
                if (!Rune.IsWhiteSpace(rune))
                {
                    int index = RL.GetGlyphIndex(atlas.Font, cp);
                    var glyph = atlas.Font.Glyphs[index];
                    var rec = atlas.Font.Recs[index];
                    float x0 = pen + (glyph.OffsetX - pad) * f, top = ascent - (glyph.OffsetY - pad) * f;
                    float x1 = x0 + (rec.Width + 2 * pad) * f, bottom = top - (rec.Height + 2 * pad) * f;
                    float s0 = (rec.X - pad) / texW, s1 = (rec.X + rec.Width + pad) / texW;
                    float t0 = (rec.Y - pad) / texH, t1 = (rec.Y + rec.Height + pad) / texH;
                    Vertex(Place(line, x0, top), s0, t0);
                    Vertex(Place(line, x0, bottom), s0, t1);
                    Vertex(Place(line, x1, bottom), s1, t1);
                    Vertex(Place(line, x1, top), s1, t0);
                }
                pen += font.AdvanceOf(cp, size);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Place(in TextLine line, float x, float y) =>
            SpriteGeometry.Apply(m, line.Origin.X + x * unit, line.Origin.Y + y * unit);
    }

    private FontAtlas? FontFor(Font font, float pixels, IReadOnlyList<TextLine> lines)
    {
        int size = s_fontSizes[^1];
        foreach (var s in s_fontSizes)
            if (s >= pixels) { size = s; break; }
        var key = (font.FilePath, size);
        if (_fonts.TryGetValue(key, out var atlas))
        {
            if (atlas.Failed) return null;
            if (Covers(atlas, font, lines)) return atlas;
        }
        // A character outside the atlas that the font has: build the atlas again with it.
        var codepoints = new SortedSet<int>(atlas?.Codepoints ?? (IEnumerable<int>)Font.RequiredCodepoints);
        foreach (var line in lines)
            foreach (var rune in line.Text.EnumerateRunes())
                if (!Rune.IsWhiteSpace(rune) && font.HasGlyph(rune.Value)) codepoints.Add(rune.Value);
        if (atlas is not null)
        {
            BeforeUnloadInFrame();
            atlas.Unload();
        }
        atlas = LoadAtlas(font, size, codepoints);
        _fonts[key] = atlas;
        return atlas.Failed ? null : atlas;
    }

    private static bool Covers(FontAtlas atlas, Font font, IReadOnlyList<TextLine> lines)
    {
        foreach (var line in lines)
            foreach (var rune in line.Text.EnumerateRunes())
                if (!atlas.Codepoints.Contains(rune.Value) && !Rune.IsWhiteSpace(rune) && font.HasGlyph(rune.Value)) return false;
        return true;
    }

    private FontAtlas LoadAtlas(Font font, int size, SortedSet<int> codepoints)
    {
        var cps = codepoints.ToArray();
        var loaded = RL.LoadFontEx(font.FilePath, size, cps, cps.Length);
        // Raylib falls back to its built-in font when it cannot read the file.
        if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0 || loaded.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Console.LogError($"The font {font.FilePath} could not be loaded for drawing.");
            return new FontAtlas(loaded, codepoints, failed: true);
        }
        // The atlas is white with coverage in alpha; premultiply it like every other texture.
        var image = RL.LoadImageFromTexture(loaded.Texture);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        RL.UnloadTexture(loaded.Texture);
        loaded.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        return new FontAtlas(loaded, codepoints, failed: false);
    }

    // Materials -------------------------------------------------------------------------------------

    private void UseMaterial(Material material)
    {
        if (material.Shader.Name != ZelkEngine.Shader.GrayScaleName || !EnsureGrayShader())
        {
            UseDefaultShader();
            return;
        }
        float amount = Math.Clamp(material.GetFloat(ZelkEngine.Shader.EffectAmountProperty), 0f, 1f);
        if (_grayActive && amount == _activeEffect) return;
        // The uniform is read when the batch is drawn, so what was batched with the old value goes first.
        Rlgl.DrawRenderBatchActive();
        if (!_grayActive) RL.BeginShaderMode(_grayShader);
        RL.SetShaderValue(_grayShader, _effectLocation, amount, ShaderUniformDataType.Float);
        _grayActive = true;
        _activeEffect = amount;
    }

    private void UseDefaultShader()
    {
        if (!_grayActive) return;
        RL.EndShaderMode();
        _grayActive = false;
        _activeEffect = float.NaN;
    }

    private bool EnsureGrayShader()
    {
        if (_grayLoaded) return true;
        if (_grayFailed) return false;
        var source = Encoding.UTF8.GetBytes(GrayScaleFragment + "\0");
        fixed (byte* fs = source) _grayShader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!RL.IsShaderValid(_grayShader) || _grayShader.Id == Rlgl.GetShaderIdDefault())
        {
            _grayFailed = true;
            Console.LogError("The grayscale shader did not compile; sprites are drawn in colour.");
            return false;
        }
        _effectLocation = RL.GetShaderLocation(_grayShader, ZelkEngine.Shader.EffectAmountProperty);
        _grayLoaded = true;
        return true;
    }

    // Frame capture ------------------------------------------------------------------------------------

    /// <summary>
    /// Copies the finished frame (resolved, when multisampled) into a texture before it is presented,
    /// so a screenshot can be read back between frames.
    /// </summary>
    private bool _captureWanted;

    private void KeepFrameCopy()
    {
        if (!_captureWanted) return;
        if (!_hasCapture || _capture.Texture.Width != _screenWidth || _capture.Texture.Height != _screenHeight)
        {
            if (_hasCapture) RL.UnloadRenderTexture(_capture);
            _capture = RL.LoadRenderTexture(_screenWidth, _screenHeight);
            _hasCapture = _capture.Id != 0;
            if (!_hasCapture) return;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _capture.Id);
        NativeMethods.BlitFramebuffer(0, 0, _screenWidth, _screenHeight, 0, 0, _screenWidth, _screenHeight, (int)ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>
    /// The last presented frame as an opaque PNG. Frames are kept only once a capture has been asked
    /// for, so the first call answers null and the frames from the next one on can be read.
    /// </summary>
    public byte[]? CaptureFramePng()
    {
        _captureWanted = true;
        if (!Ready || !_hasCapture) return null;
        var image = RL.LoadImageFromTexture(_capture.Texture);
        try
        {
            // Framebuffer rows are bottom-up, and blending leaves alpha below 1 in places.
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png is null || size <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            RL.MemFree(png);
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    // Drawing helpers -------------------------------------------------------------------------------

    internal static void SetColor(Color c)
    {
        // Premultiplied alpha: the tint's colour is scaled by its own alpha.
        float a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Frees every GPU resource (before the window closes).</summary>
    internal void Release()
    {
        foreach (var t in _textures.ToArray()) t.Dispose();
        _textures.Clear();
        foreach (var f in _fonts.Values) f.Unload();
        _fonts.Clear();
        _video?.Release();
        if (_grayLoaded) RL.UnloadShader(_grayShader);
        _grayLoaded = false;
        if (_hasCapture) RL.UnloadRenderTexture(_capture);
        _hasCapture = false;
        if (_hasKeptFrame) RL.UnloadRenderTexture(_keptFrame);
        _hasKeptFrame = false;
        _multisample.Dispose();
        Ready = false;
    }

    /// <summary>A texture on the GPU, kept in the engine texture's device slot.</summary>
    private sealed class TextureHandle(RaylibRenderDevice device) : IDisposable
    {
        public RaylibRenderDevice Device { get; } = device;
        public Raylib_cs.Texture2D Texture { get; set; }
        public int Version { get; set; }
        public int Quality { get; set; } = -1;
        public float RasterScale { get; set; }
        public SvgRasterizer? Svg { get; set; }

        /// <summary>The scales the art is drawn at, frame by frame.</summary>
        public SteadySize Size { get; } = new();

        /// <summary>Being rasterised again at the size it holds; its larger picture serves meanwhile.</summary>
        public bool Fitting { get; set; }

        /// <summary>How the texture may be read at best (point, or smooth), and how it is read now.</summary>
        public TextureFilter Filter { get; set; }

        public TextureFilter ReadWith { get; set; }

        /// <summary>Rasterised ahead of the frame that will show it, and not drawn since.</summary>
        public bool Ahead { get; set; }

        /// <summary>The texture whose art is rasterised into this handle.</summary>
        public Texture2D? Owner { get; set; }

        /// <summary>A rasterisation running on a worker: the parsed document, the pixels and their size.</summary>
        public Task<(SvgRasterizer Svg, byte[] Pixels, int Width, int Height, bool Opaque)>? Raster { get; set; }

        public bool Released { get; private set; }

        public void Unload()
        {
            if (Texture.Id != 0 && Device.Ready)
            {
                Device.BeforeUnloadInFrame();
                RL.UnloadTexture(Texture);
            }
            Texture = default;
        }

        public void Dispose()
        {
            if (Released) return;
            Released = true;
            Unload();
            // A rasterisation still running owns the document until it ends.
            if (Raster is { } job) job.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Svg.Dispose(); }, TaskScheduler.Default);
            else Svg?.Dispose();
            Raster = null;
            Svg = null;
            Owner = null;
            Device._textures.Remove(this);
        }
    }

    private sealed class FontAtlas(Raylib_cs.Font font, SortedSet<int> codepoints, bool failed)
    {
        public Raylib_cs.Font Font { get; } = font;
        public SortedSet<int> Codepoints { get; } = codepoints;
        public bool Failed { get; } = failed;

        public void Unload()
        {
            if (Font.Texture.Id != 0 && !Failed) RL.UnloadFont(Font);
        }
    }
}

internal static partial class NativeMethods
{
    /// <summary>rlgl's blit with its real parameters (the binding declares it without any).</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    [LibraryImport("libX11.so.6")]
    internal static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(nint display);
}
