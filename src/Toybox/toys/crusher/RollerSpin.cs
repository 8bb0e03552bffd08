using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Crusher;

/// <summary>Turns a roller's drum about its axis, for show.</summary>
public sealed class RollerSpin : Component
{
    public float Speed = 4f;
    private float angle;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        angle += Speed * Engine.Time.DeltaTime;
        if (angle > MathF.Tau) angle -= MathF.Tau; else if (angle < -MathF.Tau) angle += MathF.Tau;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
