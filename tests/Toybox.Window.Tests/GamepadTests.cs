/*
 * Checks how a gamepad becomes touches, focus moves and rumble. Rig joins a headless host and the
 * pad logic, and each Step feeds one pad state in and then runs one frame, so the engine's input
 * can be asserted after every step. The pad has two ways of working that the tests switch between:
 * the stick brings up a cursor, with which A and the trigger press fingers, while the d-pad hides
 * it and makes A press the focus.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Window.Tests;

public class GamepadTests
{
    private static Touch? Finger(Engine e, int id) => InputTests.Finger(e, id);

    /// <summary>A 540x960 engine with a pad: each step hands the pad's state over and runs a frame.</summary>
    private sealed class Rig
    {
        public readonly HeadlessHost Host = InputTests.Host();
        public readonly PadFingers Pad = new();
        public Engine E => Host.Engine;
        /// <summary>
        /// The pad is updated before the frame, so that the frame already sees the new touches. The
        /// size must match the host's 540x960 screen, since the cursor starts at its middle, 270,
        /// 480.
        /// </summary>
        public void Step(PadState s) { Pad.Update(E.Input, s, 1 / 60f, 540, 960); Host.Frame(); }
    }

    [Fact]
    public void The_stick_moves_the_cursor_A_presses_finger_0_there_and_the_trigger_pins_finger_1_where_it_was_pulled()
    {
        var rig = new Rig();
        var (e, pad, host) = (rig.E, rig.Pad, rig.Host);
        void Step(PadState s) => rig.Step(s);

        // A connected pad with nothing pressed; each step below copies it and changes only the
        // controls it is about.
        var rest = new PadState { Connected = true };
        Step(rest);
        Assert.Equal(new Vector2(270, 480), pad.Cursor); // plugged in: the cursor starts in the middle, hidden
        Assert.Null(e.Input.PadCursor);
        Step(rest with { Stick = new Vector2(0.1f, 0.1f) }); // inside the dead zone
        Assert.Equal(new Vector2(270, 480), pad.Cursor);

        // Thirty steps are half a second of full stick to the right. Y must stay exactly 480, as
        // the stick has no vertical part.
        for (int i = 0; i < 30; i++) Step(rest with { Stick = new Vector2(1, 0) });
        Assert.True(pad.Cursor.X > 400 && pad.Cursor.Y == 480, $"cursor at {pad.Cursor}");
        Assert.Equal(pad.Cursor, e.Input.PadCursor);
        var pulledAt = pad.Cursor;
        Step(rest with { A = true, RightTrigger = true });
        Assert.Equal(TouchPhase.Began, Finger(e, 0)!.Value.Phase);
        Assert.Equal(pulledAt, Finger(e, 0)!.Value.Position);
        Assert.Equal(TouchPhase.Began, Finger(e, 1)!.Value.Phase);
        // A positive stick Y moves the cursor down the screen, where Y grows. Both buttons stay
        // held so that neither finger ends.
        for (int i = 0; i < 10; i++) Step(rest with { A = true, RightTrigger = true, Stick = new Vector2(0, 1) });
        Assert.True(Finger(e, 0)!.Value.Position.Y > 480); // finger 0 drags with the cursor
        Assert.Equal(pulledAt, Finger(e, 1)!.Value.Position); // finger 1 stays pinned
        // Only A is let go here: finger 0 must end while the trigger still holds finger 1.
        Step(rest with { RightTrigger = true });
        Assert.Equal(TouchPhase.Ended, Finger(e, 0)!.Value.Phase);
        Step(rest);
        Assert.Equal(TouchPhase.Ended, Finger(e, 1)!.Value.Phase);
        Assert.Equal(pulledAt, Finger(e, 1)!.Value.Position);
    }

    [Fact]
    public void B_is_back_the_d_pad_moves_the_focus_and_hides_the_cursor_and_A_then_presses_the_focus()
    {
        var rig = new Rig();
        var (e, pad, host) = (rig.E, rig.Pad, rig.Host);
        void Step(PadState s) => rig.Step(s);
        var rest = new PadState { Connected = true };
        // Brings the cursor up first, so that its absence after the first d-pad press shows that
        // the d-pad hid it.
        Step(rest with { Stick = new Vector2(1, 0) });
        Assert.NotNull(e.Input.PadCursor);

        // The order matters: the second entry repeats the first to stand for a held button, and A
        // comes after the arrows, when the focus is in use and A means Accept.
        var presses = new (PadState State, NavKey? Nav, bool Back)[]
        {
            (rest with { Down = true }, NavKey.Down, false),
            (rest with { Down = true }, null, false), // held: pressed once
            (rest with { Right = true }, NavKey.Right, false),
            (rest with { Left = true }, NavKey.Left, false),
            (rest with { Up = true }, NavKey.Up, false),
            (rest with { A = true }, NavKey.Accept, false),
            (rest with { B = true }, null, true),
        };
        foreach (var (state, nav, back) in presses)
        {
            Step(state);
            // Goes through every key, so an extra press fails too. Where nav is null the
            // comparison is false for each key, which means that none may be pressed.
            foreach (var k in Enum.GetValues<NavKey>()) Assert.Equal(k == nav, e.Input.NavPressed(k));
            Assert.Equal(back, e.Input.BackPressed);
            Assert.Equal(0, e.Input.TouchCount); // with the focus in use, A presses no finger
            Assert.Null(e.Input.PadCursor);
        }
    }

    [Fact]
    public void A_pad_pulled_out_mid_press_lets_go_of_both_fingers_and_one_plugged_in_again_starts_clean()
    {
        var rig = new Rig();
        var (e, pad, host) = (rig.E, rig.Pad, rig.Host);
        void Step(PadState s) => rig.Step(s);
        var rest = new PadState { Connected = true };
        // Moving the stick shows the cursor; without it, A would press the focus and there would
        // be no finger 0 to let go of.
        Step(rest with { Stick = new Vector2(0, -1) });
        Step(rest with { A = true, RightTrigger = true });
        Assert.Equal(2, e.Input.TouchCount);

        Step(default); // pulled out, buttons and all
        Assert.All(e.Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Null(e.Input.PadCursor);
        // Ended touches are still listed for the frame in which they end, so it takes one more
        // frame before the count is zero.
        host.Frame();
        Assert.Equal(0, e.Input.TouchCount);

        Step(rest with { A = true }); // plugged in with A already down: that is a press of the focus, not a stuck finger
        Step(rest);
        Assert.Equal(0, e.Input.TouchCount);
    }

    /// <summary>
    /// Lengths turn from milliseconds into seconds, 40 giving 0.04, up to a ceiling: 5000 gives 2
    /// and not 5.
    /// </summary>
    [Theory]
    [InlineData(40, 0.04f)]
    [InlineData(30, 0.03f)]
    [InlineData(10, 0.01f)]
    [InlineData(80, 0.08f)]
    [InlineData(5000, 2f)]
    public void A_vibration_asks_every_pad_for_a_rumble_of_its_own_length(long ms, float seconds)
    {
        var asked = new List<long>();
        var bridge = new DesktopBridge(vibrationShake: false) { WindowReady = true, Rumble = asked.Add };
        bridge.Vibrate(ms);
        bridge.Vibrate(0);
        Assert.Equal(new[] { ms }, asked); // rumbles with the view shake off, and never for nothing
        var (strength, length) = GamepadInput.RumbleFor(ms);
        Assert.Equal(seconds, length, 4);
        Assert.Equal(GamepadInput.RumbleStrength, strength);
    }
}
