/*
 * Plays a scripted finger gesture on each toy and measures what the frames cost, headless or in a
 * window. Gesture maps a frame number to a finger event, and both kinds of run use it, so they
 * play the same motion. Run takes each toy through start-up, a warm-up and then the timed frames,
 * feeding them one at a time through FlatBench.Drive and reading Work after each. RunWindow and
 * RunWindowOne hand the window measurement to the shared harness.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Bench;

/// <summary>
/// The cutting toys and the lie detector in play: headless frame CPU time and bytes allocated per
/// frame (the knife dragged down through the soap and back, a foam cut every 2.5 s, the pad held
/// through whole scans), and the window frames of each in motion against the floor (<see cref="WindowRuns"/>).
/// </summary>
public static class CutBench
{
    /// <summary>
    /// These names are also the case labels in Gesture and Work; a name without its own case there
    /// gets the lie detector's gesture and counter.
    /// </summary>
    private static readonly string[] Modes = { "Soap Cutting", "Foam Cutting", "Lie Detector" };
    /// <summary>
    /// 15 s at 60 frames a second, enough for six foam cuts or two full lie detector rounds and
    /// most of a third.
    /// </summary>
    private const int Warm = 900;

    /// <summary>Finger 0 at frame i of the mode's gesture, as fractions of the 540x960 window.</summary>
    private static (PointerAction action, Vector2 at)? Gesture(string mode, int i)
    {
        switch (mode)
        {
            case "Soap Cutting":
            {
                // the knife taken by its handle, pulled down through the block and pushed back up, every two seconds
                int f = i % 120;
                if (f > 80) return null;
                // Down for 40 frames, up for 40: y is 0.3 at f = 0, 0.65 at f = 40, 0.475 at f =
                // 60 and 0.3 again at f = 80.
                float y = f <= 40 ? 0.3f + 0.35f * f / 40f : 0.65f - 0.35f * (f - 40) / 40f;
                var p = new Vector2(0.4f, y);
                return (f == 0 ? PointerAction.Down : f == 80 ? PointerAction.Up : PointerAction.Move, p);
            }
            case "Foam Cutting":
            {
                int f = i % 150;
                if (f > 1) return null;
                return (f == 0 ? PointerAction.Down : PointerAction.Up, new Vector2(0.5f, 0.5f));
            }
            default:
            {
                // past the first visit's instructions, then the pad held through a scan and its verdict, and Again
                if (i < 20) return i == 0 ? (PointerAction.Down, new Vector2(0.5f, 0.67f)) : i == 2 ? (PointerAction.Up, new Vector2(0.5f, 0.67f)) : null;
                // The opening tap plays once; after it a round repeats every 300 frames, with no
                // event in 281 to 289 between lifting off the pad and pressing Again.
                int f = (i - 20) % 300;
                var pad = new Vector2(0.5f, 0.745f);
                var again = new Vector2(0.5f, 0.53f);
                if (f == 0) return (PointerAction.Down, pad);
                if (f < 280) return (PointerAction.Move, pad);
                if (f == 280) return (PointerAction.Up, pad);
                if (f == 290) return (PointerAction.Down, again);
                if (f == 292) return (PointerAction.Up, again);
                return null;
            }
        }
    }

    /// <summary>
    /// A running count read from the toy's controller, or 0 while there is no controller; only its
    /// changes matter to Run.
    /// </summary>
    private static int Work(string mode) => mode switch
    {
        "Soap Cutting" => Toys.Soap.SoapCuttingController.instance?.Blocks ?? 0,
        "Foam Cutting" => Toys.Foam.FoamCuttingControllers.instance?.Cuts ?? 0,
        _ => Toys.LieDetector.LieDetectorController.Instance?.Sweeps ?? 0,
    };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless cutting toys and the lie detector in play ({frames} frames per mode, 540x960, fixed 1/60 s step, ad cooldown kept running)");
        Console.WriteLine($"{"mode",-14} {"ms/frame",9} {"B/frame",9} {"work",6} {"max ms",8}");
        foreach (var mode in Modes)
        {
            int index = ModeCatalog.Resolve(mode);
            if (index < 0) { Console.WriteLine($"{mode,-14} not in the catalogue"); continue; }
            var host = new HeadlessHost(Path.Combine(dir, index.ToString(CultureInfo.InvariantCulture)), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, FlatBench.Settings(), index);
            // Hooked up before start-up so that every frame renews the cooldown and empties the
            // vibration record, which would otherwise grow all through the run.
            host.Engine.FrameEnded += () =>
            {
                FlatBench.KeepCooldown(host.Engine);
                host.Bridge.Vibrations.Clear();
            };
            FlatBench.PassStartUp(host);
            host.RunSeconds(1.5);
            FlatBench.Unblock(host);
            Drive(host, mode, Warm, 0);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double max = 0;
            int work0 = Work(mode), sweeps = 0, last = work0;
            var sw = Stopwatch.StartNew();
            // Read after the process and stopwatch objects exist, so their allocations stay out of
            // the figure; it counts this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Numbering carries on from the warm-up so no gesture is cut: the lie detector's
                // first timed frame, 900, is f = 280, which lifts the finger held until then.
                Drive(host, mode, 1, Warm + i);
                max = Math.Max(max, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                int w = Work(mode);
                // A count that drops is taken as restarted from zero, so its new value is added
                // whole: 5 to 6 adds 1, 6 to 2 adds 2.
                if (w != last) { sweeps += w > last ? w - last : w; last = w; }
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            // Process time sums all threads and can exceed the elapsed time, so the smaller of the
            // two is used.
            double mean = Math.Min(used.TotalMilliseconds, sw.Elapsed.TotalMilliseconds) / frames;
            Console.WriteLine($"{mode,-14} {mean,9:F4} {(double)bytes / frames,9:F2} {sweeps,6} {max,8:F3}");
            host.Quit();
        }
        Console.WriteLine("work: soap blocks built, foam cuts, lie detector sweeps in the measured frames.");
        Console.WriteLine("Targets: each at most 0.3 ms of CPU per frame; 0 B per frame after the first second.");
        return 0;
    }

    private static void Drive(HeadlessHost host, string mode, int frames, int start) => FlatBench.Drive(host, Gesture, mode, frames, start);

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the cutting toys and the lie detector", "cut-window-one", Modes,
                               "Goals: soap and foam in motion within 3 x the floor's work and 4 x its CPU, the lie detector within 1.5 x; 0 B per frame.");

    public static int RunWindowOne(string[] args) => FlatBench.RunGestureWindow(args, Gesture);
}
