/*
 * Pushes the colour wheel's button and checks the speed, hum and angle that follow. Open returns
 * the Roll7ColorController singleton, and some tests write its rotationSpeed directly to reach a
 * state that would take many pushes. A push lasts about 1.3 s, during which clicking is true and
 * further taps are ignored, so tests let it run out before pushing again.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.ColorWheel;
using Toybox.Toys.Common;

namespace Toybox.Tests.Toys;

public class ColorWheelTests
{
    private static (TestApp app, Roll7ColorController c) Open()
    {
        var app = TestApp.Start();
        app.Open(ColorWheelToy.Mode);
        return (app, Roll7ColorController.instance!);
    }

    /// <summary>
    /// Taps the centre of the screen, worked out from the current size, so it doesn't depend on
    /// finding the button.
    /// </summary>
    private static void Push(TestApp app)
    {
        var middle = new Vector2(app.Engine.Screen.Width / 2f, app.Engine.Screen.Height / 2f);
        app.Host.Tap(middle);
    }

    [Fact]
    public void A_push_kicks_the_wheel_once_in_its_1_3_seconds_and_taps_during_it_are_ignored()
    {
        var (app, c) = Open();
        int before = app.Host.Bridge.Vibrations.Count;
        Push(app);
        Assert.True(c.clicking);
        app.Host.RunSeconds(0.1);
        Push(app); // during the push: nothing
        app.Host.RunSeconds(0.2);
        // One push adds about 10 and the wheel slows a little meanwhile. Had the second tap
        // counted, the speed would be near 20 and there would be two buzzes.
        Assert.InRange(c.rotationSpeed, 9.5f, 10f);
        Assert.Equal([40L], app.Host.Bridge.Vibrations.Skip(before));
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Clack");
        Assert.True(c.buttonObj!.Transform.Position.Y < ColorWheelScene.ButtonRest.Y - 0.2f);
        app.Host.RunSeconds(0.8);
        // About 1.1 s after the first push and so still inside it; the 0.3 s that follow take the
        // time past 1.3 s.
        Push(app);
        Assert.InRange(c.rotationSpeed, 7f, 10f); // still inside the push: not counted
        app.Host.RunSeconds(0.3);
        Assert.False(c.clicking);
        Assert.Equal(ColorWheelScene.ButtonRest.Y, c.buttonObj.Transform.Position.Y, 2);
        float was = c.rotationSpeed;
        Push(app);
        app.Host.RunSeconds(0.3);
        Assert.InRange(c.rotationSpeed - was, 9f, 10f);
        app.Host.Quit();
    }

    [Fact]
    public void Pushes_stop_adding_at_the_cap_and_reaching_it_sparkles()
    {
        var (app, c) = Open();
        // Close enough under the cap for one push to cross it. A push is added whole, so the speed
        // may end up to 10 above the cap.
        c.rotationSpeed = 299.5f;
        Push(app);
        app.Host.RunSeconds(0.22);
        Assert.InRange(c.rotationSpeed, Roll7ColorController.SpeedCap, Roll7ColorController.SpeedCap + 10);
        Assert.True(c.sparkle!.IsAlive);
        Assert.Contains(app.Engine.Audio.History(), p => p.Clip == "Chime");
        app.Host.RunSeconds(1.2);
        c.rotationSpeed = 310f;
        Push(app);
        app.Host.RunSeconds(0.22);
        // With nothing added, the wheel's own slowing brings the speed below where it started.
        Assert.True(c.rotationSpeed < 310f, "a push at the cap adds nothing");
        app.Host.Quit();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.5f, 1.5f, 0.5f)]
    [InlineData(3f, 3f, 1f)]
    [InlineData(250f, 3f, 1f)]
    public void The_hum_follows_the_speed_up_to_pitch_3(float speed, float pitch, float volume)
    {
        var (app, c) = Open();
        c.rotationSpeed = speed;
        app.Host.Frame();
        // The pitch equals the speed up to 3, and the volume is a third of the pitch: a speed of
        // 1.5 gives 1.5 and 0.5, while 250 gives 3 and 1. One decimal place leaves room for the
        // slowing within the frame.
        Assert.Equal(pitch, c.pitch, 1);
        Assert.Equal(volume, c.adisrcRotate!.Volume, 1);
        app.Host.Quit();
    }

    [Fact]
    public void The_angle_stays_within_a_turn_through_a_long_spin_down()
    {
        var (app, c) = Open();
        c.rotationSpeed = 299;
        float seen = 0;
        // Ends when the wheel stops, or after 40 s if it is still turning.
        for (int s = 0; s < 40 && c.rotationSpeed > 0; s++)
        {
            app.Host.RunSeconds(1);
            seen = MathF.Max(seen, MathF.Abs(c.currentEulerAngles.Y));
            Assert.InRange(c.currentEulerAngles.Y, 0f, 360f);
        }
        // Shows that the wheel did turn; an angle stuck at 0 would pass the range check above.
        Assert.True(seen > 0);
        // Wrap brings an angle into one turn: 370 - 360 is 10, -10 + 360 is 350, and two whole
        // turns give 0.
        Assert.Equal(10f, Roll7ColorController.Wrap(370f), 3);
        Assert.Equal(350f, Roll7ColorController.Wrap(-10f), 3);
        Assert.Equal(0f, Roll7ColorController.Wrap(720f), 3);
        app.Host.Quit();
    }

    [Fact]
    public void After_30_seconds_outside_a_cooldown_a_press_shows_Continue_and_pushes_nothing_and_the_smoke_gesture_spins()
    {
        var (app, c) = Open();
        var gesture = ReplayScript.Parse(ColorWheelToy.Mode.Smoke);
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 0.4);
        // One push gives at most 10, so more than 15 means the gesture landed at least two.
        Assert.True(c.rotationSpeed > 15);
        app.Host.RunSeconds(30);
        float speed = c.rotationSpeed;
        Push(app);
        Assert.True(c.Gate.IsShown);
        Assert.False(c.clicking);
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Push(app);
        Assert.True(c.clicking);
        app.Host.Quit();
    }
}
