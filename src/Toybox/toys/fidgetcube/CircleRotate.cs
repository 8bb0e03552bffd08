using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>The wheel: turns the way the finger goes round its centre, whirring with its speed.</summary>
public sealed class CircleRotate : HingedSpinner
{
    public AudioSource? adisrc;
    public Vector2 mousePosition;

    protected override float Push(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam == null) return 0;
        var centre = cam.WorldToScreenPoint(Transform.Position);
        // the finger's place about the wheel's own centre, screen y up
        mousePosition = new Vector2(screen.X - centre.X, centre.Y - screen.Y);
        if (MathF.Abs(y) > MathF.Abs(x)) return -(mousePosition.X > 0 ? -y : y);
        return -(mousePosition.Y > 0 ? x : -x);
    }

    protected override void Dragged() { if (adisrc != null) adisrc.Volume = Math.Min(1, MathF.Abs(Spin) / 7); }
    protected override void Released() { if (adisrc != null) adisrc.Volume = 0; }
}
