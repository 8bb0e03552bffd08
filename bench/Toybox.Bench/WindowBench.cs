using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The real window at 540x960 against a bare raylib window of the same size and settings, each
/// measured in a child process (under xvfb-run when there is no display), app and bare window
/// alternating so that the ratios pair up under the same load:
/// - moving frames, uncapped: a finger sliding across every row of notes of each board (presses
///   and turn-overs), and the home menu dragged up and down, as the catalogue is and with 52 cards;
/// - still screens at the normal 60 fps cap: share of one core over the measured seconds (the home
///   with 52 cards too);
/// - process start to the first drawn frame;
/// each with anti-aliasing on and off.
/// </summary>
public static class WindowBench
{
    private const string StatsPrefix = "STATS ";
    /// <summary>Still screens are measured from this many seconds in: the home menu's bubbles have come to rest.</summary>
    private const double RestAfter = 7;

    /// <summary>Rows of notes of each board as fractions of the 540x960 window (y, x from, x to), as the stage frames the boards.</summary>
    private static readonly (float y, float x0, float x1)[][] Rows =
    {
        new[] { (0.281f, 0.27f, 0.68f), (0.351f, 0.15f, 0.82f), (0.421f, 0.15f, 0.82f), (0.49f, 0.15f, 0.82f), (0.559f, 0.27f, 0.68f) },
        new[] { (0.378f, 0.31f, 0.31f), (0.448f, 0.18f, 0.68f), (0.518f, 0.31f, 0.68f), (0.586f, 0.31f, 0.68f) },
        new[] { (0.258f, 0.2f, 0.8f), (0.328f, 0.2f, 0.8f), (0.397f, 0.2f, 0.8f), (0.466f, 0.2f, 0.8f), (0.535f, 0.2f, 0.8f), (0.604f, 0.2f, 0.8f) },
    };

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 5;
        double stillSeconds = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s2) ? s2 : 20;
        foreach (bool aa in new[] { true, false })
        {
            string a = aa ? "1" : "0";
            Console.WriteLine();
            Console.WriteLine($"== anti-aliasing {(aa ? "on (4x multisampling)" : "off")} ==");
            Console.WriteLine($"Moving frames at 540x960, uncapped, {seconds} s each, counted from 1 s in (the slide under way, the opening left out):");
            Console.WriteLine($"work per presented frame (logic, drawing and the swap)");
            Console.WriteLine($"against the bare window's frame measured after it (x bare, x paced); frames where nothing changed are not presented;");
            Console.WriteLine($"\"in part\": presented frames that redrew only their damaged rectangles, and those rectangles' average share of the window");
            Console.WriteLine($"{"scene",-24} {"presented",9} {"of",6} {"in part",8} {"ms/frame",9} {"x bare",7} {"x paced",8}");
            var moving = new List<string> { "0:scroll", "0:scroll52" };
            for (int m = 1; m <= Rows.Length; m++) moving.Add($"{m}:slide");
            foreach (var scene in moving)
            {
                var app = Measure(scene, a, seconds);
                // wall time over presented frames: the pace the app's frames came at
                var bare = app == null ? null : BareFrames(a, seconds, app[1] * app[6] / Math.Max(1, app[5]));
                if (bare == null || app == null) { Console.WriteLine($"{Name(scene),-24} failed"); continue; }
                string part = app.Length > 10 ? $"{app[9],4:F0} {app[10],2:F0}%" : "";
                Console.WriteLine($"{Name(scene),-24} {app[5],9:F0} {app[6],6:F0} {part,8} {app[8],9:F2} {bare.Ratios(app[8])}{bare.Against}");
            }
            Console.WriteLine(PacedNote);

            Console.WriteLine($"Still screens at the 60 fps cap: share of one core over {stillSeconds} s, from {RestAfter} s in (the home menu's bubbles at rest)");
            var still = new List<string> { "0:still", "0:still52" };
            for (int m = 1; m <= Rows.Length; m++) still.Add($"{m}:still");
            foreach (var scene in still)
            {
                var bare = Measure("bare:still", a, stillSeconds + RestAfter);
                var app = Measure(scene, a, stillSeconds + RestAfter);
                if (bare == null || app == null) { Console.WriteLine($"{Name(scene),-24} failed"); continue; }
                Console.WriteLine($"{Name(scene),-24} {app[4],6:F1} %   bare window {bare[4],6:F1} %   presented {app[5]:F0} of {app[6]:F0} frames in the whole run");
            }

            var appStarts = new List<double>();
            var bareStarts = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                if (Measure("bare:start", a, 0.3) is { } b) bareStarts.Add(b[7]);
                if (Measure("0:start", a, 0.3) is { } p) appStarts.Add(p[7]);
            }
            appStarts.Sort(); bareStarts.Sort();
            if (appStarts.Count > 0 && bareStarts.Count > 0)
            {
                double am = appStarts[appStarts.Count / 2], bm = bareStarts[bareStarts.Count / 2];
                Console.WriteLine($"Process start to first drawn frame: app median {am:F0} ms (best {appStarts[0]:F0}), bare window median {bm:F0} ms (best {bareStarts[0]:F0}), x bare {am / bm:F2}");
            }
        }
        Console.WriteLine();
        Console.WriteLine("Targets: moving frames within 2 x the bare window; still screens under 2 % of a core and below the bare window; start within 2 x.");
        return 0;
    }

    private static string Name(string scene)
    {
        var parts = scene.Split(':');
        int m = int.Parse(parts[0], CultureInfo.InvariantCulture);
        string mode = m == 0 ? "Home" : Shell.ModeCatalog.Modes[m - 1].Name;
        return parts[1].EndsWith("52", StringComparison.Ordinal) ? $"{mode} 52 cards {parts[1][..^2]}" : $"{mode} {parts[1]}";
    }

    /// <summary>fps, frame ms, cpu ms, draw ms, core %, presented frames, frames, start ms, ms per presented frame, frames redrawn in part, their average share of the window (%).</summary>
    internal static double[]? Measure(string scene, string aa, double seconds) =>
        Stats(Child(new[] { "window-one", scene, aa, seconds.ToString(CultureInfo.InvariantCulture) }));

    /// <summary>
    /// The bare window's frames, each started <paramref name="paceMs"/> after the one before, as the
    /// app's frames come when it is measured: the work of one frame (ms, the sleep between left out)
    /// is the second figure, as for an uncapped run.
    /// </summary>
    internal static double[]? MeasureBarePaced(string aa, double seconds, double paceMs) =>
        Stats(Child(new[] { "window-one", "bare:move", aa, seconds.ToString(CultureInfo.InvariantCulture), paceMs.ToString("R", CultureInfo.InvariantCulture) }));

    /// <summary>
    /// The bare window against the app's frames in two ways: uncapped, drawing back to back, and at the
    /// app's own pace. The first flatters it: under software GL the drawing threads stay awake between
    /// back-to-back frames, while a frame that comes after a pause first wakes them, as the app's frames
    /// do when they follow the input. Null when a run failed.
    /// </summary>
    internal static BarePair? BareFrames(string aa, double seconds, double appPaceMs)
    {
        var hot = Measure("bare:move", aa, seconds);
        var paced = MeasureBarePaced(aa, seconds, appPaceMs);
        if (hot == null || paced == null) return null;
        return new BarePair(hot[1], paced[1], appPaceMs);
    }

    /// <summary>The bare window's frame both ways (ms), and the pace it was drawn at for the second.</summary>
    internal sealed record BarePair(double Uncapped, double Paced, double PaceMs)
    {
        /// <summary>The "x bare" and "x paced" columns of a row.</summary>
        public string Ratios(double appMs) => $"{appMs / Uncapped,7:F2} {appMs / Paced,8:F2}";

        /// <summary>What the row is measured against, after it.</summary>
        public string Against => $"   (bare {Uncapped:F2} ms uncapped, {Paced:F2} ms a frame every {PaceMs:F1} ms)";
    }

    /// <summary>The numbers of a child run's stats line.</summary>
    internal static double[]? Stats(List<string> lines)
    {
        var line = lines.FirstOrDefault(l => l.StartsWith(StatsPrefix, StringComparison.Ordinal));
        return line?[StatsPrefix.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>One measured run in this process: "bare:move|still|start" or "MODE:slide|scroll|still|start".</summary>
    public static int RunOne(string[] args)
    {
        StartupTimeline.Mark("to Main");
        var parts = args[0].Split(':');
        bool aa = args[1] == "1";
        double seconds = double.Parse(args[2], CultureInfo.InvariantCulture);
        string state = parts[1];
        // the home as the catalogue will be at fifty-odd modes: 52 cards
        if (state.EndsWith("52", StringComparison.Ordinal)) { Environment.SetEnvironmentVariable("TOYBOX_LOOK_CARDS", "52"); state = state[..^2]; }
        bool capped = state is "still" or "start";
        if (parts[0] == "bare") return Bare(aa, seconds, capped, args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0);

        int mode = int.Parse(parts[0], CultureInfo.InvariantCulture);
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        var replay = state switch
        {
            "slide" => Slide(Rows[mode - 1], seconds),
            "scroll" => Scroll(seconds),
            _ => null,
        };
        var meter = new CoreMeter(state == "still" ? RestAfter : 1.0);
        AppBoot.Prepare(); // as the app's Main does before its window opens
        StartupTimeline.Mark("prepare");
        int code = WindowHost.Run(new WindowOptions
        {
            DataDirectory = dir, Seed = 1, Width = 540, Height = 960, ExitAfterSeconds = seconds, StatsFromSeconds = capped ? 0 : 1.0,
            TargetFps = capped ? 60 : 0, VSync = false, Audio = false, Resources = AppBoot.Resources, Msaa = aa,
            Replay = replay,
        }, engine =>
        {
            // consent answered and no house ad filling, as a returning player sees it: the screen
            // measured is the menu or the board, not the first launch's popups
            AppBoot.Start(engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, mode);
            engine.FrameEnded += () => meter.Sample(engine.Time.RealTime);
        });
        var st = WindowHost.LastFrameStats;
        var d = WindowHost.LastDamageStats;
        Print(st.Fps, st.AverageFrameMs, st.AverageCpuMs, st.AverageDrawMs, meter.Percent, st.PresentedFrames, st.Frames, WindowHost.FirstFrameAfterStartMs, st.AveragePresentedCpuMs,
              d.PartialFrames, d.PartialShare * 100);
        return code;
    }

    /// <summary>
    /// One table row for each mode, run in motion in a child process (the child command prints
    /// <see cref="PrintRun"/>'s line), against the bare window measured after it both ways, with
    /// anti-aliasing on (as the app ships, the bare window multisampled too) and then off; the child
    /// runs take the setting third.
    /// </summary>
    internal static void MotionRows(string child, IEnumerable<string> modes, string seconds)
    {
        double secs = double.Parse(seconds, CultureInfo.InvariantCulture);
        foreach (var aa in new[] { "1", "0" })
        {
            Console.WriteLine(aa == "1" ? "anti-aliasing on (4x multisampling), as shipped:" : "anti-aliasing off:");
            Console.WriteLine($"{"scene",-16} {"presented",9} {"in part",8} {"ms/frame",9} {"x bare",7} {"x paced",8} {"process cpu ms",15}");
            foreach (var mode in modes)
            {
                var app = Stats(Child(new[] { child, mode, seconds, aa }));
                var bare = app == null ? null : BareFrames(aa, secs, app[9]);
                if (bare == null || app == null) { Console.WriteLine($"{mode,-16} failed"); continue; }
                Console.WriteLine($"{mode,-16} {app[4],9:F0} {$"{app[5],4:F0} {app[6],2:F0}%",8} {app[7],9:F2} {bare.Ratios(app[7])} {app[8],15:F1}{bare.Against}");
            }
        }
        Console.WriteLine(PacedNote);
    }

    /// <summary>What the two ratios mean, printed under each table.</summary>
    internal const string PacedNote =
        "x bare: over the bare window drawing back to back, uncapped; x paced: over the bare window drawing a frame\n" +
        "at the app's own pace in that run (its frames come with the input, with pauses between, and after a pause\n" +
        "the software GL's drawing threads have to be woken first, for the bare window as for the app)";

    /// <summary>The anti-aliasing setting a child run takes after its mode and seconds ("1" or "0", on when left out), and the arguments after it.</summary>
    internal static (bool aa, string[] rest) AaArgument(string[] args, int at)
    {
        if (args.Length > at && args[at] is "0" or "1") return (args[at] == "1", args[(at + 1)..]);
        return (true, args.Length > at ? args[at..] : Array.Empty<string>());
    }

    /// <summary>
    /// The last window run: fps, frame ms, cpu ms, draw ms, presented frames, frames redrawn in part,
    /// their share of the window (%), work per presented frame (ms); the whole process's CPU time per
    /// frame with a meter (the GL's drawing threads included, which moves with the work a frame asks
    /// for far less than the frame time does when other work shares the machine), else 0; and the
    /// wall time per presented frame, the run's pace.
    /// </summary>
    internal static void PrintRun(CoreMeter? meter = null)
    {
        var st = WindowHost.LastFrameStats;
        var d = WindowHost.LastDamageStats;
        Print(st.Fps, st.AverageFrameMs, st.AverageCpuMs, st.AverageDrawMs, st.PresentedFrames, d.PartialFrames, d.PartialShare * 100, st.AveragePresentedCpuMs,
              meter == null ? 0 : meter.Percent / 100 * st.AverageFrameMs, PaceMs(st));
    }

    /// <summary>Wall time per presented frame: the pace at which the run's frames came.</summary>
    internal static double PaceMs(FrameStats st) => st.PresentedFrames > 0 ? st.AverageFrameMs * st.Frames / st.PresentedFrames : st.AverageFrameMs;

    internal static void Print(params double[] v) =>
        Console.WriteLine(StatsPrefix + string.Join(' ', v.Select(x => x.ToString("R", CultureInfo.InvariantCulture))));

    /// <summary>Process CPU time over wall time, from some seconds in (start-up and first uploads left out).</summary>
    internal sealed class CoreMeter(double from)
    {
        private readonly Stopwatch wall = new();
        private TimeSpan cpu0;
        private bool started;
        public double Percent { get; private set; }

        public void Sample(double time)
        {
            if (time < from) return;
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            if (!started) { started = true; cpu0 = cpu; wall.Start(); return; }
            if (wall.Elapsed.TotalSeconds > 0) Percent = (cpu - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
        }

        /// <summary>For runs that have no engine frames to hook.</summary>
        public void Sample(Stopwatch run) => Sample(run.Elapsed.TotalSeconds);
    }

    /// <summary>A bare raylib window of the same size and settings: clear and present, nothing else.</summary>
    internal static int Bare(bool aa, double seconds, bool capped, double paceMs = 0)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(aa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(capped ? 60 : 0);
        var run = Stopwatch.StartNew();
        var meter = new CoreMeter(capped ? RestAfter : 1.0);
        double first = 0, last = 0, sum = 0, work = 0, start = 0;
        int frames = 0;
        while (run.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            if (paceMs > 0)
            {
                // sleeps to the next frame's start as the app's host does, then counts the frame's work
                double next = start + paceMs / 1000;
                for (double left = next - run.Elapsed.TotalSeconds; left > 0; left = next - run.Elapsed.TotalSeconds)
                    if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
                    else Thread.Yield();
                start = run.Elapsed.TotalSeconds;
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            Raylib.EndDrawing();
            double now = run.Elapsed.TotalSeconds;
            if (frames > 0) work += now - start;
            if (frames == 0) first = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            else sum += now - last;
            last = now;
            frames++;
            meter.Sample(run);
        }
        Raylib.CloseWindow();
        double ms = frames > 1 ? (paceMs > 0 ? work : sum) / (frames - 1) * 1000 : 0;
        Print(ms > 0 ? 1000 / ms : 0, ms, ms, 0, meter.Percent, frames, frames, first, ms);
        return 0;
    }

    /// <summary>A finger sliding along every row in turn, back and forth, lifted between sweeps.</summary>
    private static List<ReplayEvent> Slide((float y, float x0, float x1)[] rows, double seconds)
    {
        var list = new List<ReplayEvent>();
        double t = 0.8;
        bool forward = true;
        while (t < seconds)
        {
            foreach (var (y, x0, x1) in rows)
            {
                float a = forward ? x0 : x1, b = forward ? x1 : x0;
                list.Add(new ReplayEvent(t, 0, PointerAction.Down, a, y));
                for (int k = 1; k <= 24; k++) list.Add(new ReplayEvent(t + k / 60.0, 0, PointerAction.Move, a + (b - a) * k / 24f, y));
                list.Add(new ReplayEvent(t + 25 / 60.0, 0, PointerAction.Up, b, y));
                t += 27 / 60.0;
                forward = !forward;
            }
        }
        return list;
    }

    /// <summary>The home menu dragged up and down over empty space.</summary>
    private static List<ReplayEvent> Scroll(double seconds)
    {
        var list = new List<ReplayEvent>();
        double t = 0.8;
        while (t < seconds)
        {
            list.Add(new ReplayEvent(t, 0, PointerAction.Down, 0.9f, 0.75f));
            for (int k = 1; k <= 30; k++) list.Add(new ReplayEvent(t + k / 60.0, 0, PointerAction.Move, 0.9f, 0.75f - 0.3f * MathF.Sin(MathF.PI * k / 30f)));
            list.Add(new ReplayEvent(t + 31 / 60.0, 0, PointerAction.Up, 0.9f, 0.75f));
            t += 32 / 60.0;
        }
        return list;
    }

    internal static List<string> ChildLines(string[] args) => Child(args);

    private static List<string> Child(string[] args)
    {
        var lines = new List<string>();
        StreamChild(args, lines.Add);
        return lines;
    }

    /// <summary>Runs this program with the arguments in a window (under xvfb-run when there is no
    /// display), handing each line it prints to the caller as it comes; gives its exit code.</summary>
    internal static int StreamChild(string[] args, Action<string> line)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = typeof(WindowBench).Assembly.Location;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", self }) psi.ArgumentList.Add(a);
        }
        else { psi.FileName = "dotnet"; psi.ArgumentList.Add(self); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? l;
        while ((l = p.StandardOutput.ReadLine()) != null) line(l);
        p.WaitForExit();
        _ = err.Result;
        return p.ExitCode;
    }
}
