/*
 * Turns pointer drags into torque on a rigid body, which carries the spin on between drags; a
 * press only plays the sound.
 */
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Pen;

/// <summary>The joystick ball: a drag on it spins it by torque; it rolls on and slows by itself.</summary>
public sealed class Joystick : Component, IPointerDownHandler, IPointerDragHandler
{
    public float rotationSpeed = 10f;
    public AudioSource? adisrc;
    public RigidBody? rb;
    public float x, y;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Awake() => rb ??= SceneObject.GetComponent<RigidBody>();

    void IPointerDownHandler.OnPointerDown(in PointerEventData e) => adisrc?.Play();

    void IPointerDragHandler.OnPointerDrag(in PointerEventData e)
    {
        var axes = Engine.Input.PointerAxes;
        x = axes.X * rotationSpeed;
        y = axes.Y * rotationSpeed;
        float dt = Time.DeltaTime;
        // Sideways movement turns the ball about Y, vertical movement about X. At speed 10, an X
        // axis of 0.5 over 0.02 s gives a torque of -0.5.
        rb?.AddTorque(new Vector3(0, -x, 0) * dt * 5);
        rb?.AddTorque(new Vector3(y, 0, 0) * dt * 5);
    }
}
