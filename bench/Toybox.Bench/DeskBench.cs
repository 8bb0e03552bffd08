using System.Globalization;
using System.Numerics;
using Toybox.Platform;

namespace Toybox.Bench;

/// <summary>
/// The desk fidgets in play (click pen, light switch, pendulum, xylophone, music bar, the two cubes): headless frame cost and
/// bytes per frame with their gestures, and their window frames in motion against the floor (<see cref="WindowRuns"/>).
/// Runs through the flat toys' harness, with the gestures here.
/// </summary>
public static class DeskBench
{
    internal static readonly string[] Modes = { "Click Pen", "Light Switch", "Pendulum", "Xylophone", "Music Bar", "Stress Cube", "Fidget Cube" };

    internal static bool Covers(string mode) => Array.IndexOf(Modes, mode) >= 0;

    /// <summary>Finger 0 at frame i: the dial turned, the fidget cube flicked, elsewhere a tap every half second on the piece (the pendulum swings on between).</summary>
    internal static (PointerAction action, Vector2 at)? Gesture(string mode, int i)
    {
        if (mode == "Stress Cube")
        {
            // the dial turned round and round under a held finger, lifted every four seconds
            int k = i % 240;
            float a = k * 0.12f;
            var p = new Vector2(0.37f + 0.06f * MathF.Cos(a), 0.57f + 0.035f * MathF.Sin(a));
            return (k == 0 ? PointerAction.Down : k == 239 ? PointerAction.Up : PointerAction.Move, p);
        }
        if (mode == "Fidget Cube")
        {
            // a flick across the cube's front every half second keeps it spinning
            int k = i % 30;
            if (k > 6) return null;
            var p = new Vector2(0.5f + 0.05f * k, 0.47f);
            return (k == 0 ? PointerAction.Down : k == 6 ? PointerAction.Up : PointerAction.Move, p);
        }
        int f = i % 30;
        if (f > 1) return null;
        var at = mode switch
        {
            "Light Switch" => new Vector2(0.77f, 0.47f),
            "Xylophone" => new Vector2(0.5f, 0.45f + 0.05f * (i / 30 % 5)),
            "Music Bar" => i / 30 % 2 == 0 ? new Vector2(0.3f, 0.35f) : new Vector2(0.35f, 0.62f),
            _ => new Vector2(0.5f, 0.5f),
        };
        return (f == 0 ? PointerAction.Down : PointerAction.Up, at);
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Console.WriteLine($"Headless desk fidgets in play ({frames} frames per mode, 540x960, fixed 1/60 s step, ad cooldown kept running)");
        Console.WriteLine($"{"mode",-16} {"ms/frame",9} {"B/frame",9} {"idle B/frame",13} {"max ms",8}");
        FlatBench.HeadlessRows(Modes, frames, Gesture);
        Console.WriteLine("Targets: the stress cube with its dial turning and the fidget cube spinning each under 0.3 ms; 0 B per frame in play.");
        return 0;
    }

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the desk fidgets", "desk-window-one", Modes,
                               "Goals: the two cubes within 3 x the floor's work and 4 x its CPU, the other five within 1.5 x; 0 B per frame.");

    /// <summary>One measured window run of a desk fidget with its gesture playing all along.</summary>
    public static int RunWindowOne(string[] args) => FlatBench.RunGestureWindow(args, Gesture);
}
