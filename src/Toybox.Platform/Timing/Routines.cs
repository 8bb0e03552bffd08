using System.Collections;

namespace Toybox.Platform;

/// <summary>Waits a number of seconds of game time. Immutable, so one instance may be yielded again and again.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of real time, ignoring the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the frame, after late update.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>A wait step asked once per frame whether to keep waiting.</summary>
public interface IWaitStep
{
    bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> condition) : IWaitStep
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitStep
{
    public bool KeepWaiting => condition();
}

/// <summary>
/// A resumable routine owned by a component. Yield null for the next frame, a WaitSeconds,
/// WaitRealSeconds, WaitEndOfFrame, an IWaitStep, another routine, or a nested enumerator.
/// </summary>
public sealed class Routine
{
    private enum Kind { NextFrame, Game, Real, EndOfFrame, Step, Other }

    private readonly Stack<IEnumerator> stack = new(2);
    private Kind kind;
    private double resumeAt;
    private long setOnFrame;
    private IWaitStep? step;
    private Routine? other;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        Owner.routines.Remove(this);
    }

    internal bool WaitsForEndOfFrame => kind == Kind.EndOfFrame;

    internal bool Ready(TimeState t)
    {
        if (IsDone) return false;
        if (setOnFrame >= t.FrameCount) return false;
        return kind switch
        {
            Kind.NextFrame => true,
            Kind.Game => t.GameTime >= resumeAt - 1e-9,
            Kind.Real => t.RealTime >= resumeAt - 1e-9,
            Kind.Step => !step!.KeepWaiting,
            Kind.Other => other!.IsDone,
            _ => false,
        };
    }

    internal bool ReadyAtEndOfFrame(TimeState t) => !IsDone && kind == Kind.EndOfFrame && endFrame <= t.FrameCount;
    private long endFrame;

    /// <summary>Runs the routine until its next wait or its end.</summary>
    internal void Advance(TimeState t)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine of '{SafeName()}' failed: {e}");
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; Owner.routines.Remove(this); return; }
                continue;
            }
            var y = top.Current;
            setOnFrame = t.FrameCount;
            switch (y)
            {
                case null: kind = Kind.NextFrame; return;
                case WaitSeconds w: kind = Kind.Game; resumeAt = t.GameTime + Math.Max(0f, w.Seconds); return;
                case WaitRealSeconds w: kind = Kind.Real; resumeAt = t.RealTime + Math.Max(0f, w.Seconds); return;
                case WaitEndOfFrame: kind = Kind.EndOfFrame; endFrame = t.FrameCount; return;
                case IWaitStep s:
                    if (!s.KeepWaiting) continue; // already satisfied: go on at once
                    kind = Kind.Step; step = s; return;
                case Routine r:
                    if (r.IsDone) continue;
                    kind = Kind.Other; other = r; return;
                case IEnumerator nested: stack.Push(nested); continue;
                default: kind = Kind.NextFrame; return;
            }
        }
    }

    /// <summary>End-of-frame waits set during this frame's late phase resume next frame.</summary>
    internal void MarkEndOfFrameSetLate(TimeState t) { endFrame = t.FrameCount + 1; }

    private string SafeName()
    {
        try { return Owner.Name; } catch { return "?"; }
    }
}

/// <summary>The engine's list of running routines.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();
    private readonly TimeState time;
    private bool inEndOfFrame;

    internal RoutineRunner(TimeState time) { this.time = time; }

    public int Count => running.Count;

    internal void Start(Routine r)
    {
        running.Add(r);
        r.Advance(time);
        if (inEndOfFrame && r.WaitsForEndOfFrame) r.MarkEndOfFrameSetLate(time);
    }

    internal void ResumeReady()
    {
        // Index loop: routines started while resuming are appended and wait for a later frame.
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.Ready(time))
            {
                r.Advance(time);
            }
        }
    }

    internal void ResumeEndOfFrame()
    {
        inEndOfFrame = true;
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.ReadyAtEndOfFrame(time))
            {
                r.Advance(time);
                if (r.WaitsForEndOfFrame) r.MarkEndOfFrameSetLate(time);
            }
        }
        inEndOfFrame = false;
    }

    private static readonly Predicate<Routine> isDone = r => r.IsDone;
    internal void Compact() => running.RemoveAll(isDone);
}
