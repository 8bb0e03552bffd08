/*
 * Drives the fidget cube through a simulated host: fingers go down, move and lift at screen
 * points, frames or seconds are run, and then the scene's physics bodies, transforms and sounds
 * are read back. Each test opens its own app through Open and takes the controller from the static
 * instance, so the toy has to be open before that is read. Input takes effect as frames run, which
 * is why DragAcross runs a frame after every touch event. The last test lets 31 seconds pass to
 * open the gate and checks which presses bring up Continue.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.FidgetCube;

namespace Toybox.Tests.Toys;

/// <summary>The fidget cube: its spins, its hinged parts, its switch and buttons, and its gate.</summary>
public class FidgetCubeTests
{
    private static (TestApp app, FidgetCubeController c, SceneObject cube) Open()
    {
        var app = TestApp.Start();
        app.Open(FidgetCubeToy.Mode);
        return (app, FidgetCubeController.instance!, app.Engine.Scenes.Find("CUBE")!);
    }

    /// <summary>
    /// Spreads the drag over several frames so the cube sees a moving finger and not a jump: with
    /// the default 12 steps, a 140 pixel drag moves about 11.7 pixels a frame. The lift comes at
    /// the end point and gets a frame of its own.
    /// </summary>
    private static void DragAcross(TestApp app, Vector2 from, Vector2 by, int steps = 12)
    {
        app.Host.Down(from); app.Host.Frame();
        for (int i = 1; i <= steps; i++) { app.Host.Move(from + by * i / steps); app.Host.Frame(); }
        app.Host.Up(from + by); app.Host.Frame();
    }

    [Fact]
    public void A_drag_spins_the_cube_and_the_hinged_wheel_and_gear_turn_with_it_on_their_faces()
    {
        var (app, _, cube) = Open();
        var rb = cube.GetComponent<RigidBody>()!;
        var p = app.Host.ScreenPointOf(cube) + new Vector2(40, -60); // on the cube's front, beside the wheel
        DragAcross(app, p, new Vector2(140, 0));
        Assert.True(rb.AngularVelocity.Length() > 1f, $"spin {rb.AngularVelocity}");
        // The cube gets time to turn before the hinges are checked. TransformPoint carries the
        // face offset through the cube's present rotation, so the expected places hold for
        // whatever angle it has reached.
        app.Host.RunSeconds(1.5);
        var wheel = app.Engine.Scenes.Find("Wheel")!.Transform;
        var gear = app.Engine.Scenes.Find("Gear")!.Transform;
        var t = cube.Transform;
        Assert.True(Vector3.Distance(wheel.Position, t.TransformPoint(Vector3.UnitZ * (FidgetCubeScene.Half + 0.14f))) < 0.1f, "the wheel stays on the front");
        Assert.True(Vector3.Distance(gear.Position, t.TransformPoint(Vector3.UnitX * (FidgetCubeScene.Half + 0.14f))) < 0.1f, "the gear stays on the right");
        app.Host.RunSeconds(10);
        Assert.True(rb.IsSleeping || rb.AngularVelocity.Length() < 0.05f, $"the spin dies down: {rb.AngularVelocity}");
    }

    [Fact]
    public void A_drag_round_the_wheel_spins_it_with_its_whirr_and_the_release_quiets_it()
    {
        var (app, _, _) = Open();
        var wheel = app.Engine.Scenes.Find("Wheel")!;
        var cr = wheel.GetComponent<CircleRotate>()!;
        var p = app.Host.ScreenPointOf(wheel);
        // The finger starts 40 pixels above the wheel's centre and goes 80 to the right, so it
        // sweeps round the centre by atan(80/40), about 63 degrees, and not straight through it.
        app.Host.Down(p + new Vector2(0, -40)); app.Host.Frame();
        for (int i = 1; i <= 10; i++) { app.Host.Move(p + new Vector2(8 * i, -40)); app.Host.Frame(); }
        Assert.True(MathF.Abs(cr.Spin) > 0.5f, $"spin {cr.Spin}");
        Assert.True(cr.adisrc!.Volume > 0);
        app.Host.Up(p + new Vector2(80, -40)); app.Host.Frame();
        Assert.Equal(0f, cr.adisrc.Volume);
    }

    [Fact]
    public void The_switch_tips_each_way_and_a_button_goes_in_and_slowly_out()
    {
        var (app, _, cube) = Open();
        var sw = cube.Transform.Find("Top")!.Find("Switch")!;
        app.Host.Tap(sw.Find("Switch Minus")!.SceneObject);
        app.Host.RunSeconds(0.7);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees of error. The two positions lie 13 degrees either side
        // of 90.
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0, 77, 0), sw.LocalRotation) > 0.9999f);
        app.Host.Tap(sw.Find("Switch Plus")!.SceneObject);
        app.Host.RunSeconds(0.7);
        Assert.True(Quaternion.Dot(MathUtil.FromEuler(0, 103, 0), sw.LocalRotation) > 0.9999f);

        cube.GetComponent<RigidBody>()!.Teleport(cube.Transform.Position, MathUtil.FromEuler(0, 90, 0)); // the left face to the front
        app.Host.Frame(2);
        var button = cube.Transform.Find("Left")!.Find("Left Button 1")!;
        app.Host.Tap(button.SceneObject);
        app.Host.RunSeconds(0.5);
        // Half a second after the tap the visual is pressed to 0.85 of its depth. Its return is
        // slow, so the full scale is expected only after 2.6 seconds more.
        Assert.Equal(0.85f, button.Find("Visual")!.LocalScale.Z, 3);
        app.Host.RunSeconds(2.6);
        Assert.Equal(1f, button.Find("Visual")!.LocalScale.Z);
    }

    [Fact]
    public void Once_the_gate_opens_a_press_on_the_cube_shows_Continue_a_press_on_nothing_does_not_and_the_spin_is_refused()
    {
        var (app, c, cube) = Open();
        var rb = cube.GetComponent<RigidBody>()!;
        var onCube = app.Host.ScreenPointOf(cube) + new Vector2(40, -60);
        var empty = new Vector2(60, 820);
        app.Host.Tap(onCube); // a press on the cube before the gate opens
        app.Host.RunSeconds(31);
        app.Host.Tap(empty);
        Assert.False(c.Gate.IsShown); // cast through this press, which meets nothing
        DragAcross(app, onCube, new Vector2(140, 0));
        Assert.True(c.Gate.IsShown);
        Assert.True(rb.AngularVelocity.Length() < 0.05f, "the spin is refused");

        // Emptying the list first lets the Single check below count just the ad that Continue asks
        // for.
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Single(app.Ads);
        DragAcross(app, onCube, new Vector2(140, 0)); // inside the cooldown it spins again
        Assert.True(rb.AngularVelocity.Length() > 1f);
    }
}
