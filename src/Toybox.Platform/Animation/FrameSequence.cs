namespace Toybox.Platform;

/// <summary>
/// The clock of a frame-by-frame animation: which of <see cref="Count"/> frames shows, stepped at
/// a frame rate, forwards or backwards, once or looping. Safe with no frames (nothing shows, the
/// index is -1) and with a rate of 0 or less (it holds its frame). The caller feeds it time and
/// shows <see cref="Frame"/> when <see cref="Advance"/> says it changed.
/// </summary>
public struct FrameSequence
{
    private double sinceStep;

    public int Count;
    /// <summary>Frames a second.</summary>
    public float FramesPerSecond;
    public bool Loop;
    public bool Reverse;
    /// <summary>Whether it steps; a play-once sequence stops itself on its last frame.</summary>
    public bool Playing;
    /// <summary>The frame that shows: 0 to Count - 1, or -1 with no frames.</summary>
    public int Frame;

    /// <summary>The first frame of the way it plays (the last one in reverse), or -1 with no frames.</summary>
    public readonly int StartFrame => Count <= 0 ? -1 : Reverse ? Count - 1 : 0;
    /// <summary>The frame a pass ends on.</summary>
    public readonly int EndFrame => Count <= 0 ? -1 : Reverse ? 0 : Count - 1;

    /// <summary>Back to the start frame, playing.</summary>
    public void Restart()
    {
        Frame = StartFrame;
        sinceStep = 0;
        Playing = true;
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> pass; true when the frame changed. At most one step a call,
    /// so rates above the caller's own are capped by it. <paramref name="passEnded"/> is set when
    /// the step landed on the end of a pass (and, not looping, the sequence stopped there).
    /// </summary>
    public bool Advance(double seconds, out bool passEnded)
    {
        passEnded = false;
        if (!Playing || Count <= 0 || !(FramesPerSecond > 0) || !double.IsFinite(seconds)) return false;
        sinceStep += Math.Max(0, seconds);
        double period = 1.0 / FramesPerSecond;
        if (sinceStep + 1e-9 < period) return false;
        sinceStep = Math.Min(sinceStep - period, period); // never owe more than one step
        if (Count == 1) { passEnded = true; if (!Loop) Playing = false; return false; }
        if (Frame < 0 || Frame >= Count) Frame = StartFrame;
        else Frame = Reverse ? (Frame == 0 ? Count - 1 : Frame - 1) : (Frame == Count - 1 ? 0 : Frame + 1);
        if (Frame == EndFrame || (Loop && Frame == StartFrame))
        {
            passEnded = true;
            if (!Loop && Frame == EndFrame) Playing = false;
        }
        return true;
    }
}
