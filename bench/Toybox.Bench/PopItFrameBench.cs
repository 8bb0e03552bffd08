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
        Console.WriteLine($"Sliding: a finger drawn along every row of notes in turn, 10 s (600 frames); presses counted by the board");
        Console.WriteLine($"{"mode",-16} {"idle ms/frame",14} {"idle B/frame",13} {"sliding ms/frame",17} {"sliding B/frame",16} {"presses",8}");
        for (int mode = 1; mode <= 3; mode++)
        {
            var host = new HeadlessHost(Path.Combine(dir, mode.ToString()), seed: 1, resources: AppBoot.Resources);
            // consent answered and no house ad filling: the board itself, not the first launch's popups
            AppBoot.Start(host.Engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, mode);
            host.Frame(10);
            // let the loading curtain lift and the first pops settle
            host.RunSeconds(1);
            var (idleMs, idleBytes) = Measure(host, frames, slide: false);
            presses = 0; lastCount = -1;
            var (slideMs, slideBytes) = Measure(host, 600, slide: true);
            Console.WriteLine($"{ModeCatalog.Modes[mode - 1].Name,-16} {idleMs,14:F4} {idleBytes,13:F1} {slideMs,17:F4} {slideBytes,16:F1} {presses,8}");
        }
        Console.WriteLine("Target: idle frame under 0.5 ms of CPU; no allocation in steady play, sliding included.");
        return 0;
    }

    private static (double ms, double bytes) Measure(HeadlessHost host, int frames, bool slide)
    {
        var rows = slide ? Rows(host) : new();
        return HeadlessMeasure.Frames(host, frames, i => { if (slide) Slide(host, rows, i); CountPresses(host); });
    }

    private static int presses, lastCount = -1;

    /// <summary>The board's notes grouped into rows by their screen height, each row left to right.</summary>
    internal static List<(float y, float x0, float x1)> Rows(HeadlessHost host)
    {
        var board = Board(host);
        var rows = new List<(float y, float x0, float x1)>();
        if (board?.listPopNote == null) return rows;
        var points = new List<System.Numerics.Vector2>();
        for (int i = 0; i < board.listPopNote.ChildCount; i++) points.Add(host.ScreenPointOf(board.listPopNote.GetChild(i).SceneObject));
        foreach (var g in points.GroupBy(p => MathF.Round(p.Y / 12f)).OrderBy(g => g.Key))
            rows.Add((g.Average(p => p.Y), g.Min(p => p.X) - 20, g.Max(p => p.X) + 20));
        return rows;
    }

    /// <summary>The running board of this host (the statics may still hold a board of an earlier host).</summary>
    private static Toybox.Toys.PopIt.IPopBoard? Board(HeadlessHost host)
    {
        // checked one by one: this runs every measured frame and must not allocate
        if (Live(Toybox.Toys.PopIt.PopToyController.instance, host)) return Toybox.Toys.PopIt.PopToyController.instance;
        if (Live(Toybox.Toys.PopIt.PopItController.instance, host)) return Toybox.Toys.PopIt.PopItController.instance;
        if (Live(Toybox.Toys.PopIt.PopIt2Controller.instance, host)) return Toybox.Toys.PopIt.PopIt2Controller.instance;
        return null;
    }

    private static bool Live(Toybox.Platform.Component? b, HeadlessHost host) => b != null && !b.IsDestroyed && b.Engine == host.Engine;

    private static void CountPresses(HeadlessHost host)
    {
        var board = Board(host);
        if (board == null) return;
        int c = board.countPopNote;
        if (lastCount >= 0 && c < lastCount) presses += lastCount - c;
        lastCount = c;
    }

    /// <summary>Frame i of a finger drawn along one row in half a second, lifted, then the next row.</summary>
    internal static void Slide(HeadlessHost host, List<(float y, float x0, float x1)> rows, int i)
    {
        if (rows.Count == 0) return;
        const int stepsPerRow = 30;
        int row = i / stepsPerRow % rows.Count, step = i % stepsPerRow;
        var (y, x0, x1) = rows[row];
        bool forward = row % 2 == 0;
        float t = step / (float)(stepsPerRow - 1);
        var p = new System.Numerics.Vector2(forward ? x0 + (x1 - x0) * t : x1 - (x1 - x0) * t, y);
        if (step == 0) host.Down(p);
        else if (step == stepsPerRow - 1) host.Up(p);
        else host.Move(p);
    }
}
