using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Toys.NumberCubes;
using Toybox.Toys.PopItDuel;

namespace Toybox.Bench;

/// <summary>
/// The puzzles and the duel in play: headless frame CPU time and bytes allocated per frame (the
/// cube with a layer turning under the finger, the duel with its die thrown again and again, the
/// fifteen number cubes all kicked into motion, pencils slid along their row), and the window frame
/// time of each in motion against an empty window measured in the same run.
/// </summary>
public static class PuzzleBench
{
    private static readonly string[] Modes = { "Twisty Cube", "Pop It Duel", "Number Cubes", "Pencil Sort" };

    /// <summary>Finger 0 at frame i of the mode's gesture, as fractions of the window.</summary>
    private static (PointerAction action, Vector2 at)? Gesture(string mode, int i)
    {
        int k = i % 120;
        float t = k / 119f;
        switch (mode)
        {
            case "Twisty Cube":
            {
                // a row dragged across the front face and back, lifted every two seconds
                var p = new Vector2(0.4f + 0.22f * MathF.Sin(t * MathF.PI), 0.5f);
                return (k == 0 ? PointerAction.Down : k == 119 ? PointerAction.Up : PointerAction.Move, p);
            }
            case "Pop It Duel":
                return null; // the die is thrown from the frame hook
            default:
            {
                float x = (i / 120) % 2 == 0 ? 0.15f + 0.7f * t : 0.85f - 0.7f * t;
                var p = new Vector2(x, mode == "Pencil Sort" ? 0.5f : 0.35f + 0.3f * ((i / 120) % 3) / 2f);
                return (k == 0 ? PointerAction.Down : k == 119 ? PointerAction.Up : PointerAction.Move, p);
            }
        }
    }

    /// <summary>What keeps each mode in motion besides the finger: the die thrown every 1.5 s, every number cube kicked every second.</summary>
    private static void Keep(Engine engine, string mode, int frame)
    {
        if (mode == "Pop It Duel" && frame % 90 == 1) PlayerDualBot.instance?.dice?.Toss();
        if (mode == "Number Cubes" && frame % 60 == 1 && NumberingSpaw.instance is { } tray)
            foreach (var c in tray.cubes)
                if (c.rb != null) c.rb.Velocity = new Vector3(engine.Random.Range(-5f, 5f), 0.5f, engine.Random.Range(-5f, 5f));
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        Console.WriteLine($"Headless puzzles and duel in play ({frames} frames per mode, 540x960, fixed 1/60 s step, ad cooldown kept running)");
        Console.WriteLine($"{"mode",-16} {"ms/frame",9} {"B/frame",9} {"idle B/frame",13} {"max ms",8}");
        FlatBench.HeadlessRows(Modes, frames, Gesture, Keep);
        Console.WriteLine("Targets: each under 0.5 ms of CPU a frame; 0 bytes allocated per frame after the first second (the physics engine's contact records aside).");
        return 0;
    }

    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the puzzles and the duel", "puzzles-window-one", Modes,
                               "Goal: each mode in motion within 3 x the floor's work and 4 x its CPU; 0 B per frame.");

    /// <summary>One measured window run of a mode with its gesture playing all along.</summary>
    public static int RunWindowOne(string[] args)
    {
        string mode = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, _) = WindowBench.AaArgument(args, 2);
        int frame = 0;
        return FlatBench.WindowRun(mode, seconds, aa, new List<ReplayEvent>(), Gesture, engine =>
        {
            if (engine.Time.RealTime > WindowRuns.From) Keep(engine, mode, frame++);
        });
    }
}
