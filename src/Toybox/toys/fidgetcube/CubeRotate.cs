using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>The cube's body: a drag on it spins it by torque (refused while the gate is open).</summary>
public sealed class CubeRotate : Component, IPointerDragHandler
{
    public float rotationSpeed = 10;
    public RigidBody? rb;
    public float x, y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (rb == null || FidgetCubeController.instance is not { } c || c.Refusing) return;
        var axes = FidgetCubeController.Axes;
        x = axes.X * rotationSpeed;
        y = axes.Y * rotationSpeed;
        float dt = Platform.Time.DeltaTime * 5;
        rb.AddTorque(new Vector3(0, -x, 0) * dt);
        rb.AddTorque(new Vector3(y, 0, 0) * dt);
    }
}
