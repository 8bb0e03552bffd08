using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>A steel ball in the tray: pushed by finger across the tray's plane; it clicks as hard as it hits.</summary>
public sealed class MetalBall : Component, IPointerDownHandler, IPointerHoldHandler, IPointerUpHandler, ICollisionEnterHandler
{
    public const float MaxDragSpeed = 25f;
    public Camera? cam;
    public FingerGrab grab;
    public Vector3 localPos;
    public RigidBody? rigidbody;
    public AudioSource? audioSource;
    public AudioClip? clip;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        cam ??= Camera.Main;
        rigidbody ??= SceneObject.GetComponent<RigidBody>();
    }

    private static bool Gated() => GravityMetalBall.instance?.Gate.StopAtPress() ?? false;

    public void OnPointerDown(in PointerEventData e)
    {
        if (Gated() || cam == null || rigidbody == null) return;
        rigidbody.UseGravity = false;
        grab.Grab(cam, Transform, e.Position);
    }

    public void OnPointerHold(in PointerEventData e)
    {
        if (Gated() || cam == null || rigidbody == null) return;
        rigidbody.UseGravity = false;
        var w = grab.GetMouseWorldPos(cam, e.Position);
        var target = new Vector3(w.X + grab.mOffset.X, 0, w.Z + grab.mOffset.Z);
        localPos = Transform.Position;
        var v = (target - localPos) * 10f;
        // However far the finger runs, the ball never moves faster than a step can stop at the rim.
        float s = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (s > MaxDragSpeed) v *= MaxDragSpeed / s;
        rigidbody.Velocity = new Vector3(v.X, rigidbody.Velocity.Y, v.Z);
    }

    public void OnPointerUp(in PointerEventData e)
    {
        if (rigidbody != null) rigidbody.UseGravity = true;
    }

    public void OnCollisionEnter(in Collision c) => ImpactSound.Play(this, c, rigidbody, audioSource, clip);
}
