using System.Numerics;
using Toybox.Platform;
using Toybox.Toys.Common;

namespace Toybox.Toys.Soap;

/// <summary>
/// The knife: a trigger blade on a kinematic body that the finger drags up and down only. Its
/// blade also sweeps the whole way it moved since the last drag step, so a fast drag cuts every
/// cube it passes even where the fixed step would jump over them.
/// </summary>
public sealed class SoapKnife : Component, IPointerDownHandler, IPointerDragHandler, ITriggerEnterHandler, ITriggerStayHandler
{
    public Camera? cam;
    public Vector3 mOffset;
    public float mZcoord;
    public float posZ, posX;
    public Vector3 localPos;
    public RigidBody? body;
    public SoapCuttingController? controller;
    /// <summary>The travel of the knife's local height (its lowest and highest).</summary>
    public float lowY, highY;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        posX = Transform.LocalPosition.X;
        posZ = Transform.LocalPosition.Z;
        localPos = Transform.LocalPosition;
    }

    public Vector3 GetMouseWorldPos(Vector2 screen) => GrabDepth.PointerWorld(cam ?? Camera.Main!, screen, mZcoord);

    public void OnPointerDown(in PointerEventData e)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(posX, p.Y, posZ);
        mZcoord = GrabDepth.Measure(cam ?? Camera.Main!, Transform.Position);
        mOffset = Transform.LocalPosition - GetMouseWorldPos(e.Position);
        controller?.KnifeGrabbed();
    }

    public void OnPointerDrag(in PointerEventData e)
    {
        float from = Transform.LocalPosition.Y;
        float y = Math.Clamp(GetMouseWorldPos(e.Position).Y + mOffset.Y, lowY, highY);
        localPos = new Vector3(posX, y, posZ);
        Transform.LocalPosition = localPos;
        controller?.SweepBlade(from, y);
    }

    /// <summary>Puts the knife back where it started.</summary>
    public void Park(Vector3 start)
    {
        localPos = start;
        Transform.LocalPosition = start;
        body?.Teleport(Transform.Position, Transform.Rotation);
    }

    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerStay(Collider other) => Touch(other);

    private static void Touch(Collider other)
    {
        if (other.IsDestroyed) return;
        other.SceneObject.GetComponent<Bead>()?.Cut();
    }
}
