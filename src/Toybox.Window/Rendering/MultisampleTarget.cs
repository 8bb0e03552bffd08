using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window.Rendering;

/// <summary>
/// An offscreen framebuffer with 4x multisampled colour and depth, resolved onto the window's back
/// buffer at the end of the frame: anti-aliased 3D edges whatever multisampling the window itself
/// got. raylib makes no multisampled buffers (and its blit binding takes no arguments), so the few GL
/// calls it lacks go through the GL entry points raylib has already loaded.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    private const int GlMaxSamples = 0x8D57, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    // read again for every window: a new GL context may hand out other entry points
    private readonly Gl gl;
    private uint fbo, color, depth;

    public int Width { get; }
    public int Height { get; }
    public int Samples { get; }

    private MultisampleTarget(Gl gl, int width, int height, int samples) { this.gl = gl; Width = width; Height = height; Samples = samples; }

    /// <summary>A target the size of the window, or null where the driver cannot make one.</summary>
    public static MultisampleTarget? TryCreate(int width, int height, int samples = 4)
    {
        if (width <= 0 || height <= 0 || Gl.TryLoad() is not { } gl) return null;
        int max = 0;
        gl.GetIntegerv(GlMaxSamples, &max);
        samples = Math.Min(samples, max);
        if (samples < 2) return null;
        var t = new MultisampleTarget(gl, width, height, samples);
        t.fbo = Rlgl.LoadFramebuffer();
        if (t.fbo == 0) return null;
        Rlgl.EnableFramebuffer(t.fbo);
        t.color = t.Buffer(GlRgba8, GlColorAttachment0);
        t.depth = t.Buffer(GlDepth24, GlDepthAttachment);
        bool complete = Rlgl.FramebufferComplete(t.fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) { t.Dispose(); return null; }
        return t;
    }

    private uint Buffer(int format, int attachment)
    {
        uint id = 0;
        gl.GenRenderbuffers(1, &id);
        gl.BindRenderbuffer(GlRenderbuffer, id);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, Samples, format, Width, Height);
        gl.FramebufferRenderbuffer(GlFramebuffer, attachment, GlRenderbuffer, id);
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        return id;
    }

    /// <summary>Draws go here until <see cref="Resolve"/>; also used to come back after drawing into another target.</summary>
    public void Begin() => Raylib.BeginTextureMode(new RenderTexture2D { Id = fbo, Texture = new Texture2D { Width = Width, Height = Height } });

    /// <summary>Averages the samples into another framebuffer of the same size (0: the window's back buffer).</summary>
    public void Resolve(uint into = 0) => Resolve(into, 0, 0, Width, Height);

    /// <summary>Averages the samples of one rectangle (GL rows from the bottom) into the same place of another framebuffer.</summary>
    public void Resolve(uint into, int x, int y, int w, int h)
    {
        Raylib.EndTextureMode();
        Rlgl.BindFramebuffer(GlReadFramebuffer, fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, into);
        gl.BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose()
    {
        uint c = color, d = depth;
        if (c != 0) gl.DeleteRenderbuffers(1, &c);
        if (d != 0) gl.DeleteRenderbuffers(1, &d);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        color = depth = fbo = 0;
    }

    /// <summary>GL functions raylib's loader keeps in exported pointers (glad_gl...).</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

        public static Gl? TryLoad()
        {
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                var g = new Gl
                {
                    GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glGenRenderbuffers"),
                    DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glDeleteRenderbuffers"),
                    BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Pointer(lib, "glad_glBindRenderbuffer"),
                    RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Pointer(lib, "glad_glRenderbufferStorageMultisample"),
                    FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Pointer(lib, "glad_glFramebufferRenderbuffer"),
                    GetIntegerv = (delegate* unmanaged<int, int*, void>)Pointer(lib, "glad_glGetIntegerv"),
                    BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Pointer(lib, "glad_glBlitFramebuffer"),
                };
                if (g.GenRenderbuffers == null || g.DeleteRenderbuffers == null || g.BindRenderbuffer == null
                    || g.RenderbufferStorageMultisample == null || g.FramebufferRenderbuffer == null || g.GetIntegerv == null || g.BlitFramebuffer == null) return null;
                return g;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                return null;
            }
        }

        // the export is the variable holding the pointer, read after the window made the context
        private static void* Pointer(IntPtr lib, string name) => *(void**)NativeLibrary.GetExport(lib, name);
    }
}
