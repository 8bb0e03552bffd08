using System.Numerics;

namespace Toybox.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in one frame. Positions are screen pixels, origin top-left, y down.</summary>
public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public Vector2 PressPosition;
    /// <summary>True when the finger went down over a widget: the scene should leave it alone.</summary>
    public bool OverWidget;
}

/// <summary>What a raw pointer event does; a cancel lifts the finger without a release (the touch was lost, not let go).</summary>
public enum PointerAction { Down, Move, Up, Cancel }

/// <summary>Moves of a focus over on-screen controls: the arrow keys or a pad's d-pad, Tab and Shift+Tab, Enter or A.</summary>
public enum NavKey { Left, Right, Up, Down, Next, Previous, Accept }

/// <summary>A raw pointer event from a host (mouse, replay script, test).</summary>
public readonly record struct PointerInput(int Finger, PointerAction Action, Vector2 Position);

/// <summary>A gyroscope. Absent unless the host simulates one.</summary>
public sealed class Gyroscope
{
    public bool Present { get; set; }
    public bool Enabled { get; set; }
    public Quaternion Attitude { get; set; } = Quaternion.Identity;
    /// <summary>Radians per second about the device's x, y and z axes.</summary>
    public Vector3 RotationRate { get; set; }
    public Vector3 Gravity { get; set; } = new(0, -1, 0);
}

/// <summary>Touches, pointer and keys of the current frame.</summary>
public sealed class InputState
{
    private const int MaxFingers = 10;
    private readonly Engine engine;
    private readonly Queue<PointerInput> raw = new();
    private readonly List<PointerInput> carry = new();
    private readonly Touch[] fingers = new Touch[MaxFingers];
    private readonly bool[] down = new bool[MaxFingers];
    private readonly List<Touch> touches = new(MaxFingers);
    private bool backQueued;
    private int navQueued, navThisFrame;
    private float scrollQueued;
    private Vector2 lastPointer;

    internal InputState(Engine engine) { this.engine = engine; }

    /// <summary>The touches of this frame, with their phases.</summary>
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    public Vector2 PointerPosition => lastPointer;
    /// <summary>How far finger 0 moved this frame, in pixels (screen axes, y down).</summary>
    public Vector2 PointerDelta => down[0] || PointerReleased ? fingers[0].DeltaPosition : Vector2.Zero;
    /// <summary>Finger 0's movement this frame as axes: x to the right, y upward, a tenth of a pixel per unit.</summary>
    public Vector2 PointerAxes => new(PointerDelta.X * 0.1f, -PointerDelta.Y * 0.1f);
    public bool PointerHeld => down[0];
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool BackPressed { get; private set; }
    /// <summary>Wheel or two-finger scroll this frame, in notches (positive is up).</summary>
    public float ScrollDelta { get; private set; }
    public Gyroscope Gyro { get; } = new();
    /// <summary>Where a gamepad's soft finger cursor is, in screen pixels, while a pad drives it.</summary>
    public Vector2? PadCursor { get; set; }

    /// <summary>Whether a focus move went in this frame (a key press or a d-pad press).</summary>
    public bool NavPressed(NavKey key) => (navThisFrame & (1 << (int)key)) != 0;
    /// <summary>Whether any focus move went in this frame.</summary>
    public bool AnyNavPressed => navThisFrame != 0;
    /// <summary>Queues a focus move; it takes effect in the next frame's input phase.</summary>
    public void PostNav(NavKey key) => navQueued |= 1 << (int)key;
    /// <summary>The developer keys, acting only while the developer setting is on.</summary>
    public DeveloperKeys Developer { get; } = new();

    /// <summary>Queues a pointer event; it takes effect in the next frame's input phase.</summary>
    public void Post(PointerInput e) => raw.Enqueue(e);
    public void PostBack() => backQueued = true;
    public void PostScroll(float notches) => scrollQueued += notches;

    public bool IsFingerDown(int finger) => (uint)finger < MaxFingers && down[finger];

    internal void BeginFrame()
    {
        touches.Clear();
        PointerPressed = PointerReleased = false;
        BackPressed = backQueued; backQueued = false;
        navThisFrame = navQueued; navQueued = 0;
        ScrollDelta = scrollQueued; scrollQueued = 0;
        Developer.BeginFrame();

        Span<bool> changed = stackalloc bool[MaxFingers];
        Span<bool> moved = stackalloc bool[MaxFingers];
        carry.Clear();
        while (raw.Count > 0)
        {
            var e = raw.Dequeue();
            int f = e.Finger;
            if ((uint)f >= MaxFingers) continue;
            bool transition = e.Action != PointerAction.Move;
            if (carry.Count > 0 || (transition && changed[f])) { carry.Add(e); continue; }
            ref var t = ref fingers[f];
            switch (e.Action)
            {
                case PointerAction.Down:
                    if (down[f]) { carry.Add(new PointerInput(f, PointerAction.Up, t.Position)); carry.Add(e); break; }
                    down[f] = true; changed[f] = true;
                    t = new Touch { FingerId = f, Phase = TouchPhase.Began, Position = e.Position, PressPosition = e.Position };
                    break;
                case PointerAction.Move:
                    if (!down[f]) { if (f == 0) lastPointer = e.Position; break; }
                    t.DeltaPosition += e.Position - t.Position;
                    t.Position = e.Position;
                    moved[f] = true;
                    break;
                case PointerAction.Up:
                case PointerAction.Cancel:
                    if (!down[f]) break;
                    t.DeltaPosition += e.Position - t.Position;
                    t.Position = e.Position;
                    down[f] = false; changed[f] = true;
                    t.Phase = e.Action == PointerAction.Up ? TouchPhase.Ended : TouchPhase.Canceled;
                    break;
            }
            if (f == 0) lastPointer = e.Position;
        }
        foreach (var c in carry) raw.Enqueue(c); // left for the next frame, in order

        for (int f = 0; f < MaxFingers; f++)
        {
            ref var t = ref fingers[f];
            if (changed[f])
            {
                if (t.Phase == TouchPhase.Began && f == 0) PointerPressed = true;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && f == 0) PointerReleased = true;
            }
            else if (down[f]) t.Phase = moved[f] ? TouchPhase.Moved : TouchPhase.Stationary;
            else continue;
            touches.Add(t);
        }
        _ = engine;
    }

    internal void MarkOverWidget(int finger, bool over)
    {
        if ((uint)finger >= MaxFingers) return;
        fingers[finger].OverWidget = over;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == finger) { var t = touches[i]; t.OverWidget = over; touches[i] = t; }
    }

    internal void EndFrame()
    {
        for (int f = 0; f < MaxFingers; f++) fingers[f].DeltaPosition = Vector2.Zero;
    }

    /// <summary>Lifts every finger (focus loss).</summary>
    public void ReleaseAll()
    {
        for (int f = 0; f < MaxFingers; f++) if (down[f]) raw.Enqueue(new PointerInput(f, PointerAction.Up, fingers[f].Position));
    }
}

/// <summary>Static access to the running engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 PointerDelta => S.PointerDelta;
    public static Vector2 PointerAxes => S.PointerAxes;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static bool BackPressed => S.BackPressed;
    public static float ScrollDelta => S.ScrollDelta;
    public static Gyroscope Gyro => S.Gyro;
    public static DeveloperKeys Developer => S.Developer;
}
