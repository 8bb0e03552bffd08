using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>A ball of the Newton's cradle: pull it out by finger, let go, and the swing passes through the row.</summary>
public sealed class NewtonBall : Component, IPointerDownHandler, IPointerHoldHandler, IPointerUpHandler, ICollisionEnterHandler
{
    public Camera? cam;
    public FingerGrab grab;
    public float posZ;
    public Vector3 localPos;
    public RigidBody? rigidbody;
    public Vector3 sleepPosition;
    public AudioSource? audioSource;
    public AudioClip? clip;
    public bool held;
    /// <summary>Where the ball's strings meet the frame: it swings on a circle about this point.</summary>
    public Vector3 pivot;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    protected override void Start()
    {
        cam ??= Camera.Main;
        rigidbody ??= SceneObject.GetComponent<RigidBody>();
        posZ = Transform.LocalPosition.Z;
        sleepPosition = Transform.Position;
    }

    public void OnPointerDown(in PointerEventData e)
    {
        if (cam == null || rigidbody == null) return;
        rigidbody.UseGravity = false;
        held = true;
        grab.Grab(cam, Transform, e.Position);
    }

    public void OnPointerHold(in PointerEventData e)
    {
        if (cam == null || rigidbody == null) return;
        rigidbody.UseGravity = false;
        var w = grab.GetMouseWorldPos(cam, e.Position);
        var target = OnSwing(new Vector3(w.X + grab.mOffset.X, w.Y + grab.mOffset.Y, posZ));
        localPos = Transform.Position;
        rigidbody.Velocity = (target - localPos) * 3f;
    }

    /// <summary>
    /// The point of the ball's swing nearest a wanted point: on the circle its strings allow, no further
    /// out than the frame leaves room for, so a finger cannot pull it through a post or off the screen.
    /// </summary>
    public Vector3 OnSwing(Vector3 wanted)
    {
        var d = wanted - pivot;
        float max = DragCollideScenes.MaxSwingDegrees * MathF.PI / 180;
        float angle = Math.Clamp(MathF.Atan2(d.X, -d.Y), -max, max);
        float r = DragCollideScenes.StringLength;
        return new Vector3(pivot.X + r * MathF.Sin(angle), pivot.Y - r * MathF.Cos(angle), wanted.Z);
    }

    public void OnPointerUp(in PointerEventData e)
    {
        held = false;
        if (rigidbody != null) rigidbody.UseGravity = true;
    }

    /// <summary>How near its resting place a slow ball stops being drawn there: from then on it is left to fall asleep.</summary>
    public const float RestDistance = 0.002f;

    /// <summary>Below this speed the swing is not damped any more: the physics puts the ball to sleep.</summary>
    private const float DampedSpeed = 0.02f;

    protected override void FixedUpdate()
    {
        // A touch on a ball wakes it, and so does a ball that swings into it. Every nudge and every
        // velocity written wakes the body, so a ball that hangs still is left alone to fall asleep
        // and then stops moving its transform: the screen rests.
        if (rigidbody == null || held || rigidbody.IsSleeping) return;
        var v = rigidbody.Velocity;
        var p = Transform.Position;
        if (MathF.Abs(v.X) < 0.1f && Vector3.DistanceSquared(p, sleepPosition) > RestDistance * RestDistance)
            rigidbody.Teleport(p * 0.99f + sleepPosition * 0.01f, Transform.Rotation);
        if (v.LengthSquared() > DampedSpeed * DampedSpeed) rigidbody.Velocity = v * 0.998f;
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (!ContactOnce.ShouldAnswer(this, c.Other)) return;
        ToyFeedback.Tap();
        if (clip != null) audioSource?.PlayOneShot(clip, 0.1f);
    }
}
