/*
 * Plays the balloon pump by tapping the object named Barrel and running simulated time, then reads
 * the counters and the balloon from the Pump singleton. Open has to come first, because it loads
 * the toy and hands back Pump.instance. Stroke waits out the pump by default, since a tap inside a
 * running pump is dropped and would upset the counts.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.PressPump;

namespace Toybox.Tests.Toys;

public class BalloonPumpTests
{
    private static (TestApp app, Pump c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(PumpToy.Mode);
        return (app, Pump.instance!);
    }

    /// <summary>A tap on the pump's barrel, then the pump's whole stroke.</summary>
    private static void Stroke(TestApp app, double wait = 1.1)
    {
        app.Host.Tap(app.Engine.Scenes.Find("Barrel")!);
        app.Host.RunSeconds(wait);
    }

    private static float Scale(Pump c) => c.balloon!.Transform.LocalScale.X;

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void A_balloon_grows_on_each_pump_it_survives_and_bursts_on_the_next(int survives)
    {
        var (app, c) = Open();
        c.maxClick = survives;
        for (int i = 1; i <= survives; i++)
        {
            Stroke(app);
            // Growth is linear in the pump count: after four pumps the scale is NewSize + 0.8.
            Assert.Equal(Pump.NewSize + 0.2f * i, Scale(c), 2);
            Assert.Equal(0, c.Bursts);
        }
        int before = app.Host.Bridge.Vibrations.Count;
        var old = c.balloon!.Texture;
        // The shorter wait stops while the burst balloon is still hidden; 0.4 s later, at about
        // 1.25 s, its replacement is already up.
        Stroke(app, 0.85);
        Assert.Equal(1, c.Bursts);
        Assert.True(c.particleSystem!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Balloon Pop");
        Assert.Equal([40L], app.Host.Bridge.Vibrations.Skip(before));
        Assert.False(c.balloon.Visible);
        app.Host.RunSeconds(0.4);
        // a new small balloon of another colour hangs on the nozzle
        Assert.Equal(Pump.NewSize, Scale(c), 2);
        Assert.True(c.balloon.Visible);
        Assert.NotSame(old, c.balloon.Texture);
        Assert.Equal(0, c.countClick);
        Assert.True(c.canClick);
        app.Host.Quit();
    }

    [Fact]
    public void Taps_during_a_pump_are_ignored_and_not_counted()
    {
        var (app, c) = Open();
        app.Host.Tap(app.Engine.Scenes.Find("Barrel")!);
        app.Host.RunSeconds(0.3);
        // This tap at about 0.3 s and the next at about 0.7 s both fall inside the first pump, so
        // the count stays 1 and the size grows by a single 0.2.
        app.Host.Tap(app.Engine.Scenes.Find("Barrel")!);
        app.Host.RunSeconds(0.4);
        app.Host.Tap(app.Engine.Scenes.Find("Barrel")!);
        Assert.Equal(1, c.countClick);
        app.Host.RunSeconds(0.6);
        Assert.Equal(Pump.NewSize + 0.2f, Scale(c), 2);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Pump Hiss");
        app.Host.Quit();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void A_balloon_bursts_after_5_to_10_pumps(int seed)
    {
        var (app, c) = Open(seed);
        for (int balloon = 0; balloon < 3; balloon++)
        {
            // Starts the ad cooldown again for the coming balloon. Ten strokes of 1.2 s take 12 s,
            // so three balloons could otherwise outlast the 30 s after which a tap shows Continue
            // instead of pumping.
            app.Session.WaitAds();
            int strokes = 0;
            int bursts = c.Bursts;
            // The bursting stroke is counted too. The limit of 12 ends the loop if no burst comes,
            // and the range check then fails.
            while (c.Bursts == bursts && strokes < 12) { Stroke(app, 1.2); strokes++; }
            Assert.InRange(strokes, 5, 10);
        }
        app.Host.Quit();
    }

    [Fact]
    public void After_30_seconds_outside_a_cooldown_a_tap_shows_Continue_and_pumps_nothing_and_the_smoke_gesture_pumps()
    {
        var (app, c) = Open();
        var gesture = ReplayScript.Parse(PumpToy.Mode.Smoke);
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 1.2);
        Assert.Equal(2, c.countClick);
        app.Host.RunSeconds(30);
        // This tap is spent on showing Continue, so the count stays at 2 until the gate is
        // dismissed and the next stroke makes it 3.
        Stroke(app);
        Assert.True(c.Gate.IsShown);
        Assert.Equal(2, c.countClick);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Stroke(app);
        Assert.Equal(3, c.countClick);
        app.Host.Quit();
    }
}
