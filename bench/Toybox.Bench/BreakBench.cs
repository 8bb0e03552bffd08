using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Bench;

/// <summary>
/// The breaking toys in play: headless frame CPU time and bytes allocated per frame (ceramics with
/// about three pieces' chunks in flight, breakables with a finger held 3 s at a time, darts flicked,
/// objects carried into the crusher, nails knocked), the mean cost of the frames in which something
/// broke, and the window frames of each in motion against the floor (<see cref="WindowRuns"/>).
/// </summary>
public static class BreakBench
{
    private static readonly string[] Modes = { "Ceramics", "Breakables", "Darts", "Crusher", "Hammer" };
    private const int Warm = 3600;

    /// <summary>Finger 0 at frame i of the mode's gesture, as fractions of the window (0..1 from the top-left).</summary>
    private static (PointerAction action, Vector2 at)? Gesture(string mode, int i)
    {
        switch (mode)
        {
            case "Ceramics":
            {
                // a throw a second, across the board: about three pieces' chunks in the air or on the floor at once
                int f = i % 60;
                if (f > 1) return null;
                var p = new Vector2(0.3f + 0.1f * (i / 60 % 5), 0.42f + 0.05f * (i / 60 % 3));
                return (f == 0 ? PointerAction.Down : PointerAction.Up, p);
            }
            case "Breakables":
            {
                // held 3 s, drifting a little, then lifted for a sixth of a second
                int f = i % 190;
                if (f >= 181) return null;
                var p = new Vector2(0.5f + 0.15f * MathF.Sin(i * 0.02f), 0.45f + 0.1f * MathF.Cos(i * 0.015f));
                return (f == 0 ? PointerAction.Down : f == 180 ? PointerAction.Up : PointerAction.Move, p);
            }
            case "Darts":
            {
                // a flick up the screen every 70 frames, a little left or right
                int f = i % 70;
                if (f > 8) return null;
                float x = 0.5f + 0.04f * ((i / 70) % 3 - 1) * f / 8f;
                var p = new Vector2(x, 0.85f - 0.03f * f);
                return (f == 0 ? PointerAction.Down : f == 8 ? PointerAction.Up : PointerAction.Move, p);
            }
            case "Crusher":
            {
                // the object carried from its stand to the hopper every two and a half seconds
                int f = i % 150;
                if (f > 40) return null;
                var p = Vector2.Lerp(new Vector2(0.26f, 0.52f), new Vector2(0.62f, 0.47f), f / 40f);
                return (f == 0 ? PointerAction.Down : f == 40 ? PointerAction.Up : PointerAction.Move, p);
            }
            default:
            {
                // a swing every 40 frames, walking over the board
                int f = i % 40;
                if (f > 1) return null;
                int k = i / 40;
                var p = new Vector2(0.3f + 0.1f * (k % 5), 0.35f + 0.08f * (k / 5 % 5));
                return (f == 0 ? PointerAction.Down : PointerAction.Up, p);
            }
        }
    }

    /// <summary>What counts the mode's breaks (pieces shattered, bursts, hits, objects crushed, knocks).</summary>
    private static int Breaks(string mode) => mode switch
    {
        "Ceramics" => Toys.Ceramics.BreakCeramicController.instance?.Broken ?? 0,
        "Breakables" => Toys.Breakables.SpawnBroken.instance?.Spawned ?? 0,
        "Darts" => Toys.Darts.DartController.instance?.Hits ?? 0,
        "Crusher" => Toys.Crusher.CrusherController.instance?.Crushed ?? 0,
        _ => Toys.Hammer.WoodController.instance?.Knocks ?? 0,
    };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless breaking toys in play ({frames} frames per mode, 540x960, fixed 1/60 s step, ad cooldown kept running)");
        Console.WriteLine($"{"mode",-12} {"ms/frame",9} {"B/frame",9} {"break ms",9} {"breaks",7} {"alive",6} {"max ms",8}");
        foreach (var mode in Modes)
        {
            int index = ModeCatalog.Resolve(mode);
            if (index < 0) { Console.WriteLine($"{mode,-12} not in the catalogue"); continue; }
            var host = new HeadlessHost(Path.Combine(dir, index.ToString(CultureInfo.InvariantCulture)), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, FlatBench.Settings(), index);
            host.Engine.FrameEnded += () =>
            {
                FlatBench.KeepCooldown(host.Engine);
                host.Bridge.Vibrations.Clear(); // the headless bridge records vibrations; a long run would only grow that record
            };
            FlatBench.PassStartUp(host);
            host.RunSeconds(1.5);
            FlatBench.Unblock(host);
            // warm up the same path: JIT, first-use caches, the pools' sets, and the physics library's contact
            // structures, which grow to the busiest pile-up for the first half minute or so
            Drive(host, mode, Warm, 0);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double max = 0, breakMs = 0;
            int breakFrames = 0, alive = 0;
            int breaks0 = Breaks(mode);
            var sw = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                int b = Breaks(mode);
                long t0 = Stopwatch.GetTimestamp();
                Drive(host, mode, 1, Warm + i);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                max = Math.Max(max, ms);
                if (Breaks(mode) != b) { breakMs += ms; breakFrames++; }
                if (mode == "Breakables") alive = Math.Max(alive, Toys.Breakables.SpawnBroken.instance?.Alive ?? 0);
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            double mean = Math.Min(used.TotalMilliseconds, sw.Elapsed.TotalMilliseconds) / frames;
            string aliveText = mode == "Breakables" ? alive.ToString(CultureInfo.InvariantCulture) : "-";
            Console.WriteLine($"{mode,-12} {mean,9:F4} {(double)bytes / frames,9:F2} {(breakFrames == 0 ? 0 : breakMs / breakFrames),9:F3} {Breaks(mode) - breaks0,7} {aliveText,6} {max,8:F3}");
            host.Quit();
        }
        Console.WriteLine("Targets: ceramics, breakables and a break's frame each at most 1 ms of CPU; 0 B per frame after the first second (at most 0.5 B of the physics library's contact records).");
        return 0;
    }

    /// <summary>Which types a breaking toy allocates in play after the warm-up (runtime allocation ticks by type).</summary>
    public static int Allocs(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "Ceramics";
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 100000;
        int index = ModeCatalog.Resolve(mode);
        if (index < 0) { Console.WriteLine($"{mode} not in the catalogue"); return 1; }
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dir, seed: 1, resources: AppBoot.Resources);
        AppBoot.Start(host.Engine, FlatBench.Settings(), index);
        host.Engine.FrameEnded += () =>
        {
            FlatBench.KeepCooldown(host.Engine);
            host.Bridge.Vibrations.Clear();
        };
        FlatBench.PassStartUp(host);
        host.RunSeconds(1.5);
        FlatBench.Unblock(host);
        Drive(host, mode, Warm, 0);
        using var ticks = new AllocProbe.Ticks();
        ticks.On = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drive(host, mode, frames, Warm);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        ticks.On = false;
        Console.WriteLine($"{mode}: {bytes / (double)frames:F2} B/frame over {frames} frames; allocation ticks by type:");
        lock (ticks.Types)
            foreach (var (type, count) in ticks.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{count,6}  {type}");
        host.Quit();
        return 0;
    }

    private static void Drive(HeadlessHost host, string mode, int frames, int start) => FlatBench.Drive(host, Gesture, mode, frames, start);

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the breaking toys", "break-window-one", Modes,
                               "Goal: each breaking toy in motion within 3 x the floor's work and 4 x its CPU; 0 B per frame.");

    /// <summary>One measured window run of a mode with its gesture playing all along.</summary>
    public static int RunWindowOne(string[] args) => FlatBench.RunGestureWindow(args, Gesture);
}
