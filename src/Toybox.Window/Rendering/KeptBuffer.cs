using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window.Rendering;

/// <summary>
/// Finds out whether the window's back buffer still holds the last picture after it was shown.
/// GL leaves that open: some drivers flip between buffers, others copy the back buffer out and keep
/// it. Only when it is kept can a frame redraw just the part that changed. The probe marks one
/// corner pixel with a different colour in each of a few shown frames and reads it back before the
/// next one is drawn; any frame that finds something else ends the probe for good.
/// </summary>
internal sealed unsafe class KeptBuffer
{
    private const int ProbeFrames = 3;
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    private readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels;
    private int confirmed;
    private bool failed;
    private uint expected;
    private bool marked;

    private KeptBuffer(delegate* unmanaged<int, int, int, int, int, int, void*, void> readPixels) { this.readPixels = readPixels; }

    /// <summary>Null where the GL read-back cannot be reached (the picture is then redrawn whole, always).</summary>
    public static KeptBuffer? TryCreate()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            // raylib's loader keeps the function in an exported variable, filled once the context exists
            var p = *(void**)NativeLibrary.GetExport(lib, "glad_glReadPixels");
            return p == null ? null : new KeptBuffer((delegate* unmanaged<int, int, int, int, int, int, void*, void>)p);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The back buffer has been seen to keep the picture through every probed frame.</summary>
    public bool Kept => !failed && confirmed >= ProbeFrames;

    public bool Probing => !failed && confirmed < ProbeFrames;

    /// <summary>Before a probed frame is drawn: is the mark of the frame before still there?</summary>
    public void Check()
    {
        if (!Probing || !marked) return;
        marked = false;
        uint px = 0;
        readPixels(0, 0, 1, 1, GlRgba, GlUnsignedByte, &px);
        if (px == expected) confirmed++;
        else
        {
            failed = true;
            Toybox.Platform.Log.Info("Window: the back buffer is not kept between frames here; every frame is drawn whole");
        }
    }

    /// <summary>At the end of a probed frame (after any screenshot was read): marks the corner pixel.</summary>
    public void Mark()
    {
        if (!Probing) return;
        // a colour the picture is unlikely to have there, different in each probed frame
        byte r = (byte)(17 + 40 * confirmed), g = 201, b = (byte)(77 + 50 * confirmed);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.ClearColor(r, g, b, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        expected = (uint)(r | g << 8 | b << 16 | 255 << 24);
        marked = true;
    }

    /// <summary>The buffer was made anew (a new size): the next frames are probed again.</summary>
    public void Restart()
    {
        if (failed) return;
        confirmed = 0;
        marked = false;
    }
}
