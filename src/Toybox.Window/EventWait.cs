using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window;

/// <summary>
/// Blocks in the window's own event wait until input arrives or a deadline passes: the host's idle.
/// raylib waits without a timeout, so a timer thread wakes it at the deadline by sending an empty
/// message to our window through a second connection to the X server (found by its process id).
/// Where that is not possible (no X11, window not found) <see cref="TryCreate"/> gives null and the
/// host sleeps and polls instead.
/// </summary>
internal sealed unsafe partial class EventWait : IDisposable
{
    private const int ClientMessage = 33;
    private const ulong XaCardinal = 6;

    private readonly IntPtr display;
    private readonly ulong window;
    private readonly Timer timer;
    private readonly object gate = new();
    private bool disposed;

    private EventWait(IntPtr display, ulong window)
    {
        this.display = display;
        this.window = window;
        timer = new Timer(_ => Wake());
    }

    public static EventWait? TryCreate()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // other clients' windows may vanish while we look: ignore the errors of the search
            // (Xlib's default handler would end the process), then put the previous handler back
            var previous = XSetErrorHandler(&IgnoreError);
            ulong atom = XInternAtom(d, "_NET_WM_PID", 1);
            ulong w = atom == 0 ? 0 : Find(d, XDefaultRootWindow(d), atom, (ulong)Environment.ProcessId, 0);
            XSync(d, 0);
            XSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
            if (w == 0) { XCloseDisplay(d); return null; }
            return new EventWait(d, w);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private volatile bool fired;

    /// <summary>
    /// Processes window events, waiting up to the given time for the first one. True when the wait
    /// ended at the deadline rather than for an event of the window.
    /// </summary>
    public bool Wait(double seconds)
    {
        fired = false;
        timer.Change(TimeSpan.FromSeconds(Math.Max(seconds, 0.0005)), Timeout.InfiniteTimeSpan);
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        timer.Change(Timeout.Infinite, Timeout.Infinite);
        return fired;
    }

    private void Wake()
    {
        lock (gate)
        {
            if (disposed) return;
            fired = true;
            var ev = stackalloc byte[192]; // XEvent: a union of 24 longs
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = ClientMessage;
            *(ulong*)(ev + 32) = window;  // xclient.window
            *(int*)(ev + 48) = 32;        // xclient.format
            XSendEvent(display, window, 0, 0, (IntPtr)ev);
            XFlush(display);
        }
    }

    /// <summary>Our top-level window: the one whose _NET_WM_PID is this process, at most two levels under the root.</summary>
    private static ulong Find(IntPtr d, ulong parent, ulong atom, ulong pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out var kids, out uint n) == 0) return 0;
        try
        {
            for (int i = 0; i < n; i++)
            {
                ulong c = (ulong)Marshal.ReadInt64(kids, i * 8);
                if (XGetWindowProperty(d, c, atom, 0, 1, 0, XaCardinal, out _, out int format, out ulong items, out _, out var data) == 0 && data != IntPtr.Zero)
                {
                    ulong value = items == 1 && format == 32 ? (ulong)Marshal.ReadInt64(data) : 0;
                    XFree(data);
                    if (value == pid) return c;
                }
                if (depth < 2 && Find(d, c, atom, pid, depth + 1) is var found and not 0) return found;
            }
        }
        finally { if (kids != IntPtr.Zero) XFree(kids); }
        return 0;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            timer.Dispose();
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial ulong XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(IntPtr display, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong w, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial int XSendEvent(IntPtr display, ulong w, int propagate, long mask, IntPtr ev);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;
}
