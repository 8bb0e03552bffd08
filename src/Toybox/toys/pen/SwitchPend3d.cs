using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

/// <summary>The rocker switch: each press flips it to the other side.</summary>
public sealed class SwitchPend3d : PenToggle
{
    /// <summary>Its rotation at start, degrees, each 0 to 360.</summary>
    public Vector3 rotationStart;
    /// <summary>The flip, degrees.</summary>
    public Vector3 vectorRotate = new(24, 0, 0);
    private Quaternion from, to;

    protected override void Start() => rotationStart = Transform.EulerAngles;

    protected override void Begin(bool far)
    {
        from = Transform.LocalRotation;
        to = MathUtil.FromEuler(far ? rotationStart + vectorRotate : rotationStart);
    }

    protected override void Step(float k) => Transform.LocalRotation = Quaternion.Slerp(from, to, k);
}
