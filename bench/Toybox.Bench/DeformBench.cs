using System.Globalization;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys;
using Toybox.Toys.BubbleWrap;
using Toybox.Toys.Pen;
using Toybox.Toys.Pottery;
using Toybox.Toys.Slime;
using Toybox.Toys.Spring;
using Toybox.Toys.Squishy;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// The deformable toys in motion: headless CPU time and bytes allocated per frame while fingers
/// work each toy (the same scripted gestures in every run), and the window frame time of each at
/// 540x960 against an empty window measured in the same run.
/// </summary>
public static class DeformBench
{

    private static readonly ToyDescriptor[] Modes =
        { BubbleWrapToy.Mode, PotteryToy.Mode, SlimeToy.Mode, SquishyToy.Mode, SpringToy.Mode, PenToy.Mode };

    /// <summary>A scripted start: consent answered, so no first-launch question or start-up overlay holds the toy.</summary>
    private static AppSettings Settings() => new() { Consent = true, ScriptedStart = true };

    /// <summary>What the fingers do in each toy, starting at <paramref name="at"/> and lasting <paramref name="seconds"/>.</summary>
    public static List<ReplayEvent> Gesture(string mode, double at, double seconds)
    {
        var e = new List<ReplayEvent>();
        void Stroke(int finger, double t0, double length, Func<double, (float x, float y)> path, int steps = 60)
        {
            var (x0, y0) = path(0);
            e.Add(new ReplayEvent(t0, finger, PointerAction.Down, x0, y0));
            for (int k = 1; k <= steps; k++)
            {
                var (x, y) = path((double)k / steps);
                e.Add(new ReplayEvent(t0 + length * k / steps, finger, k == steps ? PointerAction.Up : PointerAction.Move, x, y));
            }
        }
        for (double t = at, n = 0; t < at + seconds - 1; t += 1, n++)
        {
            double k = n;
            switch (mode)
            {
                case "Bubble Wrap": // a finger sliding across a row of the sheet, a new row each second
                    Stroke(0, t, 0.9, s => ((float)(0.12 + 0.76 * s), (float)(0.22 + 0.06 * (k % 8))));
                    break;
                case "Pottery Wheel": // pushing into the clay and letting it out again
                    Stroke(0, t, 0.9, s => ((float)(0.69 - 0.1 * Math.Sin(Math.PI * s)), (float)(0.42 + 0.04 * (k % 4))));
                    break;
                case "Slime": // two fingers kneading in circles
                    Stroke(0, t, 0.9, s => ((float)(0.38 + 0.08 * Math.Cos(6.28 * s)), (float)(0.38 + 0.05 * Math.Sin(6.28 * s))));
                    Stroke(1, t, 0.9, s => ((float)(0.62 + 0.08 * Math.Sin(6.28 * s)), (float)(0.46 + 0.05 * Math.Cos(6.28 * s))));
                    break;
                case "Squishy Ball": // a squeeze that circles over the ball
                    Stroke(0, t, 0.9, s => ((float)(0.5 + 0.12 * Math.Cos(6.28 * s)), (float)(0.42 + 0.07 * Math.Sin(6.28 * s))));
                    break;
                case "Spring Toy": // the top block pulled down and back up
                    Stroke(0, t, 0.9, s => (0.5f, (float)(0.3 + 0.12 * Math.Sin(Math.PI * s))));
                    break;
                case "Fidget Pen": // a flick across the joystick ball, then a click on the button or a flick of the tip
                    Stroke(0, t, 0.5, s => ((float)(0.44 + 0.2 * s), 0.5f), 30);
                    if (k % 2 == 0) Stroke(0, t + 0.6, 0.1, _ => (0.5f, 0.2f), 2);
                    else Stroke(0, t + 0.6, 0.1, _ => (0.5f, 0.86f), 2); // and a flick of the tip
                    break;
            }
        }
        return e;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless frames of the deformable toys in play ({frames} frames per mode, 540x960, fixed 1/60 s step)");
        Console.WriteLine($"Slime particles: {SlimeScene.Particles}");
        Console.WriteLine($"{"mode",-16} {"ms/frame",9} {"B/frame",9}");
        foreach (var mode in Modes)
        {
            var host = new HeadlessHost(Path.Combine(dir, mode.Name.Replace(' ', '-')), seed: 1, resources: AppBoot.Resources);
            AppBoot.Start(host.Engine, Settings(), ModeCatalog.BuildIndexOf(mode));
            host.Frame(10);
            host.RunSeconds(1);
            var script = Gesture(mode.Name, 0, frames / 60.0 + 400 / 60.0 + 2);
            var player = new ReplayScript.Player(script);
            double clock = 0;
            // the first 400 frames warm up the same path: JIT and first-use caches stay out of the figure
            var (ms, bytes) = HeadlessMeasure.Frames(host, frames, i =>
            {
                // keep an ad cooldown running so the gates stay out of the way and the toys keep moving
                if (i % 60 == 0) Mellox3DController.instance?.WaitAds();
                player.Feed(host.Engine.Input, clock, host.Engine.Screen.Width, host.Engine.Screen.Height);
                clock += host.Step;
            }, warmUp: 400);
            Console.WriteLine($"{mode.Name,-16} {ms,9:F4} {bytes,9:F1}");
            host.Quit();
        }
        Console.WriteLine("Targets: slime with two fingers under 1 ms, bubble wrap with a sliding finger under 0.5 ms, 0 B per frame for all six.");
        return 0;
    }

    /// <summary>Window frames of each toy in motion against the floor measured after it, each in a child process.</summary>
    public static int RunWindow(string[] args) =>
        WindowRuns.FamilyTable(args, "the deformable toys under scripted fingers", "deform-window-one", Modes.Select(m => m.Name).ToArray(),
                               "Goal: each toy in motion within 3 x the floor's work and 4 x its CPU; 0 B per frame.", defaultSeconds: 6);

    public static int RunWindowOne(string[] args)
    {
        string scene = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, rest) = WindowBench.AaArgument(args, 2);
        // an optional argument after the setting hides parts of the scene (object names, "shadows",
        // "particles", "ui", joined by commas), to see what the frame spends on them
        var hide = rest.Length > 0 ? rest[0].Split(',', StringSplitOptions.RemoveEmptyEntries) : Array.Empty<string>();
        return new WindowRuns.ModeRun
        {
            Open = scene == "empty" ? null : ModeCatalog.BuildIndexOf(Modes.First(m => m.Name == scene)),
            Seconds = seconds, Aa = aa, StatsFrom = 1.0, Settings = Settings(), KeepCooldown = false,
            Replay = scene == "empty" ? null : Gesture(scene, 0.3, seconds),
            Setup = scene != "empty" ? null : engine =>
            {
                engine.Scenes.Register("Empty", _ => new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>());
                engine.Scenes.Load(0);
            },
            PerFrame = hide.Length == 0 ? null : engine =>
            {
                foreach (var r in engine.Render.Renderers) if (hide.Contains(r.SceneObject.Name)) r.Visible = false;
                if (hide.Contains("shadows")) foreach (var x in engine.Render.Shadows) x.Opacity = 0;
                if (hide.Contains("particles")) foreach (var p in engine.Render.Particles.ToArray()) p.Enabled = false;
                if (hide.Contains("ui")) foreach (var c in engine.Render.Canvases.ToArray()) c.Enabled = false;
            },
        }.Run();
    }
}
