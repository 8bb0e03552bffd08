using System.Runtime.InteropServices;

namespace Toybox.Window;

/// <summary>Whether an X display can be opened. raylib's window creation crashes without one, so this runs first.</summary>
internal static partial class Display
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static unsafe partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    private static Action? onLost;

    /// <summary>
    /// Calls the action when the connection to the X server is lost (the server ended, the session
    /// closed). Xlib ends the process right after such an error, so the action has to finish the
    /// quit itself: it runs on the thread that noticed, without the display.
    /// </summary>
    public static unsafe void OnConnectionLost(Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        onLost = action;
        try { XSetIOErrorHandler(&ConnectionLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The run is over: a later lost connection is no longer this run's to save.</summary>
    public static void ForgetConnectionLost() => Interlocked.Exchange(ref onLost, null);

    [UnmanagedCallersOnly]
    private static int ConnectionLost(IntPtr display)
    {
        var action = Interlocked.Exchange(ref onLost, null);
        try { action?.Invoke(); }
        catch (Exception e) { Console.Error.WriteLine($"Quit after the display was lost failed: {e}"); }
        return 0;
    }

    // the connection a successful check opened, kept for Hold: closing it would let a virtual screen
    // whose only client it was reset itself (tens of milliseconds) just before the window connects
    private static IntPtr checkedDisplay;

    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (Volatile.Read(ref checkedDisplay) != IntPtr.Zero) return true;
        var d = Open();
        if (d == IntPtr.Zero) return false;
        if (Interlocked.CompareExchange(ref checkedDisplay, d, IntPtr.Zero) != IntPtr.Zero) XCloseDisplay(d);
        return true;
    }

    /// <summary>
    /// Keeps a connection to the display open until disposed (the check's own, when a check made
    /// one). An X server resets itself when its last client leaves (a virtual screen started for
    /// this program does); with a check that connects and leaves just before the window connects,
    /// the window would wait for that reset, or be created in the middle of it and crash inside the
    /// GL driver. Held across the window's life, the check's connection keeps the server from
    /// resetting under it.
    /// </summary>
    public static IDisposable Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Held(IntPtr.Zero);
        var kept = Interlocked.Exchange(ref checkedDisplay, IntPtr.Zero);
        return new Held(kept != IntPtr.Zero ? kept : Open());
    }

    private sealed class Held(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            var d = Interlocked.Exchange(ref display, IntPtr.Zero);
            if (d != IntPtr.Zero) XCloseDisplay(d);
        }
    }

    /// <summary>A new connection to the default display, or zero.</summary>
    private static IntPtr Open()
    {
        try
        {
            // A display that is named but refuses us may still be starting up (a virtual screen
            // launched just before us, or one resetting): give it a moment before giving up.
            bool named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            for (int attempt = 0; ; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) return d;
                if (!named || attempt >= 10) return IntPtr.Zero;
                Thread.Sleep(150);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }
}
