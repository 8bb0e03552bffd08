using System.Diagnostics;

namespace Toybox.Window;

/// <summary>
/// What a window run cost the whole process over its measured span (from
/// <see cref="WindowOptions.StatsFromSeconds"/> to the end): the CPU time of all its threads (the
/// GL's drawing threads, audio, the writers and senders) and the bytes all of them allocated, beside
/// the frames drawn and presented in that span and the bytes the main thread allocated.
/// </summary>
public readonly record struct RunTotals(int Frames, int PresentedFrames, double Seconds, double ProcessCpuMs, long AllocatedBytes, long MainThreadBytes)
{
    /// <summary>Process CPU time per presented frame (ms): what showing a frame of motion costs the machine.</summary>
    public double CpuMsPerPresentedFrame => PresentedFrames > 0 ? ProcessCpuMs / PresentedFrames : 0;
    /// <summary>Bytes allocated by every thread per frame drawn.</summary>
    public double BytesPerFrame => Frames > 0 ? (double)AllocatedBytes / Frames : 0;
    /// <summary>Bytes allocated by the threads other than the main one, per second.</summary>
    public double OtherThreadBytesPerSecond => Seconds > 0 ? (AllocatedBytes - MainThreadBytes) / Seconds : 0;
    /// <summary>Share of one core the process used (%).</summary>
    public double CorePercent => Seconds > 0 ? ProcessCpuMs / 10 / Seconds : 0;

    public override string ToString() =>
        $"{Frames} frames ({PresentedFrames} presented) over {Seconds:F1} s: process CPU {CpuMsPerPresentedFrame:F2} ms a presented frame ({CorePercent:F1}% of a core), " +
        $"{BytesPerFrame:F1} B a frame over all threads ({(Frames > 0 ? (double)MainThreadBytes / Frames : 0):F1} on the main thread, {OtherThreadBytesPerSecond:F0} B/s on the others)";
}

/// <summary>Takes <see cref="RunTotals"/>: a mark at the start of the span, the sums at its end. Called on the main thread.</summary>
public sealed class RunTotalsMeter
{
    private long wall0, bytes0, main0;
    private TimeSpan cpu0;
    private int frames0, presented0;

    public void Start(int frames, int presented)
    {
        frames0 = frames; presented0 = presented;
        // the process reading allocates: taken before the byte counts
        cpu0 = ProcessCpu();
        main0 = GC.GetAllocatedBytesForCurrentThread();
        bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        wall0 = Stopwatch.GetTimestamp();
    }

    public RunTotals End(int frames, int presented)
    {
        long wall = Stopwatch.GetTimestamp();
        long bytes = GC.GetTotalAllocatedBytes(precise: true), main = GC.GetAllocatedBytesForCurrentThread();
        var cpu = ProcessCpu();
        return new RunTotals(frames - frames0, presented - presented0, Stopwatch.GetElapsedTime(wall0, wall).TotalSeconds,
                             (cpu - cpu0).TotalMilliseconds, bytes - bytes0, main - main0);
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
