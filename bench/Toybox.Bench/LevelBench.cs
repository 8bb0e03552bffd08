using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.MatchPairs;
using Toybox.Toys.PaintMaze;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The level modes in play: headless, the maze ball rolling and painting on the biggest maze, a
/// match's pop with both pieces' cubes and trails, and a level's build (a reload); in the window,
/// each mode in motion against the floor (<see cref="WindowRuns"/>).
/// </summary>
public static class LevelBench
{
    private static readonly string[] Modes = { "Paint Maze", "Match Pairs" };
    private const int MazeLevel = 29, PairsLevel = 14;


    /// <summary>The player's input at frame i: swipes round the maze, or taps on both pieces of the next pair.</summary>
    private static void Drive(Engine e, string mode, int i)
    {
        var sc = new Vector2(e.Screen.Width, e.Screen.Height);
        if (mode == "Paint Maze")
        {
            if (GameManagerPopSplat.Inst is { GameCompleted: true }) return;
            int k = i % 40;
            if (k > 3) return;
            var dir = (i / 40 % 4) switch { 0 => new Vector2(1, 0), 1 => new Vector2(0, 1), 2 => new Vector2(-1, 0), _ => new Vector2(0, -1) };
            var at = sc / 2 + dir * (k * 40);
            e.Input.Post(new PointerInput(0, k == 0 ? PointerAction.Down : k == 3 ? PointerAction.Up : PointerAction.Move, at));
            return;
        }
        DrivePairs(e, i);
    }

    /// <summary>Taps on both pieces of the next pair, every 2.5 s; nothing is allocated for the frames between.</summary>
    private static void DrivePairs(Engine e, int i)
    {
        var gm = GamemanagerMatchThem.inst;
        if (gm == null || Camera.Main == null) return;
        int f = i % 150;
        if (f is not (0 or 1 or 20 or 21)) return;
        int pair = i / 150 % Math.Max(1, gm.Pieces.Count / 2), seen = 0;
        Parts? piece = null;
        for (int n = 0; n < gm.Pieces.Count; n++)
            if (gm.Layout[n].Pair == pair && seen++ == (f < 20 ? 0 : 1)) piece = gm.Pieces[n];
        if (piece?.PickBox is not { Enabled: true } box) return;
        var p = Camera.Main.WorldToScreenPoint(box.Transform.Position);
        e.Input.Post(new PointerInput(0, f % 2 == 0 ? PointerAction.Down : PointerAction.Up, new Vector2(p.X, p.Y)));
    }

    private static HeadlessHost Open(string dir, string mode)
    {
        int index = ModeCatalog.Resolve(mode);
        var host = new HeadlessHost(dir, seed: 1, resources: AppBoot.Resources);
        host.Engine.Prefs.SetInt(GameManagerPopSplat.LevelKey, MazeLevel);
        host.Engine.Prefs.SetInt(GamemanagerMatchThem.LevelKey, PairsLevel);
        AppBoot.Start(host.Engine, FlatBench.Settings(), index);
        host.RunUntil(() =>
        {
            if (Config.FirebaseRemoteConfig.Instance.FetchInFlight) Thread.Sleep(2);
            return Loading.Instance is { IsShown: false } && host.Engine.Scenes.ActiveIndex == index;
        }, 20);
        host.RunSeconds(1.0);
        // the pairs open on their start panel: Play, then the level comes up
        if (host.Engine.Scenes.FindComponent<MENUMatchThem>()?.PlayBtn is { } play)
        {
            host.Tap(play);
            host.RunSeconds(3.2);
        }
        return host;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1200;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless level modes (540x960, fixed 1/60 s step; maze level {MazeLevel + 1}, pairs level {PairsLevel + 1})");

        var maze = Open(Path.Combine(dir, "maze"), "Paint Maze");
        var (ms, bytes) = HeadlessMeasure.Frames(maze, frames, i => Drive(maze.Engine, "Paint Maze", i), warmUp: 60);
        int painted = GameManagerPopSplat.Inst!.Colouredobjects, tiles = GameManagerPopSplat.Inst.allGroundPieces.Length;
        Console.WriteLine($"maze rolling and painting   {ms,8:F4} ms/frame {bytes,8:F1} B/frame   ({painted} of {tiles} tiles painted by the end)");
        Console.WriteLine($"maze level build (reload)   {Build(maze),8:F2} ms");
        maze.Quit();

        var pairs = Open(Path.Combine(dir, "pairs"), "Match Pairs");
        // warm the pop's path once, then measure the next pop: the frames from the pop to 3 s after it
        int frame = 0;
        for (int round = 0; round < 2; round++)
        {
            var gm = GamemanagerMatchThem.inst!;
            int left = gm.totalMatchobjects;
            while (gm.totalMatchobjects == left && frame < 2000) { Drive(pairs.Engine, "Match Pairs", frame++); pairs.Frame(); }
            if (round == 0) pairs.RunSeconds(3.5);
        }
        var popped = GamemanagerMatchThem.inst!.Pieces.Where(p => p.childs.Count > 0).TakeLast(2).Sum(p => p.childs.Count);
        var (pms, pbytes) = HeadlessMeasure.Frames(pairs, 180, _ => { }, warmUp: 0);
        Console.WriteLine($"pairs pop, 3 s of cubes     {pms,8:F4} ms/frame {pbytes,8:F1} B/frame   ({popped} cubes with trails)");
        var (ims, ibytes) = HeadlessMeasure.Frames(pairs, 300, _ => { }, warmUp: 60);
        Console.WriteLine($"pairs waiting for a tap     {ims,8:F4} ms/frame {ibytes,8:F1} B/frame");
        Console.WriteLine($"pairs level build (reload)  {Build(pairs),8:F2} ms");
        pairs.Quit();
        Console.WriteLine("Targets: maze roll at most 0.3 ms, a pop at most 1 ms a frame, a level build at most 20 ms; 0 B a frame in play after the first second.");
        return 0;
    }

    /// <summary>The mean time of a reload of the open mode's scene and its first frame, over ten.</summary>
    private static double Build(HeadlessHost host)
    {
        var e = host.Engine;
        double total = 0;
        for (int i = 0; i < 11; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            e.Scenes.Load(e.Scenes.ActiveIndex);
            host.Frame();
            if (i > 0) total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds; // the first warms the builders
        }
        return total / 10;
    }

    /// <summary>Which types a level mode allocates in play: the runtime's allocation ticks by type over a long headless run.</summary>
    public static int Allocs(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "Paint Maze";
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 20000;
        var host = Open(Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N")), mode);
        for (int i = 0; i < 300; i++) { Drive(host.Engine, mode, i); host.Frame(); host.Bridge.Vibrations.Clear(); }
        using var ticks = new AllocProbe.Ticks();
        ticks.On = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 300 + frames; i++)
        {
            Drive(host.Engine, mode, i);
            host.Frame();
            host.Bridge.Vibrations.Clear();
        }
        ticks.On = false;
        Console.WriteLine($"{mode}: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames:F1} B/frame over {frames} frames; allocation ticks by type:");
        lock (ticks.Types)
            foreach (var (type, count) in ticks.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"{count,6}  {type}");
        return 0;
    }

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, $"the level modes (maze level {MazeLevel + 1} swiped round, pairs level {PairsLevel + 1} matched a pair every 2.5 s)", "levels-window-one", Modes,
                               "Goal: each mode in motion within 3 x the floor's work and 4 x its CPU; 0 B per frame.", defaultSeconds: 6);

    public static int RunWindowOne(string[] args)
    {
        string mode = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, _) = WindowBench.AaArgument(args, 2);
        int index = ModeCatalog.Resolve(mode);
        int frame = 0;
        return new WindowRuns.ModeRun
        {
            Open = index, Seconds = seconds, Aa = aa, Settings = FlatBench.Settings(), KeepCooldown = false,
            Setup = engine =>
            {
                engine.Prefs.SetInt(GameManagerPopSplat.LevelKey, MazeLevel);
                engine.Prefs.SetInt(GamemanagerMatchThem.LevelKey, PairsLevel);
            },
            PerFrame = engine =>
            {
                if (engine.Time.RealTime < WindowRuns.From || engine.Scenes.ActiveIndex != index) return;
                // the gesture keeps to the clock (a still window waits between frames): every 1/60 s step up to now
                int due = (int)((engine.Time.RealTime - WindowRuns.From) * 60);
                while (frame <= due) Drive(engine, mode, frame++);
            },
        }.Run();
    }
}
