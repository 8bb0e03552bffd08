using System.Runtime.InteropServices;

namespace Toybox.Window;

/// <summary>Whether an X display can be opened. raylib's window creation crashes without one, so this runs first.</summary>
internal static partial class Display
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            // A display that is named but refuses us may still be starting up (a virtual screen
            // launched just before us): give it a moment before giving up.
            bool named = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            for (int attempt = 0; ; attempt++)
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    XCloseDisplay(d);
                    return true;
                }
                if (!named || attempt >= 10) return false;
                Thread.Sleep(150);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
