/*
 * Exercises the plasma globe: its 72 filaments, what a finger on the glass does to them, and when
 * a touch is held back by the Continue prompt. Each test opens the toy, presses at a point from
 * GlobePoint, runs a few frames so the controller can react, and reads the controller's state.
 * Touch state is updated by frames, so every Down, Move or Up needs a Frame before its effect is
 * checked.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.Plasma;

namespace Toybox.Tests.Toys;

public class PlasmaTests
{
    private static (TestApp app, PlasmaController c) Open(int seed = 1)
    {
        var app = TestApp.Start(seed: seed);
        app.Open(PlasmaToy.Mode);
        return (app, PlasmaController.instance!);
    }

    /// <summary>
    /// The offset is in screen pixels from the globe's projected position, and its Z is ignored.
    /// </summary>
    private static Vector2 GlobePoint(TestApp app, Vector3 offset = default) =>
        app.Host.ScreenPointOf(app.Engine.Scenes.Find("Globe")!) + new Vector2(offset.X, offset.Y);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void The_globe_has_72_filaments_whatever_the_starting_angles(int seed)
    {
        var (app, c) = Open(seed);
        Assert.Equal(72, c.Filaments);
        Assert.Equal(72, c.chains!.ChainCount);
        app.Host.Quit();
    }

    [Fact]
    public void A_touch_shrinks_half_puts_out_half_and_draws_the_touch_filament_and_lifting_restores_the_globe()
    {
        var (app, c) = Open();
        var p = GlobePoint(app, new Vector3(-40, -30, 0));
        // Remembering the count lets the check below skip vibrations from before the touch and see
        // only the one of 40.
        int before = app.Host.Bridge.Vibrations.Count;
        app.Host.Down(p);
        app.Host.Frame();
        app.Host.Move(p + new Vector2(20, 0));
        app.Host.Frame(20);
        Assert.True(c.Touched);
        // The filaments split by index: the 36 odd ones go out, and the 36 even ones stay lit at
        // the shrunk scale.
        Assert.Equal(36, Enumerable.Range(0, 72).Count(i => !c.IsActive(i)));
        Assert.All(Enumerable.Range(0, 72).Where(i => i % 2 == 0), i => Assert.Equal(PlasmaController.ShrunkScale, c.ScaleOf(i), 3));
        Assert.True(c.touchLine!.Visible && c.pointTouch!.Visible);
        Assert.True(c.audioNoise!.IsPlaying);
        Assert.Equal([40L], app.Host.Bridge.Vibrations.Skip(before));
        Assert.NotNull(c.chains!.Target);
        // the bolt ends where the finger is on the glass, the lit filaments lean toward it
        var tip = c.touchLine.GetPosition(PlasmaController.TouchPoints - 1);
        Assert.Equal(PlasmaScene.GlassRadius, tip.Length(), 1);
        var seen = Camera.Main!.WorldToScreenPoint(c.globe!.Transform.Position + tip);
        // The finger was moved 20 pixels to the right after pressing, so the tip must follow it to
        // p.X + 20 and not stay at the first contact.
        Assert.Equal(p.X + 20, seen.X, 0);
        Assert.Equal(p.Y, seen.Y, 0);

        app.Host.Up(p);
        app.Host.Frame();
        Assert.False(c.Touched);
        Assert.All(Enumerable.Range(0, 72), i => { Assert.True(c.IsActive(i)); Assert.Equal(1f, c.ScaleOf(i), 3); });
        Assert.False(c.touchLine.Visible);
        Assert.False(c.audioNoise.IsPlaying);
        Assert.Null(c.chains.Target);
        app.Host.Quit();
    }

    [Fact]
    public void Sliding_off_the_glass_releases_at_once_and_sliding_back_starts_again_with_another_vibration()
    {
        var (app, c) = Open();
        var on = GlobePoint(app);
        app.Host.Down(on);
        app.Host.Frame(2);
        Assert.True(c.Touched);
        int before = app.Host.Bridge.Vibrations.Count;
        // Ten pixels from the left edge and 90% down the screen is off the globe, while the finger
        // is still held.
        app.Host.Move(new Vector2(10, app.Engine.Screen.Height * 0.9f));
        app.Host.Frame();
        Assert.False(c.Touched);
        app.Host.Move(on);
        app.Host.Frame();
        Assert.True(c.Touched);
        // The count was taken after the first press, so this one vibration belongs to the return
        // to the glass.
        Assert.Single(app.Host.Bridge.Vibrations.Skip(before));
        app.Host.Up(on);
        app.Host.Frame();
        app.Host.Quit();
    }

    [Fact]
    public void After_the_opening_cooldown_a_touch_shows_Continue_and_leaves_the_globe_idle()
    {
        var (app, c) = Open();
        // Waiting 21 seconds outlasts the opening cooldown; before that, a touch goes straight to
        // the globe, as in the tests above.
        app.Host.RunSeconds(21);
        Assert.False(ContinueGate.Cooling);
        app.Host.Down(GlobePoint(app));
        app.Host.Frame(2);
        Assert.True(c.Gate.IsShown);
        Assert.False(c.Touched);
        // The finger has to lift before Continue can be tapped, and only a new press after that
        // lights the globe.
        app.Host.Up(GlobePoint(app));
        app.Host.Frame();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        app.Host.Down(GlobePoint(app));
        app.Host.Frame(2);
        Assert.True(c.Touched);
        app.Host.Quit();
    }

    [Fact]
    public void The_smoke_gesture_lights_the_touch_filament()
    {
        var (app, c) = Open();
        var gesture = ReplayScript.Parse(PlasmaToy.Mode.Smoke);
        // Touched is read straight after the playback, so the scripted gesture must still be
        // holding the glass at 1.6 seconds.
        app.Host.Play(gesture, 1.6);
        Assert.True(c.Touched);
        app.Host.Quit();
    }
}
