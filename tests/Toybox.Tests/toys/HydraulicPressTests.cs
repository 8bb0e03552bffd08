/*
 * Plays the press toy through a simulated host: each test opens a fresh app with Open, taps a
 * fixed point of the screen, moves time on with RunSeconds and then reads the controller's public
 * state. One test follows a single press by the clock, one calls NewObject directly to check the
 * draw, and one checks the Continue gate and the smoke gesture. The controller comes from a static
 * instance, so it is read only after the mode has been opened.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.PressPump;

namespace Toybox.Tests.Toys;

public class HydraulicPressTests
{
    private static (TestApp app, HydraulicPressController c) Open()
    {
        var app = TestApp.Start();
        app.Open(PressToy.Mode);
        return (app, HydraulicPressController.instance!);
    }

    private static void Tap(TestApp app) => app.Host.Tap(new Vector2(app.Engine.Screen.Width / 2f, app.Engine.Screen.Height * 0.6f));

    [Fact]
    public void A_press_squashes_the_thing_with_a_crunch_and_after_1_8_seconds_a_new_one_stands_there()
    {
        var (app, c) = Open();
        var head = c.hydraulicPress!.Transform;
        var thing = c.goTemp!;
        Assert.Equal(4, c.countObjects);
        // Only vibrations logged after this count are compared below, so earlier ones cannot
        // disturb the check.
        int before = app.Host.Bridge.Vibrations.Count;
        Tap(app);
        Assert.True(c.running);
        app.Host.RunSeconds(0.5);
        Tap(app); // during the cycle: ignored
        Assert.Equal(0, c.Pressed);
        app.Host.RunSeconds(0.5);
        Assert.Equal(1, c.Pressed);
        Assert.Equal(PressScene.HeadRest.Y - PressScene.Travel, head.Position.Y, 1);
        Assert.True(thing.Transform.LocalScale.Y < 0.3f, "squashed flat");
        Assert.Equal([40L], app.Host.Bridge.Vibrations.Skip(before));
        var crunch = app.Engine.Audio.History().Last(p => p.Clip == "Press Crunch");
        Assert.InRange(crunch.Pitch, 0.5f, 1.5f);
        // The clock now stands at 1.7 s, just short of the 1.8 s cycle; the next 0.15 s carries it
        // to 1.85 s, just past.
        app.Host.RunSeconds(0.7);
        Assert.True(c.running);
        app.Host.RunSeconds(0.15);
        Assert.False(c.running);
        Assert.Equal(PressScene.HeadRest.Y, head.Position.Y, 2);
        Assert.NotNull(c.goTemp);
        Assert.True(HydraulicPressController.Shown(c.goTemp!));
        Assert.Single(Enumerable.Range(0, 4), i => HydraulicPressController.Shown(c.listObjects!.Transform.GetChild(i).SceneObject));
        app.Host.RunSeconds(0.5);
        Assert.Equal(Vector3.One, c.goTemp.Transform.LocalScale);
        Assert.Equal(1, c.Pressed);
        app.Host.Quit();
    }

    [Fact]
    public void The_things_are_drawn_from_every_template_and_with_none_nothing_is_shown()
    {
        var (app, c) = Open();
        var seen = new HashSet<int>();
        // With four templates drawn evenly, the chance that 40 draws miss one is about 4 ×
        // 0.75^40, or 0.004 percent.
        for (int i = 0; i < 40; i++) { c.NewObject(); seen.Add(c.Current); }
        Assert.Equal(4, seen.Count);
        c.countObjects = 0;
        c.NewObject();
        Assert.Null(c.goTemp);
        app.Host.Quit();
    }

    [Fact]
    public void After_30_seconds_outside_a_cooldown_a_tap_shows_Continue_and_presses_nothing_and_the_smoke_gesture_presses_twice()
    {
        var (app, c) = Open();
        var gesture = ReplayScript.Parse(PressToy.Mode.Smoke);
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 1.0);
        Assert.Equal(2, c.Pressed);
        app.Host.RunSeconds(30);
        Tap(app);
        Assert.True(c.Gate.IsShown);
        Assert.False(c.running);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        // The ad error has to be dismissed before the next tap is made, which then starts a press.
        app.DismissAdError();
        Tap(app);
        Assert.True(c.running);
        app.Host.Quit();
    }
}
