using Toybox.Platform;

namespace Toybox.Window;

/// <summary>
/// What a window run counts of its frames: every frame drawn, those put on screen, those drawn
/// whole or only in their damaged rectangles, and those shown in part. One run at a time; the
/// host reads them live and sums them up when the run ends.
/// </summary>
internal sealed class FrameCounters
{
    /// <summary>Frames drawn since the run began (the GPU cache counts its uses by them).</summary>
    public long Drawn { get; private set; }
    /// <summary>Frames put on screen since the run began.</summary>
    public long Presented { get; private set; }

    private int whole, partial, rects, shownInPart;
    private double partialArea;

    public void Reset()
    {
        Drawn = Presented = 0;
        ResetShares();
    }

    /// <summary>Starts the whole-or-in-part figures afresh (statistics from a later point of the run).</summary>
    public void ResetShares()
    {
        whole = partial = rects = shownInPart = 0;
        partialArea = 0;
    }

    public void FrameDrawn() { Drawn++; Presented++; }

    public void DrawnWhole() => whole++;

    /// <summary>A frame redrawn in part: its rectangles and the share of the window they cover.</summary>
    public void DrawnInPart(ReadOnlySpan<Rect> damaged, int width, int height)
    {
        partial++;
        rects += damaged.Length;
        foreach (var r in damaged) partialArea += r.Width * r.Height / ((double)width * height);
    }

    public void ShownInPart() => shownInPart++;

    private double AveragePartialShare => partial > 0 ? partialArea / partial : 0;

    public DamageStats Summary(RedrawVerifier check, bool bufferKept, bool canShowInPart) =>
        new(whole, partial, rects, AveragePartialShare, check.Verified, check.Mismatched, check.WorstMismatch, bufferKept,
            canShowInPart, shownInPart, check.ShownVerified);

    /// <summary>The log line at the end of a run that redrew in part or checked its frames.</summary>
    public void Log(RedrawVerifier check, bool checking)
    {
        if (partial == 0 && !checking) return;
        Toybox.Platform.Log.Info($"Frames drawn whole {whole}, in part {partial} ({AveragePartialShare * 100:F1}% of the window on average)" +
                                 (checking ? $"; checked {check.Verified}, differing {check.Mismatched}; the window's picture read back and checked {check.ShownVerified}" : ""));
    }
}
