using System.Numerics;
using Toybox.Platform;

namespace Toybox.Window.Input;

/// <summary>
/// A pinch made from the mouse wheel: two fingers go down either side of the pointer and move
/// apart (wheel up) or together (wheel down) over a few frames, then lift. More notches while it
/// runs stretch the same pinch.
/// </summary>
public sealed class PinchSynth
{
    public const int FingerA = 1, FingerB = 2;
    public const float StartDistance = 160f;
    public const float PerNotch = 0.25f;
    public const int MoveFrames = 6;

    private Vector2 center;
    private float distance, from, to;
    private int frame;
    private bool down;

    public bool Active { get; private set; }

    public void Add(Vector2 pointer, float notches)
    {
        if (notches == 0 || !float.IsFinite(notches)) return;
        if (!Active)
        {
            Active = true; down = false;
            center = pointer;
            distance = StartDistance;
            to = StartDistance;
        }
        from = distance;
        to = Math.Clamp(to * (1 + PerNotch * notches), 24f, 2000f);
        frame = 0;
    }

    /// <summary>Writes this frame's events (at most two) and returns how many.</summary>
    public int Step(Span<PointerInput> output)
    {
        if (!Active) return 0;
        if (!down)
        {
            down = true;
            Place(output, PointerAction.Down, distance);
            return 2;
        }
        if (frame < MoveFrames)
        {
            frame++;
            distance = from + (to - from) * frame / MoveFrames;
            Place(output, PointerAction.Move, distance);
            return 2;
        }
        Active = false;
        Place(output, PointerAction.Up, distance);
        return 2;
    }

    /// <summary>Lifts the fingers at once (focus lost, window closing).</summary>
    public int Cancel(Span<PointerInput> output)
    {
        if (!Active) return 0;
        Active = false;
        if (!down) return 0;
        Place(output, PointerAction.Up, distance);
        return 2;
    }

    private void Place(Span<PointerInput> output, PointerAction action, float d)
    {
        var half = new Vector2(d / 2, 0);
        output[0] = new PointerInput(FingerA, action, center - half);
        output[1] = new PointerInput(FingerB, action, center + half);
    }
}

/// <summary>
/// A gyroscope steered by the arrow keys, for a device resting flat on the desk with its screen up:
/// holding a key tips that edge of the device down toward a limit, letting go levels it again, both
/// eased. Right tips the right side down, Up the top edge, so what rolls goes the way of the key.
/// </summary>
public sealed class GyroSim
{
    public const float MaxTiltDegrees = 35f;
    public const float Responsiveness = 6f;

    private float roll, pitch; // radians; roll positive = right side down, pitch positive = top edge down

    public float Roll => roll;
    public float Pitch => pitch;

    /// <summary>Steers toward the held keys' tilt and writes attitude, rate and gravity to the gyroscope.</summary>
    public void Update(Gyroscope gyro, float horizontal, float vertical, float dt)
    {
        if (dt <= 0) return;
        float max = MaxTiltDegrees * MathUtil.Deg2Rad;
        float targetRoll = Math.Clamp(horizontal, -1, 1) * max;
        float targetPitch = Math.Clamp(vertical, -1, 1) * max;
        float k = 1 - MathF.Exp(-Responsiveness * dt);
        float newRoll = Ease(roll, targetRoll, k);
        float newPitch = Ease(pitch, targetPitch, k);
        var rate = new Vector3(-(newPitch - pitch) / dt, (newRoll - roll) / dt, 0);
        roll = newRoll; pitch = newPitch;

        var attitude = Attitude(roll, pitch);
        gyro.Attitude = attitude;
        gyro.RotationRate = rate;
        // World down is -z of a device lying face up; tipping it brings that into its own x and y.
        gyro.Gravity = Vector3.Transform(new Vector3(0, 0, -1), Quaternion.Inverse(attitude));
    }

    /// <summary>
    /// A step of the ease toward the target that lands on it once within a hundredth of a degree: an
    /// ease that only ever approached would keep a device put down on the desk tilted by a little
    /// forever, and what rolls on it would never settle.
    /// </summary>
    private static float Ease(float from, float to, float k)
    {
        float next = from + (to - from) * k;
        return MathF.Abs(to - next) < SettleRadians ? to : next;
    }

    private const float SettleRadians = 0.01f * MathUtil.Deg2Rad;

    /// <summary>The device's orientation for a roll and pitch (radians), relative to lying flat face up.</summary>
    public static Quaternion Attitude(float roll, float pitch) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, roll));
}

/// <summary>The vibration stand-in: a small camera shake that fades out over the asked length.</summary>
public sealed class ShakeState
{
    private float remaining, length, phase;

    public bool Active => remaining > 0;

    public void Start(float seconds)
    {
        if (!(seconds > 0)) return;
        seconds = MathF.Min(seconds, 2f);
        if (seconds >= remaining) { remaining = seconds; length = seconds; }
    }

    public void Stop() => remaining = 0;

    /// <summary>The offset for this frame, in the camera's right/up plane, given the shake's amplitude.</summary>
    public Vector2 Step(float dt, float amplitude)
    {
        if (remaining <= 0) return Vector2.Zero;
        remaining = MathF.Max(0, remaining - dt);
        phase += dt;
        float fade = length <= 0 ? 0 : remaining / length;
        fade *= fade;
        // two incommensurate wobbles read as a buzz without a visible pattern
        float x = MathF.Sin(phase * 97f) * 0.7f + MathF.Sin(phase * 151f + 1.3f) * 0.3f;
        float y = MathF.Sin(phase * 83f + 0.7f) * 0.7f + MathF.Sin(phase * 139f + 2.1f) * 0.3f;
        return new Vector2(x, y) * (amplitude * fade);
    }
}
