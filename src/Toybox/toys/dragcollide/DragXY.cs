/*
 * Drags a piece by setting its body's velocity towards the finger: a press stores the grab offset,
 * and each hold event steers by it. Nothing here answers the release, so the piece keeps the last
 * velocity it was given.
 */
using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>A plain drag-by-velocity piece in a plane at its starting depth.</summary>
public sealed class DragXY : Component, IPointerDownHandler, IPointerHoldHandler
{
    public Camera? cam;
    public FingerGrab grab;
    public float posZ;
    public Vector3 localPos;
    public RigidBody? rigidbody;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        posZ = Transform.Position.Z;
        cam ??= Camera.Main;
        rigidbody ??= SceneObject.GetComponent<RigidBody>();
    }

    public void OnPointerDown(in PointerEventData e) { if (cam != null) grab.Grab(cam, Transform, e.Position); }

    public void OnPointerHold(in PointerEventData e)
    {
        if (cam == null || rigidbody == null) return;
        var w = grab.GetMouseWorldPos(cam, e.Position);
        localPos = Transform.Position;
        // The speed is seven times the remaining gap, so a piece 0.5 away moves at 3.5 and slows
        // as it arrives.
        rigidbody.Velocity = (new Vector3(w.X + grab.mOffset.X, w.Y + grab.mOffset.Y, posZ) - localPos) * 7f;
    }
}
