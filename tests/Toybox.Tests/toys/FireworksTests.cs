/*
 * Plays fingers on the fireworks sky and checks the rockets they launch, steer and burst. Open
 * starts the app and hands back the controller, by default inside an ad cooldown so that the timed
 * gate does not interfere; the gate tests pass false and run 31 seconds. A touch is seen once a
 * frame has run, so events are followed by Frame before anything is read. SlotOf links a finger to
 * its rocket's slot and gives -1 when it has none, and Bursts counts explosions over the colour
 * pairs.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.Fireworks;

namespace Toybox.Tests.Toys;

public class FireworksTests
{
    private static (TestApp app, FireworksController c) Open(bool cooling = true)
    {
        var app = TestApp.Start();
        app.Open(FireworksToy.Mode);
        var c = FireworksController.instance!;
        if (cooling) app.Session.WaitAds();
        return (app, c);
    }

    /// <summary>A point on the sky as a fraction of the window (0..1 from the top-left).</summary>
    private static Vector2 At(TestApp app, float x, float y) => new(x * app.Engine.Screen.Width, y * app.Engine.Screen.Height);

    /// <summary>
    /// Each burst adds one to the count of its colour pair, so the sum is the number of bursts
    /// whichever pair was drawn.
    /// </summary>
    private static int Bursts(FireworksController c) => c.pairCounts.Sum();

    [Fact]
    public void Three_fingers_fly_three_rockets_a_fourth_launches_nothing_and_holds_the_others_and_a_lift_bursts_where_it_was()
    {
        var (app, c) = Open();
        for (int f = 0; f < 3; f++) app.Host.Down(At(app, 0.25f + 0.25f * f, 0.5f), f);
        app.Host.Frame();
        Assert.Equal(3, c.RocketsInFlight);
        // Sorted before comparing, because the rule is that the three fingers hold three different
        // slots, not which finger holds which.
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 3).Select(c.SlotOf).Order());
        Assert.All(c.slots, s => Assert.True(s.Whistle.IsPlaying));
        app.Host.RunSeconds(0.6);
        var rocket0 = c.slots[c.SlotOf(0)].Rocket.Transform;
        Assert.True(rocket0.Position.Y > FireworksScene.LaunchPoint.Y + 2, "the rocket climbed toward its finger");

        app.Host.Down(At(app, 0.5f, 0.2f), 3);
        // Finger 0 moves while the fourth is down. Its target is then read twice, three frames
        // apart, and must not drift toward the new place.
        app.Host.Move(At(app, 0.25f, 0.2f), 0);
        app.Host.Frame();
        Assert.Equal(3, c.RocketsInFlight);
        Assert.Equal(-1, c.SlotOf(3));
        var held = c.slots[c.SlotOf(0)].Target;
        app.Host.Frame(3);
        Assert.Equal(held, c.slots[c.SlotOf(0)].Target); // four fingers: none is followed

        app.Host.Up(At(app, 0.5f, 0.2f), 3);
        app.Host.Frame();
        // Remembered so that Skip(before) leaves just the vibration of the burst, a single one of
        // 40, and none from the launches.
        int before = app.Host.Bridge.Vibrations.Count;
        var lift = At(app, 0.3f, 0.25f);
        app.Host.Move(lift, 1);
        app.Host.Frame();
        app.Host.Up(lift, 1);
        app.Host.Frame();
        Assert.Equal(2, c.RocketsInFlight);
        Assert.Equal(1, Bursts(c));
        // Pair is negative until a slot's rocket bursts, so Single finds the one slot that did and
        // fails if there were two.
        var slot = c.slots.Single(s => s.Pair >= 0);
        Assert.True(slot.Shower1.IsAlive && slot.Shower2.IsAlive);
        // The rocket must burst under the lifted finger. Comparing X and Y with the ray's origin
        // works because the depth along the ray does not matter here.
        var sky = Camera.Main!.ScreenPointToRay(lift);
        Assert.Equal(sky.Origin.X, slot.Rocket.Transform.Position.X, 2);
        Assert.Equal(sky.Origin.Y, slot.Rocket.Transform.Position.Y, 2);
        Assert.Equal([40L], app.Host.Bridge.Vibrations.Skip(before));
        Assert.False(slot.Whistle.IsPlaying);
        // The bang comes later than the burst: not yet in the history one frame after the lift,
        // but there within the next quarter of a second.
        Assert.DoesNotContain(app.Engine.Audio.History(), p => p.Clip == "Firework Bang");
        app.Host.RunSeconds(0.25);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Firework Bang");
        app.Host.Quit();
    }

    [Fact]
    public void A_lift_the_frame_does_not_follow_still_bursts_the_rocket()
    {
        // with four fingers down
        var (app, c) = Open();
        for (int f = 0; f < 3; f++) app.Host.Down(At(app, 0.25f + 0.25f * f, 0.5f), f);
        app.Host.Frame();
        app.Host.Down(At(app, 0.5f, 0.2f), 3);
        app.Host.Frame();
        app.Host.Up(At(app, 0.25f, 0.5f), 0);
        app.Host.Frame();
        // The lift must free the finger's slot and burst the rocket even though four fingers were
        // down, or the rocket would stay in flight with nobody to release it.
        Assert.Equal(-1, c.SlotOf(0));
        Assert.Equal(1, Bursts(c));
        app.Host.Quit();

        // with the timed gate opened while a finger is held
        (app, c) = Open(cooling: false);
        app.Host.Down(At(app, 0.5f, 0.4f));
        app.Host.Frame();
        Assert.Equal(1, c.RocketsInFlight);
        // The finger stays down while the gate opens, so the lift that follows arrives with
        // Continue already showing and must still end the rocket and its whistle.
        app.Host.RunSeconds(31);
        Assert.True(c.Gate.IsShown);
        app.Host.Up(At(app, 0.5f, 0.4f));
        app.Host.Frame();
        Assert.Equal(0, c.RocketsInFlight);
        Assert.Equal(1, Bursts(c));
        Assert.False(c.slots[0].Whistle.IsPlaying);
        app.Host.Quit();
    }

    [Fact]
    public void Once_the_gate_is_open_no_rocket_launches_until_Continue()
    {
        var (app, c) = Open(cooling: false);
        app.Host.RunSeconds(31);
        Assert.True(c.Gate.IsShown);
        app.Host.Down(At(app, 0.5f, 0.4f));
        app.Host.Frame();
        Assert.Equal(0, c.RocketsInFlight);
        // The refused finger is lifted before Continue is tapped, so that the press after it
        // counts as a new touch.
        app.Host.Up(At(app, 0.5f, 0.4f));
        app.Host.Frame();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.False(c.Gate.IsShown);
        app.Host.Down(At(app, 0.5f, 0.4f));
        app.Host.Frame();
        Assert.Equal(1, c.RocketsInFlight);
        app.Host.Quit();
    }

    [Fact]
    public void A_resting_finger_silences_its_whistle_after_five_frames_and_moving_brings_it_back()
    {
        var (app, c) = Open();
        app.Host.Down(At(app, 0.5f, 0.4f));
        app.Host.Frame();
        var s = c.slots[c.SlotOf(0)];
        // Checks both sides of the limit: after exactly RestFrames still frames the whistle
        // sounds, and one frame more mutes it.
        app.Host.Frame(FireworksController.RestFrames);
        Assert.False(s.Whistle.Mute);
        app.Host.Frame();
        Assert.True(s.Whistle.Mute);
        app.Host.Move(At(app, 0.45f, 0.35f));
        app.Host.Frame();
        Assert.False(s.Whistle.Mute);
        app.Host.Quit();
    }

    [Fact]
    public void The_six_colour_pairs_are_equally_likely_and_the_smoke_gesture_bursts_one_and_holds_another()
    {
        var (app, c) = Open();
        var counts = new int[6];
        // Six equal chances in 6000 draws give 1000 each with a standard deviation of about 29, so
        // the band of 100 either way is some three and a half deviations wide.
        for (int i = 0; i < 6000; i++) counts[c.RandomColor()]++;
        Assert.All(counts, n => Assert.InRange(n, 900, 1100));
        Assert.Equal(12, c.colors.Count);

        var gesture = ReplayScript.Parse(FireworksToy.Mode.Smoke);
        // Plays on for 0.3 seconds after the gesture's last event, so the lift is handled while
        // the other finger is still holding its rocket.
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 0.3);
        Assert.Equal(1, Bursts(c));
        Assert.Equal(1, c.RocketsInFlight);
        app.Host.Quit();
    }
}
