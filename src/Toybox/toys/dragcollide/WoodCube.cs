/*
 * Lets a finger pull a cube about with a spring-like force, and limits its speed. A press moves
 * the child drag point under the finger; being a child, it then travels with the cube, and each
 * hold event pulls it toward the finger. The fixed step slows and caps the result.
 */
using System.Collections;
using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.DragCollide;

/// <summary>A wooden cube: dragged by a force at its grab point, so it swings and tumbles; thrown, it clatters.</summary>
public sealed class WoodCube : Component, IPointerDownHandler, IPointerHoldHandler, ICollisionEnterHandler
{
    public Camera? cam;
    public FingerGrab grab;
    public Vector3 localPos;
    public RigidBody? rigidbody;
    public Transform? dragPoint;
    public AudioSource? audioSource;
    public AudioClip? clip;

    protected override UpdateKinds Wants => UpdateKinds.Fixed;

    protected override void Start()
    {
        cam ??= Camera.Main;
        rigidbody ??= SceneObject.GetComponent<RigidBody>();
        // With no child this stays null, and presses and holds then do nothing.
        dragPoint ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    /// <summary>No fling is faster than a step can stop at a wall.</summary>
    public const float MaxSpeed = 25f;

    protected override void FixedUpdate()
    {
        if (rigidbody == null) return;
        if (rigidbody.Speed > 0.1f) rigidbody.Velocity *= 0.95f;
        // Runs after the damping: a speed of 40 is damped to 38, then scaled by 25/38 to 25.
        if (rigidbody.Speed > MaxSpeed) rigidbody.Velocity *= MaxSpeed / rigidbody.Speed;
    }

    private static bool Gated() => WoodCubeManager.instance?.Gate.StopAtPress() ?? false;

    public void OnPointerDown(in PointerEventData e)
    {
        if (Gated() || cam == null || dragPoint == null) return;
        grab.Grab(cam, Transform, e.Position);
        dragPoint.Position = grab.GetMouseWorldPos(cam, e.Position);
    }

    public void OnPointerHold(in PointerEventData e)
    {
        if (Gated() || cam == null || dragPoint == null || rigidbody == null) return;
        var w = grab.GetMouseWorldPos(cam, e.Position);
        var d = dragPoint.Position;
        // The pull grows with distance, 0.5 units giving 50, and its z part draws the point back
        // to the plane z = 0.
        rigidbody.AddForceAtPosition(new Vector3(w.X - d.X, w.Y - d.Y, 0 - d.Z) * 100f, d);
    }

    public void OnCollisionEnter(in Collision c) => ImpactSound.Play(this, c, rigidbody, audioSource, clip);
}
