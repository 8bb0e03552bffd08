using System.Runtime.InteropServices;

namespace Toybox;

/// <summary>
/// The C heap's settings for a long session (Linux, glibc). Each visit to a toy uploads its meshes
/// and pictures to the GL driver, which frees them again once the toy is gone; with glibc's defaults
/// those blocks land in a heap arena per thread and, after the first large block is freed, above a
/// raised threshold for mapping large blocks of their own, so freed memory stays fragmented in the
/// arenas and the process grows with every visit (some 60 to 80 MB an hour of cycling the modes).
/// Two arenas and a fixed threshold give the freed memory back: the soak benchmark's resident memory
/// stays flat.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3, ArenaMax = -8;

    /// <summary>Applies the settings; to be called first thing, before the window and its threads.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(ArenaMax, 2);
            mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl has neither setting): its own allocator's behaviour stands
        }
    }

#pragma warning disable SYSLIB1054 // the generated form needs unsafe code, which this project leaves off
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);
#pragma warning restore SYSLIB1054
}
