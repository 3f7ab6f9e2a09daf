using System.Runtime.InteropServices;
using Raylib_cs;

namespace ZelkEngine.Raylib;

/// <summary>
/// A multisampled framebuffer the frame is drawn into and resolved from onto the window, so multisampling
/// follows the quality level instead of being fixed when the window is made. Software renderers pay
/// several times a frame's cost for it, so the window itself has none.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int RenderbufferTarget = 0x8D41, Rgba8 = 0x8058, ColorAttachment0 = 0x8CE0;
    private const uint FramebufferTarget = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private Gl? _gl;
    private uint _framebuffer;
    private (int W, int H, int Samples) _shape;
    private bool _failed;

    /// <summary>Draws the coming frame into a framebuffer of this size and sample count; false (drawing to the window) when it cannot.</summary>
    public bool Bind(int width, int height, int samples)
    {
        // The entry points exist once the window's context does.
        _gl ??= Gl.Load();
        if (_failed || _gl is not { } gl) return false;
        if (_framebuffer == 0 || _shape != (width, height, samples))
        {
            Dispose();
            _framebuffer = Rlgl.LoadFramebuffer();
            uint colour;
            gl.GenRenderbuffers(1, &colour);
            gl.BindRenderbuffer(RenderbufferTarget, colour);
            gl.RenderbufferStorageMultisample(RenderbufferTarget, samples, Rgba8, width, height);
            Rlgl.BindFramebuffer(FramebufferTarget, _framebuffer);
            gl.FramebufferRenderbuffer((int)FramebufferTarget, ColorAttachment0, RenderbufferTarget, colour);
            gl.BindRenderbuffer(RenderbufferTarget, 0);
            if (!Rlgl.FramebufferComplete(_framebuffer))
            {
                Rlgl.BindFramebuffer(FramebufferTarget, 0);
                Dispose();
                _failed = true;
                Console.LogWarning($"Multisampling ({samples}x) is not available here; frames are drawn without it.");
                return false;
            }
            _shape = (width, height, samples);
        }
        Rlgl.BindFramebuffer(FramebufferTarget, _framebuffer);
        return true;
    }

    /// <summary>Resolves the frame onto the window's framebuffer and draws there again.</summary>
    public void Resolve()
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        var (w, h, _) = _shape;
        NativeMethods.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(FramebufferTarget, 0);
    }

    /// <summary>Frees the framebuffer and its storage (rlgl deletes what is attached).</summary>
    public void Dispose()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = 0;
        _shape = default;
    }

    /// <summary>The GL calls rlgl does not offer, through the entry points raylib loaded for its context.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;

        public static Gl? Load()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Gl).Assembly, null, out var raylib)) return null;
            nint Entry(string name) =>
                NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? Marshal.ReadIntPtr(slot) : 0;
            var gen = Entry("glGenRenderbuffers");
            var bind = Entry("glBindRenderbuffer");
            var storage = Entry("glRenderbufferStorageMultisample");
            var attach = Entry("glFramebufferRenderbuffer");
            if (gen == 0 || bind == 0 || storage == 0 || attach == 0) return null;
            return new Gl
            {
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen,
                BindRenderbuffer = (delegate* unmanaged<int, uint, void>)bind,
                RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage,
                FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)attach,
            };
        }
    }
}
