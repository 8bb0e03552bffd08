using System.Numerics;
using Toybox.Platform;

namespace Toybox.Window.Input;

/// <summary>
/// Turns the mouse into touches: the left button is finger 0, the right button pins finger 1 where
/// it was pressed until released, the wheel scrolls, and Ctrl with the wheel pinches (fingers 1 and 2)
/// around the pointer.
/// </summary>
public sealed class MouseFingers
{
    private readonly PinchSynth pinch = new();
    private readonly PointerInput[] events = new PointerInput[2];
    private bool left, right, hasLast;
    private Vector2 last, rightAt;

    public bool PinchActive => pinch.Active;

    public void Update(InputState input, Vector2 pos, bool leftDown, bool rightDown, float wheel, bool ctrl)
    {
        if (leftDown && !left) { input.Post(new PointerInput(0, PointerAction.Down, pos)); left = true; }
        else if (left && !leftDown) { input.Post(new PointerInput(0, PointerAction.Up, pos)); left = false; }
        else if (!hasLast || pos != last) input.Post(new PointerInput(0, PointerAction.Move, pos)); // while up this only moves the pointer
        last = pos; hasLast = true;

        if (rightDown && !right && !pinch.Active) { right = true; rightAt = pos; input.Post(new PointerInput(1, PointerAction.Down, pos)); }
        else if (right && !rightDown) { right = false; input.Post(new PointerInput(1, PointerAction.Up, rightAt)); }

        if (wheel != 0 && float.IsFinite(wheel))
        {
            input.PostScroll(wheel);
            if (ctrl && !right) pinch.Add(pos, wheel);
        }
        int n = pinch.Step(events);
        for (int i = 0; i < n; i++) input.Post(events[i]);
    }

    /// <summary>Forgets held buttons (the engine lifts every finger when the window loses focus).</summary>
    public void Reset(InputState input)
    {
        int n = pinch.Cancel(events);
        for (int i = 0; i < n; i++) input.Post(events[i]);
        left = right = false;
    }
}
