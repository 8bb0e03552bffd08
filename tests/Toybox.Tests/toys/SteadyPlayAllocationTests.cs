using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;

namespace Toybox.Tests.Toys;

/// <summary>
/// The physics toys played on and on through their own smoke gestures: once the first rounds have
/// warmed them, a frame allocates next to nothing, however the cubes pile, the notes squash or
/// the crockery shatters (the physics library's growing tables and pools, contacts the library
/// dropped piling up, shapes rebuilt at every squash were each found here).
/// </summary>
public class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData("Soap Cutting")]
    [InlineData("Pop It Duel")]
    [InlineData("Ceramics")]
    [InlineData("Breakables")]
    public void A_physics_mode_played_on_allocates_under_a_byte_a_frame(string name)
    {
        var mode = ModeCatalog.Modes.Single(m => m.Name == name);
        var app = TestApp.Start();
        app.Open(mode);
        // no round-end ad request in between: that is an event of its own, not play
        app.Engine.FrameEnded += () => { if (Mellox3DController.instance is { } s) { s.waittingAds = true; s.timmeWait = Mellox3DController.AdCooldownSeconds; } };
        var once = ReplayScript.Parse(mode.Smoke);
        double start = once.Min(e => e.Seconds), length = once.Max(e => e.Seconds) - start + 0.5;
        var events = new List<ReplayEvent>();
        for (double at = 0; at < 60; at += length)
            foreach (var e in once) events.Add(e with { Seconds = e.Seconds - start + at });
        var player = new ReplayScript.Player(events);
        var host = app.Host;
        double t = 0;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                player.Feed(app.Engine.Input, t, app.Engine.Screen.Width, app.Engine.Screen.Height);
                host.Frame();
                host.Bridge.Vibrations.Clear();
                t += host.Step;
            }
        }
        host.Bridge.Vibrations.Capacity = 1024;
        Run(900);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(2400);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 2400.0;
        Assert.True(perFrame < 1, $"{perFrame:F1} B a frame");
        Assert.Equal(ModeCatalog.BuildIndexOf(mode), app.Engine.Scenes.ActiveIndex);
    }
}
