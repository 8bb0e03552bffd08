/*
 * Exercises the stress cube by dragging beside it, on it and on its face controls, and compares
 * rotations before and after. A drag that no control holds turns the cube; a press on the dial or
 * joystick must leave it still. Tests for controls on other faces first set the cube's rotation
 * directly and run a frame, then look up the control's screen point. Turned measures the angle
 * between two poses, and the audio history is cleared just before a step whose sound is checked.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.StressCube;

namespace Toybox.Tests.Toys;

/// <summary>The stress cube: turning it, its face controls, its gate and the mended drag start.</summary>
public class StressCubeTests
{
    /// <summary>
    /// The angle in degrees between two rotations. The absolute value treats a quaternion and its
    /// negative as the same pose, and the cap at 1 keeps rounding from pushing Acos into NaN. A dot
    /// of about 0.7071 gives 2 × 45 = 90 degrees.
    /// </summary>
    private static float Turned(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Min(1, MathF.Abs(Quaternion.Dot(a, b)))) * 180 / MathF.PI;

    /// <summary>
    /// The instance is read only after the mode is open.
    /// </summary>
    private static (TestApp app, RotateCubeStress c) Open()
    {
        var app = TestApp.Start();
        app.Open(StressCubeToy.Mode);
        return (app, RotateCubeStress.instance!);
    }

    /// <summary>
    /// The turn in a frame follows how far the finger is from where the drag began, not how far it
    /// moved in that frame, and it happens only in frames that report a move.
    /// </summary>
    [Fact]
    public void A_drag_beside_the_cube_turns_it_each_moved_frame_and_back_at_its_start_it_stops()
    {
        var (app, c) = Open();
        var t = c.Transform;
        var a = new Vector2(60, 760);
        app.Host.Down(a); app.Host.Frame();
        var r0 = t.Rotation;
        app.Host.Move(a + new Vector2(80, 0)); app.Host.Frame();
        float first = Turned(r0, t.Rotation);
        Assert.True(first > 0.3f);
        var r1 = t.Rotation;
        // One pixel of movement is enough to report a move, while the distance from the start
        // hardly changes: 80 becomes about 80.006. A turn based on the last step alone would be
        // far smaller than the first.
        app.Host.Move(a + new Vector2(80, 1)); app.Host.Frame(); // held about as far from the start: about as much again
        Assert.InRange(Turned(r1, t.Rotation), first * 0.8f, first * 1.2f);
        var r2 = t.Rotation;
        app.Host.Frame(5); // no move reported: still
        Assert.Equal(r2, t.Rotation);
        app.Host.Move(a); app.Host.Frame(); // back at the start
        var r3 = t.Rotation;
        // The tiny offset forces a reported move almost at the start, so nearly no turn may
        // follow.
        app.Host.Move(a + new Vector2(0, 0.01f)); app.Host.Frame();
        Assert.True(Turned(r3, t.Rotation) < 0.05f);
        app.Host.Up(a); app.Host.Frame();
        Assert.False(c.isRotate);
    }

    [Fact]
    public void A_drag_that_starts_on_the_cube_and_slides_off_turns_from_where_it_left_the_cube_not_from_an_old_start()
    {
        var (app, c) = Open();
        var t = c.Transform;
        // an earlier drag beside the cube leaves its start far to the left
        app.Host.Drag(new Vector2(40, 500), new Vector2(60, 500), steps: 3);
        // Kept to prove that the next drag replaces the start point left behind by this one.
        var oldStart = c.startPos;

        var onCube = app.Host.ScreenPointOf(c.SceneObject);
        app.Host.Down(onCube); app.Host.Frame();
        Assert.True(c.isTouch);
        var r0 = t.Rotation;
        app.Host.Move(onCube + new Vector2(10, 0)); app.Host.Frame(); // still on the cube: it holds
        Assert.Equal(r0, t.Rotation);
        // Same height as the press but off the cube's side. The cube must take its new start here,
        // so this frame itself turns nothing.
        var off = new Vector2(500, onCube.Y);
        app.Host.Move(off); app.Host.Frame(); // slid off: the first frame handled takes its start here
        Assert.False(c.isTouch);
        Assert.Equal(r0, t.Rotation);
        // The start must have moved by more than one unit from the earlier drag's; otherwise the
        // next move would turn the cube by that stale distance.
        Assert.True(Vector3.Distance(c.startPos, oldStart) > 1f);
        app.Host.Move(off + new Vector2(0, 0.01f)); app.Host.Frame();
        Assert.True(Turned(r0, t.Rotation) < 0.05f, "no turn by the distance from the old start");
        app.Host.Up(off); app.Host.Frame();
    }

    [Fact]
    public void The_dial_spins_under_the_finger_with_its_ratchet_while_the_cube_holds_still_and_the_spring_snaps_back()
    {
        var (app, c) = Open();
        var dial = app.Engine.Scenes.Find("Dial")!;
        var quay = dial.GetComponent<QuayController>()!;
        var cubeTurn = c.Transform.Rotation;
        var dialTurn = dial.Transform.LocalRotation;
        var p = app.Host.ScreenPointOf(dial);
        app.Host.Down(p); app.Host.Frame();
        // The ratchet's source is at full volume while the finger holds the dial and drops to 0 on
        // release.
        Assert.Equal(1f, quay.audioSource!.Volume);
        // Six steps of 12 pixels, each in its own frame, carry the finger 72 pixels up the screen.
        for (int i = 1; i <= 6; i++) { app.Host.Move(p + new Vector2(0, -12 * i)); app.Host.Frame(); }
        Assert.True(Turned(dialTurn, dial.Transform.LocalRotation) > 10);
        Assert.Equal(cubeTurn, c.Transform.Rotation);
        app.Host.Up(p); app.Host.Frame();
        Assert.Equal(0f, quay.audioSource.Volume);
        Assert.True(c.handlerOn);

        var spring = app.Engine.Scenes.Find("Big Spring")!.GetComponent<BigSpring>()!;
        var rest = spring.Transform.LocalRotation;
        spring.currentPoint = spring.Transform.Position + new Vector3(3, 1, 0);
        // Multiplying on the left adds a half turn about the world's vertical axis to whatever
        // turn the cube already has.
        c.Transform.Rotation = MathUtil.FromEuler(0, 180, 0) * c.Transform.Rotation; // the back face to the front
        app.Host.Frame();
        var sp = app.Host.ScreenPointOf(app.Engine.Scenes.Find("Spring Ball")!);
        app.Host.Down(sp); app.Host.Frame();
        app.Host.Move(sp + new Vector2(120, 0)); app.Host.Frame();
        Assert.True(Turned(rest, spring.Transform.LocalRotation) > 5, "the spring bends to the finger");
        Assert.True(spring.Check!.ActiveSelf);
        app.Host.Up(sp + new Vector2(120, 0));
        // A second is allowed for the spring to swing back before its pose is compared with rest,
        // to within half a degree.
        app.Host.RunSeconds(1);
        Assert.True(Turned(rest, spring.Transform.LocalRotation) < 0.5f);
        Assert.False(spring.Check.ActiveSelf);
    }

    [Fact]
    public void After_30_seconds_Continue_shows_by_itself_and_the_buttons_still_click()
    {
        var (app, c) = Open();
        // 29 s and then 30.6 s bracket the 30 s limit, and no input is sent, so Continue has to
        // appear by time alone.
        app.Host.RunSeconds(29);
        Assert.False(c.Gate.IsShown);
        app.Host.RunSeconds(1.6);
        Assert.True(c.Gate.IsShown);
        c.Transform.Rotation = MathUtil.FromEuler(0, -90, 0); // the right face to the front
        app.Host.Frame();
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(app.Engine.Scenes.Find("Button 1")!);
        Assert.Contains(app.Engine.Audio.History(), h => h.Clip == "Click");
        // Clears earlier requests so that the count below covers only the one made by Continue.
        app.Ads.Clear();
        app.Host.Tap(app.Find<Button>("ContinueButton"));
        app.DismissAdError();
        Assert.Single(app.Ads);
    }

    [Fact]
    public void A_tap_flips_the_switch_with_a_click_and_it_stays_flipped_until_the_next_tap()
    {
        var (app, c) = Open();
        c.Transform.Rotation = MathUtil.FromEuler(0, -90, 0); // the right face to the front
        app.Host.Frame();
        var flip = app.Engine.Scenes.Find("Flip Switch")!;
        var lever = app.Engine.Scenes.Find("Lever")!.Transform;
        var rest = lever.LocalRotation;
        // The expected pose of the lever relative to its parent, so the cube's own turn does not
        // matter.
        var flipped = MathUtil.FromEuler(StressCubeScene.LeverLean, 0, 0);
        app.Engine.Audio.ClearHistory();
        app.Host.Tap(flip);
        Assert.Contains(app.Engine.Audio.History(), h => h.Clip == "Wall Switch");
        Assert.True(flip.GetComponent<FlipSwitch>()!.isOn);
        // Waiting a second shows that the lever stays over after the finger has gone, rather than
        // springing back.
        app.Host.RunSeconds(1);
        Assert.True(Turned(flipped, lever.LocalRotation) < 0.5f, "held over while on");
        app.Host.Tap(flip);
        app.Host.RunSeconds(1);
        Assert.False(flip.GetComponent<FlipSwitch>()!.isOn);
        Assert.True(Turned(rest, lever.LocalRotation) < 0.5f, "back where it started");
    }

    [Fact]
    public void The_joystick_leans_the_way_the_finger_pushes_it_holding_the_cube_and_rolls_back_upright_when_let_go()
    {
        var (app, c) = Open();
        c.Transform.Rotation = MathUtil.FromEuler(90, 0, 0); // the top face to the front
        app.Host.Frame();
        var stick = app.Engine.Scenes.Find("Joystick")!;
        var rest = stick.Transform.LocalRotation;
        var ball = app.Engine.Scenes.Find("Stick Ball")!;
        var cubeTurn = c.Transform.Rotation;
        var p = app.Host.ScreenPointOf(ball);
        app.Host.Down(p); app.Host.Frame();
        // Measured after the press has been handled, so only the sideways push that follows counts
        // as lean.
        var before = app.Host.ScreenPointOf(ball);
        for (int i = 1; i <= 5; i++) { app.Host.Move(p + new Vector2(20 * i, 0)); app.Host.Frame(); }
        float tilt = Turned(rest, stick.Transform.LocalRotation);
        // The finger goes 100 pixels, and the tilt must be noticeable yet stay within the stick's
        // limit; the extra half degree is tolerance.
        Assert.InRange(tilt, 5, Joystick.MaxTilt + 0.5f);
        Assert.True(app.Host.ScreenPointOf(ball).X > before.X + 3, "the ball leans the way the finger went");
        Assert.Equal(cubeTurn, c.Transform.Rotation);
        // Cleared while the stick is still held, so the roll sound must come from letting go.
        app.Engine.Audio.ClearHistory();
        app.Host.Up(p + new Vector2(100, 0)); app.Host.Frame();
        Assert.Contains(app.Engine.Audio.History(), h => h.Clip == "Roll");
        app.Host.RunSeconds(1);
        Assert.True(Turned(rest, stick.Transform.LocalRotation) < 0.5f);
        Assert.True(c.handlerOn);
    }
}
