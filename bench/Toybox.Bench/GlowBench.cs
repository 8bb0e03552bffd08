using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The particle and glow toys in play (fireworks, plasma ball, colour wheel, balloon pump, press,
/// money gun, gear board): headless frame CPU time and bytes allocated per frame under a gesture of
/// each, and the window frames of each in motion against the floor (<see cref="WindowRuns"/>). The ad cooldown is kept
/// running so no Continue stops play.
/// </summary>
public static class GlowBench
{
    private static readonly string[] Modes =
        { "Fireworks", "Plasma Ball", "Seven Color Wheel", "Balloon Pump", "Hydraulic Press", "Money Gun", "Gear Board" };

    private readonly record struct Step(int Finger, PointerAction Action, float X, float Y);

    /// <summary>The pointer events of frame i of a mode's gesture (fractions of the window from the top-left), into a list kept by the caller.</summary>
    private static void Gesture(string mode, int i, List<Step> into)
    {
        into.Clear();
        switch (mode)
        {
            case "Fireworks":
            {
                // three fingers up in the sky that wander for a second and lift together: three bursts at once
                int k = i % 60;
                for (int f = 0; f < 3; f++)
                {
                    float x = 0.25f + 0.25f * f + 0.04f * MathF.Sin(k * 0.2f + f), y = 0.35f + 0.05f * MathF.Cos(k * 0.15f + f);
                    into.Add(new Step(f, k == 0 ? PointerAction.Down : k == 59 ? PointerAction.Up : PointerAction.Move, x, y));
                }
                break;
            }
            case "Plasma Ball":
            case "Gear Board":
            {
                // a finger held on the globe (on gear 2) circling, lifted every four seconds
                int k = i % 240;
                float a = k * 0.05f, r = mode == "Gear Board" ? 0.07f : 0.12f;
                float cx = 0.5f, cy = mode == "Gear Board" ? 0.51f : 0.42f;
                into.Add(new Step(0, k == 0 ? PointerAction.Down : k == 239 ? PointerAction.Up : PointerAction.Move,
                    cx + r * MathF.Cos(a), cy - r * MathF.Sin(a)));
                break;
            }
            case "Money Gun":
            {
                int k = i % 240;
                float t = k / 239f;
                into.Add(new Step(0, k == 0 ? PointerAction.Down : k == 239 ? PointerAction.Up : PointerAction.Move,
                    0.15f + 0.7f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau)), 0.3f));
                break;
            }
            default:
            {
                // a tap now and then: the wheel's plunger, the pump's barrel, the press
                int every = mode == "Hydraulic Press" ? 115 : mode == "Balloon Pump" ? 70 : 80;
                int k = i % every;
                var (x, y) = mode == "Balloon Pump" ? (0.19f, 0.62f) : (0.5f, 0.55f);
                if (k == 0) into.Add(new Step(0, PointerAction.Down, x, y));
                else if (k == 2) into.Add(new Step(0, PointerAction.Up, x, y));
                break;
            }
        }
    }


    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless particle and glow toys in play ({frames} frames per mode after a 600-frame warm-up, fixed 1/60 s step, ad cooldown kept running)");
        Console.WriteLine($"{"mode",-18} {"ms/frame",9} {"B/frame",9}");
        var steps = new List<Step>(4);
        foreach (var mode in Modes)
        {
            int index = ModeCatalog.Resolve(mode);
            if (index < 0) { Console.WriteLine($"{mode,-18} not in the catalogue"); continue; }
            var host = new HeadlessHost(Path.Combine(dir, index.ToString(CultureInfo.InvariantCulture)), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, FlatBench.Settings(), index);
            host.Engine.FrameEnded += () => FlatBench.KeepCooldown(host.Engine);
            host.RunUntil(() => Loading.Instance is { IsShown: false } && Ads.AdAssignment.Instance.IsPlayingGame, 20);
            host.RunSeconds(1.5);
            var sc = host.Engine.Screen;
            var (ms, bytes) = HeadlessMeasure.Frames(host, frames, i =>
            {
                Gesture(mode, i, steps);
                foreach (var s in steps)
                {
                    var p = new Vector2(s.X * sc.Width, s.Y * sc.Height);
                    if (s.Action == PointerAction.Down) host.Down(p, s.Finger);
                    else if (s.Action == PointerAction.Up) host.Up(p, s.Finger);
                    else host.Move(p, s.Finger);
                }
            }, warmUp: 600);
            Console.WriteLine($"{mode,-18} {ms,9:F4} {bytes,9:F1}");
            host.Quit();
        }
        Console.WriteLine("Targets: three rockets bursting at once within 1 ms, the plasma ball with a finger 0.5 ms, the money gun spraying 0.5 ms; 0 B per frame for all.");
        return 0;
    }

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the particle and glow toys", "glow-window-one", Modes,
                               "Goal: each mode in motion within 3 x the floor's work and 4 x its CPU; 0 B per frame.");

    public static int RunWindowOne(string[] args)
    {
        string mode = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, _) = WindowBench.AaArgument(args, 2);
        int index = ModeCatalog.Resolve(mode);
        var replay = new List<ReplayEvent>();
        var steps = new List<Step>(4);
        for (int i = 0; WindowRuns.From + i * WindowRuns.Step < seconds; i++)
        {
            Gesture(mode, i, steps);
            foreach (var st in steps) replay.Add(new ReplayEvent(WindowRuns.From + i * WindowRuns.Step, st.Finger, st.Action, st.X, st.Y));
        }
        return new WindowRuns.ModeRun { Open = index, Seconds = seconds, Aa = aa, Replay = replay, Settings = FlatBench.Settings() }.Run();
    }
}
