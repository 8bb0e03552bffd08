using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Billiards;
using Toybox.Toys.DragCollide;
using Toybox.Window;

namespace Toybox.Bench;

/// <summary>
/// Physics figures. Headless: a billiards frame with all sixteen balls rolling, a Newton's cradle
/// frame in full swing (CPU time and bytes allocated per frame after the first second), and one
/// physics step of 200 resting bodies. In the window (with "window"): each physics mode in motion
/// against the floor (<see cref="WindowRuns"/>), alternating in one run.
/// </summary>
public static class PhysicsBench
{
    private static readonly string[] Modes = { "Billiards", "Ping Pong", "Mini Golf", "Newtons Cradle", "Tilt Tray", "Wood Cubes", "Zipper" };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        bool window = args.Contains("window");
        var dir = Path.Combine(Path.GetTempPath(), "toybox-bench", Guid.NewGuid().ToString("N"));
        Console.WriteLine($"Headless physics frames ({frames} frames each, 540x960, 1/60 s per frame, 0.02 s physics step)");
        Console.WriteLine($"{"scene",-32} {"ms/frame",9} {"B/frame",9}");

        var (bill, billHost) = Open(dir, "Billiards");
        var table = billHost.Engine.Scenes.Find("BidaController")!.GetComponent<BidaController>()!;
        var balls = new List<RigidBody>();
        table.rack!.GetComponentsInChildren(balls);
        balls.Add(table.player!.rb!);
        var rng = new Random(5);
        void Kick()
        {
            // Every ball gets a fresh push, so all sixteen keep rolling through the measurement.
            foreach (var b in balls) b.Velocity = new Vector3(rng.NextSingle() * 16 - 8, 0, rng.NextSingle() * 24 - 12);
        }
        // Keep every ball on the table: one about to drop into a pocket is sent back towards the middle.
        var pockets = BilliardsScene.Pockets().ToArray();
        void KeepOnTable()
        {
            foreach (var b in balls)
            {
                var p = b.Position;
                foreach (var (x, z, sx, sz) in pockets)
                {
                    if (MathF.Abs(p.X - x) > sx / 2 + 1.4f || MathF.Abs(p.Z - z) > sz / 2 + 1.4f) continue;
                    b.Teleport(new Vector3(p.X * 0.4f, 0.5f, p.Z * 0.4f), Quaternion.Identity);
                    b.Velocity = -b.Velocity;
                    break;
                }
            }
        }
        Kick();
        var (ms, bytes) = HeadlessMeasure.Frames(billHost, frames, i => { if (i % 90 == 0) Kick(); KeepOnTable(); });
        Console.WriteLine($"{"Billiards, 16 balls rolling",-32} {ms,9:F4} {bytes,9:F1}   ({table.redBallInHole} pocketed on the way)");
        _ = bill;

        var (_, cradleHost) = Open(dir, "Newtons Cradle");
        var first = cradleHost.Engine.Scenes.Find("Newton Ball 1")!.GetComponent<NewtonBall>()!;
        var last = cradleHost.Engine.Scenes.Find($"Newton Ball {DragCollideScenes.BallCount}")!.GetComponent<NewtonBall>()!;
        void Swing()
        {
            // Lift the end ball out on its strings and let it fall into the row.
            var pivot = first.sleepPosition + new Vector3(0, DragCollideScenes.StringLength, 0);
            float a = -0.9f;
            first.rigidbody!.Teleport(pivot + new Vector3(MathF.Sin(a), -MathF.Cos(a), 0) * DragCollideScenes.StringLength, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
            first.rigidbody.Velocity = Vector3.Zero;
        }
        Swing();
        (ms, bytes) = HeadlessMeasure.Frames(cradleHost, frames, i => { if (i % 240 == 0 && last.rigidbody!.Speed < 0.5f && first.rigidbody!.Speed < 0.5f) Swing(); });
        Console.WriteLine($"{"Newtons Cradle, in full swing",-32} {ms,9:F4} {bytes,9:F1}");

        double stepMs = RestingStep(dir, 200, 500);
        Console.WriteLine($"{"One step, 200 resting bodies",-32} {stepMs,9:F4}");
        Console.WriteLine("Targets: each frame under 1 ms of CPU with no allocation after the first second; a step of 200 resting bodies under 2 ms.");

        if (window) RunWindow(args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 5);
        return 0;
    }

    /// <summary>
    /// Consent answered, as a returning player starts: ads load and wait unseen (nothing asks for one
    /// here), so the toy is measured with nothing over it and game time running. (Ads that cannot load
    /// would add the ad layer's retry every few seconds, which is not the toy's cost.)
    /// </summary>
    private static AppSettings Quiet() => new() { Consent = true, ScriptedStart = true };

    private static (int mode, HeadlessHost host) Open(string dir, string name)
    {
        int mode = ModeCatalog.Resolve(name);
        var host = new HeadlessHost(Path.Combine(dir, name), seed: 1, resources: AppBoot.Resources);
        AppBoot.Start(host.Engine, Quiet(), mode);
        host.Frame(10);
        host.RunSeconds(1); // the first second: loading curtain, first uploads, first contacts
        return (mode, host);
    }

    /// <summary>200 boxes stacked on a floor and left to settle, then the average cost of one engine frame of one fixed step.</summary>
    private static double RestingStep(string dir, int count, int steps)
    {
        var host = new HeadlessHost(Path.Combine(dir, "resting"), seed: 1, step: 0.02);
        host.Engine.Scenes.Register("Resting", _ =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("Box");
                o.Transform.Position = new Vector3((i % 10) * 1.5f - 7, 0.5f + (i / 100) * 1.05f, ((i / 10) % 10) * 1.5f - 7);
                o.AddComponent<BoxCollider>();
                o.AddComponent<RigidBody>();
            }
        });
        host.Engine.Scenes.Load(0);
        host.Frame(300); // six seconds: everything comes to rest
        var sw = Stopwatch.StartNew();
        host.Frame(steps);
        sw.Stop();
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    // ---- the window ----

    private static void RunWindow(double seconds)
    {
        Console.WriteLine();
        Console.WriteLine($"Window at 540x960, 60 fps cap, {seconds} s each; every body pushed every 1.5 s; against the floor");
        WindowRuns.MotionRows("physics-window-one", Modes, seconds.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine("Goal: each mode in motion within 3 x the floor's work and 4 x its CPU; 0 B per frame.");
    }

    /// <summary>Child run: one physics mode in the real window with its bodies kept moving.</summary>
    public static int RunOne(string[] args)
    {
        string name = args[0];
        double seconds = double.Parse(args[1], CultureInfo.InvariantCulture);
        var (aa, _) = WindowBench.AaArgument(args, 2);
        var rng = new Random(3);
        var bodies = new List<RigidBody>();
        double next = 1.0;
        return new WindowRuns.ModeRun
        {
            Open = ModeCatalog.Resolve(name), Seconds = seconds, Aa = aa, Settings = Quiet(), KeepCooldown = false,
            PerFrame = engine =>
            {
                if (engine.Time.RealTime < next) return;
                next += 1.5;
                bodies.Clear();
                foreach (var root in engine.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(bodies);
                foreach (var b in bodies)
                    if (!b.IsKinematic) b.Velocity += new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 3, rng.NextSingle() * 8 - 4);
            },
        }.Run();
    }
}
