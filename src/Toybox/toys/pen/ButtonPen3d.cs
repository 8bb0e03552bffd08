using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

/// <summary>The pen's click button: each press moves it in (a low click) or back out (a high click).</summary>
public sealed class ButtonPen3d : PenToggle
{
    public Vector3 positionStart;
    /// <summary>The press travel.</summary>
    public Vector3 vectorMove = new(0, -0.32f, 0);
    private Vector3 from, to;

    protected override void Start() => positionStart = Transform.Position;

    protected override void Begin(bool far) { from = Transform.LocalPosition; to = far ? positionStart + vectorMove : positionStart; }

    protected override void Step(float k) => Transform.LocalPosition = Vector3.Lerp(from, to, k);
}
