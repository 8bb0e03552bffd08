namespace Toybox.Window;

/// <summary>
/// Frame timing of the current or last window run, averaged over its frames after the first:
/// wall-clock time per frame (with the pacing sleep), and the work in it (logic, then drawing
/// including the buffer swap).
/// </summary>
public readonly record struct FrameStats(
    int Frames,
    double AverageFrameMs,
    double AverageCpuMs,
    double AverageLogicMs,
    double AverageDrawMs,
    double MaxCpuMs,
    int LastMeshCount,
    int PresentedFrames = 0,
    double AveragePresentedCpuMs = 0)
{
    /// <summary>Frames per second of wall-clock time.</summary>
    public double Fps => AverageFrameMs > 0 ? 1000.0 / AverageFrameMs : 0;

    public override string ToString() =>
        $"{Frames} frames, {Fps:F1} fps, cpu {AverageCpuMs:F2} ms (logic {AverageLogicMs:F2}, draw {AverageDrawMs:F2}, max {MaxCpuMs:F2}), {LastMeshCount} meshes";
}

internal sealed class FrameStatsAccumulator
{
    private int frames, presented;
    private double frameSum, logicSum, drawSum, maxCpu, presentedCpuSum;

    public void Reset() { frames = presented = 0; frameSum = logicSum = drawSum = maxCpu = presentedCpuSum = 0; Current = default; }

    public void Add(double frameMs, double logicMs, double drawMs, int meshes, bool first, bool wasPresented = true)
    {
        if (first) return; // shader compiles and first uploads
        frames++;
        frameSum += frameMs; logicSum += logicMs; drawSum += drawMs;
        maxCpu = Math.Max(maxCpu, logicMs + drawMs);
        if (wasPresented) { presented++; presentedCpuSum += logicMs + drawMs; }
        Current = new FrameStats(frames, frameSum / frames, (logicSum + drawSum) / frames, logicSum / frames, drawSum / frames, maxCpu, meshes,
                                 presented, presented > 0 ? presentedCpuSum / presented : 0);
    }

    public FrameStats Current { get; private set; }
}
