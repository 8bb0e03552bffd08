/*
 * Run measures an empty scene, each preset alone and then all six together, printing one row
 * apiece. Each measurement builds its own seeded host, whose scene callback creates the emitters
 * and puts them in a list shared with the refill and counting code. The empty row is there for
 * comparison and is not subtracted from the others.
 */
using System.Diagnostics;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Bench;

/// <summary>
/// Headless cost of the particle presets: CPU time per frame and bytes allocated per frame with every
/// preset's pool kept full (bursts replayed as they fade, snow falling), against the same scene empty.
/// </summary>
public static class ParticleBench
{
    public static int Run(string[] args)
    {
        // The first argument is the frame count; 3000 is used when it is missing or not a number.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var presets = new (string name, ParticleSettings settings)[]
        {
            ("burst", ParticlePresets.Burst), ("confetti", ParticlePresets.Confetti), ("sparkle", ParticlePresets.Sparkle),
            ("snow", ParticlePresets.Snow), ("smoke", ParticlePresets.Smoke), ("sparks", ParticlePresets.Sparks),
        };
        Console.WriteLine($"Headless particle frames ({frames} frames each, fixed 1/60 s step)");
        Console.WriteLine($"{"preset",-10} {"alive",6} {"ms/frame",10} {"B/frame",9}");
        var (emptyMs, emptyBytes, _) = Measure(null, frames);
        Console.WriteLine($"{"(empty)",-10} {0,6} {emptyMs,10:F4} {emptyBytes,9:F1}");
        foreach (var (name, settings) in presets)
        {
            var (ms, bytes, alive) = Measure(settings, frames);
            Console.WriteLine($"{name,-10} {alive,6} {ms,10:F4} {bytes,9:F1}");
        }
        // One scene with six emitters, so the alive column is their combined count.
        var (allMs, allBytes, allAlive) = Measure(null, frames, presets.Select(p => p.settings).ToArray());
        Console.WriteLine($"{"all six",-10} {allAlive,6} {allMs,10:F4} {allBytes,9:F1}");
        Console.WriteLine("Target: no allocation per frame; a full system well under 0.1 ms.");
        return 0;
    }

    /// <summary>
    /// The array wins over the single preset when given; with both null the scene stays empty.
    /// Returns wall-clock milliseconds and bytes per frame, with the highest total of live
    /// particles seen after any measured frame.
    /// </summary>
    private static (double ms, double bytes, int alive) Measure(ParticleSettings? one, int frames, ParticleSettings[]? many = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dir, seed: 1);
        var systems = new List<ParticleSystem>();
        host.Engine.Scenes.Register("Particles", _ =>
        {
            foreach (var s in many ?? (one == null ? [] : [one]))
            {
                var ps = new SceneObject("Emitter").AddComponent<ParticleSystem>();
                ps.Settings = s;
                systems.Add(ps);
            }
        });
        // Loading the scene is what runs the callback above, so the list is empty until then.
        host.Engine.Scenes.Load(0);
        host.Frame(2);
        // Replays a burst preset once fewer than half its pool is alive: with a capacity of 100,
        // at 49 but not at 50. Presets with no burst are left to their own emission.
        void Keep() { foreach (var ps in systems) if (ps.AliveCount < ps.Capacity / 2 && ps.Settings.Burst > 0) ps.Play(Vector3.Zero); }
        // Five seconds of the same refill and frame work, uncounted, so pools fill and first-use
        // costs are paid before measuring.
        for (int i = 0; i < 300; i++) { Keep(); host.Frame(); }
        // Collecting now makes a collection caused by set-up garbage less likely inside the timed
        // frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var sw = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread(); // after the clock is made, which is not the particles' cost
        int alive = 0;
        for (int i = 0; i < frames; i++)
        {
            Keep();
            host.Frame();
            int now = 0;
            for (int k = 0; k < systems.Count; k++) now += systems[k].AliveCount;
            // The peak is kept because the count rises and falls as bursts fade and are replayed.
            alive = Math.Max(alive, now);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (sw.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, alive);
    }
}
