using System.Diagnostics;
using Raylib_cs;
using Toybox.Window.Audio;

namespace Toybox.Window;

/// <summary>
/// Keeps the loop to its frame rate, and lets a still screen sleep: after a presented frame it
/// sleeps to the frame cap; when nothing changed it waits in the window's event wait until input
/// arrives or the idle wake-up; in the background it drops to about ten frames a second. The
/// sound is fed meanwhile.
/// </summary>
internal sealed class FramePacer(WindowOptions options, Stopwatch clock, EventWait? waiter, RaylibAudioOutput? audio)
{
    private const double BackgroundFrameSeconds = 0.1;
    /// <summary>Longest wait while sound plays: the stream's two buffers hold about 46 ms.</summary>
    private const double AudioFeedSeconds = 0.015;

    /// <summary>Frames in a row that changed nothing and were not presented.</summary>
    public int QuietFrames { get; private set; }

    /// <summary>
    /// Ends a frame: waits until the next is due. A running replay is input that no window event
    /// announces, so while one plays a still screen keeps to the frame rate.
    /// </summary>
    public void Wait(double frameStart, bool presented, bool background, bool replaying)
    {
        QuietFrames = presented ? 0 : QuietFrames + 1;
        double target = background ? BackgroundFrameSeconds : options.TargetFps > 0 ? 1.0 / options.TargetFps : 0;
        if (presented) Pace(frameStart + target, background); // presenting polled the events
        else if (background) { Pace(frameStart + target, background: true); Raylib.PollInputEvents(); }
        else
        {
            bool idle = QuietFrames >= 2 && !replaying;
            WaitStill(frameStart + (idle ? WindowHost.IdleWakeSeconds : Math.Max(target, 1.0 / 60.0)));
        }
    }

    /// <summary>
    /// Nothing changed: waits in the window's event wait until input arrives or the deadline
    /// passes, feeding the sound meanwhile when it plays. Events are taken in exactly once, so no
    /// key press or wheel step between frames is lost.
    /// </summary>
    private void WaitStill(double deadline)
    {
        while (true)
        {
            double left = deadline - clock.Elapsed.TotalSeconds;
            bool feed = audio?.NeedsFeeding == true;
            if (waiter == null || left <= 0.0005)
            {
                if (left > 0) Pace(deadline, background: false);
                Raylib.PollInputEvents();
                audio?.Update();
                return;
            }
            bool timedOut = waiter.Wait(feed ? Math.Min(left, AudioFeedSeconds) : left);
            if (feed) audio!.Update();
            if (!timedOut) return; // input (or another window event) arrived
        }
    }

    /// <summary>Sleeps until the deadline (raylib's own limiter spins a core); in the background keeps the sound fed meanwhile.</summary>
    private void Pace(double deadline, bool background)
    {
        while (true)
        {
            double left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (background)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.02)));
                audio?.Update();
                continue;
            }
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.Yield();
        }
    }
}
