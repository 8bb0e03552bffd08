using System.Diagnostics;
using System.Globalization;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The one harness of the window benchmarks. The child side is <see cref="ModeRun"/>: the app in the
/// real window with a mode open and its gesture playing, printing the run's figures. The parent side
/// sets every run against the same floor: a plain empty raylib window (no multisampling hint, which
/// would multisample its whole back buffer) of the same size, drawn at 60 frames a second, measured
/// in a child of its own right after the run so that both meet the same load. Both are compared by
/// the work of a frame (logic, drawing and the swap, the pacing sleep left out) and by the CPU time of
/// the whole process per frame (the GL's drawing threads, audio and the writers included), beside the
/// bytes all threads allocate per frame.
/// </summary>
internal static class WindowRuns
{
    /// <summary>When the measured frames start (the gesture under way, the opening transition left out), and a gesture's step.</summary>
    public const double From = 1.2, Step = 1 / 60.0;
    /// <summary>The pace of the floor, and of the app as it ships.</summary>
    public const int Fps = 60;
    /// <summary>How long each floor run lasts (s).</summary>
    public const double FloorSeconds = 3;

    /// <summary>A measured run of the app in the window, in this process: run it, then print its figures.</summary>
    internal sealed class ModeRun
    {
        /// <summary>The build index to open (0 the home menu); null starts no app (<see cref="Setup"/> loads a scene of its own).</summary>
        public int? Open { get; init; }
        public required double Seconds { get; init; }
        /// <summary>The data folder; a fresh one when not given.</summary>
        public string? DataDirectory { get; init; }
        public bool Aa { get; init; } = true;
        public int Width { get; init; } = 540;
        public int Height { get; init; } = 960;
        public double StatsFrom { get; init; } = From;
        /// <summary>60 as the app ships; 0 draws back to back.</summary>
        public int TargetFps { get; init; } = Fps;
        public List<ReplayEvent>? Replay { get; init; }
        public AppSettings? Settings { get; init; }
        /// <summary>Keeps the ad cooldown running, so no Continue (and no ad request behind it) stops play.</summary>
        public bool KeepCooldown { get; init; } = true;
        /// <summary>Before the app starts (preferences, scenes of its own).</summary>
        public Action<Engine>? Setup { get; init; }
        /// <summary>After every frame.</summary>
        public Action<Engine>? PerFrame { get; init; }

        public int Run()
        {
            var dir = DataDirectory ?? Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
            int code = WindowHost.Run(new WindowOptions
            {
                DataDirectory = dir, Seed = 1, Width = Width, Height = Height, ExitAfterSeconds = Seconds, StatsFromSeconds = StatsFrom,
                TargetFps = TargetFps, VSync = false, Audio = false, Resources = AppBoot.Resources, Replay = Replay, Msaa = Aa,
            }, engine =>
            {
                Setup?.Invoke(engine);
                if (Open is int open) AppBoot.Start(engine, Settings ?? FlatBench.Settings(), open);
                if (KeepCooldown || PerFrame != null)
                    engine.FrameEnded += () =>
                    {
                        if (KeepCooldown) FlatBench.KeepCooldown(engine);
                        PerFrame?.Invoke(engine);
                    };
            });
            PrintRun();
            return code;
        }
    }

    /// <summary>A mode's gesture as fractions of the window, played from <see cref="From"/> at <see cref="Step"/>, as replay events.</summary>
    internal static List<ReplayEvent> Replay(FlatBench.GestureAt gesture, string mode, double seconds, List<ReplayEvent>? before = null)
    {
        var replay = before ?? new List<ReplayEvent>();
        for (int i = 0; From + i * Step < seconds; i++)
            if (gesture(mode, i) is var (action, at)) replay.Add(new ReplayEvent(From + i * Step, 0, action, at.X, at.Y));
        return replay;
    }

    /// <summary>
    /// The last run's figures, one stats line: fps, frame ms, cpu ms, draw ms, presented frames,
    /// frames redrawn in part, their share of the window (%), work per presented frame (ms), process
    /// CPU time per presented frame (ms), wall time per presented frame (the run's pace, ms), bytes per
    /// frame over all threads, on the main thread, bytes a second on the other threads, share of a
    /// core (%), frames, process start to the first frame (ms).
    /// </summary>
    internal static void PrintRun()
    {
        var st = WindowHost.LastFrameStats;
        var d = WindowHost.LastDamageStats;
        var t = WindowHost.LastRunTotals;
        WindowBench.Print(st.Fps, st.AverageFrameMs, st.AverageCpuMs, st.AverageDrawMs, st.PresentedFrames, d.PartialFrames, d.PartialShare * 100,
                          st.AveragePresentedCpuMs, t.CpuMsPerPresentedFrame, WindowBench.PaceMs(st), t.BytesPerFrame,
                          t.Frames > 0 ? (double)t.MainThreadBytes / t.Frames : 0, t.OtherThreadBytesPerSecond, t.CorePercent, st.Frames,
                          WindowHost.FirstFrameAfterStartMs);
    }

    /// <summary>A run's figures as <see cref="PrintRun"/> gives them.</summary>
    internal sealed record Figures(double[] V)
    {
        public double Presented => V[4];
        public double PartialFrames => V[5];
        public double PartialShare => V[6];
        public double WorkMs => V[7];
        public double CpuMs => V[8];
        public double Bytes => V[10];
        public double OtherBytesPerSecond => V[12];
        public double CorePercent => V[13];
        public double Frames => V[14];
        public double FirstFrameMs => V[15];
        public static Figures? Of(double[]? v) => v is { Length: >= 16 } ? new Figures(v) : null;
    }

    /// <summary>The floor's frame: its work (ms), the process's CPU time per frame (ms) and the bytes all its threads allocated per frame.</summary>
    internal sealed record Floor(double WorkMs, double CpuMs, double Bytes, double CorePercent)
    {
        /// <summary>The "x floor" columns of a run: its work and its CPU per frame over the floor's.</summary>
        public (double work, double cpu) Ratios(Figures app) => (app.WorkMs / WorkMs, app.CpuMs / CpuMs);

        public string Describe => $"floor {WorkMs:F2} ms work, {CpuMs:F2} ms CPU a frame";
    }

    /// <summary>The floor at a size, measured in a child process; null when the run failed.</summary>
    internal static Floor? MeasureFloor(int width, int height, double seconds = FloorSeconds)
    {
        var v = WindowBench.Stats(WindowBench.ChildLines(new[] { "floor-one", Num(width), Num(height), Num(seconds) }));
        return v is { Length: >= 11 } ? new Floor(v[8], v[9], v[10], v[4]) : null;
    }

    /// <summary>Child run: the floor, a plain empty window at 60 frames a second.</summary>
    public static int RunFloor(string[] args)
    {
        int w = int.Parse(args[0], CultureInfo.InvariantCulture), h = int.Parse(args[1], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
        return WindowBench.Bare(false, seconds, capped: false, paceMs: 1000.0 / Fps, width: w, height: h);
    }

    /// <summary>
    /// One table row for each mode in motion (the child command runs it and prints <see cref="PrintRun"/>'s
    /// line; it takes the mode, the seconds and the anti-aliasing setting), each against the floor
    /// measured after it; with anti-aliasing on (as the app ships) and then off, the floor the same.
    /// </summary>
    internal static void MotionRows(string child, IEnumerable<string> modes, string seconds)
    {
        foreach (var aa in new[] { "1", "0" })
        {
            Console.WriteLine(aa == "1" ? "anti-aliasing on (4x multisampling), as shipped:" : "anti-aliasing off:");
            Console.WriteLine($"{"scene",-16} {"presented",9} {"in part",8} {"work ms",8} {"x floor",8} {"cpu ms",7} {"x floor",8} {"B/frame",8}");
            foreach (var mode in modes)
            {
                var app = Figures.Of(WindowBench.Stats(WindowBench.ChildLines(new[] { child, mode, seconds, aa })));
                var floor = app == null ? null : MeasureFloor(540, 960);
                if (app == null || floor == null) { Console.WriteLine($"{mode,-16} failed"); continue; }
                var (work, cpu) = floor.Ratios(app);
                Console.WriteLine($"{mode,-16} {app.Presented,9:F0} {$"{app.PartialFrames,4:F0} {app.PartialShare,2:F0}%",8} {app.WorkMs,8:F2} {work,8:F2} {app.CpuMs,7:F2} {cpu,8:F2} {app.Bytes,8:F1}   ({floor.Describe})");
            }
        }
        Console.WriteLine(FloorNote);
    }

    /// <summary>
    /// A family's window table (<c>NAME-window [seconds] [mode]</c>): each of its modes in motion
    /// through its child command, or only the mode named, then the family's goal.
    /// </summary>
    internal static int FamilyTable(string[] args, string family, string child, IReadOnlyList<string> modes, string goal, double defaultSeconds = 5)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : defaultSeconds;
        string? only = args.Length > 1 ? string.Join(' ', args[1..]) : null;
        var measured = only == null ? modes : modes.Where(m => string.Equals(m, only, StringComparison.OrdinalIgnoreCase)).ToArray();
        Console.WriteLine($"Window frames of {family} in motion at 540x960, 60 fps cap, {seconds} s each, against the floor;");
        Console.WriteLine($"frames count from the gesture's start, {From} s in (the opening transition left out); machine load {Load()}");
        MotionRows(child, measured, Num(seconds));
        Console.WriteLine(goal);
        return 0;
    }

    /// <summary>What the columns are set against, printed under each table.</summary>
    internal const string FloorNote =
        "work: logic, drawing and the swap of a presented frame, the pacing sleep left out; cpu: the process's CPU time (all threads,\n" +
        "the software GL's drawing threads among them) per presented frame; x floor: over a plain empty window of the same size (no\n" +
        "multisampling hint) drawn at 60 frames a second, measured right after; B/frame: bytes allocated per frame by all threads";

    /// <summary>
    /// The two sizes: the phone's, and a full-HD screen's pixels held upright, so that the smoke
    /// gestures (fractions of a tall window) land on the toys as they do at 540x960; in a wide
    /// window the play band lies elsewhere and most of them would touch nothing.
    /// </summary>
    private static readonly (int w, int h)[] Sizes = { (540, 960), (1080, 1920) };

    /// <summary>
    /// Every mode of the catalogue (and the home menu scrolled) in motion, its smoke gesture played
    /// over and over, at 540x960 and 1080x1920, as shipped (anti-aliasing on, 60 frames a second),
    /// each run against the floor of its size measured right after it.
    /// </summary>
    public static int RunModes(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 5;
        string? only = args.Length > 1 ? string.Join(' ', args[1..]) : null;
        Console.WriteLine($"Every mode in motion, its smoke gesture repeated, {seconds} s each (measured from {From} s in), anti-aliasing on, 60 fps cap;");
        Console.WriteLine($"machine load at the start: {Load()}");
        Console.WriteLine($"{"",-18} {"---- 540x960 ----",-33} {"---- 1080x1920 (full HD upright) ----",-33}");
        Console.WriteLine($"{"mode",-18} {"work ms",7} {"x floor",7} {"cpu x",6} {"B/frame",8}   {"work ms",7} {"x floor",7} {"cpu x",6} {"B/frame",8}");
        var floors = Sizes.Select(_ => new List<Floor>()).ToArray();
        for (int m = 0; m <= ModeCatalog.Modes.Count; m++)
        {
            string name = m == 0 ? ModeCatalog.HomeName : ModeCatalog.Modes[m - 1].Name;
            if (only != null && !string.Equals(only, name, StringComparison.OrdinalIgnoreCase)) continue;
            var row = new System.Text.StringBuilder($"{name,-18}");
            for (int k = 0; k < Sizes.Length; k++)
            {
                var (w, h) = Sizes[k];
                var app = Figures.Of(WindowBench.Stats(WindowBench.ChildLines(new[] { "mode-window-one", Num(m), Num(seconds), Num(w), Num(h) })));
                var floor = app == null ? null : MeasureFloor(w, h);
                if (app == null || floor == null) { row.Append($" {"failed",-33}"); continue; }
                // a gesture that touched nothing moves nothing: no frame of motion to measure
                if (app.Presented < 10) { row.Append($" {"still (" + app.Presented + " frames presented)",-33}"); floors[k].Add(floor); continue; }
                floors[k].Add(floor);
                var (work, cpu) = floor.Ratios(app);
                row.Append($" {app.WorkMs,7:F2} {work,7:F2} {cpu,6:F2} {app.Bytes,8:F1}  ");
            }
            Console.WriteLine(row.ToString());
        }
        for (int k = 0; k < Sizes.Length; k++)
            if (floors[k].Count > 0)
                Console.WriteLine($"floor at {Sizes[k].w}x{Sizes[k].h}: median {Median(floors[k].Select(f => f.WorkMs)):F2} ms work, " +
                                  $"{Median(floors[k].Select(f => f.CpuMs)):F2} ms CPU, {Median(floors[k].Select(f => f.Bytes)):F1} B a frame over {floors[k].Count} runs");
        Console.WriteLine($"machine load at the end: {Load()}");
        Console.WriteLine(FloorNote);
        Console.WriteLine("Goals: 3D modes within 3 x the floor's work and 4 x its CPU per frame, at most 8 ms of work per moving frame at full HD;");
        Console.WriteLine("the home scroll and the flat toys within 1.5 x; 0 B per frame.");
        return 0;
    }

    /// <summary>Child run: catalogue entry M (0 the home menu, its cards scrolled) with its smoke gesture repeated, at a size.</summary>
    public static int RunModeOne(string[] args)
    {
        int m = int.Parse(args[0], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        int w = int.Parse(args[2], CultureInfo.InvariantCulture), h = int.Parse(args[3], CultureInfo.InvariantCulture);
        string gesture = m == 0 ? ModeAllocBench.HomeScroll : ModeCatalog.Modes[m - 1].Smoke;
        return new ModeRun
        {
            Open = m == 0 ? -1 : m, Seconds = seconds, Width = w, Height = h,
            Replay = ModeAllocBench.Repeated(gesture, seconds, keepStart: true),
            Settings = new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } },
        }.Run();
    }

    internal static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v[v.Length / 2];
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as the system gives them.</summary>
    internal static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return "unknown"; }
    }

    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);
}
