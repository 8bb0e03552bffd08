using System.Runtime.InteropServices;

namespace Toybox;

/// <summary>
/// The C heap's settings for a long session (Linux, glibc). Each visit to a toy uploads its meshes
/// and pictures to the GL driver, which frees them again once the toy is gone; with glibc's defaults
/// those blocks land in a heap arena per thread and, after the first large block is freed, above a
/// raised threshold for mapping large blocks of their own, so freed memory stays fragmented in the
/// arenas and the process grows with every visit (some 60 to 80 MB an hour of cycling the modes).
/// Two arenas, a fixed threshold and a trim of the free pages now and then give the freed memory
/// back: the soak benchmark's resident memory stays flat.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3, ArenaMax = -8;

    /// <summary>How often the heap's free pages are given back to the system.</summary>
    public static readonly TimeSpan TrimInterval = TimeSpan.FromSeconds(30);

    private static Timer? trimmer;

    /// <summary>
    /// Applies the settings; to be called first thing, before the window and its threads. The arena
    /// limit only holds where the runtime's own threads have not yet made more arenas than glibc's
    /// first limit, so the free pages of every arena are also given back every <see cref="TrimInterval"/>,
    /// from a timer thread (a few milliseconds, never on the main thread).
    /// </summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || trimmer != null) return;
        try
        {
            mallopt(ArenaMax, 2);
            mallopt(MmapThreshold, 128 * 1024);
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // not glibc (musl has none of these): its own allocator's behaviour stands
        }
        trimmer = new Timer(static _ => malloc_trim(0), null, TrimInterval, TrimInterval);
    }

#pragma warning disable SYSLIB1054 // the generated form needs unsafe code, which this project leaves off
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
#pragma warning restore SYSLIB1054
}
