/*
 * Turns the row of meshed gears by dragging them with simulated fingers and compares the resulting
 * angles with plain trigonometry. Gear positions in the world are projected to the screen by
 * Screen, so the touches follow the camera and the layout instead of fixed pixels. Even gears take
 * the finger's angle, odd ones carry an extra MeshTurn, and neighbours turn in mirrored
 * directions. Angles go through Wrap before they are compared, since the same direction can be
 * reached with different numbers of turns.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;
using Toybox.Shell;
using Toybox.Toys.Common;
using Toybox.Toys.GearMoney;

namespace Toybox.Tests.Toys;

public class GearBoardTests
{
    private static (TestApp app, GearBoardController c) Open()
    {
        var app = TestApp.Start();
        app.Open(GearToy.Mode);
        return (app, GearBoardController.instance!);
    }

    /// <summary>
    /// The projected point has a depth as well, which touches do not need, so it is dropped.
    /// </summary>
    private static Vector2 Screen(Vector3 world) { var p = Camera.Main!.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }

    private static Vector3 GearAt(GearBoardController c, int i) => c.banhrang[i].Transform.Position;

    /// <summary>
    /// The remainder in C# keeps the sign of the dividend, so a negative result is lifted by a full
    /// turn: 450 gives 90, and -90 gives 270.
    /// </summary>
    private static float Wrap(float a) { a %= 360; return a < 0 ? a + 360 : a; }

    [Fact]
    public void Dragging_gear_2_straight_above_it_points_it_up_the_even_gears_alike_and_the_odd_ones_mirrored_and_a_half_tooth_on()
    {
        var (app, c) = Open();
        var g2 = GearAt(c, 2);
        int before = app.Host.Bridge.Vibrations.Count;
        // Pressed to the right of the centre, at angle 0. The moves then pass through about 53
        // degrees to 90, straight above.
        app.Host.Down(Screen(g2 + new Vector3(0.5f, 0, 0)));
        app.Host.Frame();
        Assert.True(c.isTouch);
        Assert.Equal(2, c.BanhRangNumber);
        app.Host.Move(Screen(g2 + new Vector3(0.3f, 0.4f, 0)));
        app.Host.Frame();
        app.Host.Move(Screen(g2 + new Vector3(0, 0.6f, 0)));
        app.Host.Frame();
        Assert.Equal(90f, Wrap(c.AngleOf(2)), 0);
        Assert.Equal(90f, Wrap(c.AngleOf(0)), 0);
        Assert.Equal(90f, Wrap(c.AngleOf(4)), 0);
        // Mirroring takes an angle a to 180 - a, which leaves 90 at 90. That is why the odd gears
        // differ here from the even ones by MeshTurn alone.
        Assert.Equal(Wrap(90f + GearScene.MeshTurn), Wrap(c.AngleOf(1)), 0);
        Assert.Equal(Wrap(90f + GearScene.MeshTurn), Wrap(c.AngleOf(3)), 0);
        // A second check on the transform itself: turned by 90 degrees, the gear's own X axis must
        // point straight up, with Y equal to 1.
        var right = Vector3.Transform(Vector3.UnitX, c.banhrang[2].Transform.Rotation);
        Assert.Equal(1f, right.Y, 2);
        Assert.False(c.audioSource!.Mute);
        Assert.NotEmpty(app.Host.Bridge.Vibrations.Skip(before));
        app.Host.Up(Screen(g2 + new Vector3(0, 0.6f, 0)));
        app.Host.Frame();
        Assert.False(c.isTouch);
        Assert.True(c.audioSource.Mute);
        app.Host.Quit();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_dragged_gear_points_at_the_finger_wherever_it_is_and_its_neighbours_turn_the_other_way(int k)
    {
        var (app, c) = Open();
        var gk = GearAt(c, k);
        app.Host.Down(Screen(gk + new Vector3(0.5f, 0, 0)));
        app.Host.Frame();
        // off to the right and a little down: the angle is the finger's about the gear's own centre,
        // whatever column the gear stands in
        var finger = gk + new Vector3(0.6f, -0.35f, 0);
        app.Host.Move(Screen(finger + new Vector3(0, 0, 0)));
        app.Host.Frame();
        // The finger's angle is about -30.3 degrees, which Wrap turns into 329.7. An odd gear adds
        // its half tooth on top.
        float want = MathF.Atan2(-0.35f, 0.6f) * MathUtil.Rad2Deg + (k % 2 == 1 ? GearScene.MeshTurn : 0);
        Assert.Equal(Wrap(want), Wrap(c.AngleOf(k)), 0);
        // a neighbour turns the mirrored way: its angle less the odd gears' half tooth is 180 minus the finger's
        int n = k == 0 ? 1 : k - 1;
        // Gear 0 has no gear before it, so its neighbour is gear 1. Taking the half tooth off an
        // odd neighbour leaves the bare mirrored angle, 180 + 30.3, about 210.3.
        float nAngle = c.AngleOf(n) - (n % 2 == 1 ? GearScene.MeshTurn : 0);
        Assert.Equal(Wrap(180 - MathF.Atan2(-0.35f, 0.6f) * MathUtil.Rad2Deg), Wrap(nAngle), 0);
        app.Host.Quit();
    }

    [Fact]
    public void A_finger_on_a_gear_centre_keeps_the_angle_and_while_one_gear_is_held_another_cannot_be_grabbed()
    {
        var (app, c) = Open();
        var g2 = GearAt(c, 2);
        app.Host.Down(Screen(g2 + new Vector3(0.5f, 0, 0)));
        app.Host.Frame();
        app.Host.Move(Screen(g2 + new Vector3(0.4f, 0.4f, 0)));
        app.Host.Frame();
        float held = c.AngleOf(2);
        // At the centre the finger has no direction, so the gear must keep the 45 degrees it had.
        // The finite check below guards against a NaN spreading to the other gears.
        app.Host.Move(Screen(g2 + new Vector3(0, 0, 0)));
        app.Host.Frame();
        Assert.Equal(held, c.AngleOf(2), 2);
        Assert.True(float.IsFinite(c.AngleOf(0)));

        // a second finger on gear 4 grabs nothing
        app.Host.Down(Screen(GearAt(c, 4) + new Vector3(0.5f, 0, 0)), 1);
        app.Host.Frame();
        Assert.Equal(2, c.BanhRangNumber);
        // While gear 2 is held its touch zone is the one left on, which is what keeps a second
        // finger from grabbing gear 4. The release turns them all on again.
        Assert.All(c.BanhRangCheckTouch, z => Assert.Equal(z.Number == 2, z.On));
        app.Host.Up(Vector2.Zero, 1);
        app.Host.Up(Screen(g2));
        app.Host.Frame();
        Assert.All(c.BanhRangCheckTouch, z => Assert.True(z.On));
        app.Host.Quit();
    }

    [Fact]
    public void Continue_shows_by_itself_after_30_seconds_outside_a_cooldown_and_the_gears_still_turn()
    {
        var (app, c) = Open();
        var gesture = ReplayScript.Parse(GearToy.Mode.Smoke);
        var sp = Screen(GearAt(c, 2));
        app.Host.Play(gesture, gesture.Max(e => e.Seconds) + 0.2);
        // On failure the message gives gear 2's place as fractions of the window, to compare with
        // where the smoke gesture touches.
        Assert.True(c.AngleOf(2) != 0, $"gear 2 at {sp.X / app.Engine.Screen.Width} {sp.Y / app.Engine.Screen.Height}");
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(31);
        Assert.True(c.Gate.IsShown);
        // Read with Continue already showing, so the change below proves that the open gate does
        // not stop the gears.
        float before = c.AngleOf(0);
        var g0 = GearAt(c, 0);
        app.Host.Down(Screen(g0 + new Vector3(0.5f, 0, 0)));
        app.Host.Frame();
        app.Host.Move(Screen(g0 + new Vector3(-0.3f, 0.5f, 0)));
        app.Host.Frame();
        Assert.NotEqual(before, c.AngleOf(0));
        app.Host.Quit();
    }
}
