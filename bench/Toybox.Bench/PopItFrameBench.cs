using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Bench;

/// <summary>Headless frame cost of each pop-it mode: CPU time per frame and bytes allocated in steady state.</summary>
public static class PopItFrameBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless pop-it frames ({frames} frames per mode, 540x960, fixed 1/60 s step)");
        Console.WriteLine($"{"mode",-16} {"idle ms/frame",14} {"idle B/frame",13} {"sliding ms/frame",17} {"sliding B/frame",16}");
        for (int mode = 1; mode <= 3; mode++)
        {
            var host = new HeadlessHost(Path.Combine(dir, mode.ToString()), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, new AppSettings(), mode);
            host.Frame(10);
            // let the loading curtain lift and the first pops settle
            host.RunSeconds(1);
            var (idleMs, idleBytes) = Measure(host, frames, slide: false);
            var (slideMs, slideBytes) = Measure(host, frames, slide: true);
            Console.WriteLine($"{ModeCatalog.Modes[mode - 1].Name,-16} {idleMs,14:F4} {idleBytes,13:F1} {slideMs,17:F4} {slideBytes,16:F1}");
        }
        Console.WriteLine("Target: idle frame under 0.5 ms of CPU with no steady-state allocation.");
        return 0;
    }

    private static (double ms, double bytes) Measure(HeadlessHost host, int frames, bool slide)
    {
        // warm up the same path first so JIT and first-use caches are out of the figure
        Drive(host, Math.Min(300, frames), slide);
        return FrameCost.Measure(frames, n => Drive(host, n, slide));
    }

    private static void Drive(HeadlessHost host, int frames, bool slide)
    {
        var screen = host.Engine.Screen;
        for (int i = 0; i < frames; i++)
        {
            if (slide)
            {
                // a finger sweeping back and forth across the board, lifted every two seconds
                float t = (i % 120) / 120f;
                var p = new System.Numerics.Vector2(screen.Width * (0.2f + 0.6f * t), screen.Height * 0.4f);
                if (i % 120 == 0) host.Down(p);
                else if (i % 120 == 119) host.Up(p);
                else host.Move(p);
            }
            host.Frame();
        }
    }
}
