using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The flat toys in play: headless frame CPU time and bytes allocated per frame with a finger at
/// work (drawing, wiping, tapping, flicking), and the window frames of each in motion against the
/// floor (<see cref="WindowRuns"/>). The ad cooldown is kept running so no Continue stops play.
/// </summary>
public static class FlatBench
{

    private static readonly string[] Modes =
        { "Drawing Board", "Window Wiping", "Flower", "Balloons", "Fish", "Light Bulbs", "Fidget Spinner" };

    /// <summary>Finger 0 at frame i of the mode's gesture, as fractions of the window (0..1 from the top-left).</summary>
    private static (PointerAction action, Vector2 at)? Gesture(string mode, int i)
    {
        int k = i % 120;
        float t = k / 119f;
        switch (mode)
        {
            case "Drawing Board":
            case "Window Wiping":
            {
                // a finger sweeping across the page, a little up and down, lifted every two seconds
                var p = new Vector2(0.15f + 0.7f * t, 0.3f + 0.2f * (i / 120 % 3) + 0.04f * MathF.Sin(t * 12));
                return (k == 0 ? PointerAction.Down : k == 119 ? PointerAction.Up : PointerAction.Move, p);
            }
            case "Fidget Spinner":
            {
                // a clockwise flick over the top every half second
                int f = i % 30;
                if (f > 2) return null;
                var p = new Vector2(0.3f + 0.2f * f, 0.35f);
                return (f == 0 ? PointerAction.Down : f == 2 ? PointerAction.Up : PointerAction.Move, p);
            }
            case "Flower":
            {
                // a tap on the next petal every quarter second, around the flower
                int f = i % 15;
                if (f > 1) return null;
                float a = i / 15 * MathF.PI / 6;
                var p = new Vector2(0.5f + 0.26f * MathF.Cos(a), 0.34f - 0.15f * MathF.Sin(a));
                return (f == 0 ? PointerAction.Down : PointerAction.Up, p);
            }
            default:
            {
                // slides back and forth across the middle of the screen
                float x = (i / 120) % 2 == 0 ? 0.05f + 0.9f * t : 0.95f - 0.9f * t;
                var p = new Vector2(x, 0.25f + 0.45f * ((i / 120) % 4) / 3f);
                return (k == 0 ? PointerAction.Down : k == 119 ? PointerAction.Up : PointerAction.Move, p);
            }
        }
    }

    /// <summary>Consent answered yes and no ads to fill, as a returning player who has said yes sees it.</summary>
    internal static AppSettings Settings() => new() { Consent = true, Ads = new Desktop.HouseAdSettings { FillRate = 0, LoadDelay = 0.5 } };

    /// <summary>Runs until the start-up overlay has gone (consent settled, the app-open ad wait over).</summary>
    internal static void PassStartUp(HeadlessHost host)
    {
        host.RunUntil(() =>
        {
            if (Config.FirebaseRemoteConfig.Instance.FetchInFlight) Thread.Sleep(2);
            return Loading.Instance is { IsShown: false } && Ads.AdAssignment.Instance.IsPlayingGame;
        }, 20);
    }

    /// <summary>Keeps the ad cooldown running, so no Continue (and no ad request behind it) stops play.</summary>
    internal static void KeepCooldown(Engine engine)
    {
        if (Mellox3DController.instance is { } s) { s.waittingAds = true; s.timmeWait = Mellox3DController.AdCooldownSeconds; }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Console.WriteLine($"Headless flat toys in play ({frames} frames per mode, 540x960, fixed 1/60 s step, ad cooldown kept running)");
        Console.WriteLine($"{"mode",-16} {"ms/frame",9} {"B/frame",9} {"idle B/frame",13} {"max ms",8}");
        HeadlessRows(Modes, frames, Gesture);
        Console.WriteLine("Targets: drawing and wiping frames under 0.5 ms of CPU; 0 bytes allocated per frame in steady play for all seven (play over idle).");
        return 0;
    }

    /// <summary>A mode's finger 0 at frame i of its benchmark gesture, as fractions of the window (0..1 from the top-left).</summary>
    internal delegate (PointerAction action, Vector2 at)? GestureAt(string mode, int i);

    /// <summary>What keeps a mode in motion besides the finger, called after every frame with the frame's number.</summary>
    internal delegate void KeepMoving(Engine engine, string mode, int frame);

    /// <summary>
    /// One row per mode: headless frame CPU time, bytes allocated per frame with the gesture playing,
    /// the same with no finger down, and the slowest frame.
    /// </summary>
    internal static void HeadlessRows(IReadOnlyList<string> modes, int frames, GestureAt gesture, KeepMoving? keep = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        foreach (var mode in modes)
        {
            int index = ModeCatalog.Resolve(mode);
            if (index < 0) { Console.WriteLine($"{mode,-16} not in the catalogue"); continue; }
            var host = new HeadlessHost(Path.Combine(dir, index.ToString(CultureInfo.InvariantCulture)), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, Settings(), index);
            int hookFrame = 0;
            host.Engine.FrameEnded += () =>
            {
                KeepCooldown(host.Engine);
                keep?.Invoke(host.Engine, mode, hookFrame++);
                host.Bridge.Vibrations.Clear(); // the headless bridge records vibrations; a long run would only grow that record
            };
            PassStartUp(host);
            host.RunSeconds(1.5);
            Unblock(host);
            Drive(host, gesture, mode, 600, 0); // warm up the same path: JIT, first-use caches, pools
            // what the app allocates per frame with no finger down, for comparison
            long idle0 = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(600);
            double idle = (GC.GetAllocatedBytesForCurrentThread() - idle0) / 600.0;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double max = 0;
            var sw = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread(); // after the clocks are made: they are not the toy's
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Drive(host, gesture, mode, 1, 600 + i);
                max = Math.Max(max, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            double ms = Math.Min(used.TotalMilliseconds, sw.Elapsed.TotalMilliseconds) / frames;
            Console.WriteLine($"{mode,-16} {ms,9:F4} {(double)bytes / frames,9:F1} {idle,13:F1} {max,8:F3}");
            host.Quit();
        }
    }

    /// <summary>A mode whose gate stopped it before the cooldown was set (the bulbs at their first throw): Continue, then the ad popup's OK.</summary>
    internal static void Unblock(HeadlessHost host)
    {
        if (host.Engine.Scenes.Find("ContinueButton")?.GetComponent<Button>() is { } cont) host.Tap(cont);
        host.Frame(2);
        if (Ads.AdsErrorPopup.Instance is { IsShown: true } popup && popup.okButton != null) host.Tap(popup.okButton);
        host.Frame(2);
    }

    internal static void Drive(HeadlessHost host, GestureAt gesture, string mode, int frames, int start)
    {
        var sc = host.Engine.Screen;
        for (int i = start; i < start + frames; i++)
        {
            if (gesture(mode, i) is var (action, at))
            {
                var p = new Vector2(at.X * sc.Width, at.Y * sc.Height);
                if (action == PointerAction.Down) host.Down(p);
                else if (action == PointerAction.Up) host.Up(p);
                else host.Move(p);
            }
            host.Frame();
        }
    }

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the flat toys", "flat-window-one", Modes,
                               "Goal: each flat toy in motion within 1.5 x the floor; 0 B per frame.");

    /// <summary>One measured window run of a mode with its gesture playing all along.</summary>
    public static int RunWindowOne(string[] args)
    {
        string mode = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, rest) = WindowBench.AaArgument(args, 2);
        var replay = new List<ReplayEvent>();
        if (mode == "Light Bulbs")
        {
            // its gate stops it at the first throw: Continue, then the ad popup's OK
            replay.Add(new ReplayEvent(0.8, 0, PointerAction.Down, 0.5f, 0.873f));
            replay.Add(new ReplayEvent(0.85, 0, PointerAction.Up, 0.5f, 0.873f));
            replay.Add(new ReplayEvent(1.0, 0, PointerAction.Down, 0.5f, 0.59f));
            replay.Add(new ReplayEvent(1.05, 0, PointerAction.Up, 0.5f, 0.59f));
        }
        // an optional argument after the setting hides a part of the scene, to see what the frame spends on it
        string hide = rest.Length > 0 ? rest[0] : "";
        return WindowRun(mode, seconds, aa, replay, Gesture, hide == "" ? null : engine =>
        {
            foreach (var r in engine.Render.Renderers)
                if ((hide == "sprites" && r.SceneObject.GetComponent<SpriteRenderer>() != null) || (hide == "bg" && r.SceneObject.Name == "Background")) r.Visible = false;
            if (hide == "particles") foreach (var p in engine.Render.Particles.ToArray()) p.Enabled = false;
            if (hide == "ui") foreach (var c in engine.Render.Canvases.ToArray()) c.Enabled = false;
        });
    }

    /// <summary>
    /// One measured window run of a mode at 540x960: the replay given, then the mode's gesture from
    /// <see cref="WindowRuns.From"/> on, with <paramref name="perFrame"/> after every frame.
    /// </summary>
    internal static int WindowRun(string mode, double seconds, bool aa, List<ReplayEvent> replay, GestureAt gesture, Action<Engine>? perFrame) =>
        new WindowRuns.ModeRun
        {
            Open = ModeCatalog.Resolve(mode), Seconds = seconds, Aa = aa, Replay = WindowRuns.Replay(gesture, mode, seconds, replay), PerFrame = perFrame,
        }.Run();

    /// <summary>A measured window run of the mode named in <paramref name="args"/> (then seconds, then the anti-aliasing setting) with a gesture playing all along.</summary>
    internal static int RunGestureWindow(string[] args, GestureAt gesture)
    {
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, _) = WindowBench.AaArgument(args, 2);
        return WindowRun(args[0], seconds, aa, new List<ReplayEvent>(), gesture, null);
    }

}
