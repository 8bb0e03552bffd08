/*
 * Taps and times the click pen, the light switch and the pendulum through a test host, then checks
 * their controllers, poses, materials and played sounds. Each test starts its own TestApp and
 * opens one mode before it reads that mode's static controller instance. Time moves on through
 * RunSeconds and Frame, so a check made straight after a tap sees the immediate effect, and one
 * made after a run sees the finished animation.
 */
using System.Numerics;
using Toybox.Ads;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.ClickPen;
using Toybox.Toys.LightSwitch;
using Toybox.Toys.Pendulum;

namespace Toybox.Tests.Toys;

/// <summary>The click pen, the light switch and the pendulum.</summary>
public class DeskFidgetTests
{
    /// <summary>
    /// Nothing in this class clears the history, so counts add up over a test: a 1 after the second
    /// tap also proves that the first clip was not played again.
    /// </summary>
    private static int Plays(TestApp app, string clip) => app.Engine.Audio.History().Count(p => p.Clip == clip);

    [Fact]
    public void The_pen_clicks_out_and_in_with_two_sounds_and_ends_on_each_pose()
    {
        var app = TestApp.Start();
        app.Open(ClickPenToy.Mode);
        var c = PenController.instance!;
        var pen = app.Engine.Scenes.Find("Pen")!;

        app.Host.Tap(pen);
        app.Host.RunSeconds(0.3);
        Assert.True(c.isPenOn);
        // The poses are compared exactly, so the animation has to finish on the stored pose, not
        // just near it, within 0.3 s.
        Assert.Equal(c.buttonOn, c.buttonPen!.LocalPosition);
        Assert.Equal(c.headOn, c.headPen!.LocalPosition);
        Assert.Equal(1, Plays(app, "Pen Click Out"));

        app.Host.Tap(pen);
        app.Host.RunSeconds(0.3);
        Assert.False(c.isPenOn);
        Assert.Equal(c.buttonOff, c.buttonPen.LocalPosition);
        Assert.Equal(c.headOff, c.headPen.LocalPosition);
        Assert.Equal(1, Plays(app, "Pen Click In"));
    }

    /// <summary>
    /// State and the choices of piece and gate below treat any name but "Click Pen" as the light
    /// switch, so a third mode here needs its own branch in all three.
    /// </summary>
    public static TheoryData<string> TimedModes => new() { "Click Pen", "Light Switch" };

    /// <summary>What a tap on the mode's piece has changed (the pen out, the light on).</summary>
    private static bool State(string mode) => mode == "Click Pen" ? PenController.instance!.isPenOn : TurnObj.instance!.isOn;

    [Theory]
    [MemberData(nameof(TimedModes))]
    public void After_30_seconds_a_tap_brings_Continue_instead_and_after_it_taps_work_through_the_cooldown(string mode)
    {
        var app = TestApp.Start();
        app.Open(ModeCatalog.Resolve(mode));
        var piece = app.Engine.Scenes.Find(mode == "Click Pen" ? "Pen" : "Switch")!;
        var gate = mode == "Click Pen" ? PenController.instance!.Gate : TurnObj.instance!.Gate;
        // The first tap comes at 29 s and turns the piece on; the second comes after 31 s, past
        // the limit. If that one still toggled, State would go back to false.
        app.Host.RunSeconds(29);
        app.Host.Tap(piece);
        Assert.True(State(mode)); // still free play
        app.Host.RunSeconds(2);
        app.Host.Tap(piece);
        Assert.True(State(mode)); // dropped
        Assert.True(gate.IsShown);

        // Emptied so that Single counts just the request that Continue makes.
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Single(app.Ads);
        app.Host.Tap(piece);
        Assert.False(State(mode));
    }

    [Fact]
    public void The_switch_flips_and_really_turns_the_room_light_on_and_off()
    {
        var app = TestApp.Start();
        app.Open(LightSwitchToy.Mode);
        var c = TurnObj.instance!;
        var sofa = app.Find<MeshRenderer>("Sofa Seat").SharedMaterial;
        var wall = app.Find<MeshRenderer>("Wall").SharedMaterial;
        Assert.False(c.GlowShown);
        Assert.Equal(0, c.room!.Level);
        var darkSofa = sofa.Color;
        var darkWall = wall.Color;

        app.Host.Tap(app.Engine.Scenes.Find("Switch")!);
        Assert.True(c.GlowShown); // at the tap
        app.Host.RunSeconds(0.4);
        Assert.True(c.isOn);
        Assert.Equal(1, c.room.Level);
        Assert.True(sofa.Color.G > darkSofa.G + 0.4f && wall.Color.R > darkWall.R + 0.5f);
        // A dot product above 0.9999 means the two rotations lie within about 1.6 degrees of each
        // other. The same check passes after switching off, so rotate holds the target of the
        // latest flip.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(c.rotate), c.rocker!.LocalRotation) > 0.9999f);
        Assert.Equal(1, Plays(app, "Wall Switch"));

        app.Host.Tap(app.Engine.Scenes.Find("Switch")!);
        Assert.False(c.GlowShown);
        app.Host.RunSeconds(0.4);
        Assert.Equal(0, c.room.Level);
        Assert.Equal(darkSofa, sofa.Color);
        Assert.Equal(darkWall, wall.Color);
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(c.rotate), c.rocker.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void The_pendulum_ticks_through_the_middle_and_a_tap_steps_its_speed_round()
    {
        var app = TestApp.Start();
        app.Open(PendulumToy.Mode);
        var c = HypnosisController.instance!;
        app.Host.RunSeconds(2.2); // a whole swing there and back at speed 3
        Assert.InRange(Plays(app, "Pendulum Tick"), 2, 3);

        var speeds = new List<float>();
        for (int i = 0; i < 4; i++) { app.Host.Tap(new Vector2(270, 600)); speeds.Add(c.speed); }
        // The speed starts at 3 and goes 4, 5, then back to 3. The label counts from 1, so speed 4
        // reads "Speed 2".
        Assert.Equal([4f, 5f, 3f, 4f], speeds);
        Assert.Equal("Speed 2", c.speedLabel!.Text);
        app.Host.Tap(app.Find<Button>("Home")); // a tap on a widget changes nothing
        Assert.Equal(4f, c.speed);
    }

    [Fact]
    public void The_pendulums_phase_wraps_under_30000_without_a_jump()
    {
        var app = TestApp.Start();
        app.Open(PendulumToy.Mode);
        var c = HypnosisController.instance!;
        // This range is one full turn wide, so it holds a single multiple of Tau: 4774 turns,
        // about 29995.93.
        Assert.True(HypnosisController.WrapAt <= 30000 && HypnosisController.WrapAt > 30000 - MathF.Tau);
        c.rotate = HypnosisController.WrapAt - 0.01f;
        app.Host.Frame();
        var before = c.pendulum!.LocalRotation;
        app.Host.Frame(); // wraps here
        Assert.True(c.rotate < 1f);
        var after = c.pendulum.LocalRotation;
        // The angle between two unit quaternions is twice the arc cosine of their dot product. Abs
        // is there because q and -q are the same rotation, and Min keeps a rounding error above 1
        // from giving NaN.
        float stepDegrees = 2 * MathF.Acos(Math.Min(1, MathF.Abs(Quaternion.Dot(before, after)))) * 180 / MathF.PI;
        Assert.True(stepDegrees < 1f, $"the pendulum jumped {stepDegrees}°");
        for (int i = 0; i < 50; i++) app.Host.Frame();
        Assert.True(c.rotate < 30000);
    }
}
