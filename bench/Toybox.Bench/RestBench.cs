using System.Globalization;
using Toybox.Shell;

namespace Toybox.Bench;

/// <summary>
/// A still screen in the real window at the 60 fps cap (the home menu by default), measured from 7 s
/// in when its bubbles have come to rest: the share of a core the process takes and the bytes its
/// threads allocate, the main thread's per frame and the others' per second. With "ticks" the
/// runtime's allocation ticks (one about every 100 kB) are counted by thread and type, to find who
/// allocates; the listener allocates a little of its own on its dispatch thread, so the figures of
/// such a run are not the plain ones.
/// </summary>
public static class RestBench
{
    private const double RestAfter = 7;

    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 30;
        bool ticks = args.Contains("ticks");
        string? only = args.Length > 1 ? string.Join(' ', args[1..].Where(a => a != "ticks")) : null;
        int mode = string.IsNullOrEmpty(only) ? 0 : ModeCatalog.Resolve(only);
        if (mode < 0) { Console.WriteLine($"{only} not in the catalogue"); return 2; }
        string name = mode == 0 ? ModeCatalog.HomeName : ModeCatalog.Modes[mode - 1].Name;
        Console.WriteLine($"{name} at rest in the window, 540x960, 60 fps cap, {seconds} s from {RestAfter} s in; machine load {WindowRuns.Load()}");
        var lines = WindowBench.ChildLines(new[] { "rest-one", mode.ToString(CultureInfo.InvariantCulture), (seconds + RestAfter).ToString(CultureInfo.InvariantCulture), ticks ? "1" : "0" });
        var app = WindowRuns.Figures.Of(WindowBench.Stats(lines));
        if (app == null) { Console.WriteLine("failed"); return 1; }
        Console.WriteLine($"core {app.CorePercent:F1} %, presented {app.Presented:F0} of {app.Frames:F0} frames; bytes over all threads {app.Bytes:F1} a frame, " +
                          $"main thread {app.V[11]:F1} a frame, other threads {app.OtherBytesPerSecond:F0} a second");
        foreach (var l in lines.Where(l => l.StartsWith("TICK ", StringComparison.Ordinal))) Console.WriteLine(l[5..]);
        Console.WriteLine("Goal: under 2 % of a core and 0 B on every thread.");
        return 0;
    }

    /// <summary>Child run: the mode at rest, with the allocation ticks counted when asked.</summary>
    public static int RunOne(string[] args)
    {
        int mode = int.Parse(args[0], CultureInfo.InvariantCulture);
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        using var ticks = args.Length > 2 && args[2] == "1" ? new AllocProbe.Ticks(byThread: true) : null;
        int code = new WindowRuns.ModeRun
        {
            Open = mode == 0 ? -1 : mode, Seconds = seconds, StatsFrom = RestAfter, KeepCooldown = false,
            Settings = new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } },
            PerFrame = ticks == null ? null : engine => ticks.On = engine.Time.RealTime >= RestAfter,
        }.Run();
        if (ticks != null)
        {
            ticks.On = false;
            lock (ticks.Types)
                foreach (var (type, n) in ticks.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"TICK {n,5}  {type}");
        }
        return code;
    }
}
