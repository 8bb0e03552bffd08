using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window.Rendering;

/// <summary>
/// Shows only the redrawn rectangles of a frame, where the window's GL offers it (GLX's copy of a
/// sub-rectangle of the back buffer to the window). A swap sends the whole picture to the window
/// even when a sliver of it changed; under software GL that copy is a large part of a small frame.
/// The back buffer is left as it is, so the next partial frame still finds the whole picture there.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copySubBuffer;
    private readonly delegate* unmanaged<nint> currentDisplay;
    private readonly delegate* unmanaged<nint> currentDrawable;
    private readonly nint x11;

    private PartialPresent(nint copy, nint display, nint drawable, nint x11)
    {
        copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
        currentDisplay = (delegate* unmanaged<nint>)display;
        currentDrawable = (delegate* unmanaged<nint>)drawable;
        this.x11 = x11;
    }

    /// <summary>
    /// Null unless the window draws through GLX and its server and driver both name the copy in
    /// their extensions (a GLX loader hands out an entry point for any name, so the name alone
    /// proves nothing). Call with the window's context current.
    /// </summary>
    public static PartialPresent? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return null;
        nint dpy = ((delegate* unmanaged<nint>)display)();
        if (dpy == 0 || ((delegate* unmanaged<nint>)drawable)() == 0) return null;
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(dpy);
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)query)(dpy, screen));
        if (names == null || !names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, nint>)getProc)(name);
        return copy == 0 ? null : new PartialPresent(copy, display, drawable, x11);
    }

    /// <summary>
    /// Ends the frame as <see cref="Raylib.EndDrawing"/> does, but shows only the given rectangles
    /// (GL window pixels, rows counted from the bottom). Input events are polled as after a swap.
    /// </summary>
    public void End(ReadOnlySpan<(int x, int y, int w, int h)> rects)
    {
        Rlgl.DrawRenderBatchActive();
        nint dpy = currentDisplay(), win = currentDrawable();
        foreach (var (x, y, w, h) in rects)
            if (w > 0 && h > 0) copySubBuffer(dpy, win, x, y, w, h);
        Raylib.PollInputEvents();
    }

    /// <summary>
    /// For checks: the picture the window shows at the given place on the screen, read back from
    /// the X server's screen (the GL's drawable is not a window the server reads from), as rows of
    /// RGBA from the top. Null where the screen is not 32-bit true colour. The caller makes sure
    /// the area lies on the screen and nothing covers the window.
    /// </summary>
    public uint[]? ReadShown(int left, int top, int width, int height)
    {
        if (!NativeLibrary.TryGetExport(x11, "XGetImage", out var getImage) || !NativeLibrary.TryGetExport(x11, "XDestroyImage", out var destroy)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var rootOf))
            return null;
        const int ZPixmap = 2;
        nint dpy = currentDisplay();
        nint root = ((delegate* unmanaged<nint, nint>)rootOf)(dpy);
        nint image = ((delegate* unmanaged<nint, nint, int, int, uint, uint, nuint, int, nint>)getImage)(
            dpy, root, left, top, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
        if (image == 0) return null;
        try
        {
            // XImage: width, height, xoffset, format, data, byte_order, bitmap_unit, bitmap_bit_order,
            // bitmap_pad, depth, bytes_per_line, bits_per_pixel
            var fields = (int*)image;
            byte* data = *(byte**)(image + 16);
            int stride = fields[11], bpp = fields[12];
            if (bpp != 32 || fields[0] < width || fields[1] < height) return null;
            var rgba = new uint[width * height];
            for (int y = 0; y < height; y++)
            {
                var row = (uint*)(data + (long)y * stride);
                for (int x = 0; x < width; x++)
                {
                    uint p = row[x]; // 0x00RRGGBB
                    rgba[y * width + x] = (p >> 16 & 0xff) | (p & 0xff00) | (p & 0xff) << 16 | 0xff000000u;
                }
            }
            return rgba;
        }
        finally { ((delegate* unmanaged<nint, int>)destroy)(image); }
    }
}
