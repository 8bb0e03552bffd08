using System.Globalization;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Bench;

/// <summary>
/// Bytes allocated per frame by the home menu and every mode of the catalogue in steady play: the
/// mode's own smoke gesture (a shot, taps, a slide; on the home menu a scroll of the cards) played
/// over and over, headless, after a warm-up of the same gesture. Also counts the frames that allocated at all and names the biggest, so a stray
/// allocation can be found by its frame.
/// </summary>
public static class ModeAllocBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1800;
        string? only = args.Length > 1 ? string.Join(' ', args[1..]) : null;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Steady play of every mode, headless ({frames} measured frames after 600 of warm-up, 540x960, 1/60 s step)");
        Console.WriteLine("Each mode plays its smoke gesture again and again; consent answered, no ads filling, the ad cooldown kept running.");
        Console.WriteLine($"{"mode",-16} {"B/frame",9} {"frames that allocated",22}  biggest (frame: bytes)");
        for (int m = 0; m <= ModeCatalog.Modes.Count; m++)
        {
            // 0 is the home menu: its cards scrolled up and down
            string name = m == 0 ? ModeCatalog.HomeName : ModeCatalog.Modes[m - 1].Name;
            string gesture = m == 0 ? HomeScroll : ModeCatalog.Modes[m - 1].Smoke;
            if (only != null && !string.Equals(only, name, StringComparison.OrdinalIgnoreCase)) continue;
            var host = new HeadlessHost(Path.Combine(dir, m.ToString(CultureInfo.InvariantCulture)), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, m == 0 ? -1 : m);
            // the ad cooldown is kept running: a Continue press asks for an ad, an event of its own, not play
            host.Engine.FrameEnded += () => FlatBench.KeepCooldown(host.Engine);
            host.Frame(10);
            host.RunSeconds(1.5);
            var player = new ReplayScript.Player(Repeated(gesture, (600 + frames) * host.Step + 1));
            host.Bridge.Vibrations.Capacity = 1024;
            var perFrame = new long[frames];
            double t = 0;
            for (int i = 0; i < 600; i++) Step(host, player, ref t);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Step(host, player, ref t);
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int allocating = perFrame.Count(b => b > 0);
            var biggest = string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(p => p.b > 0).OrderByDescending(p => p.b).Take(4)
                .Select(p => $"{p.i}: {p.b}"));
            Console.WriteLine($"{name,-16} {(double)bytes / frames,9:F1} {allocating,22}  {biggest}");
            host.Quit();
        }
        Console.WriteLine("Target: 0 B per frame in steady play for every mode.");
        return 0;
    }

    internal static readonly string HomeScroll =
        Toybox.Toys.ToyDescriptor.Slide(0, 0.5f, 0.75f, 0.5f, 0.35f, 0.6, 12) + Toybox.Toys.ToyDescriptor.Slide(1.2, 0.5f, 0.35f, 0.5f, 0.75f, 0.6, 12);

    private static void Step(HeadlessHost host, ReplayScript.Player player, ref double t)
    {
        player.Feed(host.Engine.Input, t, host.Engine.Screen.Width, host.Engine.Screen.Height);
        host.Frame();
        host.Bridge.Vibrations.Clear();
        t += host.Step;
    }

    /// <summary>
    /// The smoke gesture moved to start at 0 (or left to start when it does, for a window run whose
    /// clock counts from the process start) and repeated, half a second apart, to cover the given seconds.
    /// </summary>
    internal static List<ReplayEvent> Repeated(string smoke, double seconds, bool keepStart = false)
    {
        var once = ReplayScript.Parse(smoke);
        double start = once.Min(e => e.Seconds), length = once.Max(e => e.Seconds) - start + 0.5;
        var all = new List<ReplayEvent>();
        for (double at = keepStart ? start : 0; at < seconds; at += length)
            foreach (var e in once) all.Add(e with { Seconds = e.Seconds - start + at });
        return all;
    }
}
