using System.Numerics;
using Toybox.Platform;
using Toybox.Shell;
using Toybox.Toys.Common;

namespace Toybox.Toys.Darts;

/// <summary>
/// The dartboard: a flick up the screen (held 0.05 to 0.5 s, rising at least 0.05 of its height)
/// throws the waiting dart; a new one is ready a second later. A dart that hits the board sticks
/// where it hit with a thunk and a buzz and leaves 3 s later; one in the bull's-eye rings too; one
/// that misses goes 3 s after its throw. Outside an ad cooldown a release shows Continue instead.
/// </summary>
public sealed class DartController : GatedToy<DartController>
{
    public const float MinHold = 0.05f, MaxHold = 0.5f, MinRise = 0.05f, NextDartAfter = 1f;
    /// <summary>Flying darts, and darts waiting or stuck, on layers of their own: neither meets the other.</summary>
    public const int FlyingLayer = 28, RestingLayer = 29;

    public Camera? cameraMain;
    public Vector2 mousePositionStart, mousePositionEnd;
    public Vector3 direction;
    /// <summary>The darts, made once and thrown in turn.</summary>
    public List<Dart> darts = new();
    /// <summary>The dart waiting to be thrown, or none.</summary>
    public Dart? dart;
    public RigidBody? dartRigidbody;
    public AudioSource? audioSource;
    public AudioClip? audioCollision, audioTarget, swish;
    public float timeDrag;
    public ParticleSystem? splinters, sparkle;
    public Vector3 readyAt;

    public int Thrown { get; private set; }
    public int Hits { get; private set; }
    public int Bulls { get; private set; }

    protected override GateKind GateKind => GateKind.CooldownOnly;
    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Awake()
    {
        base.Awake();
        cameraMain ??= Camera.Main;
        var w = Engine.Physics;
        w.IgnoreLayerCollision(FlyingLayer, RestingLayer);
        w.IgnoreLayerCollision(FlyingLayer, FlyingLayer);
        w.IgnoreLayerCollision(RestingLayer, RestingLayer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var w = Engine.Physics;
        w.IgnoreLayerCollision(FlyingLayer, RestingLayer, false);
        w.IgnoreLayerCollision(FlyingLayer, FlyingLayer, false);
        w.IgnoreLayerCollision(RestingLayer, RestingLayer, false);
    }

    protected override void Start()
    {
        base.Start();
        CreateDart();
    }

    /// <summary>Brings the next dart to the throwing place.</summary>
    public void CreateDart()
    {
        Dart? next = null;
        foreach (var d in darts)
        {
            if (d.State == DartState.Away) { next = d; break; }
            if (d.State != DartState.Waiting && (next == null || d.Age > next.Age)) next = d; // all out: the oldest comes back
        }
        if (next == null) return;
        next.Ready(readyAt);
        dart = next;
        dartRigidbody = next.Body;
    }

    protected override void Update()
    {
        if (dart == null || cameraMain == null) return;
        var input = Engine.Input;
        var pos = input.PointerPosition;
        if (input.PointerPressed)
        {
            direction = Vector3.Zero;
            mousePositionStart = Viewport(pos);
            timeDrag = 0;
        }
        else if (input.PointerHeld)
        {
            if (!Engine.Widgets.IsPointerOverWidget(pos)) timeDrag += Engine.Time.DeltaTime;
        }
        if (input.PointerReleased) Release(pos);
    }

    private void Release(Vector2 pos)
    {
        if (Gate.StopAtPress()) return;
        if (timeDrag > MaxHold || timeDrag < MinHold) return;
        mousePositionEnd = Viewport(pos);
        var d = mousePositionEnd - mousePositionStart;
        if (d.Y < MinRise) return;
        direction = new Vector3(10 * d.X, 40 * d.Y, -(10 * d.Y + 30));
        dart!.Throw(direction);
        Thrown++;
        if (audioSource != null && swish != null) { audioSource.Pitch = Engine.Random.Range(0.9f, 1.1f); audioSource.PlayOneShot(swish); }
        dart = null;
        Engine.Delays.After(this, NextDartAfter, static c => c.CreateDart());
    }

    /// <summary>The pointer as a fraction of the window, y rising up the screen.</summary>
    private Vector2 Viewport(Vector2 screen) => new(screen.X / Engine.Screen.Width, 1 - screen.Y / Engine.Screen.Height);

    /// <summary>A dart hit the board at <paramref name="point"/>: that dart sticks there, whichever was thrown last.</summary>
    public void OnHit(Dart hit, Vector3 point)
    {
        if (hit.State != DartState.Flying) return;
        hit.Stick(point);
        Hits++;
        ToyFeedback.Tap();
        if (audioSource != null && audioCollision != null) { audioSource.Pitch = Engine.Random.Range(0.9f, 1.1f); audioSource.PlayOneShot(audioCollision); }
        splinters?.Play(point + new Vector3(0, 0, 0.1f), null);
    }

    /// <summary>A dart entered the bull's-eye.</summary>
    public void OnBull(Dart d)
    {
        if (d.State != DartState.Flying && d.State != DartState.Stuck) return;
        Bulls++;
        if (audioSource != null && audioTarget != null) { audioSource.Pitch = 1; audioSource.PlayOneShot(audioTarget); }
        sparkle?.Play(d.Transform.Position, null);
    }
}

public enum DartState { Away, Waiting, Flying, Stuck }

/// <summary>One dart: waiting at the throwing place, flying nose first, stuck in the board, or put away.</summary>
public sealed class Dart : Component, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const float Lifetime = 3f;
    /// <summary>How deep the tip sinks into the board.</summary>
    public const float Embed = 0.18f;
    /// <summary>From the dart's middle to its tip, along its nose.</summary>
    public const float TipReach = 0.85f;

    public RigidBody? Body;
    public DartController? Owner;
    public readonly List<MeshRenderer> Renderers = new();
    public DartState State { get; private set; }
    public float Age { get; private set; }

    protected override UpdateKinds Wants => UpdateKinds.Update;

    protected override void Start() { if (State == DartState.Away) PutAway(); }

    /// <summary>Waiting at the throwing place, nose towards the board.</summary>
    public void Ready(Vector3 at)
    {
        if (Body == null) return;
        SceneObject.Layer = DartController.RestingLayer;
        BodyParking.Release(Body, at, Nose(new Vector3(0, 0.45f, -1)), kinematic: true);
        SetVisible(true);
        Transform.LocalScale = new Vector3(0.01f);
        Engine.Tweens.Scale(Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        State = DartState.Waiting;
        Age = 0;
    }

    public void Throw(Vector3 velocity)
    {
        if (Body == null) return;
        Engine.Tweens.KillFor(Transform);
        Transform.LocalScale = Vector3.One;
        SceneObject.Layer = DartController.FlyingLayer;
        Body.Teleport(Body.Position, Nose(velocity));
        Body.IsKinematic = false;
        Body.Velocity = velocity;
        Body.AngularVelocity = Vector3.Zero;
        State = DartState.Flying;
        Age = 0;
    }

    /// <summary>Stops with its tip sunk into the board where it touched.</summary>
    public void Stick(Vector3 point)
    {
        if (Body == null) return;
        var forward = Vector3.Transform(-Vector3.UnitZ, Body.Rotation);
        // the contact is found a little way in: sink the tip a set depth below the face it crossed
        var back = new Ray(Body.Position - forward * 2, forward);
        if (Engine.Physics.Raycast(back, out var face, 2 + 2 * TipReach, 1, hitTriggers: false) && face.SceneObject.Tag == DartsScene.BoardTag)
            point = face.Point;
        Body.IsKinematic = true;
        Body.Velocity = Vector3.Zero;
        SceneObject.Layer = DartController.RestingLayer;
        Body.Teleport(point - forward * (TipReach - Embed), Body.Rotation);
        State = DartState.Stuck;
        Age = 0;
    }

    void ICollisionEnterHandler.OnCollisionEnter(in Collision c)
    {
        if (c.Tag == DartsScene.BoardTag) Owner?.OnHit(this, c.Point);
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name == DartsScene.BullName) Owner?.OnBull(this);
    }

    protected override void Update()
    {
        if (State is DartState.Away or DartState.Waiting) return;
        Age += Engine.Time.DeltaTime;
        if (Age >= Lifetime) PutAway();
    }

    public void PutAway()
    {
        State = DartState.Away;
        SetVisible(false);
        SceneObject.Layer = DartController.RestingLayer;
        if (Body != null) BodyParking.Park(Body);
    }

    private void SetVisible(bool on)
    {
        for (int i = 0; i < Renderers.Count; i++) Renderers[i].Visible = on;
    }

    /// <summary>The turn that points the dart's nose (its local -z) along a direction.</summary>
    public static Quaternion Nose(Vector3 dir)
    {
        var to = Vector3.Normalize(dir);
        var from = -Vector3.UnitZ;
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
