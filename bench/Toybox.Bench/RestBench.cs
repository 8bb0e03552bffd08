using System.Globalization;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// Every mode of the catalogue left alone after its smoke gesture: does it rest?
/// - headless ("rest"): after the gesture and some seconds still, the frames a window would
///   present over the measured seconds, the share of the window their damage covers, and what
///   changed in them (the drawn things and widgets whose counters moved most often);
/// - in the window ("rest-window"): the process's share of one core over the measured seconds at
///   the 60 fps cap, medians of a few runs, against a bare window at rest measured between them.
/// </summary>
public static class RestBench
{
    private const double Settle = 7;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 3;
        double settle = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s2) ? s2 : Settle;
        string? only = args.Length > 2 ? string.Join(' ', args[2..]) : null;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Every mode headless at 540x960: its smoke gesture, {settle} s left alone, then {seconds} s measured");
        Console.WriteLine($"{"mode",-20} {"presented",9} {"whole",6} {"damage %",9}  what changed (name: frames)");
        for (int m = 0; m <= ModeCatalog.Modes.Count; m++)
        {
            string name = m == 0 ? ModeCatalog.HomeName : ModeCatalog.Modes[m - 1].Name;
            if (only != null && !string.Equals(only, name, StringComparison.OrdinalIgnoreCase)) continue;
            var host = new HeadlessHost(Path.Combine(dir, m.ToString(CultureInfo.InvariantCulture)), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, m == 0 ? -1 : m);
            host.Frame(10);
            host.RunSeconds(1.5);
            if (m > 0)
            {
                var gesture = ReplayScript.Parse(ModeCatalog.Modes[m - 1].Smoke);
                host.Play(gesture, gesture.Max(e => e.Seconds) + 0.2);
            }
            host.RunSeconds(settle);
            var r = Measure(host, seconds);
            Console.WriteLine($"{name,-20} {r.Presented,9} {r.Whole,6} {r.Share * 100,9:F2}  {r.Changed}");
            host.Quit();
        }
        Console.WriteLine("Target: nothing presented at rest, or only small damage where the toy moves by design.");
        return 0;
    }

    /// <summary>What a window would have presented over the seconds, and what moved.</summary>
    internal static (long Presented, int Whole, double Share, string Changed) Measure(HeadlessHost host, double seconds)
    {
        var tracker = new DamageTracker();
        var widgets = new WidgetDrawList();
        var folds = new Dictionary<object, ulong>(ReferenceEqualityComparer.Instance);
        var counts = new Dictionary<string, int>();
        int w = host.Engine.Screen.Width, h = host.Engine.Screen.Height;
        void Frame()
        {
            host.Frame();
            widgets.Build(host.Engine.Render, w, h);
            tracker.Compute(host.Engine, w, h, widgets);
        }
        Frame();
        void Note(object key, string what, ulong fold, bool count)
        {
            if (folds.TryGetValue(key, out var old) && old != fold && count) counts[what] = counts.GetValueOrDefault(what) + 1;
            folds[key] = fold;
        }
        void Scan(bool count)
        {
            foreach (var d in host.Engine.Render.Drawn)
            {
                string what = (d is Component c ? c.Name : "?") + " (" + d.GetType().Name + (d.IsVolatile ? ", volatile" : "") + ")";
                ulong f = d.IsDrawn ? d.Fold(ChangeFold.Start) : 1;
                if (d.IsVolatile && count) counts[what] = counts.GetValueOrDefault(what) + 1;
                else Note(d, what, f, count);
            }
            foreach (ref readonly var item in widgets.Items)
            {
                if (item.Op != WidgetDrawList.Op.Draw) continue;
                var r = item.Widget.ScreenRect;
                ulong f = ChangeFold.Add(ChangeFold.Add(ChangeFold.Add(ChangeFold.Start, item.Widget.Version), r.X), r.Y);
                f = ChangeFold.Add(f, item.Alpha);
                Note(item.Widget, item.Widget.Name + " (widget)", f, count);
            }
        }
        Scan(false);
        long before = host.PresentedFrames;
        int frames = (int)Math.Ceiling(seconds / host.Step), whole = 0;
        double share = 0;
        for (int i = 0; i < frames; i++)
        {
            Frame();
            Scan(true);
            if (tracker.Full) { whole++; share += 1; }
            else foreach (var r in tracker.Rects) share += r.Width * r.Height / (w * (double)h);
        }
        long presented = host.PresentedFrames - before;
        string changed = string.Join(", ", counts.OrderByDescending(p => p.Value).Take(5).Select(p => $"{p.Key}: {p.Value}"));
        return (presented, whole, presented > 0 ? share / presented : 0, changed);
    }

    /// <summary>
    /// Every mode (or the named ones, comma-separated) in the window: its smoke gesture, some
    /// seconds still, then the process's share of one core over the measured seconds, the median of
    /// a few runs, with the bare window at rest measured between them and the machine's load.
    /// </summary>
    public static int RunWindow(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 5;
        int runs = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        double settle = args.Length > 2 && double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var st) ? st : WindowSettle;
        int jobs = args.Length > 3 && int.TryParse(args[3], out var j) ? j : 1;
        var only = args.Length > 4 ? string.Join(' ', args[4..]).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : null;
        Console.WriteLine($"At rest in the window at 540x960, 60 fps cap, anti-aliasing as shipped: the smoke gesture, {settle} s still, then {seconds} s measured;");
        Console.WriteLine($"share of one core over all threads, median of {runs} runs, {jobs} modes at a time; the bare window at rest before and after; load = the 1-minute load average as the mode started");
        var bare = new List<double>();
        if (WindowBench.Measure("bare:still", "1", WindowBenchRestAfter + seconds) is { } b0) bare.Add(b0[4]);
        var modes = Enumerable.Range(0, ModeCatalog.Modes.Count + 1)
            .Where(m => only == null || only.Any(o => string.Equals(o, m == 0 ? ModeCatalog.HomeName : ModeCatalog.Modes[m - 1].Name, StringComparison.OrdinalIgnoreCase)))
            .ToList();
        var rows = new string?[modes.Count];
        Parallel.For(0, modes.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
        {
            int m = modes[k];
            string name = m == 0 ? ModeCatalog.HomeName : ModeCatalog.Modes[m - 1].Name;
            double load = Load();
            var shares = new List<double>();
            double presented = 0, partial = 0;
            for (int i = 0; i < runs; i++)
            {
                var app = WindowBench.Stats(WindowBench.ChildLines(new[] { "rest-window-one", m.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), settle.ToString(CultureInfo.InvariantCulture) }));
                if (app == null) continue;
                shares.Add(app[0]); presented = app[1]; partial = app[2];
            }
            string all = string.Join(" ", shares.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)));
            rows[k] = shares.Count == 0 ? $"{name,-20} failed" : $"{name,-20} {Median(shares),7:F1} {all,18} {presented,10:F0} {partial,8:F0} {load,5:F1}";
            Console.Error.WriteLine(rows[k]);
        });
        if (WindowBench.Measure("bare:still", "1", WindowBenchRestAfter + seconds) is { } b1) bare.Add(b1[4]);
        Console.WriteLine($"{"mode",-20} {"core %",7} {"runs",18} {"presented",10} {"part %",8} {"load",5}");
        foreach (var row in rows) Console.WriteLine(row);
        Console.WriteLine($"bare window at rest: {string.Join(" and ", bare.Select(x => x.ToString("F1", CultureInfo.InvariantCulture)))} % of a core");
        Console.WriteLine("Target: under 2 % of a core at rest (25 % where the toy moves by design).");
        return 0;
    }

    /// <summary>Seconds left alone before the window is measured: ambient motion stops after six without a touch.</summary>
    private const double WindowSettle = 7;

    private const double WindowBenchRestAfter = 7;

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static double Load()
    {
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (IOException) { return double.NaN; }
    }

    /// <summary>One mode in this process: prints its share of a core over the measured seconds, the frames presented in them, the average share of the window that the run's frames drawn in part redrew, and the frames run in the measured seconds (a still screen runs about ten a second to keep its timers).</summary>
    public static int RunWindowOne(string[] args)
    {
        int mode = int.Parse(args[0], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        double settle = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : WindowSettle;
        bool aa = args.Length <= 3 || args[3] != "0";
        var gesture = mode == 0 ? new List<ReplayEvent>() : ReplayScript.Parse(ModeCatalog.Modes[mode - 1].Smoke).ToList();
        double from = (gesture.Count > 0 ? gesture.Max(e => e.Seconds) : 1.5) + settle;
        var meter = new CoreMeter(from);
        long presented0 = -1, frames = 0;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        AppBoot.Prepare();
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 1, Width = 540, Height = 960, ExitAfterSeconds = from + seconds,
            TargetFps = 60, VSync = false, Audio = false, Resources = AppBoot.Resources, Msaa = aa,
            Replay = gesture.Count > 0 ? gesture : null,
        }, engine =>
        {
            AppBoot.Start(engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, mode == 0 ? -1 : mode);
            engine.FrameEnded += () =>
            {
                meter.Sample(engine.Time.RealTime);
                if (engine.Time.RealTime >= from) frames++;
                if (presented0 < 0 && engine.Time.RealTime >= from) { presented0 = WindowHost.LastPresentedFrames; }
            };
        });
        WindowBench.Print(meter.Percent, WindowHost.LastPresentedFrames - Math.Max(0, presented0), WindowHost.LastDamageStats.PartialShare * 100, frames);
        return code;
    }
    /// <summary>The process's share of one core from a moment of the run on.</summary>
    private sealed class CoreMeter(double from)
    {
        private readonly System.Diagnostics.Stopwatch wall = new();
        private TimeSpan cpu0;
        private bool started;
        public double Percent { get; private set; }

        public void Sample(double time)
        {
            if (time < from) return;
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            if (!started) { started = true; cpu0 = cpu; wall.Start(); return; }
            if (wall.Elapsed.TotalSeconds > 0) Percent = (cpu - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
        }
    }
}
