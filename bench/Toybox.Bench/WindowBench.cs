using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The real window at 540x960 against the floor (<see cref="WindowRuns"/>: a plain empty window of
/// the same size at 60 frames a second), each measured in a child process (under xvfb-run when there
/// is no display), app and floor alternating so that the ratios pair up under the same load:
/// - moving frames at the app's 60 fps cap: a finger sliding across every row of notes of each board
///   (presses and turn-overs), and the home menu dragged up and down, as the catalogue is and with 52 cards;
/// - still screens at the 60 fps cap: share of one core over the measured seconds (the home with 52 cards too);
/// - process start to the first drawn frame;
/// the app with anti-aliasing on and off, the floor always plain.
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
        Console.WriteLine($"machine load at the start: {WindowRuns.Load()}");
        foreach (bool aa in new[] { true, false })
        {
            string a = aa ? "1" : "0";
            Console.WriteLine();
            Console.WriteLine($"== anti-aliasing {(aa ? "on (4x multisampling)" : "off")} ==");
            Console.WriteLine($"Moving frames at 540x960, 60 fps cap, {seconds} s each, counted from 1 s in (the slide under way, the opening left out);");
            Console.WriteLine($"frames where nothing changed are not presented; \"in part\": presented frames that redrew only their damaged rectangles,");
            Console.WriteLine($"and those rectangles' average share of the window");
            Console.WriteLine($"{"scene",-24} {"presented",9} {"of",6} {"in part",8} {"work ms",8} {"x floor",8} {"cpu ms",7} {"x floor",8} {"B/frame",8}");
            var moving = new List<string> { "0:scroll", "0:scroll52" };
            for (int m = 1; m <= Rows.Length; m++) moving.Add($"{m}:slide");
            foreach (var scene in moving)
            {
                var app = WindowRuns.Figures.Of(Measure(scene, a, seconds));
                var floor = app == null ? null : WindowRuns.MeasureFloor(540, 960);
                if (floor == null || app == null) { Console.WriteLine($"{Name(scene),-24} failed"); continue; }
                string part = $"{app.PartialFrames,4:F0} {app.PartialShare,2:F0}%";
                var (work, cpu) = floor.Ratios(app);
                Console.WriteLine($"{Name(scene),-24} {app.Presented,9:F0} {app.Frames,6:F0} {part,8} {app.WorkMs,8:F2} {work,8:F2} {app.CpuMs,7:F2} {cpu,8:F2} {app.Bytes,8:F1}   ({floor.Describe})");
            }
            Console.WriteLine(WindowRuns.FloorNote);

            Console.WriteLine($"Still screens at the 60 fps cap: share of one core over {stillSeconds} s, from {RestAfter} s in (the home menu's bubbles at rest),");
            Console.WriteLine("and the bytes a second the threads other than the main one allocate");
            var still = new List<string> { "0:still", "0:still52" };
            for (int m = 1; m <= Rows.Length; m++) still.Add($"{m}:still");
            foreach (var scene in still)
            {
                var app = WindowRuns.Figures.Of(Measure(scene, a, stillSeconds + RestAfter));
                var floor = app == null ? null : WindowRuns.MeasureFloor(540, 960, stillSeconds);
                if (floor == null || app == null) { Console.WriteLine($"{Name(scene),-24} failed"); continue; }
                Console.WriteLine($"{Name(scene),-24} {app.CorePercent,6:F1} %   floor {floor.CorePercent,6:F1} %   other threads {app.OtherBytesPerSecond,7:F0} B/s   presented {app.Presented:F0} of {app.Frames:F0} frames");
            }

            Starts(a, 7);
        }
        Console.WriteLine();
        Console.WriteLine($"machine load at the end: {WindowRuns.Load()}");
        Console.WriteLine("Goals: the home scroll within 1.5 x the floor, the boards within 3 x its work and 4 x its CPU; still screens under 2 % of a core;");
        Console.WriteLine("0 B per frame on any thread; start within 1.5 x the plain window's.");
        return 0;
    }

    /// <summary>Process start to the first drawn frame: the plain window, the app at a first start (a fresh data folder) and a returning player's start (one folder, after a start that filled it), alternating; medians.</summary>
    private static void Starts(string a, int runs)
    {
        var firstStarts = new List<double>();
        var appStarts = new List<double>();
        var bareStarts = new List<double>();
        var firstSplits = new List<double[]>();
        var appSplits = new List<double[]>();
        var bareSplits = new List<double[]>();
        // a returning player: the same data folder every time, after one start that fills it
        string again = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Measure("0:restart", a, 0.3, again);
        for (int i = 0; i < runs; i++)
        {
            var (b, bs) = MeasureStart("bare:start", "0", null);
            if (b != null) bareStarts.Add(b[7]);
            var (p, ps) = MeasureStart("0:restart", a, again);
            if (WindowRuns.Figures.Of(p) is { } pf) appStarts.Add(pf.FirstFrameMs);
            var (f, fs) = MeasureStart("0:start", a, null);
            if (WindowRuns.Figures.Of(f) is { } ff) firstStarts.Add(ff.FirstFrameMs);
            if (bs != null) bareSplits.Add(bs);
            if (ps != null) appSplits.Add(ps);
            if (fs != null) firstSplits.Add(fs);
        }
        if (appStarts.Count > 0 && bareStarts.Count > 0 && firstStarts.Count > 0)
        {
            double am = WindowRuns.Median(appStarts), bm = WindowRuns.Median(bareStarts), fm = WindowRuns.Median(firstStarts);
            Console.WriteLine($"Process start to first drawn frame, medians of {bareStarts.Count}: plain window {bm:F0} ms (best {bareStarts.Min():F0}); app, a returning " +
                              $"player {am:F0} ms (best {appStarts.Min():F0}), x floor {am / bm:F2}; app, a first start {fm:F0} ms (best {firstStarts.Min():F0}), x floor {fm / bm:F2}");
        }
        if (bareSplits.Count > 0 && appSplits.Count > 0 && firstSplits.Count > 0)
            Console.WriteLine($"  the same starts in three parts (to the window, making the window, from the window to the first frame), medians: " +
                              $"plain window {Split(bareSplits)}; returning player {Split(appSplits)}; first start {Split(firstSplits)}");

        static string Split(List<double[]> splits) =>
            string.Join(" + ", Enumerable.Range(0, 3).Select(k => WindowRuns.Median(splits.Select(s => s[k])).ToString("F0", CultureInfo.InvariantCulture))) + " ms";
    }

    /// <summary>A start's figures and its three parts (<see cref="PrintSplit"/>), from a child run of 0.3 s.</summary>
    private static (double[]? stats, double[]? split) MeasureStart(string scene, string aa, string? dataDirectory)
    {
        var args = new List<string> { "window-one", scene, aa, "0.3" };
        if (dataDirectory != null) args.Add(dataDirectory);
        var lines = Child(args.ToArray());
        var line = lines.FirstOrDefault(l => l.StartsWith(SplitPrefix, StringComparison.Ordinal));
        var split = line?[SplitPrefix.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return (Stats(lines), split is { Length: 3 } ? split : null);
    }

    private const string SplitPrefix = "SPLIT ";

    /// <summary>
    /// Prints the start's steps in three parts: everything before the step that makes the window,
    /// that step (raylib's window and GL context, which the plain window pays alike), and
    /// everything after it up to the first drawn frame.
    /// </summary>
    private static void PrintSplit(string windowStep)
    {
        double before = 0, window = 0, after = 0;
        bool seen = false;
        foreach (var (name, ms) in StartupTimeline.Steps())
        {
            if (!seen && name == windowStep) { window = ms; seen = true; }
            else if (seen) after += ms;
            else before += ms;
        }
        if (seen) Console.WriteLine(SplitPrefix + string.Join(' ', new[] { before, window, after }.Select(x => x.ToString("R", CultureInfo.InvariantCulture))));
    }

    /// <summary>Start-up only: <c>start [runs]</c>, anti-aliasing as shipped.</summary>
    public static int RunStarts(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 9;
        Console.WriteLine($"machine load at the start: {WindowRuns.Load()}");
        Starts("1", runs);
        Console.WriteLine($"machine load at the end: {WindowRuns.Load()}");
        Console.WriteLine("Goal: the app's start within 1.5 x the plain window's.");
        return 0;
    }

    private static string Name(string scene)
    {
        var parts = scene.Split(':');
        int m = int.Parse(parts[0], CultureInfo.InvariantCulture);
        string mode = m == 0 ? "Home" : Shell.ModeCatalog.Modes[m - 1].Name;
        return parts[1].EndsWith("52", StringComparison.Ordinal) ? $"{mode} 52 cards {parts[1][..^2]}" : $"{mode} {parts[1]}";
    }

    /// <summary>A child run's figures: <see cref="WindowRuns.PrintRun"/>'s for the app, <see cref="Bare"/>'s for "bare:...".</summary>
    internal static double[]? Measure(string scene, string aa, double seconds, string? dataDirectory = null) =>
        Stats(Child(dataDirectory == null ? new[] { "window-one", scene, aa, seconds.ToString(CultureInfo.InvariantCulture) }
                                          : new[] { "window-one", scene, aa, seconds.ToString(CultureInfo.InvariantCulture), dataDirectory }));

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
        bool capped = state is "still" or "start" or "restart";
        if (parts[0] == "bare") return Bare(aa, seconds, capped, args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0);

        int mode = int.Parse(parts[0], CultureInfo.InvariantCulture);
        // a returning player's start runs in the folder of the starts before it (its compile list among its files)
        string dir = state == "restart" && args.Length > 3 ? args[3] : Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppBoot.ProfileStart(dir); // as the app's Main does once it holds its data folder
        AppBoot.Prepare(); // as the app's Main does before its window opens
        StartupTimeline.Mark("prepare");
        // consent answered and no house ad filling, as a returning player sees it: the screen
        // measured is the menu or the board, not the first launch's popups
        int code = new WindowRuns.ModeRun
        {
            DataDirectory = dir, Open = mode, Seconds = seconds, Aa = aa, StatsFrom = state == "still" ? RestAfter : capped ? 0 : 1.0, KeepCooldown = false,
            Settings = new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } },
            Replay = state switch
            {
                "slide" => Slide(Rows[mode - 1], seconds),
                "scroll" => Scroll(seconds),
                _ => null,
            },
        }.Run();
        if (state is "start" or "restart") PrintSplit("window made");
        return code;
    }

    /// <summary>The anti-aliasing setting a child run takes after its mode and seconds ("1" or "0", on when left out), and the arguments after it.</summary>
    internal static (bool aa, string[] rest) AaArgument(string[] args, int at)
    {
        if (args.Length > at && args[at] is "0" or "1") return (args[at] == "1", args[(at + 1)..]);
        return (true, args.Length > at ? args[at..] : Array.Empty<string>());
    }

    /// <summary>Wall time per presented frame: the pace at which the run's frames came.</summary>
    internal static double PaceMs(FrameStats st) => st.PresentedFrames > 0 ? st.AverageFrameMs * st.Frames / st.PresentedFrames : st.AverageFrameMs;

    internal static void Print(params double[] v) =>
        Console.WriteLine(StatsPrefix + string.Join(' ', v.Select(x => x.ToString("R", CultureInfo.InvariantCulture))));

    /// <summary>
    /// A bare raylib window: clear and present, nothing else, with the multisampling hint or not,
    /// capped at 60 by raylib, uncapped, or paced by sleeping to the next frame's start as the app's
    /// host does (then its work leaves the sleep out). Prints fps, frame ms, frame ms, 0, share of a
    /// core (%), frames, frames, process start to the first frame (ms), work per frame (ms), process
    /// CPU per frame (ms), bytes allocated per frame over all threads; measured from 1 s in (still
    /// runs from <see cref="RestAfter"/>).
    /// </summary>
    internal static int Bare(bool aa, double seconds, bool capped, double paceMs = 0, int width = 540, int height = 960)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(aa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "bare");
        StartupTimeline.Mark("window");
        Raylib.SetTargetFPS(capped ? 60 : 0);
        var run = Stopwatch.StartNew();
        double from = capped && seconds > RestAfter ? RestAfter : Math.Min(1.0, seconds / 3);
        var totals = new RunTotalsMeter();
        double first = 0, last = 0, sum = 0, work = 0, start = 0;
        int frames = 0, measured = -1;
        while (run.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            if (paceMs > 0)
            {
                double next = start + paceMs / 1000;
                for (double left = next - run.Elapsed.TotalSeconds; left > 0; left = next - run.Elapsed.TotalSeconds)
                    if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
                    else Thread.Yield();
            }
            start = run.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            Raylib.EndDrawing();
            double now = run.Elapsed.TotalSeconds;
            if (frames == 0)
            {
                StartupTimeline.Finish("first frame drawn");
                first = StartupTimeline.NowMs;
                Console.WriteLine("STEPS " + StartupTimeline.Describe());
                PrintSplit("window");
            }
            if (measured < 0 && now >= from) { measured = 0; totals.Start(0, 0); }
            else if (measured >= 0) { measured++; work += now - start; sum += now - last; }
            last = now;
            frames++;
        }
        var t = measured > 0 ? totals.End(measured, measured) : default;
        Raylib.CloseWindow();
        double ms = measured > 0 ? (paceMs > 0 ? work : sum) / measured * 1000 : 0;
        double frameMs = measured > 0 ? sum / measured * 1000 : 0;
        Print(frameMs > 0 ? 1000 / frameMs : 0, frameMs, ms, 0, t.CorePercent, frames, frames, first, ms, t.CpuMsPerPresentedFrame, t.BytesPerFrame);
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
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1920x24", "dotnet", self }) psi.ArgumentList.Add(a);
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
