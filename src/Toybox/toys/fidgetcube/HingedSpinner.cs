using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.FidgetCube;

/// <summary>
/// A part hinged to the cube that spins about its axis under a dragging finger (the wheel, the
/// gear); one buzz when the finger takes it, never one a frame.
/// </summary>
public abstract class HingedSpinner : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public float rotationSpeed = 1;
    public RigidBody? rb;
    public float x, y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The hinge axis in the world (the part's local y).</summary>
    public Vector3 Axis => Vector3.Normalize(Transform.TransformDirection(Vector3.UnitY));

    public float Spin => rb == null ? 0 : Vector3.Dot(rb.AngularVelocity, Axis);

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => Vibration.Vibrate(30);

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        if (rb == null) return;
        var axes = FidgetCubeController.Axes;
        x = axes.X * rotationSpeed;
        y = axes.Y * rotationSpeed;
        rb.WakeUp();
        rb.AddTorque(Axis * Push(e.Position));
        Dragged();
    }

    void IPointerUpHandler.OnPointerUp(in PointerEventData e) => Released();

    /// <summary>How hard, and which way about the axis, this frame's drag turns the part.</summary>
    protected abstract float Push(Vector2 screen);
    protected virtual void Dragged() { }
    protected virtual void Released() { }
}
