using System.Runtime.InteropServices;
using Raylib_cs;

namespace Toybox.Window.Rendering;

/// <summary>
/// OpenGL entry points that raylib's own layer does not wrap, read from the loader inside raylib's
/// library (its exports are the variables holding the pointers). Read them after the window has
/// made its context, and again for every window: a new context may hand out other entry points.
/// </summary>
internal static unsafe class GlEntry
{
    /// <summary>The entry point, or null when the library or the name is missing.</summary>
    public static void* Get(string name)
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return *(void**)NativeLibrary.GetExport(lib, "glad_" + name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
