/*
 * Plays one mode headlessly through its smoke gesture, lets it run on for 20 seconds, then prints
 * frame-by-frame state to show whether its bodies have come to rest. Billiards reports one ball's
 * rigid body, and a scene with a "Slime" soft body reports how far its points still move.
 */
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
namespace Toybox.Bench;
public static class Scratch
{
    public static int Run(string[] args)
    {
        int m = ModeCatalog.Resolve(string.Join(' ', args));
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "scratch" + Guid.NewGuid()), seed: 1, resources: AppBoot.Resources);
        AppBoot.Start(host.Engine, new AppSettings { Consent = true, ScriptedStart = true, Ads = new Desktop.HouseAdSettings { FillRate = 0 } }, m);
        host.Frame(10); host.RunSeconds(1.5);
        var g = ReplayScript.Parse(ModeCatalog.Modes[m - 1].Smoke);
        // Runs 0.2 s past the last event's time, so the final event falls inside the played span.
        host.Play(g, g.Max(e => e.Seconds) + 0.2);
        host.RunSeconds(20);
        var b7 = host.Engine.Scenes.Find(args.Length > 1 ? "Ball 7" : "Ball 7");
        if (b7 != null && m == ModeCatalog.Resolve("Billiards"))
        {
            var rb = b7.GetComponent<RigidBody>()!;
            for (int f = 0; f < 6; f++) { host.Frame(); Console.WriteLine($"{b7.Transform.Position.Y:R} {b7.Transform.Rotation} tv {b7.Transform.Version} v {rb.Velocity} w {rb.AngularVelocity} sleeping {rb.IsSleeping} kin {rb.IsKinematic}"); }
        }
        var sb = host.Engine.Scenes.Find("Slime")?.GetComponent<SoftBody>();
        if (sb != null)
        {
            for (int f = 0; f < 4; f++)
            {
                // Copied before the frame so the later positions have something unchanged to be
                // compared with.
                var before = sb.Positions.ToArray();
                host.Frame();
                var after = sb.Positions;
                int moved = 0; float max = 0; int idx = -1;
                // Any nonzero shift counts as movement; idx stays -1 when nothing moved, and the
                // print then shows point 0.
                for (int i = 0; i < before.Length; i++) { float d = (after[i] - before[i]).Length(); if (d > 0) { moved++; if (d > max) { max = d; idx = i; } } }
                Console.WriteLine($"frame {f}: moved {moved} max {max} at {idx} {after[Math.Max(0,idx)]} rest {sb.RestPositions[Math.Max(0,idx)]}");
            }
        }
        return 0;
    }
}
