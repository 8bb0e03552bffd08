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
        var target = new Vector3(w.X + grab.mOffset.X, w.Y + grab.mOffset.Y, posZ);
        localPos = Transform.Position;
        rigidbody.Velocity = (target - localPos) * 3f;
    }

    public void OnPointerUp(in PointerEventData e)
    {
        held = false;
        if (rigidbody != null) rigidbody.UseGravity = true;
    }

    protected override void FixedUpdate()
    {
        if (rigidbody == null || held) return;
        if (MathF.Abs(Transform.Rotation.Z) < 1 && MathF.Abs(rigidbody.Velocity.X) < 0.1f)
            rigidbody.Teleport(Transform.Position * 0.99f + sleepPosition * 0.01f, Transform.Rotation);
        rigidbody.Velocity *= 0.998f;
    }

    public void OnCollisionEnter(in Collision c)
    {
        if (!ContactOnce.ShouldAnswer(this, c.Other)) return;
        ToyFeedback.Tap();
        if (clip != null) audioSource?.PlayOneShot(clip, 0.1f);
    }
}

/// <summary>Rolls the tray's balls with the tilt of the device: ten times a second its gravity becomes every ball's constant force.</summary>
public sealed class GravityMetalBall : GatedToy<GravityMetalBall>
{
    public ConstantForce[] constantForces = Array.Empty<ConstantForce>();
    public Gyroscope? m_Gyro;
    public Vector3 gravity;

    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start()
    {
        base.Start();
        var list = new List<ConstantForce>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<ConstantForce>() is { } f) list.Add(f);
        constantForces = list.ToArray();
        // On the desktop the simulated gyroscope appears with the first arrow key, so it is looked for at every tick.
        StartRoutine(Tick());
    }

    private IEnumerator Tick()
    {
        yield return new WaitSeconds(0.5f);
        var every = new WaitSeconds(0.1f);
        while (true)
        {
            var g = Engine.Input.Gyro;
            if (g.Present) { g.Enabled = true; m_Gyro = g; SetGravity(); }
            yield return every;
        }
    }

    public void SetGravity()
    {
        if (m_Gyro == null) return;
        var g = m_Gyro.Gravity;
        // The tray is seen from above with the screen's up along -z (this world is right-handed),
        // so the device's y, up the screen, pushes towards -z.
        gravity = new Vector3(8 * g.X, 0, -8 * g.Y);
        foreach (var f in constantForces) f.Force = gravity;
    }
}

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

/// <summary>The click of a hard contact: vibration and loudness grow with the speed of the hit.</summary>
public static class ImpactSound
{
    /// <summary>Loud enough to hear a light tap over the mixer's headroom.</summary>
    public const float OneShotScale = 0.4f;

    public static void Play<T>(T self, in Collision c, RigidBody? body, AudioSource? source, AudioClip? clip) where T : Component
    {
        if (c.Tag == "Floor" && c.RelativeSpeed < 0.6f) return; // rolling along, not a hit
        if (!ContactOnce.ShouldAnswer(self, c.Other)) return;
        float s = c.RelativeSpeed; // the speed of the hit, before the bounce took any of it
        long ms = (long)(s * 20);
        if (ms > 0) Vibration.Vibrate(ms);
        if (source == null || clip == null) return;
        source.Volume = Math.Clamp(s, 0, 1);
        source.PlayOneShot(clip, OneShotScale);
    }
}

/// <summary>The set of wooden cubes: the timed gate that every cube checks.</summary>
public sealed class WoodCubeManager : GatedToy<WoodCubeManager>
{
    protected override GateKind GateKind => GateKind.Timed;
    protected override UpdateKinds Wants => UpdateKinds.None;
}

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
        dragPoint ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    /// <summary>No fling is faster than a step can stop at a wall.</summary>
    public const float MaxSpeed = 25f;

    protected override void FixedUpdate()
    {
        if (rigidbody == null) return;
        if (rigidbody.Speed > 0.1f) rigidbody.Velocity *= 0.95f;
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
        rigidbody.AddForceAtPosition(new Vector3(w.X - d.X, w.Y - d.Y, 0 - d.Z) * 100f, d);
    }

    public void OnCollisionEnter(in Collision c) => ImpactSound.Play(this, c, rigidbody, audioSource, clip);
}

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
        rigidbody.Velocity = (new Vector3(w.X + grab.mOffset.X, w.Y + grab.mOffset.Y, posZ) - localPos) * 7f;
    }
}
