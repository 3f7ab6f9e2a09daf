/*
 * Draws a YUV video frame as one textured quad whose fragment shader does the colour conversion.
 * Draw has EnsureShader compile the shader on first use, lets Upload bring the GPU planes up to
 * date, then issues the quad in its own batch. The planes belong to a PlanesHandle, stored in the
 * engine texture's DeviceHandle and also listed in _handles so that Release can free them.
 * Comparing Version numbers decides whether an existing handle gets new pixels.
 */
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ZelkEngine.Raylib;

/// <summary>
/// Draws 4:2:0 video frames: the three planes go to the GPU as single-channel textures (one upload each
/// per new frame) and a shader turns them into colour, so no pixel is converted on the CPU.
/// </summary>
internal sealed unsafe class RaylibVideo
{
    // BT.601 in studio range, what ffmpeg's yuv420p output of ordinary H.264 holds.
    private const string YuvFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D textureU;
        uniform sampler2D textureV;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float y = 1.16438 * (texture(texture0, fragTexCoord).r - 0.0625);
            float u = texture(textureU, fragTexCoord).r - 0.5;
            float v = texture(textureV, fragTexCoord).r - 0.5;
            vec3 rgb = vec3(y + 1.59603 * v, y - 0.39176 * u - 0.81297 * v, y + 2.01723 * u);
            finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0) * colDiffuse * fragColor;
        }
        """;

    private readonly RaylibRenderDevice _device;
    private readonly HashSet<PlanesHandle> _handles = new();
    private Raylib_cs.Shader _shader;
    private int _uLocation = -1, _vLocation = -1;
    /// <summary>
    /// _failed is never reset, so a broken shader is compiled and logged once; Release clears
    /// _loaded, so a later Draw would compile again.
    /// </summary>
    private bool _loaded, _failed;

    public RaylibVideo(RaylibRenderDevice device) => _device = device;

    public void Draw(in SpriteDrawCall draw)
    {
        var texture = draw.Sprite.Texture;
        if (texture.IsDisposed || !EnsureShader()) return;
        var handle = Upload(texture);
        var q = draw.Corners;
        var uv = draw.Sprite.UvRect;
        // V is flipped because UvRect counts up from the bottom while plane row 0 is the top: Y =
        // 0, YMax = 0.25 gives vBottom = 1, vTop = 0.75, the last quarter of the rows.
        float u0 = uv.X, u1 = uv.XMax, vBottom = 1f - uv.Y, vTop = 1f - uv.YMax;

        // What was batched before goes with its own shader; the frame is drawn as a batch of its own.
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(_shader);
        // Chroma bindings last only until the next batch flush, so they are set after the one
        // above.
        RL.SetShaderValueTexture(_shader, _uLocation, handle.U);
        RL.SetShaderValueTexture(_shader, _vLocation, handle.V);
        Rlgl.SetTexture(handle.Y.Id);
        Rlgl.Begin(DrawMode.Quads);
        RaylibRenderDevice.SetColor(draw.Color);
        RaylibRenderDevice.Vertex(q.TopLeft, u0, vTop);
        RaylibRenderDevice.Vertex(q.BottomLeft, u0, vBottom);
        RaylibRenderDevice.Vertex(q.BottomRight, u1, vBottom);
        RaylibRenderDevice.Vertex(q.TopRight, u1, vTop);
        Rlgl.End();
        // The quad is only queued until this flush, which must run while the video shader and
        // chroma textures are still set.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    private PlanesHandle Upload(Texture2D texture)
    {
        var handle = texture.DeviceHandle as PlanesHandle;
        // An empty slot, another renderer's handle or a released one all lead to fresh textures.
        if (handle is null || handle.Owner != this || handle.Released)
        {
            handle = new PlanesHandle(this);
            var (cw, ch) = texture.ChromaSize;
            var planes = texture.YuvPlanes.Span;
            // The planes lie back to back as Y, U, V: 640×360 with 320×180 chroma puts U at byte
            // 230400 and V at 288000.
            int ySize = texture.Width * texture.Height, cSize = cw * ch;
            handle.Y = LoadPlane(planes[..ySize], texture.Width, texture.Height);
            handle.U = LoadPlane(planes.Slice(ySize, cSize), cw, ch);
            handle.V = LoadPlane(planes.Slice(ySize + cSize, cSize), cw, ch);
            handle.Version = texture.Version;
            _handles.Add(handle);
            texture.DeviceHandle = handle;
            return handle;
        }
        if (handle.Version == texture.Version) return handle;
        int lumaSize = texture.Width * texture.Height, chromaSize = texture.ChromaSize.Width * texture.ChromaSize.Height;
        // UpdateTexture takes its byte count from the size each GPU texture was created with, so a
        // handle serves frames of one size only.
        fixed (byte* p = texture.YuvPlanes.Span)
        {
            RL.UpdateTexture(handle.Y, p);
            RL.UpdateTexture(handle.U, p + lumaSize);
            RL.UpdateTexture(handle.V, p + lumaSize + chromaSize);
        }
        handle.Version = texture.Version;
        return handle;
    }

    private static Raylib_cs.Texture2D LoadPlane(ReadOnlySpan<byte> plane, int width, int height)
    {
        Raylib_cs.Texture2D t;
        fixed (byte* data = plane)
        {
            // The image only borrows the pinned bytes for the upload, so it must not be unloaded
            // as raylib memory.
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            t = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(t, TextureFilter.Bilinear);
        // Clamping keeps bilinear filtering from blending in the opposite edge.
        RL.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    private bool EnsureShader()
    {
        if (_loaded) return true;
        if (_failed) return false;
        var source = Encoding.UTF8.GetBytes(YuvFragment + "\0");
        fixed (byte* fs = source) _shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        // raylib falls back to its default shader when compilation fails, and that one counts as
        // valid, hence the id check.
        if (!RL.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            Console.LogError("The video shader did not compile; movies are not shown.");
            return false;
        }
        _uLocation = RL.GetShaderLocation(_shader, "textureU");
        _vLocation = RL.GetShaderLocation(_shader, "textureV");
        _loaded = true;
        return true;
    }

    /// <summary>Frees the planes and the shader (before the window closes).</summary>
    public void Release()
    {
        // Iterates over a copy because Dispose removes the handle from _handles.
        foreach (var h in _handles.ToArray()) h.Dispose();
        _handles.Clear();
        if (_loaded) RL.UnloadShader(_shader);
        _loaded = false;
    }

    /// <summary>A frame's three planes on the GPU, kept in the engine texture's device slot.</summary>
    private sealed class PlanesHandle(RaylibVideo owner) : IDisposable
    {
        public RaylibVideo Owner { get; } = owner;
        public Raylib_cs.Texture2D Y { get; set; }
        public Raylib_cs.Texture2D U { get; set; }
        public Raylib_cs.Texture2D V { get; set; }
        public int Version { get; set; }
        public bool Released { get; private set; }

        public void Dispose()
        {
            if (Released) return;
            Released = true;
            // Once the device is no longer ready, the handle is only marked and forgotten, without
            // GPU calls.
            if (Owner._device.Ready)
            {
                RL.UnloadTexture(Y);
                RL.UnloadTexture(U);
                RL.UnloadTexture(V);
            }
            Owner._handles.Remove(this);
        }
    }
}
