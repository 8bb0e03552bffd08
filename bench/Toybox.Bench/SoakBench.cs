using System.Diagnostics;
using System.Globalization;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// A long session in the real window: every mode of the catalogue opened from its home card in turn,
/// played with its smoke gesture and random taps, and left with the back key, over and over. Once a
/// minute the child run collects the garbage and prints the managed heap and the process's resident
/// memory; the parent prints each sample and the growth per hour after the warm-up (a least-squares
/// line through the samples from then on).
/// </summary>
public static class SoakBench
{
    private const string SamplePrefix = "SOAK ";

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 60;
        double visit = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 8;
        double warmUp = args.Length > 2 && double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var w) ? w : Math.Min(5, minutes / 3);
        Console.WriteLine($"Soak: {minutes} min in the window at 540x960, every mode in turn for {visit} s from its home card, " +
                          "its smoke gesture and random taps, back home with the back key; a sample a minute after a full collection.");
        Console.WriteLine($"{"minute",7} {"visits",7} {"managed MB",11} {"resident MB",12}");
        var samples = new List<(double min, double heap, double rss)>();
        int code = WindowBench.StreamChild(["soak-one", minutes.ToString("R", CultureInfo.InvariantCulture), visit.ToString("R", CultureInfo.InvariantCulture)], line =>
        {
            if (!line.StartsWith(SamplePrefix, StringComparison.Ordinal)) { Console.WriteLine("  " + line); return; }
            var f = line[SamplePrefix.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            samples.Add((f[0], f[2], f[3]));
            Console.WriteLine($"{f[0],7:F1} {f[1],7:F0} {f[2],11:F1} {f[3],12:F1}");
        });
        var late = samples.Where(s => s.min >= warmUp).ToList();
        if (late.Count < 3)
        {
            Console.WriteLine($"Too few samples after the {warmUp}-minute warm-up for a growth figure (child exit {code}).");
            return 1;
        }
        Console.WriteLine($"Growth from minute {warmUp} to {late[^1].min:F1}: managed {Slope(late, s => s.heap) * 60:F1} MB/h, " +
                          $"resident {Slope(late, s => s.rss) * 60:F1} MB/h (from {late[0].rss:F0} to {late[^1].rss:F0} MB resident)");
        Console.WriteLine("Target: resident memory flat, under 20 MB an hour.");
        return code;
    }

    /// <summary>The least-squares slope of a value over the minutes (per minute).</summary>
    private static double Slope(List<(double min, double heap, double rss)> s, Func<(double min, double heap, double rss), double> y)
    {
        double mx = s.Average(p => p.min), my = s.Average(y);
        double num = s.Sum(p => (p.min - mx) * (y(p) - my)), den = s.Sum(p => (p.min - mx) * (p.min - mx));
        return den > 0 ? num / den : 0;
    }

    /// <summary>The child run: the app in the window, cycled through the modes until the minutes are up.</summary>
    public static int RunOne(string[] args)
    {
        double minutes = double.Parse(args[0], CultureInfo.InvariantCulture);
        double visit = double.Parse(args[1], CultureInfo.InvariantCulture);
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        AppBoot.Prepare();
        var random = new Random(7);
        return WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 1, Width = 540, Height = 960, ExitAfterSeconds = minutes * 60, VSync = false, Audio = false,
            Resources = AppBoot.Resources, Hidden = false,
        }, engine =>
        {
            AppBoot.Start(engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } });
            var clock = Stopwatch.StartNew();
            double nextSample = 0, stateSince = 0, nextTap = 0;
            int mode = 0, visits = 0;
            bool inMode = false;
            ReplayScript.Player? gesture = null;
            engine.FrameEnded += () =>
            {
                double now = clock.Elapsed.TotalSeconds;
                if (now >= nextSample)
                {
                    nextSample += 60;
                    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    using var self = Process.GetCurrentProcess();
                    Console.WriteLine(SamplePrefix + string.Join(' ', new double[] { now / 60, visits, GC.GetTotalMemory(false) / 1048576.0, self.WorkingSet64 / 1048576.0 }
                        .Select(x => x.ToString("R", CultureInfo.InvariantCulture))));
                }
                int active = engine.Scenes.ActiveIndex;
                if (!inMode)
                {
                    if (active != ModeCatalog.HomeIndex || HomeUI.instance == null || now - stateSince < 1.5) return;
                    Loading.Instance?.HideNow();
                    int index = mode % ModeCatalog.Modes.Count + 1;
                    foreach (var b in HomeUI.instance.ModeButtons)
                        if (b.sceneToLoad == index) { b.LoadScene(); break; }
                    mode++;
                    visits++;
                    inMode = true;
                    stateSince = now;
                    gesture = new ReplayScript.Player(ModeAllocBench.Repeated(ModeCatalog.Modes[index - 1].Smoke, visit));
                    return;
                }
                if (active == ModeCatalog.HomeIndex && now - stateSince > 1) { inMode = false; stateSince = now; return; }
                if (now - stateSince > visit)
                {
                    engine.Input.PostBack();
                    stateSince = now - visit + 1; // asked again a second later if the first did not go home
                    return;
                }
                if (now - stateSince < 1) return; // the scene comes up first
                gesture?.Feed(engine.Input, now - stateSince - 1, engine.Screen.Width, engine.Screen.Height);
                if (now >= nextTap)
                {
                    // a random tap on the play area (the Home button and the title strip left out)
                    nextTap = now + 0.25 + random.NextDouble() * 0.5;
                    var at = new System.Numerics.Vector2((float)(0.1 + random.NextDouble() * 0.8) * engine.Screen.Width,
                                                         (float)(0.2 + random.NextDouble() * 0.7) * engine.Screen.Height);
                    engine.Input.Post(new PointerInput(2, PointerAction.Down, at));
                    engine.Input.Post(new PointerInput(2, PointerAction.Up, at));
                }
            };
        });
    }
}
