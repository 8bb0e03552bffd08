using System.Diagnostics;

namespace Toybox.Bench;

/// <summary>CPU time and bytes allocated per frame over a run of frames.</summary>
public static class FrameCost
{
    /// <summary>Runs <paramref name="drive"/> for <paramref name="frames"/> frames after a clean heap; CPU ms and bytes per frame.</summary>
    public static (double ms, double bytes) Measure(int frames, Action<int> drive)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        drive(frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        process.Refresh();
        var cpuUsed = process.TotalProcessorTime - cpu;
        return (Math.Min(cpuUsed.TotalMilliseconds, sw.Elapsed.TotalMilliseconds) / frames, (double)bytes / frames);
    }
}
