using System.Diagnostics;
using Toybox.Platform.Hosting;

namespace Toybox.Bench;

/// <summary>CPU time and bytes allocated per headless frame, with a warm-up of the same path first.</summary>
public static class HeadlessMeasure
{
    /// <summary>Runs the frames after a warm-up of the same path, calling drive with the frame's index before each one.</summary>
    public static (double ms, double bytes) Frames(HeadlessHost host, int frames, Action<int> drive, int warmUp = 300)
    {
        // The headless host keeps every vibration asked for; empty its record each frame so its growth is not counted.
        host.Bridge.Vibrations.Capacity = 1024;
        for (int i = 0; i < warmUp; i++) { drive(i); host.Frame(); host.Bridge.Vibrations.Clear(); }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        // the clock is a timestamp, not a Stopwatch object: nothing of the measuring itself is counted
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { drive(i); host.Frame(); host.Bridge.Vibrations.Clear(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(start);
        process.Refresh();
        double ms = Math.Min((process.TotalProcessorTime - cpu).TotalMilliseconds, elapsed.TotalMilliseconds) / frames;
        return (ms, (double)bytes / frames);
    }
}
