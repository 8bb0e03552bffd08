using System.Numerics;
using Raylib_cs;
using Toybox.Platform;
using Toybox.Platform.Hosting;

namespace Toybox.Window;

/// <summary>What one gamepad does in one frame: plugged in or not, the controls held, the left stick (y down).</summary>
public struct PadState
{
    public bool Connected;
    public Vector2 Stick;
    public bool A, B, RightTrigger, Up, Down, Left, Right;
}

/// <summary>
/// Turns a gamepad into the app's input: the left stick moves a soft finger cursor, A is finger 0
/// down at the cursor, the right trigger pins finger 1 there until let go, B is the back key and the
/// d-pad moves the focus. Pressing the d-pad hides the cursor, and A then presses the focused
/// control; moving the stick shows the cursor again. A pad pulled out lifts what it held and hides
/// the cursor, and one plugged in starts with nothing held.
/// </summary>
public sealed class PadFingers
{
    /// <summary>Stick travel that counts as resting.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>Cursor speed at full tilt, in shorter sides of the window per second.</summary>
    public const float Speed = 0.9f;

    private PadState last;
    private bool cursorShown, fingerDown, pinned;
    private Vector2 cursor, pinnedAt;

    public Vector2 Cursor => cursor;
    public bool CursorShown => cursorShown;

    public void Update(InputState input, in PadState pad, float dt, int width, int height)
    {
        if (!pad.Connected)
        {
            if (last.Connected) Release(input);
            last = default;
            return;
        }
        if (!last.Connected) cursor = new Vector2(width / 2f, height / 2f);

        var stick = pad.Stick;
        float tilt = stick.Length();
        if (tilt > DeadZone && float.IsFinite(tilt))
        {
            // soft start: a small tilt nudges, a full one crosses the window in about a second
            float k = (tilt - DeadZone) / (1 - DeadZone);
            var step = stick / tilt * (k * k * Speed * MathF.Min(width, height) * MathF.Min(dt, 0.1f));
            cursor = Vector2.Clamp(cursor + step, Vector2.Zero, new Vector2(width - 1, height - 1));
            cursorShown = true;
            input.Post(new PointerInput(0, PointerAction.Move, cursor));
        }

        if (Pressed(pad.Up, last.Up)) Nav(input, NavKey.Up);
        if (Pressed(pad.Down, last.Down)) Nav(input, NavKey.Down);
        if (Pressed(pad.Left, last.Left)) Nav(input, NavKey.Left);
        if (Pressed(pad.Right, last.Right)) Nav(input, NavKey.Right);
        if (Pressed(pad.B, last.B)) input.PostBack();

        if (Pressed(pad.A, last.A))
        {
            if (cursorShown) { input.Post(new PointerInput(0, PointerAction.Down, cursor)); fingerDown = true; }
            else input.PostNav(NavKey.Accept);
        }
        else if (!pad.A && last.A && fingerDown) { input.Post(new PointerInput(0, PointerAction.Up, cursor)); fingerDown = false; }

        if (Pressed(pad.RightTrigger, last.RightTrigger)) { pinned = true; pinnedAt = cursor; input.Post(new PointerInput(1, PointerAction.Down, cursor)); }
        else if (!pad.RightTrigger && last.RightTrigger && pinned) { pinned = false; input.Post(new PointerInput(1, PointerAction.Up, pinnedAt)); }

        input.PadCursor = cursorShown ? cursor : null;
        last = pad;
    }

    private void Nav(InputState input, NavKey key)
    {
        cursorShown = false;
        input.PostNav(key);
    }

    private static bool Pressed(bool now, bool before) => now && !before;

    /// <summary>Lets go of everything the pad held (pulled out, or the window lost focus).</summary>
    public void Release(InputState input)
    {
        if (fingerDown) input.Post(new PointerInput(0, PointerAction.Up, cursor));
        if (pinned) input.Post(new PointerInput(1, PointerAction.Up, pinnedAt));
        fingerDown = pinned = cursorShown = false;
        input.PadCursor = null;
        last = default;
    }
}

/// <summary>
/// The gamepads through raylib: reads the first pad plugged in (beside a replay script's pad) into
/// <see cref="PadFingers"/>, and rumbles every pad for a vibration.
/// </summary>
internal sealed class GamepadInput
{
    private const int MaxPads = 4;
    /// <summary>How hard a vibration rumbles the pad (both motors).</summary>
    public const float RumbleStrength = 0.35f;
    /// <summary>The longest rumble one vibration asks for.</summary>
    public const long LongestRumbleMs = 2000;

    private readonly PadFingers fingers = new();
    private bool unavailable;

    public PadFingers Fingers => fingers;
    /// <summary>A real pad is plugged in: its presses announce themselves to no window event, so a still screen keeps to the frame rate.</summary>
    public bool RealPadConnected { get; private set; }

    /// <summary>The pad's share of this frame's input. <paramref name="real"/> false reads only the script's pad (a replay runs).</summary>
    public void Feed(InputState input, ReplayPad? scripted, bool real, float dt, int width, int height)
    {
        var pad = real ? ReadReal() : default;
        RealPadConnected = pad.Connected;
        if (scripted is { Connected: true })
        {
            pad.Connected = true;
            if (scripted.Stick != Vector2.Zero) pad.Stick = scripted.Stick;
            pad.A |= scripted.IsDown(PadControl.A);
            pad.B |= scripted.IsDown(PadControl.B);
            pad.RightTrigger |= scripted.IsDown(PadControl.RightTrigger);
            pad.Up |= scripted.IsDown(PadControl.Up);
            pad.Down |= scripted.IsDown(PadControl.Down);
            pad.Left |= scripted.IsDown(PadControl.Left);
            pad.Right |= scripted.IsDown(PadControl.Right);
        }
        fingers.Update(input, pad, dt, width, height);
    }

    private PadState ReadReal()
    {
        if (unavailable) return default;
        try
        {
            for (int p = 0; p < MaxPads; p++)
            {
                if (!Raylib.IsGamepadAvailable(p)) continue;
                return new PadState
                {
                    Connected = true,
                    Stick = new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY)),
                    A = Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceDown),
                    B = Raylib.IsGamepadButtonDown(p, GamepadButton.RightFaceRight),
                    // the trigger is an axis from -1 (let go) to 1 on most pads, a button on some
                    RightTrigger = Raylib.IsGamepadButtonDown(p, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) > 0.5f,
                    Up = Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceUp),
                    Down = Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceDown),
                    Left = Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceLeft),
                    Right = Raylib.IsGamepadButtonDown(p, GamepadButton.LeftFaceRight),
                };
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
        return default;
    }

    /// <summary>The rumble a vibration of this many milliseconds asks for: its own length (at most <see cref="LongestRumbleMs"/>), at the one strength.</summary>
    public static (float strength, float seconds) RumbleFor(long milliseconds) =>
        (RumbleStrength, Math.Min(milliseconds, LongestRumbleMs) / 1000f);

    /// <summary>Rumbles every pad plugged in; a raylib without rumble does nothing.</summary>
    public static void Rumble(long milliseconds)
    {
        var (strength, seconds) = RumbleFor(milliseconds);
        try
        {
            for (int pad = 0; pad < MaxPads; pad++)
                if (Raylib.IsGamepadAvailable(pad)) Raylib.SetGamepadVibration(pad, strength, strength, seconds);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* this raylib cannot rumble */ }
    }
}
