using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Crusher;

/// <summary>
/// Turns a roller's drum about its axis, for show, while someone plays: it runs down to a stop a
/// few seconds after the last touch (so the machine at rest is not drawn again) and starts at the next.
/// </summary>
public sealed class RollerSpin : Component
{
    public float Speed = 4f;
    private float angle;
    private Stillness stillness;

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Update()
    {
        stillness.Advance(Engine.Input.TouchCount > 0, Engine.Time.UnscaledDeltaTime);
        if (stillness.Resting) return;
        angle += Speed * Engine.Time.DeltaTime * stillness.Liveliness;
        if (angle > MathF.Tau) angle -= MathF.Tau; else if (angle < -MathF.Tau) angle += MathF.Tau;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
