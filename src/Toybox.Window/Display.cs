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
    private static int mainThread;
    private static volatile bool quitTaken;

    /// <summary>
    /// Calls the action when the connection to the X server is lost (the server ended, the session
    /// closed). Xlib ends the process right after such an error, so the action has to finish the
    /// quit itself: it runs without the display, on the main thread (the one registering it) when
    /// it can. Every connection of the process notices the loss, each on its own thread (the
    /// window's on the main thread, the wake-up timer's on a worker): a thread that noticed first
    /// waits for the main thread to come in and save, and no thread returns to Xlib (whose exit
    /// would end the process in the middle of the save, with other threads still inside raylib)
    /// until the action has ended the process.
    /// </summary>
    public static unsafe void OnConnectionLost(Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        mainThread = Environment.CurrentManagedThreadId;
        quitTaken = false;
        onLost = action;
        try { XSetIOErrorHandler(&ConnectionLost); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The run is over: a later lost connection is no longer this run's to save.</summary>
    public static void ForgetConnectionLost() => Interlocked.Exchange(ref onLost, null);

    /// <summary>How long a worker that noticed the loss first waits for the main thread to notice it too.</summary>
    private static readonly TimeSpan MainThreadWait = TimeSpan.FromSeconds(3);

    [UnmanagedCallersOnly]
    private static int ConnectionLost(IntPtr display)
    {
        if (Environment.CurrentManagedThreadId != mainThread && Volatile.Read(ref onLost) != null)
        {
            // the main thread's own connection fails at its next call into the window (a frame at
            // most): it saves there, between the engine's frames, not beside one
            var until = DateTime.UtcNow + MainThreadWait;
            while (Volatile.Read(ref onLost) != null && DateTime.UtcNow < until) Thread.Sleep(10);
        }
        var action = Interlocked.Exchange(ref onLost, null);
        if (action == null && !quitTaken) return 0; // not during a run: Xlib ends the process as it would
        quitTaken = true;
        if (action != null)
        {
            try { action(); }
            catch (Exception e) { Console.Error.WriteLine($"Quit after the display was lost failed: {e}"); }
            Environment.Exit(WindowHost.LostDisplayExitCode); // the action's own exit, if it did not get that far
        }
        // another thread's quit is under way and ends the process; returning would let Xlib end it first
        Thread.Sleep(Timeout.Infinite);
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
